/*
 * Runs CSubPackageManager for sub-package 3 against a local HTTP server. A run asks for a version
 * answer, then for a comma-separated list at the address that answer names, then for the listed
 * files, and records the id at the end. Tests set the server's answers, call Begin, and let
 * RunToEnd step the frame driver until the phase is Ended. Success and failure both reach that
 * phase, so the error codes and the recorded id tell them apart.
 */
using System.Text;
using Client.Tests.Startup;
using Client.Update;
using Engine;
using ICSharpCode.SharpZipLib.Zip;
using static Client.Tests.Update.FixtureHttpServer;

namespace Client.Tests.Update;

/// <summary>Sub-package downloads against the lying loopback peer: an Android release build in
/// external test (big version 1, platform 13), stepped on the frame driver.</summary>
[Collection("Engine")]
public sealed class SubPackageManagerTests : IDisposable
{
    readonly StartupEnv m_env = new(RuntimePlatform.Android, StartupEnv.DataGame(4, external: true));
    readonly FixtureHttpServer m_server = new();
    readonly List<float> m_progress = [];
    readonly List<int> m_errors = [];
    /// <summary>
    /// The path holds the sub-package id 3, as passed in Begin, followed by platform 13. A change
    /// to either has to be made in both places.
    /// </summary>
    const string Version = "/data/subpver/a/1/3/13/1_ver.txt";

