using Engine;

namespace Client.Tests.Periphery;

[Collection("PeripheryEngineStatics")]
public class KPVornelMgrTests : IDisposable
{
    /// <summary>
    /// The ids may show up in the log but the keys may not; AssertNoKeysLogged searches for the
    /// same key texts, so change both together.
    /// </summary>
    const string Settings = """{ "androidId": "and-123", "androidKey": "AK-SECRET-1", "iOSId": "ios-456", "iOSKey": "IK-SECRET-2" }""";

    readonly string m_dir = Path.Combine(Path.GetTempPath(), "vornel-" + Guid.NewGuid().ToString("N"));
    readonly string m_oldStreaming = Folders.StreamingAssetsPath;
    readonly CrashReportServiceStandIn m_sdk = new();
    /// <summary>
    /// Starts listening before the constructor body runs and keeps only lines written on the thread
    /// that created it.
    /// </summary>
    readonly LogCapture m_log = new();

    public KPVornelMgrTests()
    {
        Directory.CreateDirectory(m_dir);
        Folders.StreamingAssetsPath = m_dir;
        KPVornelMgr.vornelData = null;
        CrashReportService.Instance = m_sdk;
        ClientComposition.Compose();
    }

    public void Dispose()
    {
        m_log.Dispose();
        m_sdk.Close();
        Folders.StreamingAssetsPath = m_oldStreaming;
        Platform.Reset();
        KPVornelMgr.vornelData = null;
        ClientComposition.Compose();
        try { Directory.Delete(m_dir, true); } catch { }
    }

    void WriteSettings(string text = Settings) => File.WriteAllText(Path.Combine(m_dir, "VornelConfig.json"), text);

    void AssertNoKeysLogged()
    {
        // Searches the lines of every severity, so a key in a plain message fails the test just as
        // one in an error does.
        Assert.DoesNotContain("AK-SECRET-1", m_log.All);
        Assert.DoesNotContain("IK-SECRET-2", m_log.All);
    }

    [Theory]
    [InlineData(RuntimePlatform.Editor)]
    [InlineData(RuntimePlatform.Windows)]
    public void OffThePhonesTheSettingsAreReadButTheServiceIsNotStarted(RuntimePlatform platform)
    {
        Platform.Current = platform;
        WriteSettings();
        KPVornelMgr.InitVornel(true, LogSeverity.LogError);

        // The settings are echoed to the log with the id readable and asterisks in place of the
        // keys.
        Assert.Contains(m_log.Lines, l => l.msg.Contains("Vornel配置 VornelConfig.json\n") && l.msg.Contains("and-123") && l.msg.Contains("***"));
        Assert.True(m_log.Has("KPVornelMgr InitVornel debug=True,appIdAndroid=and-123,appIdiOS=ios-456,logSeverity=LogError"));
        Assert.False(m_sdk.Started);
        AssertNoKeysLogged();
    }

    [Fact]
    public void TheFileIsReadOnce()
    {
        Platform.Current = RuntimePlatform.Editor;
        WriteSettings();
        KPVornelMgr.InitVornel(false, LogSeverity.LogError);
        // With the file gone, the second call can succeed only from the settings kept in memory.
        // Its new severity in the log shows that the rest of the method still runs.
        File.Delete(Path.Combine(m_dir, "VornelConfig.json"));
        KPVornelMgr.InitVornel(false, LogSeverity.LogWarning);
        Assert.Empty(m_log.Errors);
        Assert.Equal(1, m_log.Count("Vornel配置"));
        Assert.True(m_log.Has("KPVornelMgr InitVornel debug=False,appIdAndroid=and-123,appIdiOS=ios-456,logSeverity=LogWarning"));
    }

    [Theory]
    [InlineData(null)]                   // missing file
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    public void UnreadableSettingsLogAnErrorAndAreTriedAgain(string? text)
    {
        // A phone platform is needed here; elsewhere the service would not start even with good
        // settings.
        Platform.Current = RuntimePlatform.Android;
        if (text != null) WriteSettings(text);
        KPVornelMgr.InitVornel(true, LogSeverity.LogError);
        Assert.True(m_log.HasError("VornelConfig.json 加载失败\n"));
        Assert.False(m_log.Has("KPVornelMgr InitVornel"));
        Assert.False(m_sdk.Started);

        WriteSettings();
        // A failed read leaves nothing in memory, so the same call now reads the good file and
        // starts the service.
        KPVornelMgr.InitVornel(true, LogSeverity.LogError);
        Assert.Equal("and-123", m_sdk.AppId);
    }

