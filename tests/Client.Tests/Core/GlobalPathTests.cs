/*
 * Pins the addresses, folders and build flags that GlobalPath derives from stored game data, the
 * configured hosts, and the device and channel fakes. The constructor sets three distinct hosts,
 * and Store writes the build kind, platform number and external-test flag that select among them.
 * GlobalPath keeps some flags once they are set, so a test has to store its values before it first
 * reads a path. The expected strings are spelled out in full, because query order and encoding are
 * part of what is checked.
 */
namespace Client.Tests.Core;

[Collection("CoreServices")]
public sealed class GlobalPathTests : IDisposable
{
    /// <summary>
    /// The hosts differ, so an address built on the wrong one fails, and the test host's port must
    /// survive into the links. They are constants because attribute arguments such as InlineData
    /// need constant expressions.
    /// </summary>
    const string Test = "test.host:81", Service = "svc.host", Cdn = "cdn.host";
    /// <summary>
    /// The built-in content is empty, so a value that a test does not store is truly missing and
    /// not covered by a default.
    /// </summary>
    readonly CoreTestEnv _env = new("{}");

    public GlobalPathTests()
    {
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, Test);
        DeploymentSettings.Set(DeploymentSettings.KeyServiceHost, Service);
        DeploymentSettings.Set(DeploymentSettings.KeyCdnHost, Cdn);
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// A null argument leaves its key out of the store instead of saving a null. The external flag
    /// is an object so that both the text "1" and the number 1 can be stored.
    /// </summary>
    static void Store(int? kind, int? macro, object? external)
    {
        var values = new List<(string, object?)>();
        if (kind != null) values.Add((GameData.key_packgeType, kind));
        if (macro != null) values.Add((GameData.key_platformMacro, macro));
        if (external != null) values.Add((GameData.key_external_test, external));
        CoreTestEnv.StoreWith([.. values]);
    }

    /// <summary>
    /// Kinds 4 to 7 use the service and file hosts, unless external test is "1" or 1, which moves
    /// both to the test host; kind 3 and a missing kind use the test host as well. Kinds 5 and 6
    /// get https. The word does not follow the platform number alone: kinds 5 and 6 share number 9
    /// but give "i" and "y".
    /// </summary>
    [Theory]
    // kind, platform number, external test -> the service address and the file address used
    [InlineData(4, 13, null, "http://" + Service, "http://" + Cdn, "a")]
    [InlineData(7, 5, null, "http://" + Service, "http://" + Cdn, "w")]
    [InlineData(4, 13, "1", "http://" + Test, "http://" + Test, "a")]
    [InlineData(4, 13, 1, "http://" + Test, "http://" + Test, "a")]
    [InlineData(5, 9, null, "https://" + Service, "https://" + Cdn, "i")]
    [InlineData(6, 9, "1", "https://" + Test, "https://" + Test, "y")]
    [InlineData(3, 13, null, "http://" + Test, "http://" + Test, "i")]
    [InlineData(null, null, null, "http://" + Test, "http://" + Test, "")]
    public void HostsAndSchemeFollowTheBuildKind(int? kind, int? macro, object? external, string service, string files, string word)
    {
        Store(kind, macro, external);

        Assert.Equal(word, GlobalPath.platType);
        // The version check, log, word list and last-server links use the service address, while
        // the three download folders use the file address, so the two expected values must not be
        // swapped.
        Assert.Equal(service + "/kx/version?plat=" + word, GlobalPath.HotfixUrl);
        Assert.Equal(files + "/data/kxvernew/" + word + "/", GlobalPath.HotfixUrlDownload);
        Assert.Equal(files + "/data/subpver/" + word + "/", GlobalPath.SubPackageUrl);
        Assert.Equal(files + "/data/assets/" + word + "/", GlobalPath.AssetsUrl);
        Assert.Equal(service + "/kx/logClient/", GlobalPath.LogUrl);
        Assert.Equal(service + "/kx/shield_word", GlobalPath.BadWordUrl);
        Assert.Equal(service + "/kx/serverLast?channelid=", GlobalPath.ServerConnectSuc);
        // The upload link is plain http on the test host for every build.
        Assert.Equal("http://" + Test + "/kx/http_get_file", GlobalPath.HotfixUrlUpload1);
    }

