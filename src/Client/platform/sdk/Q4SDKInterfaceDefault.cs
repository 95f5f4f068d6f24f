// The bridge without an SDK: every operation writes its log line and does nothing else.
using Client.Core.Logging;

namespace Client.PlatformServices;

/// <summary>
/// Answers the bridge's calls without reaching SDKPlatform.Init or SDKInterface: the actions go
/// through Note and drop their arguments, so a null record raises no error here. Init therefore
/// never leads to OnInitSuc, the call that moves the start-up on.
/// </summary>
public class Q4SDKInterfaceDefault : Q4SDKInterface
{
    static void Note(string operation) => DB.LogWarning("SDKInterfaceDefault." + operation + "() -------- ");

    /// <summary>
    /// Fixed at 5, whatever the configuration says; GetSDKPlatformType reads CUR_PLATFORM, which is
    /// 0 after a "nosdk" line, so the two can differ.
    /// </summary>
    public override int GetPlatformID()
    {
        DB.LogWarning("Q4SDKInterfaceDefault.GetPlatformID() -------- " + SDKPlatformType.without_sdk);
        return (int)SDKPlatformType.without_sdk;
    }

    /// <summary>
    /// An empty local override is returned as it is, with no fallback to SDKPlatform.ChannelID.
    /// </summary>
    public override string? GetChannelID() => GetLocalChannelID();
    public override void Init() => Note("Init");
    public override void Login() => Note("Login");
    public override void Logout() => Note("Logout");
    public override void CreateRole(Q4ExtraGameData? data) => Note("CreateRole");
    public override void UpdatePlayerInfo(Q4ExtraGameData? data) => Note("UpdatePlayerInfo");
    public override void UpdateLevel(Q4ExtraGameData? data) => Note("UpdateLevel");
    public override void Pay(Q4Params? param) => Note("Pay");
    public override void QuitApplication() => Note("QuitApplication");

    public override int GetSDKPlatformType()
    {
        Note("GetSDKPlatformType");
        return SDKPlatform.CUR_PLATFORM;
    }

    public override void ShowCenter() => Note("ShowCenter");
}
