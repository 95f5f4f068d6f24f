// The colour part of a button: tints a target widget (its own by default) by state — normal (the
// widget's colour when the button started), hover, pressed and disabled — through a short colour
// tween. It reacts to the pointer notifications on its object.
using Engine;

namespace Toolkit;

public class UIButtonColor : UIWidgetContainer
{
    public enum State
    {
        Normal,
        Hover,
        Pressed,
        Disabled,
    }

    /// <summary>The object whose widget is tinted (this object when unset).</summary>
    public GameObject? tweenTarget;
    public Color hover = new(225f / 255f, 200f / 255f, 150f / 255f, 1f);
    public Color pressed = new(183f / 255f, 163f / 255f, 123f / 255f, 1f);
    public Color disabledColor = Color.Grey;
    /// <summary>Seconds of the colour change.</summary>
    public float duration = 0.2f;

    // Interface additions.
    public string? btnKey;
    public string? eventID;
    public bool IsPressCount;
    public bool IsPressedNow;
    public object? eventView;

    [NonSerialized] protected Color mStartingColor;
    [NonSerialized] protected Color mDefaultColor;
    [NonSerialized] protected bool mInitDone;
    [NonSerialized] protected UIWidget? mWidget;
    [NonSerialized] protected State mState = State.Normal;

    public State state
    {
        get => mState;
        set => SetState(value, false);
    }

    /// <summary>The normal colour (the target widget's colour when the button started).</summary>
    public Color defaultColor
    {
        get
        {
            if (!mInitDone) OnInit();
            return mDefaultColor;
        }
        set
        {
            if (!mInitDone) OnInit();
            mDefaultColor = value;
            var st = mState;
            mState = State.Disabled;
            SetState(st, false);
        }
    }

    /// <summary>Whether the button reacts (a disabled one shows the disabled colour).</summary>
    public virtual bool isEnabled
    {
        get => Enabled;
        set => Enabled = value;
    }

    /// <summary>Takes the current colour of the target as the normal colour.</summary>
    public void ResetDefaultColor() => defaultColor = mStartingColor;

    public void CacheDefaultColor()
    {
        if (!mInitDone) OnInit();
    }

    protected override void Start()
    {
        if (!mInitDone) OnInit();
        if (!isEnabled) SetState(State.Disabled, true);
    }

    protected virtual void OnInit()
    {
        mInitDone = true;
        if (tweenTarget is null || !tweenTarget) tweenTarget = GameObject;
        mWidget = tweenTarget.GetComponent<UIWidget>();
        if (mWidget is not null) mDefaultColor = mWidget.color;
        else mDefaultColor = Color.White;
        mStartingColor = mDefaultColor;
    }

    protected override void OnEnable()
    {
        if (mInitDone) OnHover(UICamera.IsHighlighted(GameObject));
        var t = UICamera.CurrentTouch;
        if (t is not null)
        {
            if (ReferenceEquals(t.pressed, GameObject)) OnPress(true);
            else if (ReferenceEquals(t.current, GameObject)) OnHover(true);
        }
    }

    protected override void OnDisable()
    {
        if (!mInitDone || tweenTarget is null || !tweenTarget) return;
        SetState(State.Normal, true);
        var tc = tweenTarget.GetComponent<TweenColor>();
        if (tc is not null)
        {
            tc.value = mDefaultColor;
            tc.Enabled = false;
        }
    }

    protected virtual void OnHover(bool isOver)
    {
        if (!isEnabled) return;
        if (!mInitDone) OnInit();
        if (tweenTarget is not null) SetState(isOver ? State.Hover : State.Normal, false);
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!isEnabled || UICamera.CurrentTouch is null) return;
        if (!mInitDone) OnInit();
        if (tweenTarget is null) return;
        if (isPressed) SetState(State.Pressed, false);
        else if (ReferenceEquals(UICamera.CurrentTouch.current, GameObject))
            SetState(UICamera.currentScheme == UICamera.ControlScheme.Controller ? State.Normal : State.Hover, false);
        else SetState(State.Normal, false);
    }

    protected virtual void OnDragOver()
    {
        if (!isEnabled) return;
        if (!mInitDone) OnInit();
        if (tweenTarget is not null) SetState(State.Pressed, false);
    }

    protected virtual void OnDragOut()
    {
        if (!isEnabled) return;
        if (!mInitDone) OnInit();
        if (tweenTarget is not null) SetState(State.Normal, false);
    }

    protected virtual void OnSelect(bool isSelected)
    {
        if (isEnabled && UICamera.currentScheme == UICamera.ControlScheme.Controller && tweenTarget is not null)
            OnHover(isSelected);
    }

    /// <summary>Changes the state (and the colour, at once or over `duration`).</summary>
    public virtual void SetState(State state, bool instant)
    {
        if (!mInitDone) OnInit();
        if (IsPressCount && !UIToolkit.Hooks.BeforePressState(GameObject, state == State.Pressed, eventID, btnKey, ref IsPressedNow))
            return;
        if (mState == state) return;
        mState = state;
        UpdateColor(instant);
    }

    public void UpdateColor(bool instant)
    {
        if (mWidget is null || !mWidget || tweenTarget is null) return;
        var tc = TweenColor.Begin(tweenTarget, duration, GetColor(mState));
        if (instant)
        {
            tc.value = tc.to;
            tc.Enabled = false;
        }
    }

    public Color GetColor(State s) => s switch
    {
        State.Normal => mDefaultColor,
        State.Hover => hover,
        State.Pressed => pressed,
        _ => disabledColor,
    };
}
