// One of the callback types shared by loaders, downloads, input, effects and the scheduler;
// scripts hand in functions for it through the delegate bridges (script/LuaDelegation.cs).

namespace Client.Core.Utilities;

/// <summary>obj is the loaded engine object, or null when the load failed.</summary>
public delegate void EVENT_ELEMENT_LOAD(string assetName, object? obj, object? param);
