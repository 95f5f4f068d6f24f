// Starts the crash-report service on the phones: reads the service's application ids from the
// shipped settings file once, checks on Android that the application may use the network, and
// turns on crash and error reporting. The settings' keys are secrets and never reach the log.
using Engine;
using Client.Core.Services;

namespace Client.Core.Logging;

public static class KPVornelMgr
{
    public const string ConfigFileName = "/VornelConfig.json";

    static readonly string[] s_permissions =
    [
        "android.permission.INTERNET",
        "android.permission.ACCESS_NETWORK_STATE",
        "android.permission.ACCESS_WIFI_STATE",
    ];

    /// <summary>The settings read from the file (null until read).</summary>
    public static KPVornelData? vornelData { get => ClientState.Current.Get<KPVornelData>(); set => ClientState.Current.Set(value); }


    public static void InitVornel(bool debug, LogSeverity level)
    {
        if (vornelData == null) ReadSettings();
        var data = vornelData;
        if (data == null) return;

        DB.Log(string.Format("KPVornelMgr InitVornel debug={0},appIdAndroid={1},appIdiOS={2},logSeverity={3}",
            debug, data.android.appID, data.iOS.appID, level));
        var platform = Platform.Current;
        if (platform is not (RuntimePlatform.Android or RuntimePlatform.IPhone)) return;

        var sdk = CrashReportService.Instance;
        sdk.SetDebugMode(debug);
        if (platform == RuntimePlatform.Android)
        {
            CheckAndroid();
            sdk.Start(data.android.appID);
        }
        else
        {
            sdk.Start(data.iOS.appID);
        }
        sdk.SetAutoReportLogLevel(level);
        sdk.EnableExceptionHandler();
    }

    public static void ConfigDefault(string? channel, string? version, string? user, int delay) =>
        CrashReportService.Instance.ConfigDefault(channel, version, user, delay);

    public static void SetUserId(string? userId) => CrashReportService.Instance.SetUserId(userId);

    /// <summary>Address of the settings file as this platform's web request expects it.</summary>
    public static string ConfigAddress()
    {
        string path = Folders.StreamingAssetsPath + ConfigFileName;
        if (Platform.Current == RuntimePlatform.Android)
            return path.StartsWith(Folders.PersistentDataPath, StringComparison.Ordinal) ? "file://" + path : path;
        return "file:///" + path;
    }

    static void ReadSettings()
    {
        string address = ConfigAddress();
        string text;
        try
        {
            text = File.ReadAllText(LocalPath(address));
        }
        catch (Exception e)
        {
            DB.LogError("VornelConfig.json 加载失败\n" + e.Message);
            return;
        }
        DB.Log("Vornel配置 VornelConfig.json\n" + KPVornelData.Masked(text));
        vornelData = KPVornelData.Parse(text, out string? error);
        if (vornelData == null) DB.LogError("VornelConfig.json 加载失败\n" + error);
    }

    // "file:///" + an absolute path doubles its slash; strip the scheme by hand.
    static string LocalPath(string address)
    {
        if (address.StartsWith("file:///", StringComparison.Ordinal))
        {
            string rest = address.Substring("file:///".Length);
            return Path.IsPathRooted(rest) ? rest : "/" + rest;
        }
        if (address.StartsWith("file://", StringComparison.Ordinal)) return address.Substring("file://".Length);
        return address;
    }

    static void CheckAndroid()
    {
        var android = ClientServices.Current.Android;
        int api = android.ApiLevel;
        DB.Log("KPVornelMgr androidInt = " + api);
        bool cleartext = api < 23 || android.UsesCleartextTraffic;
        DB.Log("KPVornelMgr usesCleartextTraffic = " + (cleartext ? "True" : "False"));
        if (api >= 23 && !cleartext) Complain("KPVornelMgr 需要开启 android:usesCleartextTraffic");
        foreach (var permission in s_permissions)
            if (!android.PermissionGranted(permission)) Complain("KPVornelMgr 缺少权限" + permission);
    }

    static void Complain(string message)
    {
        ClientServices.Current.Android.Toast(message);
        DB.LogError(message);
    }
}
