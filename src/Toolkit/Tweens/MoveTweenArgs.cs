// The argument set of a move tween: where the object goes (a point, or a smooth path through
// points), how fast, after what delay, which point it keeps facing, and its hooks. The update
// hook gets the set itself and may change it and start the tween again with it.
using System.Numerics;

namespace Toolkit;

public sealed class MoveTweenArgs
{
    /// <summary>The end point in world space.</summary>
    public Vector3 Position;
    /// <summary>A path of world points through which the move runs; null for a straight move.</summary>
    public Vector3[]? Path;
    /// <summary>World units per second (linear easing).</summary>
    public float Speed;
    /// <summary>Seconds before the move begins.</summary>
    public float Delay;
    /// <summary>A point the object keeps facing during the move, or null.</summary>
    public Vector3? LookTarget;
    /// <summary>Called after every step of the move with this set.</summary>
    public Action<MoveTweenArgs>? OnUpdate;
    /// <summary>Called once when the move has arrived.</summary>
    public Action? OnComplete;
}
