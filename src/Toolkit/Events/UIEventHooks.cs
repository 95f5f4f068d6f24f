// Where the interface layer plugs into the widgets: the event sender that widgets with an event
// id call (finished tweens, centring, input submits and changes). Buttons and toggles have hooks
// of their own for the click gate (UIButton.beforeClick, UIToggle.beforeSet...). Without them the
// widgets send nothing.
using Engine;

namespace Toolkit;

public static class UIEventHooks
{
    /// <summary>Sends an interface event: (event id, the widget's object or null, key, name).</summary>
    public static Action<string, GameObject?, string?, string?>? sendEvent;

    public static void Send(string? eventID, GameObject? target, string? key, string? name)
    {
        if (string.IsNullOrEmpty(eventID)) return;
        var s = sendEvent;
        if (s is null) return;
        try { s(eventID, target, key, name); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
