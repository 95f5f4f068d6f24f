// Where the interface layer plugs into the widgets: the click gate and event of buttons, the press
// counting of button states, the gate and event of toggles, and the event sender that widgets with
// an event id call (finished tweens, centring, input submits and changes). Every member has the
// toolkit's own behaviour as its default, so a layer implements only what it adds.
using Engine;

namespace Toolkit;

public interface IWidgetHooks
{
    /// <summary>Before a click is handled: false ends the click there.</summary>
    bool BeforeClick(GameObject go, string? eventID, string? btnKey) => true;

    /// <summary>Before a pressed-counting button changes state (entering the pressed state or
    /// not); sets whether it is pressed now; false vetoes the change.</summary>
    bool BeforePressState(GameObject go, bool pressed, string? eventID, string? btnKey, ref bool isPressedNow)
    {
        isPressedNow = pressed;
        return true;
    }

    /// <summary>Before a toggle's value setter: false leaves the toggle as it is.</summary>
    bool BeforeToggle(GameObject go, bool value) => true;

    /// <summary>After a toggle's value setter.</summary>
    void AfterToggle(GameObject go, string? eventID, string? targetKey) { }

    /// <summary>Sends an interface event (event id, the widget's object or null, key, name).</summary>
    void SendEvent(string eventID, GameObject? target, string? key, string? name) { }
}
