// The scripts' path entry: finds a path between two cells and keeps it under an id that unit
// movement and own-player stepping take it out with, once. The cache keeps at most CacheLimit
// paths: a path nobody took is dropped, oldest first, when the limit is passed.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using System.Numerics;
using Engine;

namespace Client.World;

public class CAPathUtil
{
    public const int CacheLimit = 256;

    public static int mCacheID;
    public static Dictionary<int, List<Vector3>> mCacheDic = new();
    static readonly Queue<int> s_order = new();

    /// <summary>The path's point count, or its cache id with isCache; -1 when there is no path.</summary>
    public static int CalculateAPath(int x1, float y1, int z1, int x2, float y2, int z2, bool isCache = false)
    {
        var s = new Vector3(x1, y1, z1);
        var e = new Vector3(x2, y2, z2);
        if (!CAStar.CAPathGrid.GetInstance().IsWalkable(x1, z1)) s = getNeibourhood(s);
        if (!IsSameRegion(s, e))
        {
            var route = CAStar.CAPathFindGraph.GetInstance().FindingGraph(s, e);
            if (route is { Count: > 0 }) e = route[0];
        }
        var path = CAPathFindPath.getInstance().FindingPath(s, e, true, true);
        if (path == null || path.Count == 0) return -1;
        return isCache ? CacheAPath(path) : path.Count;
    }

    /// <summary>The first walkable cell of the eight around s (x - 1 column first), as (x, s.y, z).</summary>
    public static Vector3 getNeibourhood(Vector3 pos)
    {
        var grid = CAStar.CAPathGrid.GetInstance();
        int cx = (int)MathF.Truncate(pos.X), cz = (int)MathF.Truncate(pos.Z);
        for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (dx == 0 && dz == 0) continue;
                if (grid.IsWalkable(cx + dx, cz + dz)) return new Vector3(cx + dx, pos.Y, cz + dz);
            }
        return pos;
    }

    public static bool IsSameRegion(Vector3 s, Vector3 e)
    {
        var grid = CAStar.CAPathGrid.GetInstance();
        var a = grid.GetItem(s);
        var b = grid.GetItem(e);
        return a != null && b != null && a.region == b.region;
    }

    public static int CacheAPath(List<Vector3>? path)
    {
        if (path == null || path.Count == 0) return -1;
        int id = mCacheID++;
        mCacheDic[id] = path;
        s_order.Enqueue(id);
        while (mCacheDic.Count > CacheLimit && s_order.Count > 0)
        {
            int old = s_order.Dequeue();
            if (mCacheDic.Remove(old)) Debug.LogWarning("CAPathUtil: cached path " + old + " was never taken; dropped");
        }
        if (s_order.Count > CacheLimit * 4) Compact();
        return id;
    }

    static void Compact()
    {
        var live = s_order.Where(mCacheDic.ContainsKey).ToArray();
        s_order.Clear();
        foreach (var id in live) s_order.Enqueue(id);
    }

    /// <summary>Takes a cached path out (each can be taken once); null when the id is not stored.</summary>
    public static List<Vector3>? GetCachePath(int id)
    {
        if (!mCacheDic.Remove(id, out var path)) return null;
        return path;
    }

    /// <summary>Empties the cache (tests; a fresh world).</summary>
    public static void Reset()
    {
        mCacheID = 0;
        mCacheDic.Clear();
        s_order.Clear();
    }
}
