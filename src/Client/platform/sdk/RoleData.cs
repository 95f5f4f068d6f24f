// The current role's facts as the scripts answer them, for the error upload and SDK reports.
// A text the scripts do not give (no state, no function, no result) is "".
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.PlatformServices;

public static class RoleData
{
    static object? Ask(string function, object? argument = null) => ClientServices.Current.Scripts.CallFunctionByName(function, argument);

    static string Text(string function) => Ask(function)?.ToString() ?? "";

    public static string roleId => Text("ava_myself.GetUid");
    public static string nickname => Text("ava_myself.GetNameMain");
    public static int level => UtilObject.ToInt32(Ask("ava_myself.GetTrueLevel"));
    public static int gold => UtilObject.ToInt32(Ask("biz_money.getMoney", 1));
    public static int vip => UtilObject.ToInt32(Ask("ava_myself.GetVIP"));
    public static string factionName => Text("ava_myself.GetGuildName");
}
