// The game world's stand-in for the interface input: no own unit, nothing reachable.
using System.Numerics;
using Client.Core.Utilities;
using Engine;

namespace Client.Core.Services;

/// <summary>
/// Answers from constants and holds no state, so the slope, ray and walk-grid tests all refuse a
/// step whatever the arguments.
/// </summary>
public sealed class OwnPlayerStandIn : IOwnPlayer
{
    public bool Exists => false;
    public Transform? Root => null;
    public Transform? MoveTransform => null;
    public bool IsMoveStop => true;
    public float MoveDistance => 0f;
    /// <summary>
    /// Drops the callback without running it, although IsMoveStop already reads true.
    /// </summary>
    public void AddMoveCompletion(EVENT_ELEMENT callback) { }
    /// <summary>
    /// True is the refusing answer here; the next two tests refuse with false.
    /// </summary>
    public bool IsSlopeLimitByEnd(Vector3 a, Vector3 b, float currentHeight) => true;
    public bool CanMoveNextByRay(Vector3 point, Vector3 direction) => false;
    public bool IsWalkable(Vector3 position) => false;
    public Transform? CameraControl => null;
}
