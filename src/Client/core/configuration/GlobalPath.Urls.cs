// Builders of the web-service addresses: a scheme, one of three hosts (test, service, CDN; all
// deployment settings) and a fixed path with its query. Query values are URL-encoded, which
// leaves plain values (digits, letters) as they are.
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Core.Configuration;

public partial class GlobalPath
{
    /// <summary>True when the service and CDN hosts apply: a release kind (4 to 7) outside external test.</summary>
    static bool UsesReleaseHosts
    {
        get
        {
            int kind = package_type;
            return kind >= (int)PACKAGE_TYPE.AND && kind <= (int)PACKAGE_TYPE.WIN && !external_test;
        }
    }

    /// <summary>"https://" on iPhone (platform number 9), otherwise "http://".</summary>
    public static string protocol =>
        platform_macro == (int)PLATFORM.PLAT_IOS ? DeploymentSettings.SecureScheme : DeploymentSettings.Scheme;

    /// <summary>The service host, or the test host outside the release kinds and in external test.</summary>
    public static string domain => UsesReleaseHosts ? DeploymentSettings.ServiceHost : DeploymentSettings.TestHost;

    /// <summary>The host of the file downloads: the CDN host, or the test host as for <see cref="domain"/>.</summary>
    public static string fileDomain => UsesReleaseHosts ? DeploymentSettings.CdnHost : DeploymentSettings.TestHost;

    /// <summary>Market, local big version and build version code, joined.</summary>
    public static string mark =>
        ServerConfig.m_market.ToString(System.Globalization.CultureInfo.InvariantCulture)
        + (GameData.getInstance().GetLocalValue(GameData.key_bigVersion) ?? "")
        + ClientServices.Current.Device.VersionCode.ToString(System.Globalization.CultureInfo.InvariantCulture);

    static string Q(string? value) => Uri.EscapeDataString(value ?? "");
    static string Channel => Q(ClientServices.Current.ChannelSdk.ChannelId);
    static string Service => protocol + domain;
    static string Files => protocol + fileDomain;

    public static string ApplyHotfixUrl => Service + "/kx/serverNew2/mark?mark=" + Q(mark) + "&chid=" + Channel;
    public static string HotfixUrl => Service + "/kx/version?plat=" + Q(platType);
    public static string HotfixUrlDownload => Files + "/data/kxvernew/" + Q(platType) + "/";
    public static string SubPackageUrl => Files + "/data/subpver/" + Q(platType) + "/";
    public static string AssetsUrl => Files + "/data/assets/" + Q(platType) + "/";
    public static string HotfixUrlUpload1 => DeploymentSettings.Scheme + DeploymentSettings.TestHost + "/kx/http_get_file";
    public static string PackageTypeLink => Service + "/zolt/server/checksvns?svncode=" + Q(mark) + "&chid=" + Channel;

    public static string ServerListLink_Examine
    {
        get
        {
            int n = package_type switch { (int)PACKAGE_TYPE.IOS_P => 2, (int)PACKAGE_TYPE.IOS_L => 1, _ => 0 };
            return Service + "/zolt/server/serversck?plat=" + n + "&chid=" + Channel;
        }
    }

    public static string ServerListLink_Default => Service + "/kx/serverNew2/serversrecom?mark=" + Q(mark) + "&chid=" + Channel;
    public static string ServerGroupLink => Service + "/kx/serverNew2/serverstype?mark=" + Q(mark) + "&chid=" + Channel;
    public static string ServerDetailLink => Service + "/kx/serverNew2/server?mark=" + Q(mark) + "&chid=" + Channel;
    public static string ServerConnectSuc => Service + "/kx/serverLast?channelid=" + Channel;
    public static string LogUrl => Service + "/kx/logClient/";
    public static string BadWordUrl => Service + "/kx/shield_word";

    public static string NoticeListLink(string? channel, string? server)
    {
        int kind = package_type;
        int t = kind == (int)PACKAGE_TYPE.IOS_L || kind == (int)PACKAGE_TYPE.IOS_P ? 1 : 2;
        var url = Service + "/kx/notice/login_notice" + "?t=" + t;
        if (!string.IsNullOrEmpty(channel)) url += "&p=" + Q(channel);
        if (!string.IsNullOrEmpty(server)) url += "&s=" + Q(server);
        return url;
    }

    public static string GetStatisticsLink(int type) => type switch
    {
        2 => Service + "/api/register.php?",
        1 or 3 or 4 => Service + "/api/tj.php?",
        _ => "",
    };

    public static string GetPointLink(int step) =>
        Service + "/kx/logClient/step?device_id=" + Q(ClientServices.Current.Device.DeviceId) + "&chid=" + Channel
        + "&step=" + step + "&tid=" + Util.getMs();

    /// <summary>Host of the game server that the scripts connect to first (the deployment setting
    /// "GameServer", host:port); "" when none is set.</summary>
    public static string GameServerHost => SplitHostPort(DeploymentSettings.GameServer).Host;

    /// <summary>Port of that game server; 0 when none is set or the port is not a number.</summary>
    public static int GameServerPort => SplitHostPort(DeploymentSettings.GameServer).Port;

    static (string Host, int Port) SplitHostPort(string? text)
    {
        text = text?.Trim() ?? "";
        int colon = text.LastIndexOf(':');
        if (colon <= 0) return ("", 0);
        string host = text[..colon].Trim('[', ']');
        if (!int.TryParse(text[(colon + 1)..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            || port is < 1 or > 65535) return ("", 0);
        return (host, port);
    }
}
