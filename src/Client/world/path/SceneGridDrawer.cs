using System.Collections.Generic;
using Engine;

namespace Client.World;

/// <summary>One stored walk cell of a scene's grid.</summary>
public sealed class SceneGridNode
{
    /// <summary>0: blocked (a static wall); any other value: walkable.</summary>
    public int walkable;
    /// <summary>Floor height; 0 and 1 mean "not configured" to the ground queries.</summary>
    public float height;
    public int region;

    public SceneGridNode() { }

    public SceneGridNode(int walkable) { this.walkable = walkable; }

    public void SetHeight(float height) { this.height = height; }

    public void SetRegion(int region) { this.region = region; }
}

/// <summary>The walk grid saved with a scene, on the object "map": cells in x-major order.</summary>
public class SceneGridDrawer : Behaviour
{
    public int mapWidth;
    public int mapHeight;
    public List<SceneGridNode>? mapGridNodes;

    public int GetGridIndex(int x, int y) => y + x * mapHeight;

    /// <summary>The stored cell at index y + x * mapHeight; the two coordinates are not checked one by one.</summary>
    public SceneGridNode? GetGridNode(int x, int y)
    {
        if (mapGridNodes == null || mapGridNodes.Count == 0) return null;
        int index = GetGridIndex(x, y);
        return index >= 0 && index < mapGridNodes.Count ? mapGridNodes[index] : null;
    }

    public void Init() { }

    public void InitGridWalkable(int[,]? grid)
    {
        if (grid == null || grid.Length == 0) return;
        mapWidth = grid.GetLength(0);
        mapHeight = grid.GetLength(1);
        var nodes = new List<SceneGridNode>(mapWidth * mapHeight);
        for (int x = 0; x < mapWidth; x++)
            for (int y = 0; y < mapHeight; y++)
                nodes.Add(new SceneGridNode(grid[x, y]));
        mapGridNodes = nodes;
    }

    public void InitGridHeight(float[,]? grid)
    {
        if (grid == null) return;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                GetGridNode(x, y)?.SetHeight(grid[x, y]);
    }

    public void InitGridRegion(int[,]? grid)
    {
        if (grid == null) return;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                GetGridNode(x, y)?.SetRegion(grid[x, y]);
    }
}
