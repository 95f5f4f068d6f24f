// The per-frame driver, added at the end of the start-up chain: it fixes the order in which the
// core managers are ticked. Main tick: input state, connection monitor, unit registry, then the
// back key. Late tick: the script host's event queue, the own-player stepper, the scene manager.
using Engine;
using Client.Core.Services;
using Client.Net;
using Client.UI;
using Client.PlatformServices;

namespace Client.Startup;

public class CUpdatework : Behaviour
{
    public CNetMonitor? m_netMonitor;
    /// <summary>The script host's delivery of queued events.</summary>
    public IFrameTick? m_luaManager;

    protected override void Start()
    {
        m_netMonitor = CNetMonitor.getInstance();
        m_luaManager = ClientServices.Current.Scripts.EventQueue;
    }

    protected override void Update()
    {
        var services = ClientServices.Current;
        services.InputMotionTick?.Tick();
        if (m_netMonitor != null) m_netMonitor.onUpdate();
        services.AvatarManagerTick?.Tick();
        if (Input.GetKeyUp(KeyCode.Escape)) services.ChannelSdk.OnBackPressed();
    }

    protected override void LateUpdate()
    {
        m_luaManager?.Tick();
        var services = ClientServices.Current;
        services.PlayerStepTick?.Tick();
        services.SceneManagerTick?.Tick();
    }
}
