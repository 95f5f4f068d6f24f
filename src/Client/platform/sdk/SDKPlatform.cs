// The SDK start, once per process: the server configuration's local defaults, the native link,
// then the configuration line of "txt/sdkConfig" (platform, channel, market and the channel id),
// and the callback that the SDK is ready (which moves the start-up on). Also the account-check
// address built from a login's information.
using Client.Core.Configuration;
using Client.Core.Logging;
using System.Globalization;
using System.Text;

namespace Client.PlatformServices;

public static class SDKPlatform
{
    public static int CUR_PLATFORM;
    public static bool IsPackageAll;
    public static bool isInit;
    public static string? ChannelID;

    /// <summary>Runs the SDK start the first time; later calls do nothing.</summary>
    public static void Init()
    {
        if (isInit) return;
        ServerConfig.initLocalTest();
        isInit = true;
        DB.Log("ServerConfig isInit");
        SDKInterface.Create();

        var text = SDKInterface.SdkConfig;
        if (string.IsNullOrEmpty(text))
        {
            DB.LogError("SDKPlatform.Init: the SDK configuration " + SdkConfig.Resource + " is missing or empty; the SDK is not started");
            return;
        }
        var config = SdkConfig.Parse(text, out var problem);
        if (config == null)
        {
            DB.LogError("SDKPlatform.Init: the SDK configuration " + SdkConfig.Resource + " is malformed (" + problem + "); the SDK is not started");
            return;
        }
        IsPackageAll = config.IsPackageAll;
        CUR_PLATFORM = config.Platform;
        if (config.Channel != null && config.Market is { } market)
        {
            ServerConfig.m_channel = config.Channel;
            ServerConfig.m_market = market;
        }
        ChannelID = ServerConfig.m_market.ToString(CultureInfo.InvariantCulture);
        Q4SDKCallback.getInstance().OnInitSuc();
    }

    /// <summary>Builds the account-check address from a login's information (the SDK's query
    /// text; without an SDK the local user) and notes the device's address. Each key and value
    /// of the query is URL-encoded, so the information cannot change the address's form.</summary>
    public static bool analytical(string? info)
    {
        string suffix = "&package=" + ServerConfig.m_market.ToString(CultureInfo.InvariantCulture)
            + "&v=" + Uri.EscapeDataString(GameData.getInstance().GetLocalValue(GameData.key_bigVersion) ?? "");
        string query = CUR_PLATFORM == 0
            ? "r=telmark&sid=" + Uri.EscapeDataString(ServerConfig.m_userID ?? "")
            : EncodeQuery(info ?? "");
        ServerConfig.m_serverURL = "http://" + ServerConfig.m_center_server + "/vrdo/api/check_session.php?" + query + suffix;
        try { ServerConfig.m_ip = PhoneInfo.LocalIPv4(); }
        catch (System.Net.Sockets.SocketException e) { DB.LogError("SDKPlatform.analytical: the device's address is unknown (" + e.SocketErrorCode + ")"); }
        return true;
    }

    /// <summary>"k=v&amp;k2=v2" with every key and value decoded once and encoded again; a part
    /// without "=" is encoded whole.</summary>
    public static string EncodeQuery(string query)
    {
        var sb = new StringBuilder(query.Length + 16);
        var parts = query.Split('&');
        for (int i = 0; i < parts.Length; i++)
        {
            if (i > 0) sb.Append('&');
            string part = parts[i];
            int eq = part.IndexOf('=');
            if (eq < 0) { sb.Append(Encode(part)); continue; }
            sb.Append(Encode(part[..eq])).Append('=').Append(Encode(part[(eq + 1)..]));
        }
        return sb.ToString();
    }

    static string Encode(string s) => Uri.EscapeDataString(Uri.UnescapeDataString(s));

    /// <summary>Back to the start values (tests).</summary>
    public static void Reset()
    {
        CUR_PLATFORM = 0;
        IsPackageAll = false;
        isInit = false;
        ChannelID = null;
    }
}
