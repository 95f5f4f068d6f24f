// Own-player path stepping, in the part the world reads now: the own unit's current path. The
// stepping itself (waypoint by waypoint with the move budget) comes with its own work.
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

public class CPlayerStep
{
    public static CPlayerStep? g_instance;

    public static CPlayerStep getInstance() => g_instance ??= new CPlayerStep();

    /// <summary>The own unit's current path, or null when it has none.</summary>
    public List<Vector3>? movePath;

    public void onUpdate() { }
}
