// A* search over the eight neighbours of each cell of the node grid, through portals between
// regions, with walls and a step limit.
//
// Open and closed membership are marks on the nodes, stamped per search, so neither needs a
// lookup. The open set keeps insertion order (the pick scans it from the front) in parallel
// arrays: the nodes, and compact arrays of their f and h values that the pick's scan reads
// alone, eight at a time. A node leaving the open set leaves a hole of (max, max), which the
// scan passes over; the holes are squeezed out once they outnumber the nodes. One search expands
// at most maxSearchNodes nodes.
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Client.Core.Logging;
using Client.Core.Services;

namespace CAStar;

/// <summary>A* search over the eight neighbours of each node-grid cell, through portals.</summary>
public sealed class CAPathFindPath
{
    /// <summary>Nodes one search may expand before it gives up (no path, with a warning): an
    /// unreachable goal on a large map costs at most this much. 65,536 covers every cell of a
    /// 256 x 256 grid, so searches on grids up to that size are never cut short.</summary>
    public const int DefaultMaxSearchNodes = 65536;

    private static CAPathFindPath? g_instance { get => ClientState.Current.Get<CAPathFindPath>(); set => ClientState.Current.Set(value); }
    // Shared by every finder: nodes may be searched by more than one.
    private static int s_searchStamp;

    /// <summary>Smoothing pass applied to found paths while <see cref="useFloyd"/> is set; the found path as it is.</summary>
    internal static Func<List<Vector3>, List<Vector3>> Smooth = static path => path;

    public bool useFloyd = true;

    /// <summary>Bound of the nodes one search expands; see <see cref="DefaultMaxSearchNodes"/>.</summary>
    public int maxSearchNodes = DefaultMaxSearchNodes;

    private NodeItem?[] _openNodes = new NodeItem?[256];
    private int[] _openF = new int[256];
    private int[] _openH = new int[256];
    private int _openEnd;
    private int _openLive;

    private readonly CAPathGrid? _grid;

    public CAPathFindPath(CAPathGrid? grid = null) { _grid = grid; }

    private CAPathGrid Grid => _grid ?? CAPathGrid.GetInstance();

    public static CAPathFindPath GetInstance() => g_instance ??= new CAPathFindPath();

    /// <summary>Room of the open set's arrays (they grow and are kept between searches).</summary>
    internal int OpenCapacity => _openF.Length;

    /// <summary>Nodes the last search expanded.</summary>
    internal int LastExpanded { get; private set; }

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
        LastExpanded = 0;
        if (startNode == null || endNode == null || endNode.isWall || endNode.isWallStatic) return null;

        int stamp = NextStamp();
        ClearOpen();
        AddOpen(startNode, stamp);
        var grid = Grid;
        int endX = endNode.x, endY = endNode.y;
        int expanded = 0;

        while (_openLive > 0)
        {
            int bestIndex = SelectBest(new ReadOnlySpan<int>(_openF, 0, _openEnd), new ReadOnlySpan<int>(_openH, 0, _openEnd));
            var best = _openNodes[bestIndex]!;
            RemoveOpen(bestIndex, best);
            best.closedMark = stamp;
            if (best == endNode)
            {
                LastExpanded = expanded + 1;
                return generatePath(startNode, endNode);
            }
            if (++expanded >= maxSearchNodes)
            {
                LastExpanded = expanded;
                DB.LogWarning("CAPathFindPath: search from (" + startNode.x + "," + startNode.y + ") to (" + endX + "," + endY
                    + ") stopped after " + expanded + " nodes");
                return null;
            }

            var baseNode = best;
            if (best.isJumpPoint)
                baseNode = grid.GetItem(best.jumpTargetposX, best.jumpTargetposY) ?? best;
            int baseG = baseNode.gCost, bx = baseNode.x, by = baseNode.y;
            float baseY = baseNode.pos.Y;

            var neighbours = baseNode.GetNeibourhood();
            for (int i = 0; i < neighbours.Count; i++)
            {
                var n = neighbours[i];
                if (careWall && (n.isWall || n.isWallStatic)) continue;
                if (n.closedMark == stamp) continue;
                if (careSlope && MathF.Abs(baseY - n.pos.Y) >= 1.0f) continue;

                int c = baseG + (n.x != bx && n.y != by ? 14 : 10);
                bool inOpen = n.openMark == stamp;
                if (inOpen && c >= n.gCost) continue;

                int h = n.isJumpPoint
                    ? NodeItem.GetDistanceNodes(n.jumpTargetposX, n.jumpTargetposY, endX, endY)
                    : NodeItem.GetDistanceNodes(n.x, n.y, endX, endY);
                n.gCost = c;
                n.hCost = h;
                n.parent = best;
                if (inOpen) { _openF[n.openSlot] = c + h; _openH[n.openSlot] = h; }
                else AddOpen(n, stamp);
            }
        }

