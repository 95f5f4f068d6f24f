// The scripts' check for objects they still hold after those were destroyed. The check keeps no
// record of the objects the scripts hold, so it finds nothing and reports nothing.
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Core.Utilities;

public class UtilLua
{
    /// <summary>The script host's scene object, found on first use.</summary>
    public static GameObject? mSvr { get => States.mSvr; set => States.mSvr = value; }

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

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public GameObject? mSvr;
    }
}
