// The game world in the composition: its managers among the start-up's (the unit registry, which
// brings the scene service, the walk grid, the tap input and the game camera onto the managers'
// object; the own-player stepper; the ray dispatch), its per-frame steps, and the unit census of
// the profiler.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Client.Script;
using Client.World;
using Engine;

namespace Client.Composition;

public sealed class RayCastManagerEntry : IClientManager
{
    public string Name => "CRayCastManager";
    public void Create() => CRayCastManager.getInstance();
    public void Drop() => CRayCastManager.g_instance = null;
}
