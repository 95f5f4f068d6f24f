// How a 3D sound fades with its distance from the listener.
namespace Engine;

public enum AudioRolloffMode
{
    /// <summary>Full volume up to the minimum distance, then minimum distance / distance.</summary>
    Logarithmic = 0,
    /// <summary>Full volume up to the minimum distance, falling in a straight line to silence at the maximum.</summary>
    Linear = 1,
    /// <summary>Kept for content that names it; fades like Logarithmic.</summary>
    Custom = 2,
}
