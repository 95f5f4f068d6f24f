// The ground and walk-grid queries of the game world that the maths helpers use: floor heights
// for placing units and whether a walk cell can be entered.

namespace Client.Core.Services;

public interface IWalkGround
{
    /// <summary>Floor height for placing a unit at (x, z).</summary>
    float FloorY(float x, float z);

    /// <summary>Floor height at (x, z) searched from a current height.</summary>
    float FloorYByHeight(float x, float z, float currentHeight);

    /// <summary>Whether the walk-grid cell (x, z) exists and is walkable.</summary>
    bool IsWalkable(int x, int z);
}