    [Fact]
    public void MarkAndChannelAreJoinedAndUrlEncoded()
    {
        ServerConfig.m_market = 3;
        ClientServices.Current.Device = new DeviceFake { VersionCode = 45 };
        // The channel id holds characters that would break a query: a bare "&" would start a new
        // parameter. Encoded, "&", "=", the space and "é" become %26, %3D, %20 and %C3%A9.
        ClientServices.Current.ChannelSdk = new ChannelSdkFake { ChannelId = "ch&1=2 é" };
        Store(4, 13, null);
        GameData.getInstance().Save(GameData.key_bigVersion, "1.2");

        // The mark is market 3, version "1.2" and version code 45 joined without separators, which
        // gives "31.245".
        Assert.Equal("31.245", GlobalPath.mark);
        const string chid = "&chid=ch%261%3D2%20%C3%A9";
        Assert.Equal("http://" + Service + "/kx/serverNew2/mark?mark=31.245" + chid, GlobalPath.ApplyHotfixUrl);
        Assert.Equal("http://" + Service + "/zolt/server/checksvns?svncode=31.245" + chid, GlobalPath.PackageTypeLink);
        Assert.Equal("http://" + Service + "/kx/serverNew2/serversrecom?mark=31.245" + chid, GlobalPath.ServerListLink_Default);
        Assert.Equal("http://" + Service + "/kx/serverNew2/serverstype?mark=31.245" + chid, GlobalPath.ServerGroupLink);
        Assert.Equal("http://" + Service + "/kx/serverNew2/server?mark=31.245" + chid, GlobalPath.ServerDetailLink);
        Assert.Equal("http://" + Service + "/kx/serverLast?channelid=ch%261%3D2%20%C3%A9", GlobalPath.ServerConnectSuc);
    }

    [Fact]
    public void MarkStartsWithZeroBeforeTheSdkSetsTheMarket()
    {
        Store(4, 13, null);
        GameData.getInstance().Save(GameData.key_bigVersion, "7");
        // The market number is 0 until it is set, so version "7" gives "07"; the version code that
        // follows is left out of the check.
        Assert.StartsWith("07", GlobalPath.mark);
    }

    /// <summary>
    /// Kinds 5 and 6 give t=1, kinds 4 and 7 give t=2. An empty or null channel or server drops its
    /// whole parameter, name included.
    /// </summary>
    [Theory]
    [InlineData(4, "", "12", "/kx/notice/login_notice?t=2&s=12")]
    [InlineData(5, "88", "", "/kx/notice/login_notice?t=1&p=88")]
    [InlineData(6, "a b", "3", "/kx/notice/login_notice?t=1&p=a%20b&s=3")]
    [InlineData(7, null, null, "/kx/notice/login_notice?t=2")]
    public void NoticeLink(int kind, string? channel, string? server, string tail)
    {
        Store(kind, 13, null);
        Assert.Equal("http://" + Service + tail, GlobalPath.NoticeListLink(channel, server));
    }

    [Theory]
    [InlineData(7, 0)]
    [InlineData(4, 0)]
    [InlineData(5, 1)]
    [InlineData(6, 2)]
    public void ExamineServerListPlatformNumber(int kind, int n)
    {
        Store(kind, 13, null);
        // The trailing chid is empty because this test sets no channel SDK, yet the parameter name
        // still appears.
        Assert.Equal("http://" + Service + "/zolt/server/serversck?plat=" + n + "&chid=", GlobalPath.ServerListLink_Examine);
    }

