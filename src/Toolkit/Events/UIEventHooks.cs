// Where the interface layer plugs into the widgets: the event sender that widgets with an event
// id call (button clicks, toggles, finished tweens, centring, input submits), and the click gate
// that may veto a button click or switching a toggle on. Without them the widgets send nothing
// and let every click through.
using Engine;

namespace Toolkit;

public static class UIEventHooks
{
    /// <summary>Sends an interface event: (event id, the widget's object or null, key, name).</summary>
    public static Action<string, GameObject?, string?, string?>? sendEvent;

    /// <summary>Asks the gate named by the first argument whether the widget may act; false vetoes.</summary>
    public static Func<string, Component, bool>? clickGate;

    public static void Send(string? eventID, GameObject? target, string? key, string? name)
    {
        if (string.IsNullOrEmpty(eventID)) return;
        var s = sendEvent;
        if (s is null) return;
        try { s(eventID, target, key, name); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>True unless the gate answers false (a failing gate vetoes too).</summary>
    public static bool PassGate(string gateName, Component widget)
    {
        var g = clickGate;
        if (g is null) return true;
        try { return g(gateName, widget); }
        catch (Exception e)
        {
            Debug.LogException(e);
            return false;
        }
    }
}
