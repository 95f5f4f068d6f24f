// A clickable button: the colour states of UIButtonColor plus the onClick callbacks. The
// callbacks run for left clicks (and touches) while the button is enabled; a right or middle
// click does not run them. pressedTouchId tells which mouse button (-1 left, -2 right, -3 middle)
// or finger pressed it last.
using Engine;

namespace Toolkit;

public class UIButton : UIButtonColor
{
    /// <summary>The button whose onClick runs right now.</summary>
    public static UIButton? current;

    /// <summary>Keep the pressed colour while a drag passes over it.</summary>
    public bool dragHighlight;

    public List<EventDelegate> onClick = [];

    /// <summary>Sprite names shown per state on the target's sprite (empty: keep the normal one).</summary>
    public string? hoverSprite;
    public string? pressedSprite;
    public string? disabledSprite;
    /// <summary>Give the sprite its natural size when it changes.</summary>
    public bool pixelSnap;

    [NonSerialized] protected UISprite? mSprite;
    [NonSerialized] protected string? mNormalSprite;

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

    /// <summary>The sprite shown in the normal state.</summary>
    public string? normalSprite
    {
        get
        {
            if (!mInitDone) OnInit();
            return mNormalSprite;
        }
        set
        {
            if (!mInitDone) OnInit();
            mNormalSprite = value;
            if (mState == State.Normal) SetSprite(value);
        }
    }

    protected override void OnInit()
    {
        base.OnInit();
        mSprite = mWidget as UISprite;
        if (mSprite is not null) mNormalSprite = mSprite.spriteName;
    }

    public override void SetState(State state, bool instant)
    {
        base.SetState(state, instant);
        if (mSprite is null) return;
        switch (mState)
        {
            case State.Normal: SetSprite(mNormalSprite); break;
            case State.Hover: SetSprite(string.IsNullOrEmpty(hoverSprite) ? mNormalSprite : hoverSprite); break;
            case State.Pressed: SetSprite(string.IsNullOrEmpty(pressedSprite) ? mNormalSprite : pressedSprite); break;
            case State.Disabled: SetSprite(string.IsNullOrEmpty(disabledSprite) ? mNormalSprite : disabledSprite); break;
        }
    }

    protected void SetSprite(string? sp)
    {
        if (string.IsNullOrEmpty(sp) || mSprite is null || mSprite.spriteName == sp) return;
        mSprite.spriteName = sp;
        if (pixelSnap) mSprite.MakePixelPerfect();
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
        if (!UIToolkit.Hooks.BeforeClick(GameObject, eventID, btnKey)) return;
        if (current is not null || !isEnabled) return;
        int id = UICamera.CurrentTouchId;
        if (id == -2 || id == -3) return; // right and middle button
        current = this;
        try { EventDelegate.Execute(onClick); }
        finally { current = null; }
    }
}
