// A bounding-volume hierarchy over a triangle list for nearest-hit ray queries: nodes split at the
// median of the longest axis down to a few triangles per leaf.
using System.Numerics;

namespace Engine;

/// <summary>
/// Answers nearest-hit ray queries over an indexed triangle list. The constructor recursively fills
/// a flat node list, reordering _order so that each node covers one contiguous range of triangle
/// numbers. Raycast walks the nodes with an explicit stack, lowering t at each hit so that farther
/// boxes are skipped. The arrays are kept by reference, so changing their contents later leaves the
/// boxes stale and calls for a new tree.
/// </summary>
public sealed class TriangleBvh
{
    const int LeafSize = 4;

    struct Node
    {
        public Bounds Box;
        public int Left, Right; // children, or -1 for a leaf
        public int Start, Count; // leaf range in _order
    }

    readonly Vector3[] _v;
    readonly int[] _tris;
    readonly int[] _order;
    readonly List<Node> _nodes = [];

    public int TriangleCount => _order.Length;

    public TriangleBvh(Vector3[] vertices, int[] triangles)
    {
        _v = vertices;
        _tris = triangles;
        _order = new int[triangles.Length / 3];
        for (int i = 0; i < _order.Length; i++) _order[i] = i;
        if (_order.Length > 0) Build(0, _order.Length);
    }

    int Build(int start, int count)
    {
        var box = new Bounds();
        bool first = true;
        for (int i = start; i < start + count; i++)
            for (int k = 0; k < 3; k++)
            {
                var p = _v[_tris[_order[i] * 3 + k]];
                if (first) { box = new Bounds(p, Vector3.Zero); first = false; } else box.Encapsulate(p);
            }
        int index = _nodes.Count;
        // Added before its children, so the root is node 0, where Raycast starts.
        _nodes.Add(new Node { Box = box, Left = -1, Right = -1, Start = start, Count = count });
        if (count <= LeafSize) return index;
        var size = box.Size;
        int axis = size.X >= size.Y && size.X >= size.Z ? 0 : size.Y >= size.Z ? 1 : 2;
        // Sorts this range only, leaving other nodes' ranges intact. The split is by count (9
        // gives 4 and 5, then 5 gives 2 and 3), so recursion ends even when centroids coincide.
        Array.Sort(_order, start, count, Comparer<int>.Create((x, y) => Centroid(x)[axis].CompareTo(Centroid(y)[axis])));
        int half = count / 2;
        int left = Build(start, half);
        int right = Build(start + half, count - half);
        // Node is a struct: the list returns a copy, which must be written back.
        var n = _nodes[index];
        n.Left = left; n.Right = right;
        _nodes[index] = n;
        return index;
    }

    Vector3 Centroid(int tri) => (_v[_tris[tri * 3]] + _v[_tris[tri * 3 + 1]] + _v[_tris[tri * 3 + 2]]) / 3f;

    /// <summary>Nearest front-face hit with t in [0, maxT]; <paramref name="triangle"/> is the triangle's index in the list.</summary>
    public bool Raycast(Vector3 o, Vector3 d, float maxT, out float t, out int triangle)
    {
        t = maxT; triangle = -1;
        if (_nodes.Count == 0) return false;
        float dl = d.Length();
        if (dl <= 0f) return false;
        var dn = d / dl;
        Span<int> stack = stackalloc int[64];
        int sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var n = _nodes[stack[--sp]];
            var box = n.Box;
            // Padding gives flat boxes, such as a floor's, some thickness against rounding.
            box.Extents += new Vector3(1e-4f);
            // The box test uses the unit direction, so entry is a distance; dividing by dl
            // converts it to d's parameter (entry 6, length 2: 3).
            if (!box.IntersectRay(new Ray(o, dn), out float entry) || entry / dl > t) continue;
            if (n.Left < 0)
            {
                for (int i = n.Start; i < n.Start + n.Count; i++)
                {
                    int tri = _order[i];
                    // A hit exactly at maxT counts, and on a tie the triangle tested later wins.
                    if (RayMath.Triangle(o, d, _v[_tris[tri * 3]], _v[_tris[tri * 3 + 1]], _v[_tris[tri * 3 + 2]], out float th) && th <= t)
                    {
                        t = th; triangle = tri;
                    }
                }
            }
            else if (sp + 2 <= stack.Length)
            {
                stack[sp++] = n.Left;
                stack[sp++] = n.Right;
            }
        }
        return triangle >= 0;
    }

    public Vector3 TriangleNormal(int tri)
    {
        Vector3 a = _v[_tris[tri * 3]], b = _v[_tris[tri * 3 + 1]], c = _v[_tris[tri * 3 + 2]];
        return Vector3.Normalize(Vector3.Cross(b - a, c - a));
    }
}
