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

/// <summary>What a button adds to its click and state change: the event id, key and press count.</summary>
public static class UIButtonEvents
{
    public static string m_strLuaFnOpen = UIClickGate.DefaultGateFunction;
    public const string PressCountPrefix = "presscount";

    /// <summary>Before the toolkit's own click handling: false when the gate vetoed (the click
    /// ends there); otherwise the standard event was sent when there is an event id.</summary>
    public static bool OnClick(GameObject go, string? eventID, string? btnKey)
    {
        if (string.IsNullOrEmpty(eventID)) return true;
        if (!UIClickGate.Allows(m_strLuaFnOpen, go)) return false;
        CMonUIManager.getInstance().sendEvent(eventID, go, btnKey, go.Name);
        return true;
    }

    /// <summary>Before the toolkit's own state change, for a button that counts presses: false
    /// when the gate vetoed entering the pressed state (the pressed look is not applied).</summary>
    public static bool OnPressState(GameObject go, bool pressed, string? eventID, string? btnKey, ref bool isPressedNow)
    {
        isPressedNow = pressed;
        if (!pressed || string.IsNullOrEmpty(eventID)) return true;
        if (!UIClickGate.Allows(m_strLuaFnOpen, go)) return false;
        CMonUIManager.getInstance().sendEvent(eventID, go, PressCountPrefix + btnKey, go.Name);
        return true;
    }
}

/// <summary>What a toggle adds to its value setter: the gate on switching on, the event after.</summary>
public static class UIToggleEvents
{
    public static string m_strLuaFnOpen = UIClickGate.DefaultGateFunction;

    /// <summary>Before the value changes: switching on asks the gate whatever the event id;
    /// switching off is never gated. False leaves the toggle as it is and sends nothing.</summary>
    public static bool BeforeSet(GameObject go, bool value) => !value || UIClickGate.Allows(m_strLuaFnOpen, go);

    /// <summary>After the toolkit's own value change, for on and off alike, changed or not.</summary>
    public static void AfterSet(GameObject go, string? eventID, string? targetKey)
    {
        if (!string.IsNullOrEmpty(eventID)) CMonUIManager.getInstance().sendEvent(eventID, go, targetKey, go.Name);
    }
}
