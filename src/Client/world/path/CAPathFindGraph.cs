// The region search: the chain of portal cells from the start's region to the goal's, cheapest
// portal first.
using System.Numerics;
using Client.Core.Services;

namespace CAStar;

/// <summary>
/// The region search: when start and goal lie in different regions, the chain of portal cells
/// that leads from one to the other. Only portal cells are visited, cheapest portal first.
/// </summary>
public sealed class CAPathFindGraph
{
    private static CAPathFindGraph? g_instance { get => ClientState.Current.Get<CAPathFindGraph>(); set => ClientState.Current.Set(value); }

    public readonly List<NodeItem> openSet = new();
    public readonly Dictionary<int, NodeItem> closeSet = new();

    private readonly CAPathGrid? _grid;

    public CAPathFindGraph(CAPathGrid? grid = null) { _grid = grid; }

    private CAPathGrid Grid => _grid ?? CAPathGrid.GetInstance();

    public static CAPathFindGraph GetInstance() => g_instance ??= new CAPathFindGraph();

    public List<Vector3>? FindingGraph(Vector3 s, Vector3 e)
    {
        var grid = Grid;
        var start = grid.GetItem(s);
        var end = grid.GetItem(e);
        var last = findingGraph(start, end);
        return last == null || start == null ? null : generateGraph(start, last);
    }

    /// <summary>The last node of the route (the first one reached in the goal's region), or none.</summary>
    public NodeItem? findingGraph(NodeItem? start, NodeItem? end)
    {
        if (start == null || end == null || end.isWall || end.isWallStatic || start.region == end.region) return null;
        var grid = Grid;
        openSet.Clear();
        closeSet.Clear();
        openSet.Add(start);
        while (openSet.Count > 0)
        {
            int pick = 0;
            for (int i = 1; i < openSet.Count; i++)
                if (openSet[i].jCost < openSet[pick].jCost) pick = i;
            var cur = openSet[pick];
            openSet.RemoveAt(pick);
            closeSet[cur.id] = cur;
            if (cur.region == end.region) return cur;

            if (cur.isJumpPoint)
            {
                var target = grid.GetItem(cur.jumpTargetposX, cur.jumpTargetposY);
                if (target == null) continue;
                if (target.region == end.region) Offer(target, cur);
                else Offer(grid.GetJumpPointByRegion(target.region), cur);
            }
            else Offer(grid.GetJumpPointByRegion(cur.region), cur);
        }
        return null;
    }

    private void Offer(List<NodeItem> candidates, NodeItem parent)
    {
        for (int i = 0; i < candidates.Count; i++) Offer(candidates[i], parent);
    }

    private void Offer(NodeItem n, NodeItem parent)
    {
        if (closeSet.ContainsKey(n.id) || openSet.Contains(n)) return;
        n.parent = parent;
        openSet.Add(n);
    }

    /// <summary>The route's cells from the first step to the last node (start excluded); none when empty.</summary>
    public List<Vector3>? generateGraph(NodeItem startNode, NodeItem endNode)
    {
        var list = new List<Vector3>();
        for (var n = endNode; n != null && n != startNode; n = n.parent) list.Add(n.pos);
        if (list.Count == 0) return null;
        list.Reverse();
        return list;
    }
}