        LastExpanded = expanded;
        return null;
    }

    private static int NextStamp()
    {
        if (s_searchStamp == int.MaxValue) s_searchStamp = 0;   // after 2^31 searches a stale mark could match again; nothing realistic gets there
        return ++s_searchStamp;
    }

    private void ClearOpen()
    {
        Array.Clear(_openNodes, 0, _openEnd);
        _openEnd = 0;
        _openLive = 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void AddOpen(NodeItem n, int stamp)
    {
        if (_openEnd == _openF.Length) MakeRoom();
        int slot = _openEnd++;
        _openNodes[slot] = n;
        _openF[slot] = n.gCost + n.hCost;
        _openH[slot] = n.hCost;
        n.openMark = stamp;
        n.openSlot = slot;
        _openLive++;
    }

    private void RemoveOpen(int slot, NodeItem n)
    {
        n.openMark = 0;
        _openNodes[slot] = null;
        _openF[slot] = int.MaxValue;
        _openH[slot] = int.MaxValue;
        _openLive--;
        while (_openEnd > 0 && _openNodes[_openEnd - 1] == null) _openEnd--;
        if (_openEnd - _openLive > _openLive + 32) Squeeze();
    }

    // Doubles the arrays, unless squeezing the holes out makes enough room.
    private void MakeRoom()
    {
        if (_openLive * 2 <= _openEnd) { Squeeze(); return; }
        Array.Resize(ref _openNodes, _openNodes.Length * 2);
        Array.Resize(ref _openF, _openF.Length * 2);
        Array.Resize(ref _openH, _openH.Length * 2);
    }

    // Moves the nodes to the front, keeping their order.
    private void Squeeze()
    {
        int to = 0;
        for (int from = 0; from < _openEnd; from++)
        {
            var n = _openNodes[from];
            if (n == null) continue;
            _openNodes[to] = n;
            _openF[to] = _openF[from];
            _openH[to] = _openH[from];
            n.openSlot = to;
            to++;
        }
        Array.Clear(_openNodes, to, _openEnd - to);
        _openEnd = to;
    }

    /// <summary>
    /// Index of the node to expand: scanning from the front, a node replaces the current pick
    /// when its f is not higher and its h is strictly lower, so this is not always the lowest
    /// f. Holes carry (max, max) and never replace a pick; the first real entry always does.
    /// </summary>
    internal static int SelectBest(ReadOnlySpan<int> f, ReadOnlySpan<int> h)
    {
        int bestIndex = -1, bestF = int.MaxValue, bestH = int.MaxValue;
        int i = 0, n = Math.Min(f.Length, h.Length);
        if (Vector256.IsHardwareAccelerated && n >= Vector256<int>.Count)
        {
            // Look for the next entry that would replace the pick, eight at a time; the
            // replacements are few, the entries between them many.
            ref int fr = ref MemoryMarshal.GetReference(f);
            ref int hr = ref MemoryMarshal.GetReference(h);
            int last = n - Vector256<int>.Count;
            while (i <= last)
            {
                var vf = Vector256.LoadUnsafe(ref fr, (nuint)i);
                var vh = Vector256.LoadUnsafe(ref hr, (nuint)i);
                var hit = Vector256.LessThanOrEqual(vf, Vector256.Create(bestF)) & Vector256.LessThan(vh, Vector256.Create(bestH));
                uint mask = hit.ExtractMostSignificantBits();
                if (mask == 0) { i += Vector256<int>.Count; continue; }
                int j = i + System.Numerics.BitOperations.TrailingZeroCount(mask);
                bestF = f[j];
                bestH = h[j];
                bestIndex = j;
                i = j + 1;
            }
        }
        for (; i < n; i++)
        {
            if (f[i] <= bestF && h[i] < bestH)
            {
                bestF = f[i];
                bestH = h[i];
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
