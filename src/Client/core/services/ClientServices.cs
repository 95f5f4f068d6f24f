// The services object: what the client's subsystems ask of one another, each behind a small
// interface. The composition root builds one and makes it current; a new one starts with the
// stand-ins (a client of nothing but its foundation), and the composition puts each subsystem's
// real class in its place. A subsystem that the client does not have keeps its stand-in.

namespace Client.Core.Services;

public sealed class ClientServices
{
    /// <summary>The composed services of the running client.</summary>
    public static ClientServices Current { get; set; } = new();

    /// <summary>The calendar clock of the network, download and log code.</summary>
    public Engine.IWallClock Clock { get; set; } = Engine.SystemWallClock.Instance;
    public IScriptGate Scripts { get; set; } = new NoScriptGate();
    public IManagerHost ManagerHost { get; set; } = new KeptManagerHost();
    public IDeviceFacts Device { get; set; } = new DeviceFactsStandIn();
    public IAndroidBridge Android { get; set; } = new AndroidBridgeStandIn();
    public IChannelSdk ChannelSdk { get; set; } = new ChannelSdkStandIn();
    public INotifications Notifications { get; set; } = new NotificationsStandIn();
    public ILoginShell LoginShell { get; set; } = new LoginShellStandIn();
    public IVideoViews VideoViews { get; set; } = new VideoViewsStandIn();
    public IFirstPackageUnpack FirstPackageUnpack { get; set; } = new FirstPackageUnpackStandIn();
    public IPcDownload PcDownload { get; set; } = new PcDownloadStandIn();
    public IHotUpdate HotUpdate { get; set; } = new HotUpdateStandIn();
    public ICodePatches CodePatches { get; set; } = new CodePatchSkipper();
    public IDependencyTable DependencyTable { get; set; } = new DependencyTableStandIn();
    /// <summary>The single-file downloads; null while the client has none.</summary>
    public IAssetDownloads? AssetDownloads { get; set; }
    public IAssetLoader Assets { get; set; } = new AssetLoaderStandIn();
    public IWebRequests Web { get; set; } = new WebRequestsStandIn();
    public IStartupView StartupView { get; set; } = new StartupViewStandIn();
    public IStartupChain StartupChain { get; set; } = new StartupChainStandIn();
    public IArchives Archives { get; set; } = new ArchivesStandIn();
    public IStepReports StepReports { get; set; } = new StepReportsStandIn();
    public IUnitCensus UnitCensus { get; set; } = new UnitCensusStandIn();
    public IWalkGround WalkGround { get; set; } = new FlatGroundStandIn();
    public IOwnPlayer OwnPlayer { get; set; } = new OwnPlayerStandIn();
    public IEffectAssets EffectAssets { get; set; } = new EffectAssetsStandIn();
    public IEffectPools Effects { get; set; } = new EffectPoolsStandIn();
    public IEffectTargets EffectTargets { get; set; } = new EffectTargetsStandIn();
    public IEffectSounds EffectSounds { get; set; } = new EffectSoundsStandIn();
    public ICameraEffectAssets CameraEffectAssets { get; set; } = new CameraEffectAssetsStandIn();
    public IHeadUpUnits HeadUpUnits { get; set; } = new HeadUpUnitsStandIn();
    public IInterfaceEvents InterfaceEvents { get; set; } = new InterfaceEventsStandIn();
    public IPreviewModels PreviewModels { get; set; } = new PreviewModelsStandIn();
    public IGreyEffects GreyEffects { get; set; } = new GreyEffectsStandIn();

    /// <summary>The managers made after the log and the connection monitor, in their order:
    /// unit registry, own-player stepper, asset loader facade, battle manager, window manager,
    /// sound manager, ray-cast manager.</summary>
    public IClientManager[] Managers { get; } =
    [
        new ManagerStandIn("CAvatarManager"),
        new ManagerStandIn("CPlayerStep"),
        new ManagerStandIn("CLoaderManager"),
        new ManagerStandIn("CBattleManager"),
        new ManagerStandIn("CMonUIManager"),
        new ManagerStandIn("CSoundsManager"),
        new ManagerStandIn("CRayCastManager"),
    ];

    /// <summary>Puts <paramref name="manager"/> in the place of the manager of its name.</summary>
    public void SetManager(IClientManager manager)
    {
        for (int i = 0; i < Managers.Length; i++)
            if (Managers[i].Name == manager.Name) { Managers[i] = manager; return; }
        throw new ArgumentException("no manager named " + manager.Name);
    }

    // The per-frame steps of other subsystems, at their places in the per-frame driver.
    /// <summary>`InputMotion.Update`, first in the main tick.</summary>
    public IFrameTick? InputMotionTick { get; set; }
    /// <summary>`CAvatarManager.onUpdate`, last in the main tick before the back key.</summary>
    public IFrameTick? AvatarManagerTick { get; set; }
    /// <summary>`CPlayerStep.onUpdate`, in the late tick after the script host.</summary>
    public IFrameTick? PlayerStepTick { get; set; }
    /// <summary>`CSceneManager.onUpdate`, last in the late tick.</summary>
    public IFrameTick? SceneManagerTick { get; set; }
}
