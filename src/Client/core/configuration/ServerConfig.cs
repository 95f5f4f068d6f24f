// Server, user and channel parameters, filled by the channel-SDK layer at start-up and read by
// downloads, the hot update, the error upload and the device information. The local-test
// values come from the deployment settings.
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Core.Configuration;

/// <summary>
/// Keeps the server, user and channel parameters of the running client as static properties, while
/// the values themselves sit in one State object that ClientState hands out. Each read or write
/// goes through States to the current client state, so replacing that state replaces the whole set
/// at once. The m_ properties forward to State, and the lower-case properties forward to them, so
/// both names reach one value. initLocalTest fills a test set and must run before the channel's own
/// configuration is applied, or it would overwrite it. serverId and serverName are not stored here:
/// each read calls into the scripts.
/// </summary>
public static class ServerConfig
{
    /// <summary>
    /// A composite format string that begins with a slash, so it is appended directly to a host.
    /// The literal r=telmark is fixed, and the seven placeholders run from {0} to {6};
    /// string.Format throws if it gets fewer than seven arguments, and changing their order changes
    /// which query field each argument fills.
    /// </summary>
    public const string CheckSessionPath =
        "/vrdo/api/check_session.php?r=telmark&platform={0}&channel={1}&timestamp={2}&openid={3}&sign={4}&flag={5}&v={6}";

    public static string? IMEI { get => States.IMEI; set => States.IMEI = value; }
    public static string? switchingUserInfo { get => States.switchingUserInfo; set => States.switchingUserInfo = value; }
    public static int accID { get => States.accID; set => States.accID = value; }
    public static int reg_sdk_type { get => States.reg_sdk_type; set => States.reg_sdk_type = value; }
    public static int sdk_type { get => States.sdk_type; set => States.sdk_type = value; }
    public static int fc_type { get => States.fc_type; set => States.fc_type = value; }
    public static string adv_type { get => States.adv_type; set => States.adv_type = value; }
    public static string reg_area { get => States.reg_area; set => States.reg_area = value; }
    public static string clientPath { get => States.clientPath; set => States.clientPath = value; }

    public static string? m_sId { get => States.m_sId; set => States.m_sId = value; }
    public static string? m_serverURL { get => States.m_serverURL; set => States.m_serverURL = value; }
    public static string? m_key { get => States.m_key; set => States.m_key = value; }
    /// <summary>
    /// GlobalPath.mark starts with this number, so changing it also changes the mark query value in
    /// the hot-update and server-list addresses. With market 0, big version "3" and version code
    /// 15, the mark is "0315".
    /// </summary>
    public static int m_market { get => States.m_market; set => States.m_market = value; }
    public static string? m_channel { get => States.m_channel; set => States.m_channel = value; }
    public static string? m_paltform { get => States.m_paltform; set => States.m_paltform = value; }
    public static string? m_sign { get => States.m_sign; set => States.m_sign = value; }
    public static int m_isp { get => States.m_isp; set => States.m_isp = value; }
    public static string? m_ip { get => States.m_ip; set => States.m_ip = value; }
    public static string? m_flag { get => States.m_flag; set => States.m_flag = value; }
    public static string? m_time { get => States.m_time; set => States.m_time = value; }
    public static int m_single_chatPort { get => States.m_single_chatPort; set => States.m_single_chatPort = value; }
    public static int m_single_port { get => States.m_single_port; set => States.m_single_port = value; }
    public static string? m_single_chatServer { get => States.m_single_chatServer; set => States.m_single_chatServer = value; }
    public static string? m_single_server { get => States.m_single_server; set => States.m_single_server = value; }
    public static string? m_cdn_server { get => States.m_cdn_server; set => States.m_cdn_server = value; }
    public static string? m_center_server { get => States.m_center_server; set => States.m_center_server = value; }
    public static string? m_userID { get => States.m_userID; set => States.m_userID = value; }

    /// <summary>Persistent preference holding the last user name.</summary>
    public const string PrefLoginUserName = "login_username";

