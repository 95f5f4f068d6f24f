/*
 * Drives the start-up chain from the first scene to the main script and checks which steps run, in
 * what order and with what effect on files, managers and views. Most tests build a StartupEnv with
 * a data_game text, replace services in ClientServices.Current, and then run to main or step frame
 * by frame. The log is the main evidence: steps are recognised by the lines they write. A re-login
 * is played by setting GlobalPath.isReLogin and running the chain again in the same environment.
 * The last tests leave the chain and check the resolution and quality rules of CMainwork.
 */
using Engine;

namespace Client.Tests.Startup;

/// <summary>
/// The tests change process-wide state such as GlobalPath, ClientServices.Current, Preferences and
/// Screen. Sharing one collection keeps xUnit from running them in parallel with the other engine
/// tests.
/// </summary>
[Collection("Engine")]
public sealed class StartupChainTests
{
    // Records which pieces of the chain ran; the SDK answers as it would, unless told to stay silent.
    sealed class Recorder
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the fakes are installed first and
        /// the ChannelSdk set in the constructor is the one that stays.
        /// </summary>
        readonly StartupPiecesFake _pieces = new StartupPiecesFake().Install();
        public List<string> Ran => _pieces.Ran;

        /// <summary>
        /// The answer is posted to the main-thread queue and not called from inside OnInit, so it
        /// arrives only when that queue is run. With sdkAnswers false the callback is dropped and
        /// the chain is left waiting.
        /// </summary>
        public Recorder(bool sdkAnswers = true) =>
            ClientServices.Current.ChannelSdk = new ChannelSdkFake
            {
                OnInit = initialised => { Ran.Add("sdk"); if (sdkAnswers) MainThreadQueue.Post(initialised); },
            };
    }

    /// <summary>
    /// Kinds 4 to 7 take the long way, except in the editor. An external test leaves out the SDK,
    /// and a re-login leaves out the content steps too unless it is also an external test. The
    /// hot-update flag adds only "hotfix", and kind 5 does not unpack. For example, Windows with
    /// kind 7 and the flag set gives "sdk unpack pc hotfix deps".
    /// </summary>
    public static TheoryData<string, RuntimePlatform, int, bool, bool, bool, string> Branches => new()
    {
        // name, platform, build kind, external test, re-login, hot-update flag, pieces run in order
        { "editor skips everything", RuntimePlatform.Editor, 7, false, false, true, "deps" },
        { "internal build", RuntimePlatform.Android, 1, false, false, true, "deps" },
        { "no build kind", RuntimePlatform.Windows, 0, false, false, true, "deps" },
        { "android release", RuntimePlatform.Android, 4, false, false, true, "sdk unpack hotfix deps" },
        { "android without hot update", RuntimePlatform.Android, 4, false, false, false, "sdk unpack deps" },
        { "iphone L does not unpack", RuntimePlatform.IPhone, 5, false, false, false, "sdk deps" },
        { "iphone P unpacks", RuntimePlatform.IPhone, 6, false, false, false, "sdk unpack deps" },
        { "windows edition", RuntimePlatform.Windows, 7, false, false, true, "sdk unpack pc hotfix deps" },
        { "external test skips the SDK", RuntimePlatform.Android, 4, true, false, true, "unpack hotfix deps" },
        { "re-login skips SDK and content", RuntimePlatform.Android, 4, false, true, true, "deps" },
        { "re-login in external test checks again", RuntimePlatform.Windows, 7, true, true, false, "unpack pc deps" },
    };

    [Theory]
    [MemberData(nameof(Branches))]
    public void The_chain_takes_the_branch_of_its_kind_and_platform_and_reaches_main(
        string name, RuntimePlatform platform, int kind, bool external, bool relogin, bool hotfix, string expected)
    {
        using var env = new StartupEnv(platform, StartupEnv.DataGame(kind, hotfix: hotfix, external: external));
        var rec = new Recorder();
        // Set before the run because the chain reads it on its way; the run clears it again, as
        // checked below.
        GlobalPath.isReLogin = relogin;
        Assert.True(env.RunToMain(), name + ": main was not reached");
        Assert.Equal(expected, string.Join(" ", rec.Ran));
        // The condition leaves out the re-login on purpose: the row with kind 4 and a re-login
        // still logs CMainwork.InitSDK, although the SDK itself is not started and only "deps" is
        // recorded.
        Assert.Equal(kind is >= 4 and <= 7 && !external && !platform.Equals(RuntimePlatform.Editor), env.Logged(LogType.Log, "CMainwork.InitSDK"));
        Assert.False(GlobalPath.isReLogin);
        Assert.NotNull(CCamera.m_inst!.mainCameraObject!.GetComponent<CUpdatework>());
    }

    [Fact]
    public void Without_an_answer_from_the_SDK_the_client_stays_on_the_transition_view()
    {
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(4));
        var rec = new Recorder(sdkAnswers: false);
        // The run is bounded, so a chain that waits for the SDK ends here with false and does not
        // hang the test.
        Assert.False(env.RunToMain(30));
        Assert.Equal("sdk", string.Join(" ", rec.Ran));
        Assert.False(env.Logged(LogType.Log, "CMainwork.InitGameReal"));
        Assert.Equal("texture/logo_denglu", CLoginManager.getInstance().GetGo("trans_bg")!.GetComponent<Toolkit.UITexture>()!.textureName);
    }

    [Fact]
    public void The_log_holds_the_chain_in_order_and_steps_are_reported_once_per_device()
    {
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(4, hotfix: true));
        // No content service here: the hot update finishes at once (it has tests of its own).
        ClientServices.Current.HotUpdate = new HotUpdateStandIn();
        Assert.True(env.RunToMain());
        string[] order =
        [
            "CMainwork.Awake", "CMainwork.Start", "GameData.Init", "CMainwork.LoadFileFinish", "CMainwork.InitSDK",
            "Q4SDKCallback.OnInitSuc", "CMainwork.CheckHotfix", "local bundleVersionCode : 100, streaming bundleVersionCode : 100",
            "local big version: 1, streaming big version: 1", "CMainwork.InitGame", "CMainwork.InitGameReal",
            "main: the scripts are running",
        ];
        var lines = env.Log.Select(l => l.Message).ToList();
        int at = -1;
        foreach (var step in order)
        {
            // The search starts one line after the last hit, so every step must come strictly
            // later than the one before. A missing step gives -1, which is never greater than at,
            // and fails the same assertion.
            int next = lines.FindIndex(at + 1, l => l.Contains(step, StringComparison.Ordinal));
            Assert.True(next > at, "missing or out of order: " + step);
            at = next;
        }
        // The battle manager is one of the managers made, on the main camera's object.
        Assert.NotNull(CBattleManager.g_instance);
        Assert.DoesNotContain(lines, l => l.Contains("start-up: CBattleManager", StringComparison.Ordinal));
        // The SDK reports that it is up from inside its start, so step 25 comes before step 20.
        Assert.Equal(["10", "25", "20", "40"], env.StepLinks.Select(l => l.Split("&step=")[1].Split('&')[0]));

        // A second start on the same device reports nothing again.
        env.StepLinks.Clear();
        GlobalPath.isReLogin = true;
        env.ClearLog();
        Assert.True(env.RunToMain());
        Assert.Empty(env.StepLinks);
    }

    [Fact]
    public void A_new_installed_build_empties_the_persistent_folder_before_the_big_version_test()
    {
        // The installed build has code 101 and big version 2, while the persistent copy written
        // next says 100 and 1. The differing bundle code alone decides that the whole folder goes.
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(4, bundleCode: "101", bigVersion: "2"));
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "data_game.txt"), "{\"bundleVersionCode\":\"100\",\"bigVersion\":\"1\",\"packgeType\":4,\"debug_log_local\":true}");
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "keep.txt"), "x");
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "lua", "old.lua"), "x");
        StartupEnv.WriteFile(Path.Combine(env.Streaming, "shipped.txt"), "x");
        Assert.True(env.RunToMain());
        // The folder itself must exist after the run although its old content is gone, both at the
        // top level and in subfolders. The streaming folder is not touched.
        Assert.True(Directory.Exists(env.Persistent));
        Assert.False(File.Exists(Path.Combine(env.Persistent, "keep.txt")));
        Assert.False(File.Exists(Path.Combine(env.Persistent, "lua", "old.lua")));
        Assert.True(File.Exists(Path.Combine(env.Streaming, "shipped.txt")));
        Assert.Equal("101", GameData.getInstance().GetLocalValue("bundleVersionCode"));
        Assert.True(env.Logged(LogType.Log, "Delete " + env.Persistent));
        // The reset has already replaced the local values, so the later test compares 2 with 2 and
        // not 1 with 2. Were the order reversed, the log would show the old local version.
        Assert.True(env.Logged(LogType.Log, "local big version: 2, streaming big version: 2"));
    }

    [Fact]
    public void A_new_big_version_deletes_only_the_script_and_bundle_folders()
    {
        // The bundle code is left at its default, which equals the local 100, so the full reset
        // does not happen and only the big version differs, 3 against 2.
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(4, bigVersion: "3"));
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "data_game.txt"), "{\"bundleVersionCode\":\"100\",\"bigVersion\":\"2\",\"packgeType\":4,\"debug_log_local\":true}");
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "keep.txt"), "x");
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "lua", "old.lua"), "x");
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "assets", "old.asset"), "x");
        Assert.True(env.RunToMain());
        Assert.True(File.Exists(Path.Combine(env.Persistent, "keep.txt")));
        Assert.False(File.Exists(Path.Combine(env.Persistent, "lua", "old.lua")));
        Assert.False(File.Exists(Path.Combine(env.Persistent, "assets", "old.asset")));
        Assert.Equal("3", GameData.getInstance().GetLocalValue("bigVersion"));
        // The log shows the local version as it was before the update; the stored value is 3 by
        // the end of the run.
        Assert.True(env.Logged(LogType.Log, "local big version: 2, streaming big version: 3"));
        Assert.False(env.Logged(LogType.Log, "Delete " + env.Persistent));
    }

    [Fact]
    public void Without_built_in_defaults_the_reset_is_skipped_with_an_error_and_nothing_is_deleted()
    {
        // The built-in data carries a build kind but neither version, so there is nothing to
        // compare the local 100 with. The chain must log the error, keep the files and still reach
        // main.
        using var env = new StartupEnv(RuntimePlatform.Android, "{\"packgeType\":4}");
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "data_game.txt"), "{\"bundleVersionCode\":\"100\",\"packgeType\":4,\"debug_log_local\":true}");
        StartupEnv.WriteFile(Path.Combine(env.Persistent, "lua", "keep.lua"), "x");
        Assert.True(env.RunToMain(), string.Join("\n", env.Log.Select(l => l.Type + " " + l.Message)));
        Assert.True(env.Logged(LogType.Error, "the built-in defaults are missing"));
        Assert.True(File.Exists(Path.Combine(env.Persistent, "lua", "keep.lua")));
    }

    [Fact]
    public void Hot_update_progress_shows_the_bar_and_its_text_and_an_error_never_stops_the_start()
    {
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(4, hotfix: true));
        EVENT_ELEMENT_HOTFIX_PROGRESS? progress = null;
        EVENT_ELEMENT_HOTFIX_ERROR? error = null;
        // Both callbacks are kept and neither is called, which holds the chain inside the hot
        // update until the test moves it on.
        new StartupPiecesFake { OnHotfix = (p, e) => { progress = p; error = e; } }.Install();
        // The scene is loaded and stepped by hand because the test has to stop in the middle of
        // the chain, which a run to main would not allow.
        SceneManager.LoadScene(BuiltInScenes.FirstScene);
        Assert.True(env.StepUntil(() => progress != null, 10));

        // The bytes are 3.5 and 10 times 1024 * 1024, shown as 3.5MB/10.0MB. The bar keeps the raw
        // 0.999, while the text shows 100%.
        progress!(0.999f, 100, 3 * 1024 * 1024 + 512 * 1024, 10 * 1024 * 1024);
        var bar = CLoadSlider.Instance;
        Assert.True(bar.Exists());
        Assert.Equal("资源下载中100%(3.5MB/10.0MB)", Views.GetText(Views.Child("ui_loadSlider", "ui_lbTips")));
        Assert.Equal(0.999f, bar.GetProgressComp()!.m_nowProgress);
        Assert.False(env.Logged(LogType.Log, "CMainwork.InitGame"));

        // No frame is stepped between this call and the next two checks, so the handler itself has
        // to close the bar and log the error. The chain then goes on over the following frames.
        error!(HotfixError.HotfixDataError);
        Assert.False(bar.Exists());
        Assert.True(env.Logged(LogType.Error, "热更错误：HotfixDataError"));
        Assert.True(env.StepUntil(() => env.Logged(LogType.Log, "main: the scripts are running"), 30));

        // 0.001 is a tenth of a percent and is shown as 1%: a started percent counts as a whole
        // one, where rounding to the nearest would give 0%. Zero sizes are valid input.
        Assert.Equal("资源下载中1%(0.0MB/0.0MB)", CMainwork.DownloadText(0.001f, 0, 0));
    }

    [Fact]
    public void A_re_login_destroys_the_kept_objects_and_rebuilds_the_managers()
    {
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(4));
        Assert.True(env.RunToFirstView());
        // These references are kept so that the second run can be shown to have made new objects
        // and not reused the old ones.
        var lua = CLuaManager.g_instance!;
        var net = CNetMonitor.g_instance!;
        var mainCamera = CCamera.m_inst!.mainCameraObject!;
        Assert.Equal(1, env.Count("main: the scripts are running"));
        Assert.True(Views.Exists("ui_sure_alertWin_com"));

        GlobalPath.isReLogin = true;
        env.ClearLog();
        Assert.True(env.RunToFirstView());
        // The variable still holds a reference; the == of engine objects is true here because the
        // object was destroyed. A plain reference check such as Assert.Null would not show that.
        Assert.True(mainCamera == null, "the old main camera object survived");
        Assert.NotSame(lua, CLuaManager.g_instance);
        Assert.NotSame(net, CNetMonitor.g_instance);
        Assert.Equal(1, env.Count("main: the scripts are running"));
        // Objects in this scene outlive a scene load, so an old camera left behind would show up
        // here as a second one.
        Assert.Single(SceneManager.DontDestroyOnLoadScene.GetRootGameObjects(), g => g.Name == "Main Camera");
        Assert.False(env.Logged(LogType.Log, "CMainwork.CheckHotfix"));
        Assert.False(env.Logged(LogType.Error, "There cannot be two instances"));
        // The new runtime works: its main script answers from the new state.
        Assert.Equal(true, CLuaManager.getInstance().callFunctionByName("ui_first.IsOpen", null));
    }

    [Fact]
    public void Pause_and_focus_reach_the_scripts_and_are_refused_before_the_runtime_is_up()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows, StartupEnv.DataGame(1));
        SceneManager.LoadScene(BuiltInScenes.FirstScene);
        // Two frames start the chain but do not bring the script runtime up, so the pause that
        // follows meets no Lua state and must end in a warning, not an exception.
        env.Driver.Step(2);
        Application.SetPause(true);
        Assert.True(env.Logged(LogType.Warning, CLuaManager.NoStateWarning));
        Assert.True(env.StepUntil(() => env.Logged(LogType.Log, "main: the scripts are running"), 60));

        Application.SetPause(false);
        Application.SetFocus(false);
        var lua = CLuaManager.getInstance();
        Assert.Equal(false, lua.callFunctionByName("ui_layout_mgr.IsPaused", null));
        Assert.True(env.Logged(LogType.Log, "ui_layout_mgr.onApplicationFocus false"));
        Assert.False(GlobalPath.isBackground);
    }

    [Fact]
    public void The_driver_ticks_in_its_fixed_order_and_the_escape_release_reaches_the_back_handler()
    {
        using var env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(1));
        Assert.True(env.RunToMain());
        var order = new List<string>();
        var services = ClientServices.Current;
        // The ticks are replaced only after main is reached, so the frames of the start-up itself
        // add nothing to the list.
        services.InputMotionTick = new ActionTick(() => order.Add("input"));
        services.AvatarManagerTick = new ActionTick(() => order.Add("avatars"));
        services.PlayerStepTick = new ActionTick(() => order.Add("step"));
        services.SceneManagerTick = new ActionTick(() => order.Add("scene"));
        CLuaManager.getInstance().callLuaFunc("probe", null);
        // Counted after the call and before the step, so the rise by exactly one shows that the
        // queued event is handled in the next frame, and only once.
        var seen = env.Count("HandleEvent: probe");
        env.Driver.Step();
        Assert.Equal(["input", "avatars", "step", "scene"], order);
        Assert.Equal(seen + 1, env.Count("HandleEvent: probe"));

        int backs = 0;
        services.ChannelSdk = new ChannelSdkFake { OnBack = () => backs++ };
        // The key is held for one whole frame first: pressing must not count as going back, and
        // only the frame that sees the release calls the handler.
        InputFeed.SetKey(KeyCode.Escape, true);
        env.Driver.Step();
        Assert.Equal(0, backs);
        InputFeed.SetKey(KeyCode.Escape, false);
        env.Driver.Step();
        Assert.Equal(1, backs);
    }

    /// <summary>
    /// In every changed row the width is the height times the native aspect ratio, plus one. For
    /// 2340 x 1080 at level 1 that is 768 * 2340 / 1080 = 1664, so 1665; for 1600 x 1200 at level 2
    /// it is 960 * 4 / 3 = 1280, so 1281.
    /// </summary>
    public static TheoryData<int, int, int, int, int> Scales => new()
    {
        // level, native width, native height, expected width, expected height (0 = unchanged)
        { 1, 2340, 1080, 1665, 768 },
        { 3, 1024, 600, 1025, 600 },
        { 1, 1280, 720, 0, 0 },
        { 2, 1280, 720, 1281, 720 },
        { 2, 1600, 1200, 1281, 960 },
    };

    [Theory]
    [MemberData(nameof(Scales))]
    public void SetMyContentScale_fits_the_level_to_the_native_screen(int level, int nativeW, int nativeH, int w, int h)
    {
        using var env = new StartupEnv(RuntimePlatform.Android);
        // SetMyContentScale takes the native size from these two preferences, so they must be
        // stored before the call.
        Preferences.SetInt(CMainwork.INIT_WIDTH, nativeW);
        Preferences.SetInt(CMainwork.INIT_HEIGHT, nativeH);
        CMainwork.SetMyContentScale(level);
        Assert.Equal((w, h), (CMainwork.scaleWidth, CMainwork.scaleHeight));
        // The chosen level is stored even when the size stays as it is; only the resolution
        // request and its log line depend on a change.
        Assert.Equal(level, Preferences.GetInt(CMainwork.FEN_BIAN_LV));
        Assert.Equal(w > 0, Screen.TryTakeRequest(out int rw, out int rh, out bool full));
        if (w > 0) Assert.Equal((w, h, true), (rw, rh, full));
        Assert.Equal(w > 0, env.Logged(LogType.Log, "SetResolution " + w + " x " + h + " , frame 30"));
    }

    [Fact]
    public void Resolution_rules_do_nothing_off_Android_and_store_the_native_size_on_the_first_run()
    {
        using (var env = new StartupEnv(RuntimePlatform.IPhone))
        {
            CMainwork.SetMyContentScale(2);
            CMainwork.SetDesignContentScale();
            // Off Android not even the level is stored, so the call leaves no trace in the
            // preferences.
            Assert.False(Preferences.HasKey(CMainwork.FEN_BIAN_LV));
            Assert.False(Screen.TryTakeRequest(out _, out _, out _));
        }
        using (var env = new StartupEnv(RuntimePlatform.Android))
        {
            // No native size is stored yet, so SetDesignContentScale saves the size of this screen
            // first and then scales from it. With quality 1 the result equals the level 1 row for
            // 2340 x 1080 above.
            Screen.Feed(2340, 1080, 96, false);
            GlobalPath.mobileQuality = 1;
            CMainwork.SetDesignContentScale();
            Assert.Equal((2340, 1080), (Preferences.GetInt(CMainwork.INIT_WIDTH), Preferences.GetInt(CMainwork.INIT_HEIGHT)));
            Assert.Equal((1665, 768), (CMainwork.scaleWidth, CMainwork.scaleHeight));
            var device = new DeviceFake { PhoneGrade = 3 };
            ClientServices.Current.Device = device;
            CMainwork.SetMobileQuality();
            Assert.Equal(3, GlobalPath.mobileQuality);
            // A grade of 7 is not taken over: the quality keeps the 3 set by the call before.
            device.PhoneGrade = 7;
            CMainwork.SetMobileQuality();
            Assert.Equal(3, GlobalPath.mobileQuality);
        }
    }
}
