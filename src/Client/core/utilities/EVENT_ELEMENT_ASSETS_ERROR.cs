// One of the callback types shared by loaders, downloads, input, effects and the scheduler;
// scripts hand in functions for it through the delegate bridges (script/LuaDelegation.cs).

namespace Client.Core.Utilities;

public delegate void EVENT_ELEMENT_ASSETS_ERROR(int error);
