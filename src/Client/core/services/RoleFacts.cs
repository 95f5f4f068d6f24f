// The own role's facts as the scripts answer them, for the error reports.
using Client.Core.Utilities;

namespace Client.Core.Services;

public static class RoleFacts
{
    /// <summary>The own role's id; throws when the scripts do not answer.</summary>
    public static string RoleId() => RequireText("ava_myself.GetUid");

    /// <summary>The own role's name; throws when the scripts do not answer.</summary>
    public static string RoleName() => RequireText("ava_myself.GetNameMain");

    /// <summary>The own role's level; 0 when the scripts do not answer a number.</summary>
    public static int RoleLevel() =>
        UtilObject.ToInt32(ClientServices.Current.Scripts.CallFunctionByName("ava_myself.GetTrueLevel", null));

    static string RequireText(string function) =>
        ClientServices.Current.Scripts.CallFunctionByName(function, null)?.ToString()
        ?? throw new InvalidOperationException("the script function " + function + " answered nothing");
}
