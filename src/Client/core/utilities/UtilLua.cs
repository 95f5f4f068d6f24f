// The scripts' check for objects they still hold after those were destroyed. The check keeps no
// record of the objects the scripts hold, so it finds nothing and reports nothing.
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Core.Utilities;

public class UtilLua
{
    /// <summary>The script host's scene object, found on first use.</summary>
    public static GameObject? mSvr;

    /// <summary>The names of destroyed objects that the scripts still hold: always empty.</summary>
    public static List<string> CheckAlreadyDestroyedObject(string nameObj, bool isContains)
    {
        if (mSvr == null) mSvr = ClientServices.Current.Scripts.HostObject;
        return [];
    }

    /// <summary>Reports the destroyed objects of a view that the scripts still hold (none).</summary>
    public static void CheckAlreadyDestroyedUI(string nameView)
    {
        var names = CheckAlreadyDestroyedObject(nameView, true);
        foreach (var n in names) DB.LogWarning(nameView + " still holds the destroyed object " + n);
    }
}
