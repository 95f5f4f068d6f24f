// Points the widget toolkit's hooks at the interface layer, in one place: the click gate and
// event of buttons, the press counting of button states, the gate and event of toggles, and the
// event sender that tweens, sprite animations, input fields and centre-on-child components use.
// The start-up installs it once; tests install it with their own window manager instance.
using Toolkit;

public static class UIToolkitHooks
{
    public static void Install()
    {
        UIToolkit.RegisterComponentTypes();
        UIButton.beforeClick = UIButtonEvents.OnClick;
        UIButtonColor.beforePressState = UIButtonEvents.OnPressState;
        UIToggle.beforeSet = UIToggleEvents.BeforeSet;
        UIToggle.afterSet = UIToggleEvents.AfterSet;
        UIEventHooks.sendEvent = (id, go, key, name) => CMonUIManager.getInstance().sendEvent(id, go, key, name);
    }

    /// <summary>Leaves the toolkit without the interface layer again (tests).</summary>
    public static void Uninstall()
    {
        UIButton.beforeClick = null;
        UIButtonColor.beforePressState = null;
        UIToggle.beforeSet = null;
        UIToggle.afterSet = null;
        UIEventHooks.sendEvent = null;
    }
}
