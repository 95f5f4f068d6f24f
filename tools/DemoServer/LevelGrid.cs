namespace DemoServer;

/// <summary>The walk grid of the demo level "sce_demo" as the server sees it: 40 x 40 cells, the
/// wall at x = 20 (z 2..30) and the island's fence blocked; the island (x ≥ 30, z ≥ 34) is reached
/// only through its portal, so the server keeps its walkers off it.</summary>
public static class LevelGrid
{
    public const int Size = 40;
    public const int WallX = 20, WallZ0 = 2, WallZ1 = 30;

    public static bool IsWall(int x, int z) =>
        (x == WallX && z >= WallZ0 && z <= WallZ1)
        || (z == 33 && x >= 29 && x <= 39) || (x == 29 && z >= 33);

    static bool IsIsland(int x, int z) => x >= 30 && z >= 34;

    /// <summary>A cell a server walker may stand on: inside the grid, off the walls and the island,
    /// one cell in from the edge.</summary>
    public static bool IsWalkable(int x, int z) =>
        x >= 1 && z >= 1 && x < Size - 1 && z < Size - 1 && !IsWall(x, z) && !IsIsland(x, z);

    /// <summary>Whether the straight walk between two cell centres crosses only walkable cells
    /// (sampled at a quarter cell, so a diagonal corner is not cut).</summary>
    public static bool IsClearLine(int x0, int z0, int x1, int z1)
    {
        float ax = x0 + 0.5f, az = z0 + 0.5f, bx = x1 + 0.5f, bz = z1 + 0.5f;
        float dist = MathF.Sqrt((bx - ax) * (bx - ax) + (bz - az) * (bz - az));
        int steps = Math.Max(1, (int)MathF.Ceiling(dist * 4f));
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            if (!IsWalkable((int)MathF.Floor(ax + (bx - ax) * t), (int)MathF.Floor(az + (bz - az) * t))) return false;
        }
        return true;
    }
}
