/*
 * Drives CAssetLoaderManager through whole download runs and checks both the files left in a
 * temporary folder and the requests the server saw. Each run first probes a file and then fetches
 * it, so request counts include the probe. A test scripts the server's answers, starts a run
 * through Manager, and steps frames with DownloadPump until the completion callback fires. The
 * manager is a static instance, so Dispose has to destroy it and clear the field before the next
 * test.
 */
using System.Text;
using Engine;
using static Client.Tests.Update.FixtureHttpServer;

namespace Client.Tests.Update;

/// <summary>Single-file downloads against the lying loopback peer, stepped on the frame driver.</summary>
[Collection("Engine")]
public sealed class AssetLoaderManagerTests : IDisposable
{
    readonly FrameDriver m_driver = new(1f / 30f);
    readonly FixtureHttpServer m_server = new();
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "assetdl_" + Guid.NewGuid().ToString("N"));
    readonly byte[] m_a = Encoding.ASCII.GetBytes("first file");
    readonly byte[] m_c = Encoding.ASCII.GetBytes("third file, longer than the others");
    /// <summary>
    /// Guarded by a lock on the list itself, both in OnLog and where a test reads it.
    /// </summary>
    readonly List<string> m_logs = [];

    public AssetLoaderManagerTests()
    {
        Directory.CreateDirectory(m_dir);
        m_server.Set("/assets/a.bin", m_a);
        m_server.Set("/assets/c.bin", m_c);
        Engine.Debug.LogMessageReceived += OnLog;
    }

    void OnLog(string m, string s, LogType t) { lock (m_logs) m_logs.Add(m); }

    public void Dispose()
    {
        Engine.Debug.LogMessageReceived -= OnLog;
        // The manager goes before the server, so that no run is still active when its peer stops.
        if (CAssetLoaderManager.m_instance is { } m) EngineObject.DestroyImmediate(m.GameObject);
        CAssetLoaderManager.m_instance = null;
        m_server.Dispose();
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Address and folder both get a trailing slash here, because file names are given without one.
    /// </summary>
    CAssetLoaderManager Manager(string? folder = null)
    {
        var mgr = CAssetLoaderManager.getInstance();
        mgr.BaseUrl = m_server.Base + "/assets/";
        mgr.Folder = (folder ?? m_dir) + "/";
        return mgr;
    }

    string In(string name) => Path.Combine(m_dir, name);

    [Fact]
    public void Files_are_fetched_missing_and_failing_probes_dropped_a_failed_fetch_fetched_again_and_escaping_names_refused()
    {
        // c: the probe succeeds, the first fetch is an error page, then it is served.
        m_server.Once("/assets/c.bin", Answer.Ok(m_c), Answer.Status(500, "<html>oops</html>"));
        // This is a standing answer, so d.bin fails however often it is asked for. b.bin has no
        // answer at all and gets a 404.
        m_server.Set("/assets/d.bin", Answer.Status(500));
        var mgr = Manager();
        var progress = new List<float>();
        var errors = new List<int>();
        bool complete = false;
        mgr.DownloadAssets(["a.bin", "b.bin", "c.bin", "d.bin", "../escape.bin"],
            (p, s, h, t) => progress.Add(p), errors.Add, () => complete = true);
        Assert.True(DownloadPump.Until(m_driver, () => complete));
        Assert.Equal(m_a, File.ReadAllBytes(In("a.bin")));
        Assert.Equal(m_c, File.ReadAllBytes(In("c.bin")));
        Assert.False(File.Exists(In("b.bin")));
        Assert.False(File.Exists(In("d.bin")));
        Assert.False(File.Exists(Path.Combine(m_dir, "..", "escape.bin")));
        // The climbing name must be refused before any request is made, not merely when the file
        // is saved.
        Assert.DoesNotContain(m_server.Targets, p => p.Contains("escape"));
        Assert.Equal(3, m_server.Count("/assets/c.bin")); // probe, the error page, the fetch again
        Assert.Equal(1, m_server.Count("/assets/d.bin")); // a 500 probe drops the file
        Assert.Empty(Directory.GetFiles(m_dir, "*.part"));
        // Progress still ends at 1 although three of the five names were dropped, and the error
        // callback stays silent.
        Assert.Equal(1f, progress[^1]);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_file_that_always_fails_is_tried_five_times_and_the_run_still_completes()
    {
        // The single good answer is used up by the probe. After that each fetch announces 34
        // bytes, sends 4 and resets the connection.
        m_server.Once("/assets/c.bin", Answer.Ok(m_c));
        m_server.Set("/assets/c.bin", Answer.Reset(m_c, 4));
        var mgr = Manager();
        bool complete = false;
        mgr.DownloadAssets(["c.bin"], null, null, () => complete = true);
        Assert.True(DownloadPump.Until(m_driver, () => complete));
        Assert.Equal(1 + 5, m_server.Count("/assets/c.bin"));
        Assert.False(File.Exists(In("c.bin")));
        Assert.Empty(Directory.GetFiles(m_dir, "*.part"));
    }

    [Fact]
    public void A_pause_during_the_probe_then_a_resume_downloads_before_it_reports_completion()
    {
        var mgr = Manager();
        bool complete = false;
        mgr.DownloadAssets(["a.bin", "c.bin"], null, null, () => complete = true);
        mgr.Pause(true);
        // Thirty frames of 1/30 second give a paused run one second of frame time in which it must
        // not report completion.
        m_driver.Step(30);
        Assert.False(complete);
        mgr.Pause(false);
        Assert.True(DownloadPump.Until(m_driver, () => complete));
        Assert.Equal(m_a, File.ReadAllBytes(In("a.bin")));
        Assert.Equal(m_c, File.ReadAllBytes(In("c.bin")));
    }

    [Fact]
    public void A_second_run_asked_for_while_one_goes_waits_for_it_and_an_existing_file_is_kept()
    {
        // The local text differs from what the server would send, so an overwrite would show.
        File.WriteAllText(In("a.bin"), "local");
        var mgr = Manager();
        var order = new List<string>();
        mgr.DownloadAssets(["a.bin"], null, null, () => order.Add("first"));
        mgr.DownloadAssets(["c.bin"], null, null, () => order.Add("second"));
        Assert.True(DownloadPump.Until(m_driver, () => order.Count == 2));
        Assert.Equal(["first", "second"], order);
        Assert.Equal("local", File.ReadAllText(In("a.bin")));
        Assert.Equal(m_c, File.ReadAllBytes(In("c.bin")));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_a_logged_failure_with_the_completion_callback()
    {
        // A plain file stands where a parent folder is needed, so making the folder below it
        // fails.
        File.WriteAllText(In("blocker"), "a file where the folder should be");
        var mgr = Manager(In("blocker") + "/assets");
        bool complete = false;
        mgr.DownloadAssets(["a.bin"], null, null, () => complete = true);
        Assert.True(DownloadPump.Until(m_driver, () => complete));
        lock (m_logs) Assert.Contains(m_logs, l => l.Contains("cannot be made"));
        // The failed run must also clear its running state, not just call back.
        Assert.False(mgr.IsRunning);
    }

    /// <summary>
    /// Escaping twice would turn "100%.bin" into "100%2525.bin", which is why the percent sign has
    /// its own case.
    /// </summary>
    [Theory]
    [InlineData("a+b.bin", "a%2Bb.bin")]
    [InlineData("100%.bin", "100%25.bin")]
    [InlineData("a b#c", "a%20b%23c")]
    public void Addresses_are_escaped_once(string name, string expected) =>
        Assert.Equal(expected, CAssetLoaderManager.EscapeCharacter(name));
}