    public SubPackageManagerTests()
    {
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "127.0.0.1:" + m_server.Port);
        m_env.LoadSkeleton();
        GameData.getInstance().Init(null);
    }

    public void Dispose()
    {
        if (CSubPackageManager.m_instance is { } m) EngineObject.DestroyImmediate(m);
        m_server.Dispose();
        m_env.Dispose();
    }

    string Bundle(string name) => Path.Combine(GlobalPath.PATH_ASSETBUNDLE, name);
    string? Recorded => GameData.getInstance().GetLocalValue(GameData.key_subpackageIndex);

    /// <summary>
    /// Sets a usable version answer: a flag, the total size, the base address of the files, the id,
    /// a second flag and the platform. The method hides the server's Answer type inside this class,
    /// which is why the tests below write FixtureHttpServer.Answer in full.
    /// </summary>
    void Answer(int total = 100) =>
        m_server.Set(Version, "1|" + total + "|" + m_server.Base + "/sub/|3|1|13");

    CSubPackageManager Begin()
    {
        var mgr = CSubPackageManager.getInstance();
        mgr.BeginSubPackage(3, (p, s) => m_progress.Add(p), (Action<int>)m_errors.Add);
        return mgr;
    }

    /// <summary>
    /// Waits for the phase and not for progress 1, because a failed run also ends here.
    /// </summary>
    bool RunToEnd(CSubPackageManager mgr) =>
        DownloadPump.Until(m_env.Driver, () => mgr.phase == CSubPackageManager.Phase.Ended, 60);

    static byte[] Zip(string name, string text)
    {
        using var memory = new MemoryStream();
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false })
        {
            zip.PutNextEntry(new ZipEntry(name));
            zip.Write(Encoding.UTF8.GetBytes(text));
        }
        return memory.ToArray();
    }

    [Fact]
    public void Fetches_the_list_and_its_files_replaces_a_differing_present_file_unpacks_zips_and_records_the_id()
    {
        Answer();
        // The trailing comma yields an empty name, which has to be skipped and not requested.
        m_server.Set("/sub/1_3.asset", "a.asset,b.zip,c.asset,");
        m_server.Set("/sub/a.asset", "new a");
        m_server.Set("/sub/b.zip", Zip("inner.asset", "from the zip"));
        m_server.Set("/sub/c.asset", "same c");
        StartupEnv.WriteFile(Bundle("a.asset"), "stale a");
        StartupEnv.WriteFile(Bundle("c.asset"), "same c");
        // The write time shows whether c.asset was written again; its content is the same either
        // way and would prove nothing.
        var before = File.GetLastWriteTimeUtc(Bundle("c.asset"));
        var mgr = Begin();
        Assert.True(RunToEnd(mgr));
        Assert.Empty(m_errors);
        Assert.Equal("new a", File.ReadAllText(Bundle("a.asset")));
        Assert.Equal("from the zip", File.ReadAllText(Bundle("inner.asset")));
        // The archive stays beside its unpacked content, unlike in the legacy update, which
        // deletes it.
        Assert.True(File.Exists(Bundle("b.zip")));
        Assert.Equal(before, File.GetLastWriteTimeUtc(Bundle("c.asset")));
        Assert.Equal("3", Recorded);
        Assert.Equal(1f, m_progress[^1]);
        Assert.Empty(Directory.GetFiles(GlobalPath.PATH_ASSETBUNDLE, "*.part"));
    }

    /// <summary>
    /// The codes tell the causes apart: 404 for a zero first flag, a missing field or a size that
    /// is no number, 403 for a zero second flag, and 500 for another platform. The word "base" is
    /// never used as an address, since the run ends before the list.
    /// </summary>
    [Theory]
    [InlineData("0|100|base|3|1|13", 404)]
    [InlineData("1|100|base|3|1", 404)]
    [InlineData("1|lots|base|3|1|13", 404)]
    [InlineData("1|100|base|3|0|13", 403)]
    [InlineData("1|100|base|3|1|9", 500)]
    public void An_unusable_answer_ends_the_run_with_its_code_and_records_nothing(string answer, int code)
    {
        m_server.Set(Version, answer);
        var mgr = Begin();
        Assert.True(RunToEnd(mgr));
        Assert.Equal([code], m_errors);
        Assert.Null(Recorded);
        // One request in total means that an unusable answer is neither asked for again nor
        // followed by the list.
        Assert.Single(m_server.Targets);
    }

    [Fact]
    public void No_answer_after_twenty_attempts_is_400()
    {
        // The HTTP status 500 is a failed attempt and is retried; it is not the error code 500
        // that a wrong platform gives. The run reports 400 once its attempts are used up.
        m_server.Set(Version, FixtureHttpServer.Answer.Status(500));
        var mgr = Begin();
        Assert.True(RunToEnd(mgr));
        Assert.Equal([400], m_errors);
        Assert.Equal(20, m_server.Count("1_ver.txt"));
    }

    /// <summary>
    /// One bad name spoils the run even beside a good one, as the second row shows, while ",,"
    /// holds no name at all.
    /// </summary>
    [Theory]
    [InlineData(",,")]
    [InlineData("ok.asset,../escape.asset")]
    [InlineData("/etc/escape.asset")]
    public void A_list_without_usable_names_is_100_and_the_id_is_not_recorded(string list)
    {
        Answer();
        m_server.Set("/sub/1_3.asset", list);
        // Served so that the error in the mixed list can come from the bad name alone, not from a
        // missing ok.asset.
        m_server.Set("/sub/ok.asset", "ok");
        var mgr = Begin();
        Assert.True(RunToEnd(mgr));
        Assert.Equal([100], m_errors);
        Assert.Null(Recorded);
        Assert.DoesNotContain(m_server.Targets, t => t.Contains("escape"));
        Assert.False(File.Exists(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "..", "escape.asset")));
    }

    [Fact]
    public void A_file_that_keeps_failing_is_tried_five_times_then_400_without_the_id()
    {
        Answer();
        m_server.Set("/sub/1_3.asset", "x.asset");
        // The connection breaks inside the body, so some bytes may arrive on each try; none of
        // them may end up under the final name.
        m_server.Set("/sub/x.asset", FixtureHttpServer.Answer.Reset(new byte[3000], 10));
        var mgr = Begin();
        Assert.True(RunToEnd(mgr));
        Assert.Equal([400], m_errors);
        // A file gets MAX_TRIES attempts, fewer than the twenty of the version answer, and the
        // same code 400 reports both.
        Assert.Equal(CSubPackageManager.MAX_TRIES, m_server.Count("/sub/x.asset"));
        Assert.Null(Recorded);
        Assert.False(File.Exists(Bundle("x.asset")));
    }
}
