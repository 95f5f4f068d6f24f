// Where the client's services meet the pieces that answer their questions. The services were
// written against settable delegates (script calls, the managers' object, device facts, the
// local data store, configuration); this is the one place that points them at the real thing.
// The start-up component installs it when the scene "Main" wakes, and the program once at start.
using Client.PlatformServices;
using Engine;

public static class ClientWiring
{
    public static void Install()
    {
        // The dependency table comes through the single-file downloads (unless a host set its own).
        CDependenceManager.DownloadAssets ??= (assets, progress, error, complete) =>
            CAssetLoaderManager.getInstance().DownloadAssets(assets, progress, error, complete);
        // The world's layer names, before anything looks a layer up by name.
        WorldLayers.Define();

        // The built-in store's assets (templates, textures, fonts, sounds); the views' widget
        // types, the interface font and textures by name.
        BuiltinAssets.Register();
        InterfaceAssets.Install();
        // The widgets' click gate and events reach the scripts through the window manager.
        UIToolkitHooks.Install();

        // Calls into the scripts go through the script host.
        CoreHooks.CallFunctionByName = (name, arg) => CLuaManager.getInstance().callFunctionByName(name, arg);
        CNetMonitor.CallScript = (name, key, pack) => CLuaManager.getInstance().callFunction(name, key, pack);
        CNetMonitor.QueueScriptEvent = (id, value) => CLuaManager.getInstance().callLuaFunc(id, value);
        // The profiler's events are called at once, not queued.
        GameProfiler.HandleEvent = (id, value) => CLuaManager.getInstance().callFunction(CMonUIManager.HandleEventFunction, id, value);

        // The managers live on the main camera's object.
        CoreHooks.ManagerObject = CCamera.ManagerHost;
        CNetMonitor.HostObject = CCamera.ManagerHost;

        // The channel id, the device identity and facts come from the platform services.
        PlatformWiring.InstallCoreHooks();

        // Step reports: the platform, the device, the local data store and the address builder.
        CSendPoint.IsEditor = () => Platform.IsEditor;
        CSendPoint.PlatformMacro = () => GlobalPath.platform_macro;
        CSendPoint.DeviceId = () => CoreHooks.DeviceId();
        CSendPoint.GetLocalValue = key => GameData.getInstance().GetLocalValue(key);
        CSendPoint.SaveLocalValue = (key, value) => GameData.getInstance().Save(key, value);
        CSendPoint.PointLink = GlobalPath.GetPointLink;

        // Configuration and content.
        GameProfiler.SetGlobalFrameLimit = frame => GlobalPath.frameLimit = frame;
        BadWordSources.ListUrl = () => GlobalPath.BadWordUrl;
        BadWordSources.LoadLocalBytes = (name, extension) => CLoaderManager.GetInstance().LoadTxtBytes(name, extension);
    }

    /// <summary>Free memory in megabytes as decimal text: the device's memory less what this
    /// process holds.</summary>
    public static string AvailableMemoryText()
    {
        long free = Platform.Device.SystemMemoryMB - Environment.WorkingSet / 1048576L;
        return Math.Max(0L, free).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
