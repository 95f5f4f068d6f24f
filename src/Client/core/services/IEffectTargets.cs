// What moving effects ask of the game world: the point a flight aims at on a unit.
using System.Numerics;

namespace Client.Core.Services;

public interface IEffectTargets
{
    /// <summary>The aim point of the unit <paramref name="uid"/>: its hook point with
    /// <paramref name="posType"/> 0, else the floor under its root. False when no such unit is
    /// registered; <paramref name="dead"/> tells whether it is dead.</summary>
    bool TryGetTarget(uint uid, int posType, out Vector3 point, out bool dead);
}
