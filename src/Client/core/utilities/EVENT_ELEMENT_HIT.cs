// One of the callback types shared by loaders, downloads, input, effects and the scheduler;
// scripts hand in functions for it through the delegate bridges (script/LuaDelegation.cs).
using Engine;

namespace Client.Core.Utilities;

/// <summary>touch: 1 for the first touch or the left button, 2 for the second touch or the right one;
/// hit: the ray-cast hit (point, normal, distance, the hit object's transform).</summary>
public delegate void EVENT_ELEMENT_HIT(int touch, RaycastHit hit);
