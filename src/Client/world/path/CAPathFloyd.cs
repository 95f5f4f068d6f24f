// Path smoothing: drops the cells of a grid path between which a straight line is clear.
using System.Numerics;

namespace CAStar;

/// <summary>
/// Path smoothing: drops the cells of a grid path between which a straight line is clear. The
/// line test walks the cells that a rasterised line between two path points passes between and
/// refuses walls, portals, steps of 1.0 or more and cells outside the grid.
/// </summary>
public static class CAPathFloyd
{
    /// <summary>The rasteriser's result, emptied and refilled by every call.</summary>
    public static readonly List<Vector2> ret = new();

    /// <summary>Makes the A* search smooth the paths it finds with this pass.</summary>
    public static void Install() => CAPathFindPath.Smooth = static path => Floyd(path) ?? path;

    public static List<Vector3>? Floyd(List<Vector3>? path) => Floyd(path, CAPathGrid.GetInstance());

    /// <summary>Smooths the path in place: for each far end (from the last but one backwards) the
    /// nearest-to-the-start visible near end wins and the points between them go.</summary>
    public static List<Vector3>? Floyd(List<Vector3>? path, CAPathGrid grid)
    {
        if (path == null || path.Count < 2) return path;
        int far = path.Count - 2;
        while (far >= 0)
        {
            bool cut = false;
            for (int near = 0; near <= far - 2; near++)
            {
                if (!floydCrossAble(path[far], path[near], grid)) continue;
                path.RemoveRange(near + 1, far - near - 1);
                far = near - 1;
                cut = true;
                break;
            }
            if (!cut) far--;
        }
        return path;
    }

    public static bool floydCrossAble(Vector3 n1, Vector3 n2) => floydCrossAble(n1, n2, CAPathGrid.GetInstance());

    public static bool floydCrossAble(Vector3 n1, Vector3 n2, CAPathGrid grid)
    {
        var cells = bresenhamNodes(new Vector2(n1.X, n1.Z), new Vector2(n2.X, n2.Z));
        NodeItem? prev = null;
        for (int i = cells.Count - 1; i >= 0; i--)
        {
            var p = cells[i];
            var node = grid.GetItem((int)System.MathF.Truncate(p.X), (int)System.MathF.Truncate(p.Y));
            if (node == null)
            {
                if (i != cells.Count - 1) return false;
                continue;
            }
            if (node.isWall || node.isWallStatic || node.isJumpPoint) return false;
            if (prev != null && NodeItem.IsSlopeLimit(prev, node)) return false;
            prev = node;
        }
        return true;
    }

    /// <summary>
    /// The points a line from p1 to p2 visits, column by column along its longer axis: both cells
    /// it passes between in each column (floor and ceiling of y), and the two ends themselves.
    /// The walk stops at the end's column even when the ends are not cell centres.
    /// </summary>
    public static List<Vector2> bresenhamNodes(Vector2 p1, Vector2 p2)
    {
        ret.Clear();
        bool steep = System.MathF.Abs(p2.Y - p1.Y) > System.MathF.Abs(p2.X - p1.X);
        if (steep)
        {
            p1 = new Vector2(p1.Y, p1.X);
            p2 = new Vector2(p2.Y, p2.X);
        }
        float dir = p2.X > p1.X ? 1f : p2.X < p1.X ? -1f : 0f;
        Add(p1, steep);
        if (dir != 0f)
        {
            float slope = (p2.Y - p1.Y) / System.MathF.Abs(p2.X - p1.X);
            float x = p1.X + dir;
            float y = p1.Y + slope;
            while (dir * (p2.X - x) > 0f)
            {
                float lo = System.MathF.Floor(y), hi = System.MathF.Ceiling(y);
                Add(new Vector2(x, lo), steep);
                if (hi != lo) Add(new Vector2(x, hi), steep);
                x += dir;
                y += slope;
            }
        }
        Add(p2, steep);
        return ret;
    }

    static void Add(Vector2 p, bool steep) => ret.Add(steep ? new Vector2(p.Y, p.X) : p);
}
