// The event sender that widgets with an event id call (finished tweens, centring, input submits
// and changes): it hands the event to the interface layer's hooks, and a fault there to the log.
using Engine;

namespace Toolkit;

public static class UIEventHooks
{
    public static void Send(string? eventID, GameObject? target, string? key, string? name)
    {
        if (string.IsNullOrEmpty(eventID)) return;
        try { UIToolkit.Hooks.SendEvent(eventID, target, key, name); }
        catch (Exception e) { Debug.LogException(e); }
    }
}
