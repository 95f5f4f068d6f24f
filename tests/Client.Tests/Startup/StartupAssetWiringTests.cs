/*
 * Runs the start-up chain with its real dependency-table step and checks what the table and the
 * loaders hold afterwards. Each test writes a table file into the store folder first, lets
 * StartupEnv drive the chain, then reads the static instances that the chain filled. One test
 * checks the order of the steps and the scripts' view, one a second run as a re-login, and one a
 * download that the test itself completes.
 */
using Engine;

namespace Client.Tests.Startup;

/// <summary>The chain with its real dependency-table step and loader facade: nothing scripted.</summary>
[Collection("Engine")]
public sealed class StartupAssetWiringTests
{
    /// <summary>
    /// One bundle with two dependencies. A lookup gives the dependencies in file order and then the
    /// bundle itself, so this table yields three names for demo_unit.
    /// </summary>
    const string Table = "{\n\"demo_unit.asset\":[\n\"demo_tex.asset\",\n\"demo_mat.asset\"\n]\n}\n";

    [Fact]
    public void The_real_dependency_step_fills_the_table_before_the_managers_and_the_scripts_see_it()
    {
        // Build kind 1 goes through no SDK, unpacking or hot update, so the table step is the part
        // of the chain under test.
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(1));
        StartupEnv.WriteFile(Path.Combine(env.Store, "txt", "tb_asset_dependency_data.json"), Table);
        Assert.True(env.RunToMain());

        var lines = env.Log.Select(l => l.Message).ToList();
        int initGame = lines.FindIndex(l => l.Contains("CMainwork.InitGame", StringComparison.Ordinal));
        int table = lines.FindIndex(l => l.Contains("下载资源依賴表失败：0", StringComparison.Ordinal));
        int real = lines.FindIndex(l => l.Contains("CMainwork.InitGameReal", StringComparison.Ordinal));
        // FindIndex gives -1 for a missing line. The test for zero on the first index and the two
        // strict comparisons therefore also prove that all three lines were logged.
        Assert.True(initGame >= 0 && initGame < table && table < real, "the table is read between InitGame and InitGameReal");
        Assert.False(env.Logged(LogType.Log, "start-up: the dependency table"));
        Assert.False(env.Logged(LogType.Log, "start-up: CLoaderManager"));

        // Table, queue and pools live on the main camera's object of the skeleton.
        var mainCamera = CCamera.m_inst!.mainCameraObject!;
        Assert.Same(mainCamera, CDependenceManager.g_instance!.GameObject);
        Assert.NotNull(CLoaderManager.m_instance);
        Assert.Same(mainCamera, CLoaderManager.m_instance!.Queue.GameObject);
        // The key in the file is demo_unit.asset, but the lookup takes the name without its
        // extension.
        Assert.Equal(["demo_tex.asset", "demo_mat.asset", "demo_unit.asset"], CDependenceManager.g_instance.GetDependencies("demo_unit")!);

        // The scripts see the loader classes, and the table answers in the host's runtime.
        var r = CLuaManager.getInstance().m_LuaState!.DoString("""
            local t = CDependenceManager.getInstance():GetDependenciesByLua("demo_unit")
            local none = CDependenceManager.getInstance():GetDependenciesByLua("nothing")
            return #t, t[1], t[3], #none, CLoaderManager.GetInstance() ~= nil,
                   CDefaultAssetManager.getInstance().default_tex, CLoaderCache.GetInstance() ~= nil
            """);
        // Lua integers arrive as long, hence 3L and 0L. An unknown name gives the scripts an empty
        // table, where GetDependencies gives C# callers null.
        Assert.Equal(new object?[] { 3L, "demo_tex.asset", "demo_unit.asset", 0L, true, "tu_bg_0", true }, r);
    }

    [Fact]
    public void A_re_login_makes_new_loaders_on_the_new_main_camera_and_reads_the_table_again()
    {
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(1));
        StartupEnv.WriteFile(Path.Combine(env.Store, "txt", "tb_asset_dependency_data.json"), Table);
        Assert.True(env.RunToMain());
        // Taken before the second run, because that run replaces the static instances and the
        // checks below compare by identity.
        var (facade, table, defaults) = (CLoaderManager.m_instance, CDependenceManager.g_instance, CDefaultAssetManager.getInstance());

        GlobalPath.isReLogin = true;
        env.ClearLog();
        Assert.True(env.RunToMain());
        var mainCamera = CCamera.m_inst!.mainCameraObject!;
        Assert.NotSame(facade, CLoaderManager.m_instance);
        Assert.NotSame(table, CDependenceManager.g_instance);
        Assert.NotSame(defaults, CDefaultAssetManager.getInstance());
        Assert.Same(mainCamera, CLoaderManager.m_instance!.Queue.GameObject);
        Assert.Same(mainCamera, CDependenceManager.g_instance!.GameObject);
        Assert.Equal(3, CDependenceManager.g_instance.GetDependencies("demo_unit")!.Length);
    }

    [Fact]
    public void On_a_phone_the_chain_waits_for_the_table_download_and_goes_on_with_the_downloaded_copy()
    {
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(1));
        StartupEnv.WriteFile(Path.Combine(env.Store, "txt", "tb_asset_dependency_data.json"), Table);
        EVENT_VOID? complete = null;
        // The fake keeps the completion callback without calling it, so the download stays pending
        // until the test ends it.
        ClientServices.Current.AssetDownloads = new AssetDownloadsFake((_, _, _, done) => complete = done);
        Assert.False(env.RunToMain(20));
        Assert.NotNull(complete);
        Assert.False(env.Logged(LogType.Log, "CMainwork.InitGameReal"));

        // The file must be in place before the callback runs, since the chain then goes on to read
        // it. Its different content shows which copy was used: only "new" is known afterwards, and
        // demo_unit from the store's copy is not merged in.
        StartupEnv.WriteFile(GlobalPath.PATH_ASSETBUNDLE + "tb_asset_dependency_data.json", "{\n\"new.asset\":[\n\"x.asset\"\n]\n}\n");
        complete!();
        Assert.True(env.StepUntil(() => env.Logged(LogType.Log, "main: the scripts are running"), 60));
        Assert.Equal(1, env.Count("CMainwork.InitGameReal"));
        Assert.Equal(["x.asset", "new.asset"], CDependenceManager.g_instance!.GetDependencies("new")!);
        Assert.Null(CDependenceManager.g_instance.GetDependencies("demo_unit"));
    }
}
