// What a toggle adds to its value setter through the script click gate: the gate on switching
// on, the event after.
using Engine;

namespace Client.UI;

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
