// An on/off switch. Toggles with the same non-zero group form a set in which switching one on
// switches the others off; with optionCanBeNone false the one that is on cannot be switched off
// by clicking it (or by the value setter), so exactly one stays on. activeSprite is shown while on.
// onChange runs after every change of the value (UIToggle.current is the toggle).
using Engine;

namespace Toolkit;

public class UIToggle : UIWidgetContainer
{
    public delegate bool Validate(bool choice);

    /// <summary>Every enabled toggle.</summary>
    public static readonly List<UIToggle> list = [];

    /// <summary>The toggle whose onChange runs right now.</summary>
    public static UIToggle? current;

    /// <summary>Toggles of the same non-zero group switch each other off.</summary>
    public int group;
    /// <summary>Shown (alpha 1) while on, hidden while off.</summary>
    public UIWidget? activeSprite;
    public bool startsActive;
    /// <summary>Show and hide activeSprite at once instead of fading.</summary>
    public bool instantTween;
    /// <summary>In a group: the one that is on may be switched off, leaving none on.</summary>
    public bool optionCanBeNone;
    public List<EventDelegate> onChange = [];
    /// <summary>Asked before a change; false refuses it.</summary>
    public Validate? validator;

    // Interface additions.
    public string? targetKey;
    public string? eventID;

    [NonSerialized] bool mIsActive = true;
    [NonSerialized] bool mStarted;

    /// <summary>The state. Before the toggle started, setting only changes its starting state.</summary>
    public bool value
    {
        get => mStarted ? mIsActive : startsActive;
        set
        {
            var hooks = UIToolkit.Hooks;
            if (!hooks.BeforeToggle(GameObject, value)) return;
            if (!mStarted) startsActive = value;
            else if (group == 0 || value || optionCanBeNone) Set(value);
            hooks.AfterToggle(GameObject, eventID, targetKey);
        }
    }

    public bool isChecked
    {
        get => value;
        set => this.value = value;
    }

    /// <summary>The toggle of the group that is on, if any.</summary>
    public static UIToggle? GetActiveToggle(int group)
    {
        foreach (var t in list)
            if (t is not null && t.group == group && t.mIsActive) return t;
        return null;
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
    }

    protected override void OnDisable() => list.Remove(this);

    protected override void Start()
    {
        if (mStarted) return;
        mIsActive = !startsActive;
        mStarted = true;
        bool instant = instantTween;
        instantTween = true;
        Set(startsActive, true);
        instantTween = instant;
    }

    protected virtual void OnClick()
    {
        if (!IsActiveAndEnabled || UICamera.CurrentTouchId == -2) return;
        value = !value;
    }

    /// <summary>Changes the state (others of the group go off when this goes on), with onChange
    /// when notify is set.</summary>
    public void Set(bool state, bool notify = true)
    {
        if (validator is not null && !validator(state)) return;
        if (!mStarted)
        {
            mIsActive = state;
            startsActive = state;
            if (activeSprite is not null) activeSprite.alpha = state ? 1f : 0f;
            return;
        }
        if (mIsActive == state) return;
        if (group != 0 && state)
        {
            for (int i = 0; i < list.Count;)
            {
                var t = list[i];
                int count = list.Count;
                if (t is not null && !ReferenceEquals(t, this) && t.group == group) t.Set(false);
                if (list.Count != count) i = 0; // a handler changed the set: start over
                else i++;
            }
        }
        mIsActive = state;
        if (activeSprite is not null)
        {
            if (instantTween || !IsActiveAndEnabled) activeSprite.alpha = mIsActive ? 1f : 0f;
            else TweenAlpha.Begin(activeSprite.GameObject, 0.15f, mIsActive ? 1f : 0f);
        }
        if (notify && current is null)
        {
            var before = current;
            current = this;
            try
            {
                OnToggleChanged(mIsActive);
                EventDelegate.Execute(onChange);
            }
            finally { current = before; }
        }
    }

    /// <summary>Called on every notified change before onChange runs.</summary>
    protected virtual void OnToggleChanged(bool isOn) { }
}
