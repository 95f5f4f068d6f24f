// The scripts' region route request, forwarded to the region search.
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

public class CAPathFindGraph
{
    public static CAPathFindGraph? g_instance;

    public static CAPathFindGraph getInstance()
    {
        // The result is unused; FindingGraph asks for the search's instance again on each call, so
        // this object holds no search state.
        CAStar.CAPathFindGraph.GetInstance();
        return g_instance ??= new CAPathFindGraph();
    }

    public List<Vector3>? FindingGraph(Vector3 s, Vector3 e) => CAStar.CAPathFindGraph.GetInstance().FindingGraph(s, e);

    /// <summary>
    /// A null from the search stays null instead of becoming an empty array, so callers must test
    /// for it.
    /// </summary>
    public Vector3[]? FindingGraphArray(Vector3 s, Vector3 e) => FindingGraph(s, e)?.ToArray();
}
