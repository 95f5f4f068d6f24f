// The composition root: the one place where the client is put together. The program and every
// test fixture call Compose the same way; it makes a fresh services object with each subsystem's
// class in its place (a subsystem the client does not have keeps its stand-in) and makes it
// current. RegisterWithEngine gives the engine what the client brings to it (layer names, the
// built-in store's assets, the interface's fonts and textures, the toolkit's hooks).
using Engine;
using CAStar;
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Services;
using Client.Net;
using Client.Script;
using Client.Startup;
using Client.UI;
using Client.Update;
using Client.PlatformServices;

namespace Client.Composition;

public static class ClientComposition
{
    /// <summary>A freshly composed client's services, made current.</summary>
    public static ClientServices Compose()
    {
        var services = new ClientServices
        {
            Scripts = new ScriptHostGate(),
            ManagerHost = new SkeletonManagerHost(),
            DependencyTable = new DependencyTableLoader(),
            AssetDownloads = new SingleFileDownloads(),
            HotUpdate = new Client.Update.HotUpdateEntry(),
            FirstPackageUnpack = new Client.Update.FirstPackageUnpackEntry(),
            PcDownload = new Client.Update.PcDownloadEntry(),
            Assets = new LoaderFacadeAssets(),
            Web = new HttpWebRequests(),
            StartupView = new LoginViews(),
            StartupChain = new MainworkChain(),
            Archives = new ZipArchives(),
            StepReports = new HttpStepReports(),
            InputMotionTick = new InputMotionTick(),
            WalkGround = new CAStar.PathGridGround(),
            OwnPlayer = new Client.World.OwnPlayerFacts(),
            Notifications = new Client.PlatformServices.LocalNotifications(),
            UnitCensus = new AvatarCensus(),
            AvatarManagerTick = new AvatarManagerTick(),
            PlayerStepTick = new PlayerStepTick(),
            SceneManagerTick = new SceneManagerTick(),
            LoginShell = new FirstSceneLoginShell(),
            VideoViews = new Client.PlatformServices.VideoViews(),
            ChannelSdk = new Client.PlatformServices.ChannelSdk(),
            Device = new Client.PlatformServices.DeviceFacts(),
            EffectAssets = new EffectAssetsBridge(),
            Effects = new Client.Effects.EffectPools(),
            EffectTargets = new EffectTargetsBridge(),
            EffectSounds = new EffectSoundsBridge(),
            CameraEffectAssets = new CameraEffectAssetsBridge(),
            GreyEffects = new Client.Effects.GreyEffects(),
            HeadUpUnits = new HeadUpUnitsBridge(),
            InterfaceEvents = new InterfaceEventsBridge(),
            PreviewModels = new PreviewModelsBridge(),
        };
        services.SetManager(new LoaderFacadeManager());
        services.SetManager(new WindowManagerEntry());
        services.SetManager(new Client.PlatformServices.SoundsManagerEntry());
        services.SetManager(new AvatarManagerEntry());
        services.SetManager(new PlayerStepEntry());
        services.SetManager(new RayCastManagerEntry());
        services.SetManager(new BattleManagerEntry());
        Client.World.WorldServices.Scripts = new WorldScriptsBridge();
        Client.World.WorldServices.Assets = new WorldAssetsBridge();
        ClientServices.Current = services;
        return services;
    }

    /// <summary>A fresh client: the live connection of the previous one closed, a new state (every
    /// singleton forgotten, every setting at its start value) and freshly composed services.</summary>
    public static ClientServices Fresh()
    {
        CNetMonitor.g_instance?.Release();
        ClientState.Reset();
        PlatformWiring.ResetState();
        return Compose();
    }

