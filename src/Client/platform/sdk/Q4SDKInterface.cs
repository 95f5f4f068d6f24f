// The channel-SDK bridge: the one object through which the start-up chain and the scripts start
// the SDK, log in and out, report roles and pay, and ask which SDK platform and channel the build
// belongs to. Three variants forward to the native SDK link and differ only in their log texts;
// the Default variant only writes log lines. `Instance` is always the Android variant: on the
// desktop its native side is absent and the SDK start takes the no-SDK path.
using Client.Core.Configuration;
using Client.Core.Logging;
using Engine;

namespace Client.PlatformServices;

public abstract class Q4SDKInterface
{
    static Q4SDKInterface? s_instance;

    public static Q4SDKInterface Instance => s_instance ??= new Q4SDKInterfaceAndroid();

    public abstract int GetPlatformID();
    public abstract string? GetChannelID();
    public abstract void Init();
    public abstract void Login();
    public abstract void Logout();
    public abstract void CreateRole(Q4ExtraGameData? data);
    public abstract void UpdatePlayerInfo(Q4ExtraGameData? data);
    public abstract void UpdateLevel(Q4ExtraGameData? data);
    public abstract void Pay(Q4Params? param);
    public abstract void QuitApplication();
    public abstract int GetSDKPlatformType();
    public abstract void ShowCenter();

    /// <summary>The channel id a local build overrides: the external test's, or kind 1's; else "".</summary>
    public string? GetLocalChannelID()
    {
        if (GlobalPath.external_test) return GameData.getInstance().GetLocalValue(GameData.key_external_channel_id);
        if (GlobalPath.package_type == (int)GlobalPath.PACKAGE_TYPE.INT_N) return GameData.getInstance().GetLocalValue(GameData.key_internal_channel_id);
        return "";
    }

    // ---- the forwarding variants' operations, by their log prefix ----------------------------

    protected string? ForwardChannelID()
    {
        var local = GetLocalChannelID();
        return string.IsNullOrEmpty(local) ? SDKPlatform.ChannelID : local;
    }

    protected static void ForwardInit(string prefix)
    {
        DB.LogWarning(prefix + ".Init() -------- ");
        SDKPlatform.Init();
    }

    protected static void ForwardLogin(string prefix)
    {
        DB.LogWarning(prefix + ".Login() -------- ");
        SDKInterface.Login();
    }

    protected static void ForwardLogout(string prefix)
    {
        DB.LogWarning(prefix + ".Logout() -------- ");
        SDKInterface.LoginOut();
    }

    protected static void ForwardCreateRole(string prefix, Q4ExtraGameData? data)
    {
        if (Refused(prefix, "CreateRole", data)) return;
        DB.LogWarning(prefix + ".CreateRole() -------- playerInfo=" + SDKInterface.CreateRole(data));
    }

    protected static void ForwardUpdatePlayerInfo(string prefix, Q4ExtraGameData? data)
    {
        if (Refused(prefix, "UpdatePlayerInfo", data)) return;
        DB.Log("xol=UpdatePlayerInfo(Q4ExtraGameData data");
        DB.LogWarning(prefix + ".UpdatePlayerInfo() -------- playerInfo=" + SDKInterface.UpdatePlayerInfo(data));
    }

    protected static void ForwardUpdateLevel(string prefix, Q4ExtraGameData? data)
    {
        if (Refused(prefix, "UpdateLevel", data)) return;
        DB.LogWarning(prefix + ".UpdateLevel() -------- playerInfo=" + SDKInterface.UpdateLevel(data));
    }

    protected static void ForwardPay(string prefix, Q4Params? param)
    {
        if (Refused(prefix, "Pay", param)) return;
        DB.LogWarning(prefix + ".Pay() -------- param=" + SDKInterface.Pay(param));
    }

    /// <summary>Asks the engine to close; the application's quit handlers may still refuse.</summary>
    protected static void ForwardQuit(string prefix)
    {
        DB.LogWarning(prefix + ".QuitApplication() -------- ");
        Application.RequestClose();
    }

    protected static void ForwardShowCenter(string prefix)
    {
        DB.LogWarning(prefix + ".ShowCenter() -------- ");
        SDKInterface.ShowCenter();
    }

    static bool Refused(string prefix, string operation, object? record)
    {
        if (record != null) return false;
        DB.LogError(prefix + "." + operation + "() -------- no record given; nothing is sent");
        return true;
    }

    /// <summary>Forgets the bridge (tests).</summary>
    public static void Reset() => s_instance = null;
}