    /// <summary>Sets the local-test values; the SDK configuration read afterwards overrides channel and market.</summary>
    public static void initLocalTest()
    {
        // The stored preference comes first and the deployment setting is the fallback, so a name
        // saved under this key outlives the test defaults.
        m_userID = Engine.Preferences.GetString(PrefLoginUserName, DeploymentSettings.LocalTestUserName);
        m_center_server = DeploymentSettings.LocalTestCenterServer;
        m_cdn_server = DeploymentSettings.LocalTestCdnServer;
        // Only the values assigned in this method change. The single server, its chat server and
        // the chat port keep what they held, so calling this again is not a full reset.
        m_single_port = 8080;
        m_time = "1234214";
        m_flag = "hi";
        m_ip = DeploymentSettings.LocalTestIp;
        m_isp = 0;
        m_sign = "test";
        m_paltform = "test";
        m_channel = "telmark";
        m_market = 0;
        m_key = DeploymentSettings.ServerKey;
        // Needs m_center_server, which is assigned above; moved before that line, it would join a
        // null or earlier host. The host is copied into the text, so a later change of
        // m_center_server does not reach this address. The placeholders {0} to {6} are still
        // unfilled here.
        m_serverURL = "http://" + m_center_server + CheckSessionPath;
        // Empty rather than the initial null, so a plain null check gives a different answer after
        // this call.
        m_sId = "";
        clientPath = DeploymentSettings.LocalTestClientPath;
    }

    /// <summary>
    /// From here on, second names for the m_ properties with no storage of their own: setting
    /// market to 5 makes m_market 5 too. A new parameter needs its field in State and a forwarding
    /// m_ property before an alias can work.
    /// </summary>
    public static string? sId { get => m_sId; set => m_sId = value; }
    public static string? serverURL { get => m_serverURL; set => m_serverURL = value; }
    public static string? key { get => m_key; set => m_key = value; }
    public static int market { get => m_market; set => m_market = value; }
    public static string? channel { get => m_channel; set => m_channel = value; }
    public static string? paltform { get => m_paltform; set => m_paltform = value; }
    public static string? sign { get => m_sign; set => m_sign = value; }
    public static int isp { get => m_isp; set => m_isp = value; }
    public static string? ip { get => m_ip; set => m_ip = value; }
    public static string? flag { get => m_flag; set => m_flag = value; }
    public static string? time { get => m_time; set => m_time = value; }
    public static int single_chatPort { get => m_single_chatPort; set => m_single_chatPort = value; }
    public static int single_port { get => m_single_port; set => m_single_port = value; }
    public static string? single_chatServer { get => m_single_chatServer; set => m_single_chatServer = value; }
    public static string? single_server { get => m_single_server; set => m_single_server = value; }
    public static string? cdn_server { get => m_cdn_server; set => m_cdn_server = value; }
    public static string? center_server { get => m_center_server; set => m_center_server = value; }
    public static string? userID { get => m_userID; set => m_userID = value; }

    /// <summary>The current server's id as the scripts answer it; 0 when they answer nothing or no number.</summary>
    public static int serverId => UtilObject.ToInt32(ClientServices.Current.Scripts.CallFunctionByName("biz_createRole_mgr.GetSerId", null));

    /// <summary>The current server's name as the scripts answer it; "" when they answer nothing.</summary>
    public static string serverName => ClientServices.Current.Scripts.CallFunctionByName("biz_createRole_mgr.GetSerNickName", null)?.ToString() ?? "";

    /// <summary>
    /// Looked up on every access and not cached in a static field, which would keep pointing at the
    /// old values after the current client state changes. GlobalPath nests its own State class; the
    /// two are distinct types, so each class asks for its own set.
    /// </summary>
    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public string? IMEI;
        public string? switchingUserInfo;
        /// <summary>
        /// The account and type numbers start at -1, which keeps an unset value distinguishable
        /// from a real 0.
        /// </summary>
        public int accID = -1;
        public int reg_sdk_type = -1;
        public int sdk_type = -1;
        public int fc_type = -1;
        public string adv_type = "";
        public string reg_area = "";
        public string clientPath = "";
        /// <summary>
        /// The nullable strings stay null until something assigns them, unlike the three above that
        /// start as "", so their readers have to allow for null.
        /// </summary>
        public string? m_sId;
        public string? m_serverURL;
        public string? m_key;
        /// <summary>
        /// Starts at 0, which is also the local-test value, so 0 does not tell whether a market has
        /// been set.
        /// </summary>
        public int m_market;
        public string? m_channel;
        public string? m_paltform;
        public string? m_sign;
        public int m_isp;
        public string? m_ip;
        public string? m_flag;
        public string? m_time;
        public int m_single_chatPort;
        public int m_single_port;
        public string? m_single_chatServer;
        public string? m_single_server;
        public string? m_cdn_server;
        public string? m_center_server;
        public string? m_userID;
    }
}
