// The scripts' path requests: A* within a region, or across regions toward the first point of the
// portal route.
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

namespace Client.World;

public class CAPathFindPath
{
    public static CAPathFindPath? g_instance;

    public static CAPathFindPath getInstance()
    {
        // Install runs on every call, also when the instance exists, so it comes before a search
        // asked for through here.
        CAStar.CAPathFloyd.Install();
        return g_instance ??= new CAPathFindPath();
    }

    public List<Vector3>? FindingPath(Vector3 s, Vector3 e, bool caraRegion, bool useFloyd)
    {
        var finder = CAStar.CAPathFindPath.GetInstance();
        // Across regions the goal becomes the route's first point, so the path ends there and not
        // at e; the caller asks again from that point to go on. With caraRegion false the regions
        // are not compared and e stays the goal.
        if (caraRegion && !CAPathUtil.IsSameRegion(s, e))
        {
            var route = CAStar.CAPathFindGraph.GetInstance().FindingGraph(s, e);
            if (route == null || route.Count == 0) return null;
            e = route[0];
        }
        return useFloyd ? finder.FindingPath(s, e) : finder.FindingPathWithoutFloyd(s, e);
    }

    public Vector3[]? FindingPathArray(Vector3 s, Vector3 e, bool caraRegion, bool useFloyd) => FindingPath(s, e, caraRegion, useFloyd)?.ToArray();
}
