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

public sealed class AvatarManagerEntry : IClientManager
{
    public string Name => "CAvatarManager";

    public void Create()
    {
        CAvatarManager.getInstance();
        CSceneManager.getInstance();
        CAPathGrid.getInstance();
        var host = ClientServices.Current.ManagerHost.Host();
        if (host.GetComponent<COnClick>() == null) host.AddComponent<COnClick>();
        if (host.GetComponent<CamCtrl>() == null) host.AddComponent<CamCtrl>();
    }

    public void Drop() => CAvatarManager.g_instance = null;
}

public sealed class PlayerStepEntry : IClientManager
{
    public string Name => "CPlayerStep";
    public void Create() => CPlayerStep.getInstance();
    public void Drop() => CPlayerStep.g_instance = null;
}

public sealed class RayCastManagerEntry : IClientManager
{
    public string Name => "CRayCastManager";
    public void Create() => CRayCastManager.getInstance();
    public void Drop() => CRayCastManager.g_instance = null;
}

/// <summary>`CAvatarManager.onUpdate` in the main tick.</summary>
public sealed class AvatarManagerTick : IFrameTick
{
    public void Tick() => CAvatarManager.g_instance?.onUpdate();
}

/// <summary>`CPlayerStep.onUpdate` in the late tick.</summary>
public sealed class PlayerStepTick : IFrameTick
{
    public void Tick() => CPlayerStep.g_instance?.onUpdate();
}

/// <summary>`CSceneManager.onUpdate`, last in the late tick.</summary>
public sealed class SceneManagerTick : IFrameTick
{
    public void Tick()
    {
        var s = CSceneManager.g_instance;
        if (s != null && s) s.onUpdate();
    }
}

/// <summary>The profiler's count of live player units, and of those on layers 14 and 18.</summary>
public sealed class AvatarCensus : IUnitCensus
{
    public (int Players, int OnCountedLayers) CountPlayers()
    {
        var reg = CAvatarManager.g_instance;
        if (reg == null) return (0, 0);
        int players = 0, counted = 0;
        foreach (var a in reg.m_dicAvatar.Values)
        {
            if (a == null || !a || a.uType != (int)AvatarType.PLAYER) continue;
            players++;
            if (a.GameObject.Layer is 14 or 18) counted++;
        }
        return (players, counted);
    }
}
