/*
 * Runs the legacy CHotfixManager against a local HTTP server, where every version has an
 * assets.zip and a lua.zip. The constructor sets the test host and a permission answer, and each
 * run test adds a version answer and the archives before calling Run. Run starts the update and
 * steps the frame driver until the callback comes. That callback carries no result, so success is
 * told from failure by the saved version and the files on disk.
 */
using System.Text;
using Client.Tests.Startup;
using Client.Update;
using Engine;
using ICSharpCode.SharpZipLib.Zip;
using static Client.Tests.Update.FixtureHttpServer;

namespace Client.Tests.Update;

/// <summary>The legacy zip-per-version update against the lying loopback peer (Android release
/// build in external test, Wi-Fi), stepped on the frame driver.</summary>
[Collection("Engine")]
public sealed class LegacyHotfixTests : IDisposable
{
    readonly StartupEnv m_env = new(RuntimePlatform.Android, StartupEnv.DataGame(4, external: true));
    readonly FixtureHttpServer m_server = new();
    const string Files = "/data/kxvernew/a/";

    public LegacyHotfixTests()
    {
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "127.0.0.1:" + m_server.Port);
        m_env.LoadSkeleton();
        GameData.getInstance().Init(null);
        // The permission answer is encoded twice: Base64 with '=' as '|', then a "0" appended and
        // the result encoded again behind a leading "0".
        string inner = Convert.ToBase64String(Encoding.UTF8.GetBytes("{\"res\":0}")).Replace('=', '|');
        m_server.Set("/kx/serverNew2/mark", "0" + Convert.ToBase64String(Encoding.UTF8.GetBytes(inner + "0")).Replace('=', '|'));
    }

    public void Dispose()
    {
        if (CHotfixManager.m_instance is { } m) EngineObject.DestroyImmediate(m);
        m_server.Dispose();
        m_env.Dispose();
    }

    static byte[] Zip(string name, string text)
    {
        using var memory = new MemoryStream();
        // Disposing the zip stream writes the central directory, so the inner block must close
        // before ToArray. IsStreamOwner is false to keep the memory stream open for that.
        using (var zip = new ZipOutputStream(memory) { IsStreamOwner = false })
        {
            zip.PutNextEntry(new ZipEntry(name));
            zip.Write(Encoding.UTF8.GetBytes(text));
        }
        return memory.ToArray();
    }

    string? MiniVersion => GameData.getInstance().GetLocalValue(GameData.key_miniVersion);

    bool Run(out int calls)
    {
        // A local counter is needed because a lambda cannot capture an out parameter; it is copied
        // to calls at the end.
        int n = 0;
        CHotfixManager.GetInstance().BeginHotfix(() => n++);
        bool ended = DownloadPump.Until(m_env.Driver, () => n > 0);
        // Steps a few more frames after the first callback so that a second one would still be
        // counted.
        m_env.Driver.Step(5);
        calls = n;
        return ended;
    }

    [Fact]
    public void Versions_are_fetched_in_numeric_order_unpacked_into_their_folders_and_the_last_is_saved()
    {
        // The versions are offered out of order, and "10" sorts before "9" as text, so both the
        // given order and a text sort would fail the check below.
        m_server.Set("/kx/version", "1|1 KB|10,9|1||2");
        foreach (var v in new[] { "9", "10" })
        {
            m_server.Set(Files + v + "/assets.zip", Zip("b" + v + ".asset", "bundle " + v));
            // Answers without a length are read to their end.
            m_server.Set(Files + v + "/lua.zip", Answer.NoLength(Zip("s" + v + ".lua", "script " + v)));
        }
        Assert.True(Run(out int calls));
        Assert.Equal(1, calls);
        var zips = m_server.Targets.Where(t => t.EndsWith(".zip", StringComparison.Ordinal)).ToList();
        // Within a version assets come before lua, and version 9 is complete before 10 starts, so
        // files of the newer version are written last.
        Assert.Equal([Files + "9/assets.zip", Files + "9/lua.zip", Files + "10/assets.zip", Files + "10/lua.zip"], zips);
        Assert.Equal("bundle 10", File.ReadAllText(Path.Combine(m_env.Persistent, "assets", "b10.asset")));
        Assert.Equal("script 9", File.ReadAllText(Path.Combine(m_env.Persistent, "lua", "s9.lua")));
        Assert.Equal("10", MiniVersion);
        // The downloaded archives are removed once they are unpacked.
        Assert.Empty(Directory.GetFiles(m_env.Persistent, "*.zip"));
    }

    /// <summary>
    /// The first three fail during the download. The last two arrive intact and fail on unpacking,
    /// one because it is no zip and one because its entry climbs out of the target folder.
    /// </summary>
    public static TheoryData<string, Answer> Faults => new()
    {
        { "missing", Answer.Status(404) },
        { "redirect", Answer.Redirect(Files + "1/assets.zip") },
        { "cut off", Answer.Reset(new byte[4000], 100) },
        { "not an archive", Answer.Ok("this is no zip") },
        { "escaping entry", Answer.Ok(Zip("../../escape.asset", "x")) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void Every_failure_calls_back_once_and_records_no_version(string what, Answer bad)
    {
        m_server.Set("/kx/version", "1|1 KB|1|1||2");
        m_server.Set(Files + "1/assets.zip", bad);
        // The second archive is good, so a version saved here would mean that the failure of the
        // first was ignored.
        m_server.Set(Files + "1/lua.zip", Zip("s.lua", "s"));
        Assert.True(Run(out int calls), what);
        Assert.Equal(1, calls);
        Assert.NotEqual("1", MiniVersion);
        Assert.False(File.Exists(Path.Combine(m_env.Root, "escape.asset")));
        Assert.Empty(Directory.GetFiles(m_env.Persistent, "*.zip"));
    }

    [Fact]
    public void Versions_sort_as_numbers()
    {
        Assert.Equal(["2", "9", "10"], CHotfixManager.SortedVersions("10,2,9"));
        // Parts that are not numbers and empty parts are dropped: "x,1," leaves just "1".
        Assert.Equal(["1"], CHotfixManager.SortedVersions("x,1,"));
    }
}
