// The ground of a client without a world: the floor lies at height 0 and no cell is walkable.

namespace Client.Core.Services;

public sealed class FlatGroundStandIn : IWalkGround
{
    public float FloorY(float x, float z) => 0f;
    public float FloorYByHeight(float x, float z, float currentHeight) => 0f;
    public bool IsWalkable(int x, int z) => false;
}
