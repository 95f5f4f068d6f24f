/*
 * Drives CHotfixManagerNew through whole update runs against a local HTTP server and checks files,
 * saved version, progress and errors. The constructor points the test host at the server, loads
 * the skeleton and sets default permission and version answers, which a test may replace before it
 * calls Begin. Begin collects the manager's callbacks in two lists, and RunToEnd steps the frame
 * driver until one of them shows an end. The server offers a file list per version and folder,
 * built with Line. The manager is a static singleton, so Dispose has to destroy it and clear the
 * reference before the next test.
 */
using System.Security.Cryptography;
using System.Text;
using Client.Tests.Startup;
using Client.Update;
using Engine;
using static Client.Tests.Update.FixtureHttpServer;

namespace Client.Tests.Update;

/// <summary>The hot update against the lying loopback peer as its content service: an Android
/// release build in external test (the test host, Wi-Fi: no prompt), stepped on the frame driver.</summary>
[Collection("Engine")]
public sealed class HotfixManagerTests : IDisposable
{
    readonly StartupEnv m_env = new(RuntimePlatform.Android, StartupEnv.DataGame(4, external: true));
    readonly FixtureHttpServer m_server = new();
    /// <summary>
    /// Both lists are filled by the callbacks passed in Begin and read by RunToEnd. A test that
    /// starts a second run has to clear what would look like an end.
    /// </summary>
    readonly List<(float P, long Done, long Total)> m_progress = [];
    readonly List<HotfixError> m_errors = [];
    const string Files = "/data/kxvernew/a/";

