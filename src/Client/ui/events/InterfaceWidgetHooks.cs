// The interface layer's hooks into the widget toolkit: the click gate and event of buttons, the
// press counting of button states, the gate and event of toggles, and the event sender that
// tweens, sprite animations, input fields and centre-on-child components use, all through the
// window manager. The composition installs it once; tests install it with their own instance.
using Engine;
using Toolkit;

namespace Client.UI;

public sealed class InterfaceWidgetHooks : IWidgetHooks
{
    /// <summary>Registers the toolkit's component types and makes these the toolkit's hooks.</summary>
    public static void Install()
    {
        UIToolkit.RegisterComponentTypes();
        UIToolkit.Hooks = new InterfaceWidgetHooks();
    }

    /// <summary>Leaves the toolkit without the interface layer again (tests).</summary>
    public static void Uninstall() => UIToolkit.Hooks = new NoWidgetHooks();

    public bool BeforeClick(GameObject go, string? eventID, string? btnKey) => UIButtonEvents.OnClick(go, eventID, btnKey);

    public bool BeforePressState(GameObject go, bool pressed, string? eventID, string? btnKey, ref bool isPressedNow) =>
        UIButtonEvents.OnPressState(go, pressed, eventID, btnKey, ref isPressedNow);

    public bool BeforeToggle(GameObject go, bool value) => UIToggleEvents.BeforeSet(go, value);

    public void AfterToggle(GameObject go, string? eventID, string? targetKey) => UIToggleEvents.AfterSet(go, eventID, targetKey);

    public void SendEvent(string eventID, GameObject? target, string? key, string? name) =>
        CMonUIManager.getInstance().sendEvent(eventID, target, key, name);
}
