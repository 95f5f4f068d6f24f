/*
 * Tests CLuaManager's whole life: refusing calls before it starts, queued events, function lookup,
 * next-frame tasks, script loading, error reporting and restart. The constructor prepares the host
 * but leaves it stopped, so tests about the time before the start can run; the others call Start
 * first. Scripts log into the global received, and C# reads it back through Lua. Failures are
 * judged by the log and by the alert window, whose appearance depends on the static package type
 * and external-test flag.
 */
using Client.Tests.Startup;
using Engine;

namespace Client.Tests.Script;

/// <summary>The script host against the real runtime: a small main script in the built-in store,
/// the host on a kept object, frames from the fixed-delta driver.</summary>
[Collection("Engine")]
public sealed class ScriptHostTests : IDisposable
{
    /// <summary>
    /// An event named "again" makes HandleEvent queue another one while a pass is running. The
    /// functions twice and fails give the tests a double return value and a script fault.
    /// </summary>
    const string MainScript = """
        received = {}
        function main() started = true end
        function HandleEvent(id, value)
          received[#received + 1] = id .. '=' .. tostring(value)
          if id == 'again' then CLuaManager.getInstance():callLuaFunc('late', Time.FrameCount) end
        end
        function twice(a, b) return a * 2, b end
        function fails() error('script fault') end
        function frameOf(name) return frames[name] end
        frames = {}
        """;

    readonly StartupEnv _env;
    readonly CLuaManager _host;