    /// <summary>
    /// Types 1 to 4 have a link, with 2 going to its own page. The rows 0, 5 and -1 check both
    /// edges, where the answer is an empty string and not null.
    /// </summary>
    [Theory]
    [InlineData(0, "")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    [InlineData(2, "http://" + Service + "/api/register.php?")]
    [InlineData(1, "http://" + Service + "/api/tj.php?")]
    [InlineData(3, "http://" + Service + "/api/tj.php?")]
    [InlineData(4, "http://" + Service + "/api/tj.php?")]
    public void StatisticsLink(int type, string expected)
    {
        Store(4, 13, null);
        Assert.Equal(expected, GlobalPath.GetStatisticsLink(type));
    }

    [Fact]
    public void PointLinkCarriesDeviceChannelStepAndTime()
    {
        Store(4, 13, null);
        ClientServices.Current.Device = new DeviceFake { DeviceId = "dev/1" };
        ClientServices.Current.ChannelSdk = new ChannelSdkFake { ChannelId = "77" };
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        var link = GlobalPath.GetPointLink(30);
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        const string head = "http://" + Service + "/kx/logClient/step?device_id=dev%2F1&chid=77&step=30&tid=";
        Assert.StartsWith(head, link);
        // Parsing everything after the head also proves that tid is the last parameter, since any
        // further text would make the parse throw.
        long tid = long.Parse(link[head.Length..]);
        // ToUnixTimeMilliseconds cuts the fraction off while the link rounds: at 100.7 ms the
        // bound reads 100 and the link 101, hence the extra 1.
        Assert.InRange(tid, before, after + 1); // the client's millisecond count rounds to the nearest
    }

    [Fact]
    public void FlagsAreReadAgainWhileZeroAndKeptOnceSet()
    {
        var data = CoreTestEnv.StoreWith();
        // Reading the flag while it is 0 must not fix it at 0, or the value saved next would go
        // unseen.
        Assert.Equal(0, GlobalPath.package_type);
        Assert.Equal("", GlobalPath.platType);

        data.Save(GameData.key_packgeType, 4);
        Assert.Equal(4, GlobalPath.package_type);
        data.Save(GameData.key_packgeType, 6);
        // The 4 was kept at the previous read, so the 6 saved since then has no effect on this
        // property.
        Assert.Equal(4, GlobalPath.package_type);

        data.Save(GameData.key_hotfix_flag, 1);
        Assert.False(GlobalPath.hotfix_flag); // the number 1 is not a textual true
        data.Save(GameData.key_hotfix_flag, "TRUE");
        // The comparison ignores case, and the earlier false result was not kept, so the flag can
        // still turn on.
        Assert.True(GlobalPath.hotfix_flag);

        data.Save(GameData.key_external_test, true);
        // This flag works the other way round from hotfix_flag: it wants the text "1", so a saved
        // boolean true does not switch it on.
        Assert.False(GlobalPath.external_test); // reads "True", not "1"
        data.Save(GameData.key_external_test, 1);
        Assert.True(GlobalPath.external_test);
    }

    /// <summary>
    /// A platform number that cannot be parsed counts as 0, and 0 is named "windows" just like 5.
    /// </summary>
    [Theory]
    [InlineData("9", 9, "ios")]
    [InlineData("13", 13, "android")]
    [InlineData("5", 5, "windows")]
    [InlineData("x", 0, "windows")]
    public void PlatformNames(string stored, int number, string name)
    {
        CoreTestEnv.StoreWith((GameData.key_platformMacro, stored));
        Assert.Equal(number, GlobalPath.platform_macro);
        Assert.Equal(number, GlobalPath.GetNowBuildTarget());
        Assert.Equal(name, GlobalPath.GetPlantformName());
    }

    [Fact]
    public void FoldersFollowTheEngine()
    {
        // Expected paths are joined with a plain "/" rather than Path.Combine, which would put a
        // backslash in on Windows.
        Assert.Equal(_env.Persistent + "/lua/", GlobalPath.PATH_LUA);
        Assert.Equal(_env.Persistent + "/lua/public/", GlobalPath.PATH_CONFIGURE);
        Assert.Equal(_env.Streaming + "/luaScript/", GlobalPath.PATH_LUA_STREAMING);
        Assert.Equal(_env.Persistent + "/data_game.txt", GlobalPath.PATH_GAME_DATA_ROOT);
        Assert.Equal(_env.Persistent + "/", GlobalPath.AssetRoot);

        Assert.False(GlobalPath.checkAssetLuaPath());
        Directory.CreateDirectory(GlobalPath.targetLuaPath);
        Assert.True(GlobalPath.CheckLuaPath());
        // The lua folder alone satisfies CheckLuaPath, but checkAssetLuaPath needs the asset
        // folder as well and turns true after the second one is made.
        Assert.False(GlobalPath.checkAssetLuaPath());
        Directory.CreateDirectory(GlobalPath.targetAssetPath);
        Assert.True(GlobalPath.checkAssetLuaPath());
    }
}