    /// <summary>What the client registers with the engine before anything is loaded (idempotent).</summary>
    public static void RegisterWithEngine()
    {
        // The bounds on bundle content come from the deployment settings.
        ContentBounds.Apply();
        // The world's layer names, before anything looks a layer up by name.
        WorldLayers.Define();
        // The built-in store's assets (templates, textures, fonts, sounds); the views' widget
        // types, the interface font and textures by name.
        BuiltinAssets.Register();
        ComponentTypeRegistry.Default.Register<Client.PlatformServices.SoundPlayer>();
        ComponentTypeRegistry.Default.Register<Client.Effects.FXController>();
        ComponentTypeRegistry.Default.Register<Client.Effects.FXControllerData>();
        ComponentTypeRegistry.Default.Register<Client.Effects.CEffectMove>();
        ComponentTypeRegistry.Default.Register<Client.Effects.CEfxManager>();
        ComponentTypeRegistry.Default.Register<Client.Effects.CEfxOnUISet>();
        ComponentTypeRegistry.Default.Register<Client.Effects.ParticleClip>();
        ComponentTypeRegistry.Default.Register<Client.Effects.ClipParticle>();
        ComponentTypeRegistry.Default.Register<Client.Effects.FXplay_control>();
        foreach (var type in new[] { typeof(Client.Effects.BaseEffect), typeof(Client.Effects.Efx_Animation), typeof(Client.Effects.Efx_EventCall),
                     typeof(Client.Effects.Efx_ParticlePlayer), typeof(Client.Effects.Efx_SetActive), typeof(Client.Effects.Efx_SoundPlayer),
                     typeof(Client.Effects.Efx_TramsEular), typeof(Client.Effects.Efx_TramsPosition), typeof(Client.Effects.Efx_TramsScale),
                     typeof(Client.Effects.Efx_RenderAlpha), typeof(Client.Effects.Efx_RenderColor), typeof(Client.Effects.Efx_RenderUVOffset), typeof(Client.Effects.EfxAlpahFallOff) })
            ComponentTypeRegistry.Default.Register(type);
        // the material, texture and mesh animators and the small timed components of effect content
        foreach (var type in new[] { typeof(Client.Effects.CHitColorMotion), typeof(Client.Effects.CEffectAlpha), typeof(Client.Effects.TavekMaterial),
                     typeof(Client.Effects.UvAnimation), typeof(Client.Effects.CMeshAlphaCurve), typeof(Client.Effects.CMeshFilterUVOffset),
                     typeof(Client.Effects.MeshStrech), typeof(Client.Effects.SkyboxPlayer), typeof(Client.Effects.TextureAnimation),
                     typeof(Client.Effects.Delay), typeof(Client.Effects.DelayPlayAnimation), typeof(Client.Effects.DisableByTime),
                     typeof(Client.Effects.EffectRotate), typeof(Client.Effects.CLayerCtrl), typeof(Client.Effects.ParticleAndAnimation) })
            ComponentTypeRegistry.Default.Register(type);
        ComponentTypeRegistry.Default.Register<Client.PlatformServices.CDownloadVideo>();
        Client.Effects.CameraEffects.RegisterComponentTypes();
        // Level data and scene data carry these world components.
        foreach (var type in new[] { typeof(Client.World.CSceneDepend), typeof(Client.World.CCutscenesCamera), typeof(Client.World.CFashionCamera), typeof(Client.World.CAvatarBehavior) })
            ComponentTypeRegistry.Default.Register(type);
        WorldContentTypes.Register();
        InterfaceAssets.Install();
        // The widgets' click gate and events reach the scripts through the window manager.
        InterfaceWidgetHooks.Install();
    }

    /// <summary>The program's start: compose, register with the engine, and load the first scene
    /// when the host starts.</summary>
    public static ClientServices Start()
    {
        var services = Compose();
        RegisterWithEngine();
        // On the Android profile the stand-in native side describes the phone.
        Client.PlatformServices.PlatformWiring.ApplyDeviceProfile();
        AppStartup.Add(ClientStartup.Start);
        return services;
    }
}