    public ScriptHostTests()
    {
        _env = new StartupEnv(RuntimePlatform.Android, StartupEnv.DataGame(1), demoScripts: false);
        StartupEnv.WriteFile(Path.Combine(_env.Store, "luaScript", "testmain.lua"), MainScript);
        // The store must already hold the main script and GameData must be set up before a test
        // starts the host.
        GameData.getInstance().Init(null);
        _env.LoadSkeleton(); // the error window's interface root
        var host = new GameObject("host");
        EngineObject.DontDestroyOnLoad(host);
        _host = host.AddComponent<CLuaManager>();
        CLuaManager.g_instance = _host;
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Kept out of the constructor because several tests need the host before its runtime exists.
    /// </summary>
    void Start()
    {
        _host.initLua("testmain");
        Assert.True(_env.StepUntil(() => _host.m_LuaState != null, 30), "the runtime did not start");
    }

    /// <summary>
    /// Gives the first returned value only. A script that returns nothing and one that returns nil
    /// both give null.
    /// </summary>
    object? Lua(string code) => _host.m_LuaState!.DoString(code) is { Length: > 0 } r ? r[0] : null;

    [Fact]
    public void Calls_are_refused_with_the_warning_until_the_runtime_has_started_then_reach_the_scripts()
    {
        Assert.Equal(0, _host.GetMemory());
        _host.GCAll();
        _host.callFunction("main", null);
        Assert.Null(_host.callFunctionByName("twice", 2));
        // GetMemory and GCAll stay quiet without a state; the two function calls warn once each.
        Assert.Equal(2, _env.Count(CLuaManager.NoStateWarning));

        _host.initLua("testmain");
        Assert.True(_host.m_bBuild);
        _env.Driver.Step();
        Assert.Null(_host.m_LuaState); // registration takes several frames
        // Calls are still refused while registration is under way, which adds the third warning.
        _host.callFunction("main", null);
        Assert.Equal(3, _env.Count(CLuaManager.NoStateWarning));

        Assert.True(_env.StepUntil(() => _host.m_LuaState != null, 30));
        Assert.Equal(true, Lua("return started"));
        // The function returns two values, and only the first, 21 * 2, is handed back.
        Assert.Equal(42L, _host.callFunctionByName("twice", 21));
        Assert.True(_host.GetMemory() > 0);

        // No table called nowhere exists either; the lookup must end in null and a logged error,
        // not in an exception.
        Assert.Null(_host.callFunctionByName("nowhere.at_all", null));
        Assert.True(_env.Logged(LogType.Error, CLuaManager.MissingFunctionError + "nowhere.at_all"));

        _host.callFunction("fails", null);
        Assert.True(_env.Logged(LogType.Error, "error fun : fails"));
        Assert.True(_env.Logged(LogType.Error, "error message : ") && _env.Logged(LogType.Error, "script fault"));
        Assert.True(Views.Exists(CLoginManager.AlertErrorView), "a build of kind 1 shows script errors");
    }

    [Fact]
    public void Each_pass_delivers_exactly_the_events_queued_before_it_oldest_first()
    {
        Start();
        _host.callLuaFunc("a", 1);
        _host.callLuaFunc("again", "x");
        _host.callLuaFunc("c", null);
        // The pass is run by hand, with no frame step. While it delivers "again" the script queues
        // "late", which must wait for the next pass, or a script that keeps queuing could hold up
        // the frame.
        _host.onUpdate();
        Assert.Equal("a=1 again=x c=nil", Lua("return table.concat(received, ' ')"));
        Assert.Single(_host.m_lstUILuaCall);

        _host.onUpdate();
        // The value of "late" is a frame count that depends on how long the start took, so only
        // its beginning is compared.
        Assert.StartsWith("late=", (string)Lua("return received[4]")!);
        Assert.Empty(_host.m_lstUILuaCall);
        // The records are reused: "late" took the record that "a" gave back, so four events
        // made three records.
        Assert.Equal(3, _host.m_lstUILuaCallFree.Count);
        _host.callLuaFunc("d", 2);
        // Queuing "d" takes one of the three free records instead of making a fourth.
        Assert.Equal(2, _host.m_lstUILuaCallFree.Count);
    }

    [Fact]
    public void A_reassigned_function_is_the_one_called_and_a_removed_one_is_reported_missing()
    {
        Start();
        // HandleEvent is called, and mod.f missed, before both are assigned below. A host that
        // kept either result of the lookup would fail the later asserts.
        _host.callLuaFunc("first", 1);
        _host.onUpdate();
        _host.callFunction("mod.f", null);
        Assert.True(_env.Logged(LogType.Error, CLuaManager.MissingFunctionError + "mod.f"));

        Lua("""
            function HandleEvent(id, value) received[#received + 1] = 'new:' .. id end
            mod = { f = function(x) received[#received + 1] = 'mod:' .. tostring(x) return 'r' end }
            """);
        _host.callLuaFunc("second", 2);
        _host.onUpdate();
        // An array is spread into arguments, so f receives 5 and not a table.
        _host.callFunction("mod.f", [5L]);
        Assert.Equal("r", _host.callFunctionByName("mod.f", 6L));
        Assert.Equal("first=1 new:second mod:5 mod:6", Lua("return table.concat(received, ' ')"));

        _env.ClearLog();
        Lua("HandleEvent = nil mod.f = nil");
        _host.callLuaFunc("third", 3);
        _host.onUpdate();
        Assert.Null(_host.callFunctionByName("mod.f", 7L));
        Assert.True(_env.Logged(LogType.Error, CLuaManager.MissingFunctionError + "HandleEvent"));
        Assert.True(_env.Logged(LogType.Error, CLuaManager.MissingFunctionError + "mod.f"));
        // An event whose handler is missing is still taken off the queue, so it can't be retried
        // forever.
        Assert.Empty(_host.m_lstUILuaCall);
        // The four entries from before; the third event left nothing.
        Assert.Equal(4L, Lua("return #received"));
    }

    [Fact]
    public void A_script_error_reaches_the_log_file_in_a_channel_build_with_the_log_switch_off()
    {
        var db = DB.getInstance();
        db.AddListener();
        Start();
        // Kind 4 shows no alert window, so the log file is the one place left for the fault to
        // appear.
        GlobalPath.m_package_type = 4;
        DB.IsActive = false;
        try
        {
            _host.callFunction("fails", null);
            // The error value's own __tostring raises, so turning it into text fails too; that
            // second message must still reach the file.
            _host.m_LuaState!.DoString("error(setmetatable({}, { __tostring = function() error('tostring fault') end }))");
        }
        finally { DB.IsActive = true; }
        // Read with the switch back on: it is static, so the finally restores it even if a call
        // throws.
        string file = File.ReadAllText(_env.Persistent + DBLogFile.FileName);
        Assert.Contains("script fault", file);
        Assert.Contains("tostring fault", file);
        Assert.False(Views.Exists(CLoginManager.AlertErrorView));
    }

    [Fact]
    public void An_event_queued_before_the_runtime_has_a_state_is_dropped_with_the_warning()
    {
        _host.callLuaFunc("lost", 1);
        _host.onUpdate();
        // The pass empties the queue even without a state, so nothing is replayed once the runtime
        // is up.
        Assert.Empty(_host.m_lstUILuaCall);
        Assert.Equal(1, _env.Count(CLuaManager.NoStateWarning));
        Start();
        _host.onUpdate();
        Assert.Equal(0L, Lua("return #received"));
    }

    [Fact]
    public void A_task_runs_at_the_end_of_the_next_frame_and_an_error_in_it_reaches_the_hook()
    {
        Start();
        // The tasks are queued between two steps, at frame count n. The step to n + 1 leaves them
        // waiting, and they run in the step to n + 2, which is why the test expects asked + 2.
        Lua("""
            CLuaManager.getInstance():doTaskNextFrame(function() frames.task = Time.FrameCount end)
            CLuaManager.getInstance():doTaskNextFrame(function() error('task fault') end)
            frames.asked = Time.FrameCount
            """);
        _env.Driver.Step();
        Assert.Null(Lua("return frames.task"));
        _env.Driver.Step();
        Assert.Equal((long)Lua("return frames.asked")! + 2, Lua("return frames.task"));
        // The second task's fault is shown in the window, and the first task's result stands.
        var window = Views.Child(CLoginManager.AlertErrorView, "ui_noticeLb");
        Assert.Contains("task fault", Views.GetText(window));
    }

    [Fact]
    public void The_loader_reads_plain_files_password_zips_and_the_built_in_store()
    {
        var luaDir = Path.Combine(_env.Persistent, "lua", "ui");
        StartupEnv.WriteFile(Path.Combine(_env.Store, "luaScript", "ui", "login.lua"), "return 'built-in'");
        StartupEnv.WriteFile(Path.Combine(_env.Store, "luaScript", "ui", "other.lua"), "return 'built-in other'");

        GlobalPath.is_lua_encry = true;
        // Archives are expected, but no file exists in the persistent folder, so the plain
        // built-in script is used.
        Assert.Equal("return 'built-in'", Text(CLuaManager.LoadScript("ui.login")));

        StartupEnv.WriteFile(Path.Combine(luaDir, "login.lua"), "return 'plain'");
        GlobalPath.is_lua_encry = false;
        // A file in the persistent folder wins over the built-in one of the same name.
        Assert.Equal("return 'plain'", Text(CLuaManager.LoadScript("ui.login")));
        GlobalPath.is_lua_encry = true;
        Assert.Null(CLuaManager.LoadScript("ui.login")); // a plain file where a zip is expected

        // The entry inside the archive must bear the script file's own name, here login.lua.
        File.WriteAllBytes(Path.Combine(luaDir, "login.lua"),
            UtilityZip.ZipByte("return 'zipped'"u8.ToArray(), "login.lua", GlobalPath.lua_encry_key)!);
        Assert.Equal("return 'zipped'", Text(CLuaManager.LoadScript("ui.login")));
        GlobalPath.lua_encry_key = "wrong password";
        // A file that is there but can't be opened gives null; the built-in copy does not step in
        // for it.
        Assert.Null(CLuaManager.LoadScript("ui.login"));
        // The key is static, and the archive written next must be readable with it.
        GlobalPath.lua_encry_key = DeploymentSettings.LuaZipPassword;

        File.WriteAllBytes(Path.Combine(luaDir, "other.lua"),
            UtilityZip.ZipByte("return 'misnamed'"u8.ToArray(), "login.lua", GlobalPath.lua_encry_key)!);
        Assert.Null(CLuaManager.LoadScript("ui.other")); // no entry named like the file

        // Dots separate folders, so this name begins with empty parts. It gives null, like a
        // module that doesn't exist.
        Assert.Null(CLuaManager.LoadScript("..secret"));
        Assert.Null(CLuaManager.LoadScript("nowhere.module"));

        // The same through require in a running state; a missing module reaches the error hook.
        Start();
        // The archive written above is found under the correct key again, so require runs its text
        // and returns "zipped".
        Assert.Equal("zipped", Lua("return require('ui.login')"));
        Lua("require('nowhere.module')");
        Assert.Contains("nowhere.module", Views.GetText(Views.Child(CLoginManager.AlertErrorView, "ui_noticeLb")));
    }

    /// <summary>
    /// Null passes through, so a refused script stays distinct from an empty one.
    /// </summary>
    static string? Text(byte[]? bytes) => bytes == null ? null : System.Text.Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// The same kind of configuration error shows a banner in build kind 1 and nothing in kind 4,
    /// unless the external-test flag is set. A null in the last column means that the window's text
    /// is not examined.
    /// </summary>
    public static TheoryData<string, int, bool, string, bool, string?> Hooks => new()
    {
        // name, build kind, external test, error text, window expected, text the window starts with
        { "protocol events are dropped", 1, false, "x public.netimpl.aoievent y", false, null },
        { "configuration banner", 1, false, "bad public.staticdata.tb_item", true, CLuaManager.ConfigBanner },
        { "protocol banner", 1, false, "public.netimpl.bag unserial failed", true, CLuaManager.ProtocolBanner },
        { "plain error in an external test", 4, true, "plain fault", true, "plain fault" },
        { "channel builds show nothing", 4, false, "public.staticdata.tb_item", false, null },
        { "ignored texts are dropped", 1, false, "ignored-by-test happened", false, null },
    };

    [Theory]
    [MemberData(nameof(Hooks))]
    public void The_error_hook_follows_the_build(string name, int kind, bool external, string text, bool window, string? startsWith)
    {
        GlobalPath.m_package_type = kind;
        GlobalPath.m_external_test = external;
        // The ignore list is static, so the finally below takes this entry out again, even when an
        // assert fails.
        DB.AddIgnoreItem("ignored-by-test");
        try
        {
            CLuaManager.ErrorHook(text);
            // The row's name serves as the failure message, which tells the cases apart.
            Assert.True(window == Views.Exists(CLoginManager.AlertErrorView), name);
            if (startsWith != null)
                Assert.StartsWith(startsWith, Views.GetText(Views.Child(CLoginManager.AlertErrorView, "ui_noticeLb")));
        }
        finally { DB.ignoreList.Remove("ignored-by-test"); }
    }

    [Fact]
    public void A_restart_keeps_the_main_script_and_builds_a_new_state()
    {
        Start();
        var first = _host.m_LuaState;
        // A global that only the first state knows; finding it nil later proves that the scripts
        // run in a new one.
        Lua("marker = 1");
        _host.reInitLua();
        // The old state may stay in place for some frames after reInitLua, so a non-null check
        // alone could pass too early.
        Assert.True(_env.StepUntil(() => _host.m_LuaState != null && !ReferenceEquals(_host.m_LuaState, first), 30));
        Assert.True(first!.IsDisposed);
        Assert.Equal("testmain", _host.m_strLua);
        Assert.Null(Lua("return marker"));
        Assert.Equal(true, Lua("return started"));
    }

    [Theory]
    [InlineData(4, false)] // a channel build, whose error hook shows no alert
    [InlineData(1, false)]
    public void A_main_script_that_cannot_be_read_shows_the_error_window_instead_of_running_without_scripts(int kind, bool external)
    {
        // Both kinds must end with a window: in kind 1 the error hook shows it, in kind 4 the host
        // has to do it itself.
        GlobalPath.m_package_type = kind;
        GlobalPath.m_external_test = external;
        GlobalPath.is_lua_encry = true;
        // The persistent main script is a damaged archive; the loader gives nothing for it (the
        // built-in copy serves only when no file is there).
        StartupEnv.WriteFile(Path.Combine(_env.Persistent, "lua", "testmain.lua"), "PK damaged");
        _host.initLua("testmain");
        Assert.True(_env.StepUntil(() => _host.m_LuaState != null, 30));

        // The state exists although the main script never ran, so the start must not be judged by
        // m_LuaState alone.
        Assert.Null(Lua("return started"));
        // A test build's hook has shown the runtime's own report already; a channel build shows ours.
        var shown = Views.GetText(Views.Child(CLoginManager.AlertErrorView, "ui_noticeLb"));
        Assert.Contains("testmain", shown);
        if (kind == 4) Assert.Equal(CLuaManager.MainScriptFailedText + "testmain", shown);
        // Logged once for either kind, whichever side opened the window.
        Assert.Equal(1, _env.Count("CLuaManager: the main script \"testmain\" cannot be loaded"));
    }

    [Fact]
    public void A_fifo_in_place_of_the_main_script_falls_back_to_the_built_in_one()
    {
        // Windows has no mkfifo command, so the test passes there without checking anything.
        if (OperatingSystem.IsWindows()) return;
        var file = Path.Combine(_env.Persistent, "lua", "testmain.lua");
        // mkfifo doesn't create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        System.Diagnostics.Process.Start("mkfifo", file)!.WaitForExit();
        Start(); // would wait for a writer if it opened the FIFO
        Assert.Equal(true, Lua("return started"));
        // Unlike a damaged archive, a path that isn't a regular file lets the built-in script step
        // in, with one log line and no alert window.
        Assert.Equal(1, _env.Count("is not a regular file; the built-in script is used"));
        Assert.False(Views.Exists(CLoginManager.AlertErrorView));
    }
}
