// The composition root: the one place where the client is put together. The program and every
// test fixture call Compose the same way; it makes a fresh services object with each subsystem's
// class in its place (a subsystem the client does not have keeps its stand-in) and makes it
// current. RegisterWithEngine gives the engine what the client brings to it (layer names, the
// built-in store's assets, the interface's fonts and textures, the toolkit's hooks).
using Engine;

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
            TextAssets = new LoaderTextAssets(),
            StepReports = new HttpStepReports(),
            InputMotionTick = new InputMotionTick(),
            Notifications = new Client.PlatformServices.LocalNotifications(),
        };
        services.SetManager(new LoaderFacadeManager());
        services.SetManager(new WindowManagerEntry());
        services.SetManager(new Client.PlatformServices.SoundsManagerEntry());
        ClientServices.Current = services;
        return services;
    }

    /// <summary>What the client registers with the engine before anything is loaded (idempotent).</summary>
    public static void RegisterWithEngine()
    {
        // The world's layer names, before anything looks a layer up by name.
        WorldLayers.Define();
        // The built-in store's assets (templates, textures, fonts, sounds); the views' widget
        // types, the interface font and textures by name.
        BuiltinAssets.Register();
        ComponentTypeRegistry.Default.Register<Client.PlatformServices.SoundPlayer>();
        InterfaceAssets.Install();
        // The widgets' click gate and events reach the scripts through the window manager.
        UIToolkitHooks.Install();
    }

    /// <summary>The program's start: compose, register with the engine, and load the first scene
    /// when the host starts.</summary>
    public static ClientServices Start()
    {
        var services = Compose();
        RegisterWithEngine();
        AppStartup.Add(ClientStartup.Start);
        return services;
    }
}
