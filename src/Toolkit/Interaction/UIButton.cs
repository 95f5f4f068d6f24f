// A clickable button: the colour states of UIButtonColor plus the onClick callbacks. The
// callbacks run for left clicks (and touches) while the button is enabled; a right or middle
// click does not run them. pressedTouchId tells which mouse button (-1 left, -2 right, -3 middle)
// or finger pressed it last.
using Engine;

namespace Toolkit;

public class UIButton : UIButtonColor
{
    /// <summary>Hook run before a click is handled: (object, eventID, btnKey); false ends the
    /// click there. The interface layer asks its click gate and sends its event here.</summary>
    public static Func<GameObject, string?, string?, bool>? beforeClick;

    /// <summary>The button whose onClick runs right now.</summary>
    public static UIButton? current;

    /// <summary>Keep the pressed colour while a drag passes over it.</summary>
    public bool dragHighlight;

    public List<EventDelegate> onClick = [];

    /// <summary>The pointer that pressed the button last (UICamera's current touch id).</summary>
    [NonSerialized] public int pressedTouchId = -100;

    [SerializeField] bool mIsEnabled = true;

    /// <summary>Enabled and not switched off; setting it shows the disabled colour or the normal one.</summary>
    public override bool isEnabled
    {
        get => Enabled && mIsEnabled;
        set
        {
            if (mIsEnabled == value) return;
            mIsEnabled = value;
            SetState(value ? State.Normal : State.Disabled, false);
        }
    }

    protected override void OnEnable()
    {
        if (isEnabled)
        {
            base.OnEnable();
        }
        else if (mInitDone) SetState(State.Disabled, true);
    }

    protected override void OnPress(bool isPressed)
    {
        if (isPressed) pressedTouchId = UICamera.CurrentTouchId;
        base.OnPress(isPressed);
    }

    protected override void OnDragOver()
    {
        if (isEnabled && (dragHighlight || UICamera.CurrentTouch is { } t && ReferenceEquals(t.pressed, GameObject))) base.OnDragOver();
    }

    protected override void OnDragOut()
    {
        if (isEnabled && (dragHighlight || UICamera.CurrentTouch is { } t && ReferenceEquals(t.pressed, GameObject))) base.OnDragOut();
    }

    protected virtual void OnClick()
    {
        if (beforeClick is { } gate && !gate(GameObject, eventID, btnKey)) return;
        if (current is not null || !isEnabled) return;
        int id = UICamera.CurrentTouchId;
        if (id == -2 || id == -3) return; // right and middle button
        current = this;
        try { EventDelegate.Execute(onClick); }
        finally { current = null; }
    }
}
