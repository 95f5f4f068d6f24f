// Plays the tweens of a target object (its own by default) when something happens to this object:
// a click, hover, press, selection, double click, or a toggle on it switching, or by Play().
// Only tweens of `tweenGroup` play; playDirection may turn the direction around or toggle it.
// When all of them have finished, onFinished runs (and the target can be switched off).
using Engine;

namespace Toolkit;

/// <summary>
/// Turns events on this object into a Play call on a set of tweens and follows them to their end.
/// Handlers check Enabled and the trigger (OnDragOut checks mActivated instead), then pass their
/// state on as the direction. Play gathers the tweens into mTweens, gives each one it starts a
/// one-shot OnFinished and counts it in mActive; OnFinished counts down and runs the callbacks at
/// zero. Separately, Update polls mTweens to decide whether to deactivate the target, and drops the
/// list once that is settled.
/// </summary>
public class UIPlayTween : Behaviour
{
    public enum Trigger
    {
        OnClick,
        OnHover,
        OnPress,
        OnHoverTrue,
        OnHoverFalse,
        OnPressTrue,
        OnPressFalse,
        OnActivate,
        OnActivateTrue,
        OnActivateFalse,
        OnDoubleClick,
        OnSelect,
        OnSelectTrue,
        OnSelectFalse,
        Manual,
    }

    public enum EnableCondition
    {
        DoNothing,
        EnableThenPlay,
        IgnoreDisabledState,
    }

    /// <summary>
    /// The values match those of AnimationDirection, because Update compares the two as integers;
    /// renumbering either enum would break that test.
    /// </summary>
    public enum DisableCondition
    {
        DisableAfterReverse = -1,
        DoNotDisable = 0,
        DisableAfterForward = 1,
    }

    /// <summary>The trigger whose onFinished runs right now.</summary>
    public static UIPlayTween? current;

    public GameObject? tweenTarget;
    public int tweenGroup;
    public Trigger trigger = Trigger.OnClick;
    public AnimationDirection playDirection = AnimationDirection.Forward;
    /// <summary>Start each tween from its beginning every time.</summary>
    public bool resetOnPlay;
    /// <summary>Start tweens that are not running from their beginning.</summary>
    public bool resetIfDisabled;
    public EnableCondition ifDisabledOnPlay = EnableCondition.DoNothing;
    public DisableCondition disableWhenFinished = DisableCondition.DoNotDisable;
    /// <summary>Play the tweens of the target's children too.</summary>
    public bool includeChildren;
    public List<EventDelegate> onFinished = [];

    UITweener[]? mTweens;
    bool mStarted;
    int mActive;
    /// <summary>
    /// Set while a two-way trigger such as OnHover or OnPress is in its on state; OnDragOut plays
    /// back only then, and clears it so that a second drag out does nothing.
    /// </summary>
    bool mActivated;
    EventDelegate.Callback? mOnFinished;
    EventDelegate.Callback? mOnToggle;

    protected override void Awake()
    {
        var toggle = GetComponent<UIToggle>();
        if (toggle is not null) EventDelegate.Add(toggle.onChange, mOnToggle ??= OnToggle);
    }

    protected override void Start()
    {
        mStarted = true;
        if (tweenTarget is null || !tweenTarget) tweenTarget = GameObject;
    }

    protected override void OnEnable()
    {
        // Skipped on the first enable, before Start has run; later enables replay the hover state,
        // so a hover trigger catches up with a pointer that moved meanwhile.
        if (mStarted) OnHover(UICamera.IsHighlighted(GameObject));
        var t = UICamera.CurrentTouch;
        if (t is not null)
        {
            if (trigger == Trigger.OnPress || trigger == Trigger.OnPressTrue)
                mActivated = ReferenceEquals(t.pressed, GameObject);
            if (trigger == Trigger.OnHover || trigger == Trigger.OnHoverTrue)
                mActivated = ReferenceEquals(t.current, GameObject);
        }
    }

    protected override void Update()
    {
        if (disableWhenFinished == DisableCondition.DoNotDisable || mTweens is null) return;
        bool finished = true, properDirection = true;
        foreach (var tw in mTweens)
        {
            if (tw is null || !tw || tw.tweenGroup != tweenGroup) continue;
            if (tw.Enabled)
            {
                finished = false;
                break;
            }
            // One tween that ended the other way keeps the target active: with DisableAfterForward
            // (1), a reversed tween gives -1.
            if ((int)tw.direction != (int)disableWhenFinished) properDirection = false;
        }
        if (!finished) return;
        if (properDirection && tweenTarget is not null) tweenTarget.SetActive(false);
        // Stops the polling until the next Play, so a target switched on again later is not
        // switched off here.
        mTweens = null;
    }

