/*
 * Stands in for the toolkit's widget hooks by forwarding each interface call to an optional
 * delegate, with a default where none is set. The constructor puts the instance into the static
 * UIToolkit.Hooks, so one fake is active at a time and it must be disposed.
 */
using Engine;
using Toolkit;

namespace Toolkit.Tests;

/// <summary>Widget hooks of the test's choosing; what is not set behaves as the toolkit alone.
/// Installed on construction, the toolkit's own again on dispose.</summary>
sealed class WidgetHooksFake : IWidgetHooks, IDisposable
{
    /// <summary>
    /// A delegate type of its own, because Func cannot carry the ref parameter.
    /// </summary>
    public delegate bool PressHook(GameObject go, bool pressed, string? eventID, string? btnKey, ref bool isPressedNow);

    public Func<GameObject, string?, string?, bool>? Click { get; set; }
    public PressHook? Press { get; set; }
    public Action<string, GameObject?, string?, string?>? Send { get; set; }
    public Func<GameObject, bool, bool>? Toggle { get; set; }
    public Action<GameObject, string?, string?>? AfterToggled { get; set; }

    public WidgetHooksFake() => UIToolkit.Hooks = this;

    /// <summary>
    /// Installs a new default rather than the hooks found at construction, so nested fakes do not
    /// restore each other.
    /// </summary>
    public void Dispose() => UIToolkit.Hooks = new NoWidgetHooks();

    public bool BeforeClick(GameObject go, string? eventID, string? btnKey) => Click?.Invoke(go, eventID, btnKey) ?? true;

    public bool BeforePressState(GameObject go, bool pressed, string? eventID, string? btnKey, ref bool isPressedNow)
    {
        // A set hook alone decides isPressedNow; its assignment reaches the caller's variable
        // through the ref.
        if (Press is { } hook) return hook(go, pressed, eventID, btnKey, ref isPressedNow);
        isPressedNow = pressed;
        return true;
    }

    public bool BeforeToggle(GameObject go, bool value) => Toggle?.Invoke(go, value) ?? true;

    public void AfterToggle(GameObject go, string? eventID, string? targetKey) => AfterToggled?.Invoke(go, eventID, targetKey);

    public void SendEvent(string eventID, GameObject? target, string? key, string? name) => Send?.Invoke(eventID, target, key, name);
}
