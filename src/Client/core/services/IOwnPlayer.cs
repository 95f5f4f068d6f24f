// What the interface's stick and tap input ask of the game world: the own unit (whether it
// exists, where its movement stands), the step tests on the scene and walk grid, and the game
// camera controller's transform that turns the stick into a world direction.
using System.Numerics;
using Client.Core.Utilities;
using Engine;

namespace Client.Core.Services;

public interface IOwnPlayer
{
    /// <summary>Whether the own unit exists.</summary>
    bool Exists { get; }

    /// <summary>The own unit's root transform, or null.</summary>
    Transform? Root { get; }

    /// <summary>The transform the own unit's movement drives (the mount's while riding), or null.</summary>
    Transform? MoveTransform { get; }

    /// <summary>The own unit is not moving (true when there is none).</summary>
    bool IsMoveStop { get; }

    /// <summary>Distance left in the own unit's current move.</summary>
    float MoveDistance { get; }

    /// <summary>Adds a callback to the own unit's move completion, run once when the move ends.</summary>
    void AddMoveCompletion(EVENT_ELEMENT callback);

    /// <summary>The floor under <paramref name="b"/> differs from a's height by 1 or more.</summary>
    bool IsSlopeLimitByEnd(Vector3 a, Vector3 b, float currentHeight);

    /// <summary>No map geometry within 1 unit from <paramref name="point"/> along <paramref name="direction"/>.</summary>
    bool CanMoveNextByRay(Vector3 point, Vector3 direction);

    /// <summary>The walk-grid cell of the position exists and is walkable.</summary>
    bool IsWalkable(Vector3 position);

    /// <summary>The game camera controller's transform (the main camera's), or null.</summary>
    Transform? CameraControl { get; }
}
