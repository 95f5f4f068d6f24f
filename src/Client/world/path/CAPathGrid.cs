// The path finder's node grid: one node per walk cell with its walls, height and region, and the
// portals between regions; made from a scene's walk grid.
using System.Numerics;
using Client.Core.Services;

namespace CAStar;

/// <summary>The path finder's node grid: one node per walk cell, with walls, heights, regions and portals.</summary>
public sealed class CAPathGrid
{
    private static CAPathGrid? g_Instance { get => ClientState.Current.Get<CAPathGrid>(); set => ClientState.Current.Set(value); }

    public int mapWidth;
    public int mapHeight;
    public NodeItem[,]? grid;
    public Dictionary<int, List<NodeItem>> regionJumpPointDic = new();

    private readonly NodePool _pool;

    public CAPathGrid(NodePool pool) { _pool = pool; }

    /// <summary>The process-wide node grid.</summary>
    public static CAPathGrid GetInstance()
    {
        if (g_Instance != null) return g_Instance;
        var grid = new CAPathGrid(NodePool.GetInstance());
        g_Instance = grid;
        return grid;
    }

    /// <summary>True when the cell exists and is neither kind of wall.</summary>
    public bool IsWalkable(int x, int y) => GetItem(x, y) is { isWall: false, isWallStatic: false };

    /// <summary>True when the cell exists and is a wall of either kind.</summary>
    public bool IsWall(int x, int y) => GetItem(x, y) is { } n && (n.isWall || n.isWallStatic);

    /// <summary>Builds a new node grid; returns the empty text on success or "param is null".</summary>
    public string InitGrid(int mapWidth, int mapHeight, int[,]? walkables, float[,]? heights, int[,]? regions)
    {
        if (mapWidth == 0 || mapHeight == 0 || walkables == null || heights == null || regions == null)
            return "param is null";
        if (mapWidth < 0 || mapHeight < 0
            || walkables.GetLength(0) < mapWidth || walkables.GetLength(1) < mapHeight
            || heights.GetLength(0) < mapWidth || heights.GetLength(1) < mapHeight
            || regions.GetLength(0) < mapWidth || regions.GetLength(1) < mapHeight)
            return "param is out of range";

        if (grid != null)
            foreach (var n in grid) _pool.Push(n);

        this.mapWidth = mapWidth;
        this.mapHeight = mapHeight;
        grid = new NodeItem[mapWidth, mapHeight];
        regionJumpPointDic = new Dictionary<int, List<NodeItem>>();
        for (int x = 0; x < mapWidth; x++)
        {
            for (int y = 0; y < mapHeight; y++)
            {
                var node = _pool.Pop();
                node.Init(walkables[x, y] == 0, new Vector3(x + 0.5f, heights[x, y], y + 0.5f), x, y, regions[x, y]);
                node.owner = this;
                grid[x, y] = node;
            }
        }
        return "";
    }

    public NodeItem? GetItem(Vector3 position)
        => GetItem((int)System.MathF.Truncate(position.X), (int)System.MathF.Truncate(position.Z));

    public NodeItem? GetItem(int x, int y)
    {
        if (grid == null || x < 0 || y < 0 || x >= mapWidth || y >= mapHeight) return null;
        return grid[x, y];
    }

    /// <summary>Up to eight cells around the node, x-1 column first, each column from y-1 up.</summary>
    public List<NodeItem> GetNeibourhood(NodeItem node, bool ignoreWall = false)
    {
        var list = new List<NodeItem>(8);
        for (int dx = -1; dx <= 1; dx++)
        {
            for (int dy = -1; dy <= 1; dy++)
            {
                if (dx == 0 && dy == 0) continue;
                var n = GetItem(node.x + dx, node.y + dy);
                if (n == null) continue;
                if (ignoreWall && (n.isWall || n.isWallStatic)) continue;
                list.Add(n);
            }
        }
        return list;
    }

    public void ChangeItemWall(int x, int y, bool isWall)
    {
        var n = GetItem(x, y);
        if (n != null) n.isWall = isWall;
    }

    public void ChangeItemUID(int x, int y, uint uid)
    {
        var n = GetItem(x, y);
        if (n != null) n.uid = uid;
    }

    public void SetItemJump(int x, int y, int targetX, int targetY, bool isEnabled)
    {
        var n = GetItem(x, y);
        if (n == null) return;
        n.isJumpPoint = isEnabled;
        n.jumpTargetposX = targetX;
        n.jumpTargetposY = targetY;
        n.jCost = NodeItem.GetDistanceNodes(x, y, targetX, targetY);
        if (!regionJumpPointDic.TryGetValue(n.region, out var list))
        {
            list = new List<NodeItem>();
            regionJumpPointDic[n.region] = list;
        }
        list.Add(n);
    }

    /// <summary>Drops every portal (the cells stay); the region lists start empty again.</summary>
    public void ClearJumpPoints()
    {
        foreach (var list in regionJumpPointDic.Values)
            foreach (var n in list)
            {
                n.isJumpPoint = false;
                n.jumpTargetposX = 0;
                n.jumpTargetposY = 0;
                n.jCost = 0;
            }
        regionJumpPointDic.Clear();
    }

    public List<NodeItem> GetJumpPointByRegion(int region)
        => regionJumpPointDic.TryGetValue(region, out var list) ? list : new List<NodeItem>();

    public int GetWidth() => grid == null ? 0 : grid.GetLength(0);

    public int GetHeight() => grid == null ? 0 : grid.GetLength(1);
}
