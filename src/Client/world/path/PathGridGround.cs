// The world's ground for the maths helpers: walkability from the shared path-finding grid, and
// the floor at height 0 (the grid holds no floor heights for this query).
using Client.Core.Services;

namespace CAStar;

public sealed class PathGridGround : IWalkGround
{
    public float FloorY(float x, float z) => 0f;
    public float FloorYByHeight(float x, float z, float currentHeight) => 0f;
    public bool IsWalkable(int x, int z) => CAPathGrid.GetInstance().IsWalkable(x, z);
}
