// The engine side of the native SDK link: the kept scene object "SDKInterface" whose component
// calls the host activity's methods by name with their argument texts, receives the native
// side's messages ("type;info" and shop messages) and sends back-key presses to the SDK
// callbacks. Field texts in the argument texts are escaped (SdkArgs), so names with blanks keep
// every field in its place. Login information and the account check never reach the log.
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using System.Globalization;
using Engine;

namespace Client.PlatformServices;

public class SDKInterface : Behaviour
{
    public const string ObjectName = "SDKInterface";

    public static SDKInterface? Instance;
    public static string? SdkConfig;
    public static bool IsCreateRole;
    public static string? CreateRoleTime;

    static readonly Random s_random = new();

    /// <summary>Makes the kept object and its component once, starts the native SDK and reads the
    /// configuration text.</summary>
    public static void Create()
    {
        if (Instance != null) return;
        var go = new GameObject(ObjectName);
        DontDestroyOnLoad(go);
        Instance = go.AddComponent<SDKInterface>();
        Init();
        var text = PlatformServices.SdkConfig.LoadText();
        if (!string.IsNullOrEmpty(text)) SdkConfig = text;
    }

    protected override void Awake() => DontDestroyOnLoad(GameObject);

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    // ---- native calls -----------------------------------------------------------------------

    /// <summary>Calls the activity method with one argument, or none when it is null.</summary>
    public static void CallSDKInterface(string methodName, object? param) => NativeBridge.Host.Call(methodName, param);

    public static string? CallSDKInterfaceString(string methodName, object? param) => NativeBridge.Host.CallString(methodName, param);

    public static void Init() => CallSDKInterface("Init", null);

    public static void Login(string? platform = null) => CallSDKInterface("Login", platform);

    public static void LoginOut() => CallSDKInterface("LoginOut", null);

    public static void ShowCenter() => CallSDKInterface("ShowCenter", null);

    public static void Exit() => CallSDKInterface("Exit", null);

    public static void ShieldPush(bool shield) => CallSDKInterface("ShieldPush", shield ? "True" : "False");

    public static void PopupDialog(string? title, string? content) => CallSDKInterface("PopupDialog", SdkArgs.Join(' ', title, content));

    public static void copyToClipboard(string? text) => CallSDKInterface("setClipboard", text ?? "");

    public static void GetChannelID() => CallSDKInterfaceString("GetChannelID", null);

    /// <summary>The push switch: false only for the answer "false".</summary>
    public static bool GetShieldPush()
    {
        var answer = CallSDKInterfaceString("GetPushOpen", null);
        DB.Log("SDKInterface.GetShieldPush() : " + answer);
        return answer != "false";
    }

    /// <summary>The order number: the product id, the time in milliseconds and one digit 1..9.</summary>
    public static string GetOrderId(string? productId) =>
        (productId ?? "") + Util.getMs().ToString(CultureInfo.InvariantCulture) + s_random.Next(1, 10).ToString(CultureInfo.InvariantCulture);

    /// <summary>Sends "Pay" with price, coins, order number, product name, product id and order
    /// type; returns "price productId coins" for the bridge's log line (no order data).</summary>
    public static string Pay(Q4Params? param)
    {
        if (param == null)
        {
            DB.LogError("SDKInterface.Pay: no payment record; nothing is sent");
            return "";
        }
        string text = SdkArgs.Join(' ', Num(param.price), Num(param.coinNum), GetOrderId(param.productId),
            param.productName, param.productId, Num(param.orderType));
        CallSDKInterface("Pay", text);
        return Num(param.price) + " " + SdkArgs.Escape(param.productId) + " " + Num(param.coinNum);
    }

    /// <summary>"Pay" from loose values, with the server id as the sixth field.</summary>
    public static void PayForWin(int money, int coinNum, string? productID, string? serverName, string? serverID) =>
        CallSDKInterface("Pay", SdkArgs.Join(' ', Num(money), Num(coinNum), GetOrderId(productID), serverName, productID, serverID));

    /// <summary>The eleven role fields, escaped, joined by the separator.</summary>
    public static string RoleText(Q4ExtraGameData data, char separator)
    {
        CreateRoleTime = data.roleCTime;
        return SdkArgs.Join(separator, data.roleID, data.roleName, Num(data.roleLevel), Num(data.serverID), data.serverName,
            Num(data.moneyNum), Num(data.vip), data.guild, CreateRoleTime, ServerConfig.m_center_server,
            data.power.ToString(CultureInfo.InvariantCulture));
    }

    public static string CreateRole(Q4ExtraGameData? data)
    {
        if (data == null) { DB.LogError("SDKInterface.CreateRole: no role record; nothing is sent"); return ""; }
        DB.Log("xol==IsCreateRole==" + data.roleCTime);
        var text = RoleText(data, ' ');
        CallSDKInterface("CreateRole", text);
        IsCreateRole = false;
        return text;
    }

    public static string UpdatePlayerInfo(Q4ExtraGameData? data)
    {
        if (data == null) { DB.LogError("SDKInterface.UpdatePlayerInfo: no role record; nothing is sent"); return ""; }
        KPVornelMgr.SetUserId(data.roleID ?? "");
        DB.Log("UpdatePlayerInfo====UpdatePlayerInfo=");
        var text = RoleText(data, ' ');
        CallSDKInterface("UpdatePlayerInfo", text);
        if (IsCreateRole) CreateRole(data);
        return text;
    }

    public static string UpdateLevel(Q4ExtraGameData? data)
    {
        if (data == null) { DB.LogError("SDKInterface.UpdateLevel: no role record; nothing is sent"); return ""; }
        var text = RoleText(data, ',');
        CallSDKInterface("UpdateLevel", data.roleLevel);
        return text;
    }

    static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- messages from the native side ------------------------------------------------------

    /// <summary>"type;info" from the native side. The log shows the type only for login and
    /// phone-information messages (their information holds tokens and device identities).</summary>
    public void OnMessage(string? msg)
    {
        DB.Log("OnMessage==" + SDKMessageHandle.Loggable(msg));
        if (string.IsNullOrEmpty(msg)) return;
        SDKMessageHandle.HandleMessage(msg);
    }

    public void OnMessageShop(string? msg) => ClientServices.Current.Scripts.CallFunction("sdk_callback.OnMessageShop", [msg]);

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Home))
        {
            Q4SDKCallback.getInstance().OnBackPressed();
            try { Exit(); }
            catch (Exception e) { DB.LogError("SDKInterface.Exit failed: " + e.Message); }
        }
    }

    /// <summary>Back to the start values (tests); the kept object is destroyed.</summary>
    public static void Reset()
    {
        if (Instance != null) DestroyImmediate(Instance.GameObject);
        Instance = null;
        SdkConfig = null;
        IsCreateRole = false;
        CreateRoleTime = null;
    }
}
