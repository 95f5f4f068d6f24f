// One touch of the touch list and its phases.
using System.Numerics;

namespace Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>One finger on the screen in this frame. Positions are pixels from the bottom left.</summary>
public struct Touch
{
    public int FingerId { get; set; }
    public Vector2 Position { get; set; }
    /// <summary>Movement since the previous frame.</summary>
    public Vector2 DeltaPosition { get; set; }
    /// <summary>Seconds since the previous frame's report of this touch.</summary>
    public float DeltaTime { get; set; }
    /// <summary>1 for a single tap; counts up for taps in quick succession at one place.</summary>
    public int TapCount { get; set; }
    public TouchPhase Phase { get; set; }
}
