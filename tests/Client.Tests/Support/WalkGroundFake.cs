namespace Client.Tests;

/// <summary>Ground queries of the test's choosing: flat and nothing walkable unless set.</summary>
sealed class WalkGroundFake : IWalkGround
{
    public Func<float, float, float> Floor { get; set; } = static (_, _) => 0f;
    public Func<float, float, float, float> FloorByHeight { get; set; } = static (_, _, _) => 0f;
    public Func<int, int, bool> Walkable { get; set; } = static (_, _) => false;
    public float FloorY(float x, float z) => Floor(x, z);
    public float FloorYByHeight(float x, float z, float currentHeight) => FloorByHeight(x, z, currentHeight);
    public bool IsWalkable(int x, int z) => Walkable(x, z);
}
