// The callback types shared by loaders, downloads, input, effects and the scheduler. Scripts
// hand in functions for these; the bridges in script/LuaDelegateBridges.cs turn them into
// protected delegates.
using Engine;

namespace Client.Core.Utilities;

public delegate void EVENT_VOID();
public delegate void EVENT_ELEMENT(object? e);
public delegate void EVENT_TWO_ELEMENT(object? e, object? e2);
/// <summary>touch: 1 for the first touch or the left button, 2 for the second touch or the right one;
/// hit: the ray-cast hit (point, normal, distance, the hit object's transform).</summary>
public delegate void EVENT_ELEMENT_HIT(int touch, RaycastHit hit);
/// <summary>obj is the loaded engine object, or null when the load failed.</summary>
public delegate void EVENT_ELEMENT_LOAD(string assetName, object? obj, object? param);
/// <summary>progress 0 to 1, speed in bytes per second, bytes done, bytes in total.</summary>
public delegate void EVENT_ELEMENT_HOTFIX_PROGRESS(float progress, float speed, long hasSize, long totalSize);
public delegate void EVENT_ELEMENT_HOTFIX_ERROR(HotfixError error);
public delegate void EVENT_ELEMENT_ASSETS_PROGRESS(float progress, float speed, long hasSize, long totalSize);
public delegate void EVENT_ELEMENT_ASSETS_ERROR(int error);
public delegate void EVENT_EFX_ELEMENT(object? e, object? e2, object? e3, int e4);

/// <summary>Error codes of the hot update, passed to its error callback.</summary>
public enum HotfixError
{
    ApplyError = 0,
    ApplyResultDecodeError = 1,
    HotfixDataError = 2,
    HotfixBigUrlError = 3,
}