    protected virtual void OnHover(bool isOver)
    {
        if (!Enabled) return;
        // OnHoverFalse fires with isOver false, so it plays backwards, unless playDirection is
        // Reverse, which makes Play turn it forward.
        if (trigger == Trigger.OnHover || (trigger == Trigger.OnHoverTrue && isOver) || (trigger == Trigger.OnHoverFalse && !isOver))
        {
            mActivated = isOver && trigger == Trigger.OnHover;
            Play(isOver);
        }
    }

    protected virtual void OnDragOut()
    {
        if (Enabled && mActivated)
        {
            mActivated = false;
            Play(false);
        }
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!Enabled) return;
        if (trigger == Trigger.OnPress || (trigger == Trigger.OnPressTrue && isPressed) || (trigger == Trigger.OnPressFalse && !isPressed))
        {
            mActivated = isPressed && trigger == Trigger.OnPress;
            Play(isPressed);
        }
    }

    protected virtual void OnClick()
    {
        if (Enabled && trigger == Trigger.OnClick) Play(true);
    }

    protected virtual void OnDoubleClick()
    {
        if (Enabled && trigger == Trigger.OnDoubleClick) Play(true);
    }

    protected virtual void OnSelect(bool isSelected)
    {
        if (!Enabled) return;
        if (trigger == Trigger.OnSelect || (trigger == Trigger.OnSelectTrue && isSelected) || (trigger == Trigger.OnSelectFalse && !isSelected))
        {
            mActivated = isSelected && trigger == Trigger.OnSelect;
            Play(isSelected);
        }
    }

    void OnToggle()
    {
        var t = UIToggle.current;
        if (!Enabled || t is null) return;
        if (trigger == Trigger.OnActivate || (trigger == Trigger.OnActivateTrue && t.value) || (trigger == Trigger.OnActivateFalse && !t.value))
            Play(t.value);
    }

    /// <summary>Plays the target's tweens of the group forward (true) or back, as playDirection says.</summary>
    public virtual void Play(bool forward)
    {
        mActive = 0;
        var go = tweenTarget is not null && tweenTarget ? tweenTarget : GameObject;
        if (!go.ActiveInHierarchy)
        {
            if (ifDisabledOnPlay != EnableCondition.EnableThenPlay) return;
            go.SetActive(true);
        }
        mTweens = includeChildren ? go.GetComponentsInChildren<UITweener>(true) : go.GetComponents<UITweener>();
        // With nothing to play there is no finish to wait for, so the target goes off now and
        // onFinished does not run.
        if (mTweens.Length == 0)
        {
            if (disableWhenFinished != DisableCondition.DoNotDisable) go.SetActive(false);
            return;
        }
        if (playDirection == AnimationDirection.Reverse) forward = !forward;
        mOnFinished ??= OnFinished;
        foreach (var tw in mTweens)
        {
            if (tw.tweenGroup != tweenGroup) continue;
            if (!go.ActiveInHierarchy) go.SetActive(true);
            ++mActive;
            // Each tween turns by its own state here: at factor 0 it goes forward, otherwise it
            // reverses, and the forward argument has no effect.
            if (playDirection == AnimationDirection.Toggle)
            {
                EventDelegate.Add(tw.onFinished, mOnFinished, true);
                tw.Toggle();
            }
            else
            {
                if (resetOnPlay || (resetIfDisabled && !tw.Enabled))
                {
                    // Sets the direction first, because ResetToBeginning picks the start from it:
                    // factor 0 forward, 1 in reverse. The Play below then starts the count afresh.
                    tw.Play(forward);
                    tw.ResetToBeginning();
                }
                // Added before Play, which steps an active tween at once and can finish it inside
                // the call; OnFinished would otherwise miss that.
                EventDelegate.Add(tw.onFinished, mOnFinished, true);
                tw.Play(forward);
            }
        }
    }

    /// <summary>Plays forward.</summary>
    public void Play() => Play(true);

    void OnFinished()
    {
        if (--mActive != 0 || current is not null) return;
        current = this;
        // Clearing current even when a callback throws matters because it is static: a leftover
        // value would make the check above block later runs for all triggers.
        try { EventDelegate.Execute(onFinished); }
        finally { current = null; }
    }
}
