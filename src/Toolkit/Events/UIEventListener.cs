// Per-object callbacks for the pointer and key notifications that the event dispatcher sends to
// the object under the pointer (OnClick, OnHover(bool), OnPress(bool), OnDrag(delta)...). Scripts
// and code that cannot add a behaviour of their own take the listener of an object with
// UIEventListener.Get(go) and assign its delegates.
using System.Numerics;
using Engine;

namespace Toolkit;

public class UIEventListener : Behaviour
{
    public delegate void VoidDelegate(GameObject go);
    public delegate void BoolDelegate(GameObject go, bool state);
    public delegate void FloatDelegate(GameObject go, float delta);
    public delegate void VectorDelegate(GameObject go, Vector2 delta);
    public delegate void ObjectDelegate(GameObject go, GameObject? obj);
    public delegate void KeyCodeDelegate(GameObject go, KeyCode key);

    /// <summary>Free value for the code that installed the callbacks.</summary>
    public object? parameter;

    public VoidDelegate? onSubmit;
    public VoidDelegate? onClick;
    public VoidDelegate? onDoubleClick;
    public BoolDelegate? onHover;
    public BoolDelegate? onPress;
    public BoolDelegate? onSelect;
    public FloatDelegate? onScroll;
    public VoidDelegate? onDragStart;
    public VectorDelegate? onDrag;
    public VoidDelegate? onDragOver;
    public VoidDelegate? onDragOut;
    public VoidDelegate? onDragEnd;
    public ObjectDelegate? onDrop;
    public KeyCodeDelegate? onKey;
    public BoolDelegate? onTooltip;

    /// <summary>The listener of the object, added when it has none.</summary>
    public static UIEventListener Get(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<UIEventListener>() ?? go.AddComponent<UIEventListener>();
    }

    // Every notification reaches the listener only while it is enabled and active.
    bool Live => IsActiveAndEnabled;

    protected virtual void OnSubmit() { if (Live) onSubmit?.Invoke(GameObject); }
    protected virtual void OnClick() { if (Live) onClick?.Invoke(GameObject); }
    protected virtual void OnDoubleClick() { if (Live) onDoubleClick?.Invoke(GameObject); }
    protected virtual void OnHover(bool isOver) { if (Live) onHover?.Invoke(GameObject, isOver); }
    protected virtual void OnPress(bool isPressed) { if (Live) onPress?.Invoke(GameObject, isPressed); }
    protected virtual void OnSelect(bool selected) { if (Live) onSelect?.Invoke(GameObject, selected); }
    protected virtual void OnScroll(float delta) { if (Live) onScroll?.Invoke(GameObject, delta); }
    protected virtual void OnDragStart() { if (Live) onDragStart?.Invoke(GameObject); }
    protected virtual void OnDrag(Vector2 delta) { if (Live) onDrag?.Invoke(GameObject, delta); }
    protected virtual void OnDragOver() { if (Live) onDragOver?.Invoke(GameObject); }
    protected virtual void OnDragOut() { if (Live) onDragOut?.Invoke(GameObject); }
    protected virtual void OnDragEnd() { if (Live) onDragEnd?.Invoke(GameObject); }
    protected virtual void OnDrop(GameObject? dropped) { if (Live) onDrop?.Invoke(GameObject, dropped); }
    protected virtual void OnKey(KeyCode key) { if (Live) onKey?.Invoke(GameObject, key); }
    protected virtual void OnTooltip(bool show) { if (Live) onTooltip?.Invoke(GameObject, show); }
}