    [Fact]
    public void AndroidChecksAndStartsWithTheAndroidId()
    {
        Platform.Current = RuntimePlatform.Android;
        WriteSettings();
        // Two faults are set up: plain traffic is not allowed and one permission is missing. Each
        // must give one toast and one error, traffic first.
        var android = new AndroidFake { Api = () => 28, Cleartext = () => false, Granted = p => p != "android.permission.ACCESS_WIFI_STATE" };
        ClientServices.Current.Android = android;
        var toasts = android.Toasts;

        KPVornelMgr.InitVornel(true, LogSeverity.LogWarning);

        Assert.True(m_log.Has("KPVornelMgr androidInt = 28"));
        Assert.True(m_log.Has("KPVornelMgr usesCleartextTraffic = False"));
        string[] complaints = ["KPVornelMgr 需要开启 android:usesCleartextTraffic", "KPVornelMgr 缺少权限android.permission.ACCESS_WIFI_STATE"];
        Assert.Equal(complaints, toasts);
        // Log lines carry a prefix, so each error is mapped to the complaint it contains.
        // Unrelated errors become null and are dropped, and the order is kept.
        Assert.Equal(complaints, m_log.Errors.Select(e => complaints.SingleOrDefault(e.Contains)).Where(c => c != null));
        Assert.True(m_sdk.DebugMode);
        Assert.Equal("and-123", m_sdk.AppId);               // started anyway
        Assert.Equal(LogSeverity.LogWarning, m_sdk.ReportLevel);
        Assert.True(m_sdk.ExceptionHandlerOn);
        AssertNoKeysLogged();

        // The report level is LogWarning, so a warning reaches the service and a plain log line
        // does not.
        DB.LogWarning("low disk");
        DB.Log("plain line");
        Assert.Contains(m_sdk.Reports, r => r.Contains("low disk"));
        Assert.DoesNotContain(m_sdk.Reports, r => r.Contains("plain line"));
    }

    [Fact]
    public void OldAndroidAllowsPlainTrafficWithoutAsking()
    {
        Platform.Current = RuntimePlatform.Android;
        WriteSettings();
        // Below API 23 the answer is taken as true without a query; the fake throws if it is
        // asked.
        ClientServices.Current.Android = new AndroidFake { Api = () => 22, Cleartext = () => throw new InvalidOperationException("not asked below 23") };
        KPVornelMgr.InitVornel(false, LogSeverity.LogError);
        Assert.True(m_log.Has("KPVornelMgr usesCleartextTraffic = True"));
        Assert.Empty(m_log.Errors);
    }

    [Fact]
    public void IPhoneStartsWithTheIPhoneId()
    {
        Platform.Current = RuntimePlatform.IPhone;
        WriteSettings();
        KPVornelMgr.InitVornel(false, LogSeverity.LogException);
        Assert.Equal("ios-456", m_sdk.AppId);
        Assert.False(m_sdk.DebugMode);
        Assert.Equal(LogSeverity.LogException, m_sdk.ReportLevel);
        // The Android checks are skipped on this platform, so their first log line must be
        // missing.
        Assert.False(m_log.Has("KPVornelMgr androidInt"));
        KPVornelMgr.SetUserId("role-9");
        KPVornelMgr.ConfigDefault("ch", "1.0", "u", 3);
        Assert.Equal("role-9", m_sdk.UserId);
        Assert.Equal(("ch", "1.0", "u", 3), m_sdk.Defaults);
        AssertNoKeysLogged();
    }

    [Fact]
    public void SettingsAddressPerPlatform()
    {
        string path = m_dir + "/VornelConfig.json";
        Platform.Current = RuntimePlatform.Editor;
        Assert.Equal("file:///" + path, KPVornelMgr.ConfigAddress());
        Platform.Current = RuntimePlatform.IPhone;
        Assert.Equal("file:///" + path, KPVornelMgr.ConfigAddress());
        Platform.Current = RuntimePlatform.Android;
        // On Android the address is the bare path as long as the persistent folder is a different
        // one.
        Assert.Equal(path, KPVornelMgr.ConfigAddress());
        // Kept locally because Dispose does not restore the persistent folder.
        string oldPersistent = Folders.PersistentDataPath;
        try
        {
            Folders.PersistentDataPath = m_dir;
            // Once the streaming and persistent folders are the same, the address gets a file
            // prefix with two slashes, not the three used on the other platforms. InitVornel then
            // shows that this address can be read.
            Assert.Equal("file://" + path, KPVornelMgr.ConfigAddress());
            WriteSettings();
            KPVornelMgr.InitVornel(false, LogSeverity.LogError);
            Assert.Equal("and-123", m_sdk.AppId);
        }
        finally { Folders.PersistentDataPath = oldPersistent; }
    }
}