    public HotfixManagerTests()
    {
        // The server picks its port at run time, so the address has to be set here, before Begin
        // sends the first request.
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "127.0.0.1:" + m_server.Port);
        m_env.LoadSkeleton();
        GameData.getInstance().Init(null);
        CHotfixManagerNew.isCanHotfix = true;
        m_server.Set("/kx/serverNew2/mark", Wrap("{\"res\":0}"));
        // The answer is split at '|'. The first field says whether there is an update, the second
        // is the size as text and the third lists the versions, here 1 and 2. The theory at the
        // end of the class varies these fields.
        m_server.Set("/kx/version", "1|12 KB|1,2|1||2");
    }

    public void Dispose()
    {
        if (CHotfixManagerNew.m_instance is { } m) EngineObject.DestroyImmediate(m);
        CHotfixManagerNew.m_instance = null;
        m_server.Dispose();
        m_env.Dispose();
    }

    static string Wrap(string json)
    {
        // Builds the permission answer in the form the manager decodes: Base64 with '=' written as
        // '|', a "0" appended, the same encoding again, and a "0" in front. For {"res":0} the 9
        // bytes give 12 characters, 13 with the "0", then 20, and 21 in the end.
        string inner = Convert.ToBase64String(Encoding.UTF8.GetBytes(json)).Replace('=', '|');
        string outer = Convert.ToBase64String(Encoding.UTF8.GetBytes(inner + "0")).Replace('=', '|');
        return "0" + outer;
    }

    static string Md5(byte[] b) => Convert.ToHexStringLower(MD5.HashData(b));
    /// <summary>
    /// Makes one list row of path, size and MD5. The listed argument changes the size but not the
    /// hash: 60 bytes listed as 100 give "one.asset|100|" and the hash of the 60 bytes.
    /// </summary>
    static string Line(string path, byte[] body, int? listed = null, bool md5 = true) =>
        path + "|" + (listed ?? body.Length) + (md5 ? "|" + Md5(body) : "") + "\n";

    string Lua(string name) => Path.Combine(m_env.Persistent, "lua", name);
    string Bundle(string name) => Path.Combine(GlobalPath.PATH_ASSETBUNDLE, name);
    string? MiniVersion => GameData.getInstance().GetLocalValue(GameData.key_miniVersion);

    CHotfixManagerNew Begin()
    {
        // BeginHotfix returns at once as far as the tests are concerned; the callbacks arrive
        // while the driver is stepped.
        var mgr = CHotfixManagerNew.getInstance();
        mgr.BeginHotfix((p, s, d, t) => m_progress.Add((p, d, t)), m_errors.Add);
        return mgr;
    }

    /// <summary>
    /// A run counts as ended at progress 1 or at the first error, and the result is false if
    /// neither comes in time. Success therefore still needs a check of m_errors.
    /// </summary>
    bool RunToEnd() => DownloadPump.Until(m_env.Driver, () => m_progress.Any(p => p.P >= 1f) || m_errors.Count > 0);

    [Fact]
    public void Updates_scripts_and_bundles_checks_them_unpacks_the_script_archive_and_saves_the_version_last()
    {
        var bundle = new byte[40_000];
        new Random(1).NextBytes(bundle);
        var script = Encoding.UTF8.GetBytes("return 'new'");
        var archive = UtilityZip.ZipByte(script, "m.lua", GlobalPath.lua_encry_key)!;
        // same.zip is listed twice with different hashes, in version 1 under assets and in version
        // 2 under lua. The version 1 file is not served, so fetching it would fail the run.
        var stale = Encoding.UTF8.GetBytes("old list entry");
        m_server.Set(Files + "1/assets/_FileList.txt", Line("b1.asset", bundle) + Line("same.zip", stale));
        m_server.Set(Files + "1/lua/_FileList.txt", "");
        // A list holding just a line break has to count as empty, like the zero-length list above,
        // and not as a malformed row.
        m_server.Set(Files + "2/assets/_FileList.txt", "\r\n");
        m_server.Set(Files + "2/lua/_FileList.txt", Line("same.zip", archive));
        m_server.Set(Files + "1/assets/b1.asset", bundle);
        m_server.Set(Files + "2/lua/same.zip", archive);

        Begin();
        Assert.True(RunToEnd());
        Assert.Empty(m_errors);
        Assert.Equal(bundle, File.ReadAllBytes(Bundle("b1.asset")));
        Assert.Equal(archive, File.ReadAllBytes(Lua("same.zip")));   // the later entry, under the script folder
        Assert.False(File.Exists(Bundle("same.zip")));
        Assert.Equal("return 'new'", File.ReadAllText(Lua("m.lua")));  // unpacked with the script password
        Assert.Equal(0, m_server.Count("1/assets/same.zip"));
        // The versions offered are "1,2", and the last one is what gets saved.
        Assert.Equal("2", MiniVersion);
        Assert.Single(m_progress, p => p.P >= 1f);
        Assert.Equal(1f, m_progress[^1].P);
        // Pairs each report with its successor, so one step backwards anywhere in the run fails
        // the test.
        Assert.True(m_progress.Zip(m_progress.Skip(1)).All(x => x.First.P <= x.Second.P));
        Assert.Contains(m_env.StepLinks, l => l.Contains("&step=31&"));
        Assert.Contains(m_env.StepLinks, l => l.Contains("&step=35&"));
        Assert.Empty(Directory.GetFiles(m_env.Persistent, "*.part", SearchOption.AllDirectories));

        // A second start finds every file in place: nothing is fetched.
        int fetched = m_server.Targets.Count;
        // Without this, RunToEnd would find the 1 left by the first run and return before the
        // second had done anything.
        m_progress.Clear();
        m_server.Set("/kx/version", "1|12 KB|1,2|1||2");
        Begin();
        Assert.True(RunToEnd());
        Assert.Equal([1f], m_progress.Select(p => p.P));
        Assert.Equal(fetched + 6, m_server.Targets.Count); // permission, version and four lists
    }

    /// <summary>
    /// The list gives the size and hash of "return 1", 8 bytes, so none of these answers can pass
    /// as the file. They fail in different places: content, status, connection, redirect and
    /// announced length.
    /// </summary>
    public static TheoryData<string, Answer> BadFiles => new()
    {
        { "another body than listed", Answer.Ok("not the listed bytes") },
        { "error page", Answer.Status(404, "<html>missing</html>") },
        { "server error", Answer.Status(500) },
        { "reset mid-body", Answer.Reset(new byte[5000], 100) },
        { "redirect loop", Answer.Redirect(Files + "1/lua/x.lua") },
        { "shorter length announced", Answer.Lie(new byte[5000], 10) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_fails_is_tried_five_times_never_saved_and_the_version_stays_until_a_retry_succeeds(string what, Answer bad)
    {
        var good = Encoding.UTF8.GetBytes("return 1");
        m_server.Set(Files + "1/assets/_FileList.txt", "");
        m_server.Set(Files + "1/lua/_FileList.txt", Line("x.lua", good));
        m_server.Set("/kx/version", "1|1 KB|1|1||2");
        m_server.Set(Files + "1/lua/x.lua", bad);
        var mgr = Begin();
        // A file that keeps failing halts the run and offers a retry instead of ending it, so the
        // test waits for the phase and not for RunToEnd.
        Assert.True(DownloadPump.Until(m_env.Driver, () => mgr.phase == CHotfixManagerNew.Phase.Stopped), what);
        // The redirect case points at the file itself, so an exact count also shows that redirects
        // are not followed; otherwise more than MAX_TRIES requests would arrive.
        Assert.Equal(CHotfixManagerNew.MAX_TRIES, m_server.Count("1/lua/x.lua"));
        Assert.False(File.Exists(Lua("x.lua")), what);
        Assert.Empty(Directory.GetFiles(m_env.Persistent, "*.part", SearchOption.AllDirectories));
        Assert.NotEqual("1", MiniVersion);
        Assert.DoesNotContain(m_progress, p => p.P >= 1f);
        Assert.True(Views.Exists(CLoginManager.AlertView)); // the window that offers to try again

        m_server.Set(Files + "1/lua/x.lua", good);
        // Retry carries on with the same manager and callbacks, without a new Begin. The good
        // answer has to be in place first.
        mgr.Retry();
        Assert.True(RunToEnd());
        Assert.Equal(good, File.ReadAllBytes(Lua("x.lua")));
        Assert.Equal("1", MiniVersion);
    }

    /// <summary>
    /// The third name looks harmless at its start, but "a/.." cancels out and the second ".."
    /// leaves the folder. A check of the first characters alone would miss it.
    /// </summary>
    [Theory]
    [InlineData("../escape.lua")]
    [InlineData("/etc/escape.lua")]
    [InlineData("a/../../escape.lua")]
    public void A_list_that_names_a_path_outside_its_folder_is_refused_and_nothing_is_recorded(string name)
    {
        m_server.Set(Files + "1/assets/_FileList.txt", Line(name, [1, 2, 3]));
        m_server.Set(Files + "1/lua/_FileList.txt", "");
        m_server.Set("/kx/version", "1|1 KB|1|1||2");
        Begin();
        Assert.True(RunToEnd());
        Assert.Equal([HotfixError.HotfixDataError], m_errors);
        // The refusal comes before any request for the file, not when the downloaded bytes are
        // about to be written.
        Assert.DoesNotContain(m_server.Targets, t => t.Contains("escape"));
        Assert.False(File.Exists(Path.Combine(m_env.Persistent, "escape.lua")));
        Assert.NotEqual("1", MiniVersion);
    }

    [Theory]
    [InlineData(100, 60)]   // served shorter than listed
    [InlineData(100, 900)]  // served longer than listed
    public void A_single_file_of_another_size_than_listed_still_reaches_progress_1_once(int listed, int served)
    {
        var body = new byte[served];
        // The hash fits the served bytes and just the size is wrong, so the file is accepted.
        // Plain division would end at 60/100 = 0.6 and never finish, or climb to 900/100 = 9,
        // whereas the run must report exactly 1, once.
        m_server.Set(Files + "1/assets/_FileList.txt", Line("one.asset", body, listed));
        m_server.Set(Files + "1/lua/_FileList.txt", "");
        m_server.Set(Files + "1/assets/one.asset", body);
        m_server.Set("/kx/version", "1|1 KB|1|1||2");
        Begin();
        Assert.True(RunToEnd());
        Assert.Single(m_progress, p => p.P >= 1f);
        Assert.Equal(1f, m_progress[^1].P);
        Assert.Equal(served, new FileInfo(Bundle("one.asset")).Length);
    }

    [Fact]
    public void A_pause_in_the_service_phases_and_a_resume_record_only_what_was_downloaded()
    {
        var body = Encoding.UTF8.GetBytes("bundle");
        m_server.Set(Files + "1/assets/_FileList.txt", Line("p.asset", body));
        m_server.Set(Files + "1/lua/_FileList.txt", "");
        m_server.Set(Files + "1/assets/p.asset", body);
        m_server.Set("/kx/version", "1|1 KB|1|1||2");
        var mgr = Begin();
        // Pauses are placed in the two phases before any file is fetched. The 60 frames stepped
        // while paused give a pending answer time to arrive, which must neither finish the run nor
        // save a version.
        Assert.True(DownloadPump.Until(m_env.Driver, () => mgr.phase == CHotfixManagerNew.Phase.Version));
        mgr.Pause(true);
        m_env.Driver.Step(60);
        mgr.Pause(false);
        Assert.True(DownloadPump.Until(m_env.Driver, () => mgr.phase == CHotfixManagerNew.Phase.Lists));
        mgr.Pause(true);
        m_env.Driver.Step(60);
        Assert.NotEqual("1", MiniVersion);
        Assert.DoesNotContain(m_progress, p => p.P >= 1f);
        mgr.Pause(false);
        Assert.True(RunToEnd());
        Assert.Equal(body, File.ReadAllBytes(Bundle("p.asset")));
        Assert.Equal("1", MiniVersion);
    }

    /// <summary>
    /// The first row pairs a refusal with a version answer that would otherwise start an update, so
    /// the permission alone ends it. Among the data errors, one row has no versions and one has too
    /// few fields; a 9 in the fourth field gives HotfixBigUrlError.
    /// </summary>
    [Theory]
    [InlineData("{\"res\":1}", "1|1 KB|1|1||2", null)]      // permission refused
    [InlineData("{\"res\":0}", "0|0 B||1||2", null)]          // nothing to update
    [InlineData("{\"res\":0}", "1|0 B|1|1||2", null)]         // nothing to fetch
    [InlineData("{\"res\":0}", "1|1 KB||1||2", HotfixError.HotfixDataError)]
    [InlineData("{\"res\":0}", "1|1 KB|1", HotfixError.HotfixDataError)]
    [InlineData("{\"res\":0}", "1|1 KB|1|9||2", HotfixError.HotfixBigUrlError)]
    [InlineData("{\"nores\":0}", "", HotfixError.ApplyResultDecodeError)]
    public void Answers_that_end_the_run_early_go_on_to_the_game_without_a_version(string permission, string version, HotfixError? error)
    {
        m_server.Set("/kx/serverNew2/mark", Wrap(permission));
        m_server.Set("/kx/version", version);
        Begin();
        Assert.True(RunToEnd());
        // An early end reports either one error or a single progress of 1, which lets the game
        // start. No list may have been requested by then.
        if (error is { } e) Assert.Equal([e], m_errors);
        else Assert.Equal([1f], m_progress.Select(p => p.P));
        Assert.NotEqual("1", MiniVersion);
        Assert.DoesNotContain(m_server.Targets, t => t.Contains("_FileList"));
    }
}
