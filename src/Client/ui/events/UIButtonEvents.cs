// What a button adds to its click and state change through the script click gate: the event id,
// the key and the press count.
using Engine;

namespace Client.UI;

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
