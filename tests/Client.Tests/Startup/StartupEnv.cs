using Engine;

namespace Client.Tests.Startup;

/// <summary>The start-up and the script host run on the engine's main thread and its statics.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public class EngineCollection;

/// <summary>A fresh engine and client for one test: temporary persistent, streaming, data and
/// built-in store folders (the store holds the repository's demo scripts and a data table of the
/// test's choosing), the built-in scenes, a fixed-delta frame driver, the log and the step
/// reports captured. Everything goes back on dispose.</summary>
sealed class StartupEnv : ClientTestEnv
{
    /// <summary>The built-in store.</summary>
    public string Store => Resources;
    public FrameDriver Driver { get; } = new(1f / 30f);

    public readonly List<string> StepLinks = [];

    /// <param name="benchmarked">The device ran the first-start graphics benchmark before (so the
    /// first scene goes straight on to the login).</param>
    public StartupEnv(RuntimePlatform platform = RuntimePlatform.Android, string? dataGame = null, bool demoScripts = true,
        bool benchmarked = true) : base("startup-tests", platform, "data")
    {
        ResetStatics();
        if (benchmarked) Preferences.SetInt(Client.PlatformServices.PerformanceTest.IS_CHECK, 1);
        // The built-in store here ships no movies: no intro before the login view.
        DeploymentSettings.Set(DeploymentSettings.KeyIntroMovie, "none");
        if (demoScripts) CopyFolder(Path.Combine(RepoContent, "luaScript"), Path.Combine(Store, "luaScript"));
        // the start-up views with their font and textures
        foreach (var folder in new[] { "ui", "font", "texture" })
            CopyFolder(Path.Combine(RepoContent, folder), Path.Combine(Store, folder));
        WriteFile(Path.Combine(Store, "txt", "data_game.txt"), dataGame ?? DataGame(kind: 1));
        // the shipped SDK configuration (no SDK)
        File.Copy(Path.Combine(RepoContent, "txt", "sdkConfig.txt"), Path.Combine(Store, "txt", "sdkConfig.txt"), true);
        // the dependency table the start-up reads before the managers are made
        File.Copy(Path.Combine(RepoContent, "txt", "tb_asset_dependency_data.json"),
            Path.Combine(Store, "txt", "tb_asset_dependency_data.json"), true);
        FrameLoop.InputSampler = Input.Sample;
        // the built-in store's loaders afresh (another test may have replaced one)
        BuiltinAssets.Unregister();
        ClientComposition.RegisterWithEngine();
        BuiltInScenes.Register();
        ClientServices.Current.StepReports = new StepReportsFake(StepLinks);
        CaptureLog();
    }

    /// <summary>A built-in data table with the given build kind and flags.</summary>
    public static string DataGame(int kind, int platformMacro = 13, bool hotfix = false, bool external = false,
        string bundleCode = "100", string bigVersion = "1") =>
        "{\"bigVersion\":\"" + bigVersion + "\",\"bundleVersionCode\":\"" + bundleCode + "\",\"packgeType\":" + kind
        + ",\"platformMacro\":" + platformMacro + ",\"hotfix_flag\":" + (hotfix ? "true" : "false")
        + ",\"external_test\":" + (external ? "1" : "0") + ",\"debug_log_local\":true,\"debug_log_https\":false}";

    public static string RepoContent
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "GameClient.slnx"))) return Path.Combine(dir.FullName, "content");
            throw new InvalidOperationException("repository root not found");
        }
    }

    /// <summary>A fresh client whose demo scripts connect to no game server unless a test starts
    /// one and whose step reports are kept, not sent; the engine's preferences emptied.</summary>
    public static void ResetStatics()
    {
        ClientComposition.Fresh().StepReports = new StepReportsFake([]);
        DeploymentSettings.Set(DeploymentSettings.KeyGameServer, "");
        // Nor a web service: downloads fail at once on the address instead of on a refused port.
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "");
        DeploymentSettings.Set(DeploymentSettings.KeyCdnHost, "");
        DeploymentSettings.Set(DeploymentSettings.KeyServiceHost, "");
        Preferences.DeleteAll();
    }


    /// <summary>Loads a scene of the skeleton alone: the interface of "Main" (root, interface
    /// camera, containers), the other cameras and the light, found by CCamera; the view assets
    /// installed.</summary>
    public void LoadSkeleton()
    {
        SceneManager.RegisterScene("Skeleton", _ =>
        {
            BuiltInScenes.BuildInterface();
            new GameObject("Main Camera"); new GameObject("Head Camera"); new GameObject("Directional light");
            new GameObject("skeleton").AddComponent<CCamera>();
        });
        SceneManager.LoadScene("Skeleton");
        InterfaceAssets.Install();
    }

    /// <summary>Loads the first scene and steps frames until the scripts' `main` has run (or the limit).</summary>
    public bool RunToMain(int maxFrames = 60)
    {
        SceneManager.LoadScene(BuiltInScenes.FirstScene);
        return StepUntil(() => Logged(LogType.Log, "main: the scripts are running"), maxFrames);
    }

    /// <summary>Runs to `main` and on until the scripts' first view (the welcome window) is open.</summary>
    public bool RunToFirstView(int maxFrames = 150) =>
        RunToMain() && StepUntil(() => Views.Exists(CLoginManager.AlertView), maxFrames);

    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Driver.Step();
        return done();
    }

    static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (var d in Directory.GetDirectories(from)) CopyFolder(d, Path.Combine(to, Path.GetFileName(d)));
    }

    protected override void Undo()
    {
        ResetStatics();
        BuiltinAssets.Unregister();
    }
}
