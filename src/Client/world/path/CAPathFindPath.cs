// A* search over the eight neighbours of each cell of the node grid, through portals between
// regions, with walls and a step limit; the open list and the closed set are reused between
// searches.
using System.Numerics;
using Client.Core.Services;

namespace CAStar;

/// <summary>A* search over the eight neighbours of each node-grid cell, through portals.</summary>
public sealed class CAPathFindPath
{
    private static CAPathFindPath? g_instance { get => ClientState.Current.Get<CAPathFindPath>(); set => ClientState.Current.Set(value); }

    /// <summary>Smoothing pass applied to found paths while <see cref="useFloyd"/> is set; the found path as it is.</summary>
    internal static Func<List<Vector3>, List<Vector3>> Smooth = static path => path;

    public readonly List<NodeItem> openSet = new();
    public readonly Dictionary<int, NodeItem> closeSet = new();
    public bool useFloyd = true;

    private readonly CAPathGrid? _grid;

    public CAPathFindPath(CAPathGrid? grid = null) { _grid = grid; }

    private CAPathGrid Grid => _grid ?? CAPathGrid.GetInstance();

    public static CAPathFindPath GetInstance() => g_instance ??= new CAPathFindPath();

    public List<Vector3>? FindingPath(Vector3 s, Vector3 e)
    {
        useFloyd = true;
        return Search(s, e);
    }

    public List<Vector3>? FindingPathWithoutFloyd(Vector3 s, Vector3 e)
    {
        useFloyd = false;
        return Search(s, e);
    }

    private List<Vector3>? Search(Vector3 s, Vector3 e)
    {
        var grid = Grid;
        var start = grid.GetItem(s);
        var end = grid.GetItem(e);
        return findingPath(start, end, true, true);
    }

    public List<Vector3>? findingPath(NodeItem? startNode, NodeItem? endNode, bool careWall, bool careSlope)
    {
        if (startNode == null || endNode == null || endNode.isWall || endNode.isWallStatic) return null;

        openSet.Clear();
        closeSet.Clear();
        openSet.Add(startNode);
        var grid = Grid;

        while (openSet.Count > 0)
        {
            int bestIndex = SelectBest(openSet);
            var best = openSet[bestIndex];
            openSet.RemoveAt(bestIndex);
            closeSet[best.id] = best;
            if (best == endNode) return generatePath(startNode, endNode);

            var baseNode = best;
            if (best.isJumpPoint)
                baseNode = grid.GetItem(best.jumpTargetposX, best.jumpTargetposY) ?? best;

            var neighbours = baseNode.GetNeibourhood();
            for (int i = 0; i < neighbours.Count; i++)
            {
                var n = neighbours[i];
                if (careWall && (n.isWall || n.isWallStatic)) continue;
                if (closeSet.ContainsKey(n.id)) continue;
                if (careSlope && NodeItem.IsSlopeLimit(baseNode.pos.Y, n.pos.Y)) continue;

                int c = baseNode.gCost + baseNode.GetNeibourhoodCost(n);
                bool inOpen = openSet.Contains(n);
                if (c >= n.gCost && inOpen) continue;

                n.gCost = c;
                n.hCost = n.isJumpPoint
                    ? NodeItem.GetDistanceNodes(n.jumpTargetposX, n.jumpTargetposY, endNode.x, endNode.y)
                    : NodeItem.GetDistanceNodes(n, endNode);
                n.parent = best;
                if (!inOpen) openSet.Add(n);
            }
        }

        return null;
    }

    /// <summary>
    /// Index of the node to expand: a later node replaces the current pick only when its f is not higher
    /// and its h is strictly lower, so this is not always the lowest f.
    /// </summary>
    internal static int SelectBest(List<NodeItem> open)
    {
        int bestIndex = 0;
        var best = open[0];
        for (int i = 0; i < open.Count; i++)
        {
            var n = open[i];
            if (n.fCost <= best.fCost && n.hCost < best.hCost)
            {
                best = n;
                bestIndex = i;
            }
        }
        return bestIndex;
    }

    public List<Vector3>? generatePath(NodeItem startNode, NodeItem endNode)
    {
        int count = 0;
        for (var n = endNode; n != null && n != startNode; n = n.parent) count++;
        if (count == 0) return null;

        var path = new List<Vector3>(count);
        for (var n = endNode; n != null && n != startNode; n = n.parent) path.Add(n.pos);
        path.Reverse();
        return useFloyd ? Smooth(path) : path;
    }
}
