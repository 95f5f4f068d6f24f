// The script click gate of buttons and toggles: before a button with an event id acts on a
// click, and before a toggle is switched on, the scripts' gate function is asked with the
// widget's path. Only a boolean false vetoes; null (no script state, no such function, an error
// inside it) or true lets the action through; any other answer is a script fault taken as a veto.
// The widgets of the toolkit call these from their click, state and value handlers.
using Engine;
using Client.Core.Services;

namespace Client.UI;

public static class UIClickGate
{
    public const string DefaultGateFunction = "biz_open_sys.OpenClick";

    /// <summary>The names from the child of the scene root down to the object, joined by "/"
    /// (the root's own name is left out).</summary>
    public static string PathOf(GameObject go)
    {
        var t = go.Transform;
        if (t.Parent == null) return "";
        var path = t.Name;
        for (var p = t.Parent; p != null && p.Parent != null; p = p.Parent) path = p.Name + "/" + path;
        return path;
    }

    /// <summary>Asks the gate function; false when it vetoes.</summary>
    public static bool Allows(string? gateFunction, GameObject go)
    {
        var answer = ClientServices.Current.Scripts.CallFunctionByName(gateFunction ?? "", PathOf(go));
        return answer switch
        {
            null => true,
            bool b => b,
            _ => false,
        };
    }
}

