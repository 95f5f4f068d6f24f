/*
 * Tests two ways of filling a game folder from zips at first start: CCopyStreamingToLocal unpacks
 * shipped archives, and CPCDownload asks the server for a version list, fetches one zip and
 * unpacks it. Every test of a run calls Env first, which builds the environment and points it at
 * the loopback server, then uses Unpack or PcDownload to step frames until the callback. Success
 * is remembered in a local value under FLAG_KEY, and the tests check that it is set after a full
 * run and absent after a failure.
 */
using System.Text;
using Client.Tests.Startup;
using Client.Update;
using Engine;
using ICSharpCode.SharpZipLib.Zip;
using static Client.Tests.Update.FixtureHttpServer;

namespace Client.Tests.Update;

/// <summary>The first-package unpack (shipped zips into the bundle folder) and the PC first-package
/// download (a zip from the loopback peer into the shipped-content folder), stepped on the frame driver.</summary>
[Collection("Engine")]
public sealed class FirstPackageTests : IDisposable
{
    /// <summary>
    /// Stays null until Env runs. The Split test never calls Env, hence the null check in Dispose.
    /// </summary>
    StartupEnv m_env = null!;
    readonly FixtureHttpServer m_server = new();

    /// <summary>
    /// The list file and the test host are in place before LoadSkeleton and Init run, so the
    /// start-up code can already see them.
    /// </summary>
    void Env(RuntimePlatform platform, string? firstList = null)
    {
        m_env = new StartupEnv(platform, StartupEnv.DataGame(7, platformMacro: 5, external: true));
        if (firstList != null) StartupEnv.WriteFile(Path.Combine(m_env.Store, "txt", "list_asset_first.txt"), firstList);
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "127.0.0.1:" + m_server.Port);
        m_env.LoadSkeleton();
        GameData.getInstance().Init(null);
    }

    public void Dispose()
    {
        m_server.Dispose();
        m_env?.Dispose();
    }

    /// <summary>A plain zip of the entries (a null body makes a folder entry).</summary>
    static byte[] Zip(params (string Name, string? Text)[] entries)
    {
        using var memory = new MemoryStream();
        // The inner block must close before ToArray, because disposing the zip stream writes the
        // archive's directory at the end.
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false })
        {
            foreach (var (name, text) in entries)
            {
                zip.PutNextEntry(new ZipEntry(name));
                if (text != null) zip.Write(Encoding.UTF8.GetBytes(text));
                zip.CloseEntry();
            }
        }
        return memory.ToArray();
    }

    /// <summary>
    /// The expected sizes fit a chunk of names / 8 + 1 in whole numbers: 17 gives 3, so five lists
    /// of 3 and one of 2. Eight names give chunks of 2, not 1, which leaves four lists empty.
    /// </summary>
    [Theory]
    [InlineData(17, new[] { 3, 3, 3, 3, 3, 2, 0, 0 })]
    [InlineData(9, new[] { 2, 2, 2, 2, 1, 0, 0, 0 })]
    [InlineData(8, new[] { 2, 2, 2, 2, 0, 0, 0, 0 })]
    [InlineData(7, new[] { 1, 1, 1, 1, 1, 1, 1, 0 })]
    [InlineData(1, new[] { 1, 0, 0, 0, 0, 0, 0, 0 })]
    public void The_first_package_is_split_into_eight_lists(int names, int[] sizes) =>
        Assert.Equal(sizes, CCopyStreamingToLocal.Split([.. Enumerable.Range(0, names).Select(i => "n" + i)]).Select(l => l.Count));

    bool Unpack(out int calls)
    {
        int n = 0;
        CCopyStreamingToLocal.GetInstance().StartCopy(p => { Assert.Equal("param", p); n++; }, "param");
        bool ended = DownloadPump.Until(m_env.Driver, () => n > 0);
        // The extra frames give a wrongly repeated callback time to arrive, so that calls would
        // show 2.
        m_env.Driver.Step(3);
        calls = n;
        return ended;
    }

    [Fact]
    public void The_first_start_empties_the_bundle_folder_unpacks_every_zip_and_a_second_start_does_nothing()
    {
        // The third line is not a zip and the test makes no file for it; the run must still
        // succeed.
        Env(RuntimePlatform.Android, "p1|.zip\np2|.zip\nbundle|.asset\n");
        StartupEnv.WriteFile(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "stale.asset"), "old");
        StartupEnv.WriteFile(CCopyStreamingToLocal.ParseNameGetPath("p1"), "");
        File.WriteAllBytes(CCopyStreamingToLocal.ParseNameGetPath("p1"), Zip(("one.asset", "1"), ("sub/", null), ("sub/two.asset", "2")));
        File.WriteAllBytes(CCopyStreamingToLocal.ParseNameGetPath("p2"), Zip(("three.asset", "3")));
        Assert.True(Unpack(out int calls));
        Assert.Equal(1, calls);
        // A file from before the first start has to be gone, since the bundle folder is emptied
        // before unpacking.
        Assert.False(File.Exists(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "stale.asset")));
        Assert.Equal("2", File.ReadAllText(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "sub", "two.asset")));
        Assert.Equal("3", File.ReadAllText(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "three.asset")));
        Assert.Equal("1", GameData.getInstance().GetLocalValue(CCopyStreamingToLocal.FLAG_KEY));
        Assert.False(CLoadSlider.Instance.Exists());

        // This file would vanish if the second start emptied the folder again. The callback must
        // still come, because the caller waits for it either way.
        StartupEnv.WriteFile(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "kept.asset"), "x");
        Assert.True(Unpack(out calls));
        Assert.Equal(1, calls);
        Assert.True(File.Exists(Path.Combine(GlobalPath.PATH_ASSETBUNDLE, "kept.asset")));
    }

    [Theory]
    [InlineData("missing")]   // the zip is not in the install
    [InlineData("corrupt")]   // not an archive
    public void A_zip_that_cannot_be_read_or_unpacked_calls_back_without_the_flag(string kind)
    {
        Env(RuntimePlatform.Android, "good|.zip\nbad|.zip\n");
        Directory.CreateDirectory(GlobalPath.PATH_ASSETBUNDLE_STREAMING);
        File.WriteAllBytes(CCopyStreamingToLocal.ParseNameGetPath("good"), Zip(("good.asset", "g")));
        // For "missing" nothing is written, so the list names a zip that is not there. The good
        // zip beside it shows that one bad archive is enough to hold back the flag.
        if (kind == "corrupt") File.WriteAllText(CCopyStreamingToLocal.ParseNameGetPath("bad"), "PK this is no archive");
        Assert.True(Unpack(out int calls));
        Assert.Equal(1, calls);
        Assert.Null(GameData.getInstance().GetLocalValue(CCopyStreamingToLocal.FLAG_KEY));
        Assert.False(CLoadSlider.Instance.Exists());
    }

    bool PcDownload(out int calls)
    {
        int n = 0;
        CPCDownload.getInstance().StartDownload(() => n++);
        bool ended = DownloadPump.Until(m_env.Driver, () => n > 0);
        m_env.Driver.Step(3);
        calls = n;
        return ended;
    }

    string Shipped(string name) => Path.Combine(GlobalPath.PATH_ASSETBUNDLE_STREAMING, name);

    [Fact]
    public void The_PC_first_package_of_big_version_1_is_downloaded_and_unpacked_once()
    {
        Env(RuntimePlatform.Windows);
        string zipUrl = m_server.Base + "/pc/p.zip";
        // The wanted entry sits in the middle: before it is one for another version, after it one
        // with a numeric 1 and an unusable file name. Taking simply the first or the last entry
        // would fail the test.
        m_server.Set("/kx/pc_version", "[{\"bigver\":\"2\",\"addtime\":1,\"filename\":\"" + m_server.Base + "/pc/other.zip\"},"
            + "{\"bigver\":\"1\",\"addtime\":2,\"filename\":\"" + zipUrl + "\"},{\"bigver\":1,\"addtime\":3,\"filename\":\"x\"}]");
        m_server.Set("/pc/p.zip", Zip(("dir/", null), ("dir/a.asset", "a"), ("b.asset", "b")));
        Assert.True(PcDownload(out int calls));
        Assert.Equal(1, calls);
        Assert.Equal("a", File.ReadAllText(Shipped("dir/a.asset")));
        Assert.Equal("b", File.ReadAllText(Shipped("b.asset")));
        Assert.Equal(0, m_server.Count("/pc/other.zip"));
        Assert.Equal("1", GameData.getInstance().GetLocalValue(CPCDownload.FLAG_KEY));
        Assert.False(CLoadSlider.Instance.Exists());
        // The downloaded zip must not stay behind in the cache folder once it is unpacked.
        Assert.Empty(Directory.GetFiles(Folders.TemporaryCachePath, "pc_first_package*"));

        Assert.True(PcDownload(out calls));
        Assert.Equal(1, calls);
        // Still one request after two starts: the second start calls back without asking the
        // server.
        Assert.Equal(1, m_server.Count("/kx/pc_version"));
    }

    /// <summary>
    /// {ZIP} stands for the zip's address, which depends on a port that is not known when this data
    /// is built; the test puts it in. The cut-off case announces 4000 bytes and resets after 100.
    /// </summary>
    public static TheoryData<string, Answer, Answer> PcFaults => new()
    {
        { "no answer", Answer.Status(500), Answer.Ok("") },
        { "not an array", Answer.Ok("{\"bigver\":\"1\"}"), Answer.Ok("") },
        { "no usable entry", Answer.Ok("[{\"bigver\":\"2\",\"filename\":\"x\"}]"), Answer.Ok("") },
        { "empty list", Answer.Ok("[]"), Answer.Ok("") },
        { "zip missing", Answer.Ok("[{\"bigver\":\"1\",\"filename\":\"{ZIP}\"}]"), Answer.Status(404) },
        { "zip cut off", Answer.Ok("[{\"bigver\":\"1\",\"filename\":\"{ZIP}\"}]"), Answer.Reset(new byte[4000], 100) },
        { "zip corrupt", Answer.Ok("[{\"bigver\":\"1\",\"filename\":\"{ZIP}\"}]"), Answer.Ok("PK not an archive at all") },
        { "entry outside", Answer.Ok("[{\"bigver\":\"1\",\"filename\":\"{ZIP}\"}]"), Answer.Ok(Zip(("../escape.asset", "e"), ("in.asset", "i"))) },
    };

    [Theory]
    [MemberData(nameof(PcFaults))]
    public void Every_failure_of_the_PC_download_calls_back_once_without_the_flag(string what, Answer version, Answer zip)
    {
        Env(RuntimePlatform.Windows);
        // A status answer carries no address to fill in and must keep its code, so it is left as
        // it is.
        if (version.Kind == Kind.Ok)
            version = Answer.Ok(Encoding.UTF8.GetString(version.Body).Replace("{ZIP}", m_server.Base + "/pc/p.zip"));
        m_server.Set("/kx/pc_version", version);
        m_server.Set("/pc/p.zip", zip);
        Assert.True(PcDownload(out int calls), what);
        Assert.Equal(1, calls);
        // This also holds for the archive with an entry outside the folder. UtilityZip.UnzipFile
        // skips such an entry and returns true, but here the whole download counts as failed.
        Assert.Null(GameData.getInstance().GetLocalValue(CPCDownload.FLAG_KEY));
        Assert.False(CLoadSlider.Instance.Exists());
        Assert.False(File.Exists(Path.Combine(GlobalPath.PATH_ASSETBUNDLE_STREAMING, "..", "escape.asset")));
    }
}
