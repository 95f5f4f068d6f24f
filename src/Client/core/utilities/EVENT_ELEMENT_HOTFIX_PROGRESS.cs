// One of the callback types shared by loaders, downloads, input, effects and the scheduler;
// scripts hand in functions for it through the delegate bridges (script/LuaDelegation.cs).

namespace Client.Core.Utilities;

/// <summary>progress 0 to 1, speed in bytes per second, bytes done, bytes in total.</summary>
public delegate void EVENT_ELEMENT_HOTFIX_PROGRESS(float progress, float speed, long hasSize, long totalSize);
