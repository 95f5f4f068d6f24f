// The bridge of the Windows builds: every request goes to the native SDK link.

namespace Client.PlatformServices;

/// <summary>
/// Binds the base class's Forward helpers to one log prefix; they do the logging, the refusal of
/// null records and the calls, so a change there alters this variant too.
/// </summary>
public class Q4SDKInterfaceWindows : Q4SDKInterface
{
    const string Prefix = "SDKInterfaceWindows";

    /// <summary>
    /// Stays 0 until SDKPlatform.Init has parsed a valid configuration line, and after a "nosdk"
    /// one.
    /// </summary>
    public override int GetPlatformID() => SDKPlatform.CUR_PLATFORM;
    /// <summary>
    /// A non-empty local override wins; otherwise the market number as text, or null before Init
    /// has stored it.
    /// </summary>
    public override string? GetChannelID() => ForwardChannelID();
    public override void Init() => ForwardInit(Prefix);
    public override void Login() => ForwardLogin(Prefix);
    public override void Logout() => ForwardLogout(Prefix);
    public override void CreateRole(Q4ExtraGameData? data) => ForwardCreateRole(Prefix, data);
    public override void UpdatePlayerInfo(Q4ExtraGameData? data) => ForwardUpdatePlayerInfo(Prefix, data);
    public override void UpdateLevel(Q4ExtraGameData? data) => ForwardUpdateLevel(Prefix, data);
    public override void Pay(Q4Params? param) => ForwardPay(Prefix, param);
    /// <summary>
    /// Goes to the engine's close request; SDKInterface.Exit is not called on this path.
    /// </summary>
    public override void QuitApplication() => ForwardQuit(Prefix);
    public override int GetSDKPlatformType() => SDKPlatform.CUR_PLATFORM;
    public override void ShowCenter() => ForwardShowCenter(Prefix);
}
