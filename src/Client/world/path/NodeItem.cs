// One cell of the path finder's node grid, with its search values; pooled and reused between grids.
using System.Numerics;

namespace CAStar;

/// <summary>One cell of the node grid; pooled and reused between grids.</summary>
public sealed class NodeItem
{
    public int id;
    public bool isWall;
    public bool isWallStatic;
    public bool isRun;
    public Vector3 pos;
    public int x;
    public int y;
    public int region;
    public int gCost;
    public int hCost;
    public uint uid;
    public bool isJumpPoint;
    public int jumpTargetposX;
    public int jumpTargetposY;
    public int jCost;
    public NodeItem? parent;
    public List<NodeItem>? neibourhood;
    public Dictionary<int, int>? neibourhoodCost;

    /// <summary>Grid this node currently belongs to (used for neighbour and portal look-ups).</summary>
    internal CAPathGrid? owner;

    // Search marks: the stamp of the search that has the node in its open set (and where) or
    // in its closed set. A stamp of another search means "not in it".
    internal int openMark;
    internal int openSlot;
    internal int closedMark;

    public bool isWalkable => !isWall && !isWallStatic;

    public int fCost => gCost + hCost;

    public void Init(bool isWall, Vector3 pos, int x, int y, int region)
    {
        this.isWall = isWall;
        isWallStatic = isWall;
        this.pos = pos;
        this.x = x;
        this.y = y;
        this.region = region;
        id = x * 10000 + y;
    }

    public void Reset()
    {
        id = 0; isWall = false; isWallStatic = false; isRun = false; pos = Vector3.Zero;
        x = 0; y = 0; region = 0; gCost = 0; hCost = 0; uid = 0; isJumpPoint = false;
        jumpTargetposX = 0; jumpTargetposY = 0; jCost = 0; parent = null;
        neibourhood = null; neibourhoodCost = null; owner = null;
        openMark = 0; openSlot = 0; closedMark = 0;
    }

    public static int GetDistanceNodes(int x1, int y1, int x2, int y2)
    {
        int dx = System.Math.Abs(x1 - x2);
        int dy = System.Math.Abs(y1 - y2);
        return 14 * System.Math.Min(dx, dy) + 10 * System.Math.Abs(dx - dy);
    }

    public static int GetDistanceNodes(NodeItem a, NodeItem b) => GetDistanceNodes(a.x, a.y, b.x, b.y);

    public static bool IsSlopeLimit(NodeItem a, NodeItem b) => IsSlopeLimit(a.pos.Y, b.pos.Y);

    public static bool IsSlopeLimit(float a, float b) => System.MathF.Abs(a - b) >= 1.0f;

    /// <summary>The kept neighbour list (all cells around, walls included), computed on first call.</summary>
    public List<NodeItem> GetNeibourhood()
    {
        if (neibourhood != null) return neibourhood;
        var list = owner != null ? owner.GetNeibourhood(this, false) : new List<NodeItem>();
        var costs = new Dictionary<int, int>(list.Count);
        foreach (var n in list) costs[n.id] = GetDistanceNodes(this, n);
        neibourhood = list;
        neibourhoodCost = costs;
        return list;
    }

    public int GetNeibourhoodCost(NodeItem nodeItem)
    {
        neibourhoodCost ??= new Dictionary<int, int>();
        if (neibourhoodCost.TryGetValue(nodeItem.id, out int c)) return c;
        c = GetDistanceNodes(this, nodeItem);
        neibourhoodCost[nodeItem.id] = c;
        return c;
    }

    public List<NodeItem> GetJumpPointOfSameRegion()
        => owner != null ? owner.GetJumpPointByRegion(region) : new List<NodeItem>();

    public override string ToString()
        => string.Format("isWall={0}, isWallStatic={1}, isRun={2}, pos={3}, uid={4}", isWall, isWallStatic, isRun, pos, uid);
}
