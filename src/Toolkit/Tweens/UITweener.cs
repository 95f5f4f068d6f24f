// The base of all tweens: it owns the timing (delay, duration, style, easing, animation curve,
// time scale) and the finish callbacks; a subclass says what one value is and how to write it
// in OnUpdate(factor, isFinished), factor being the eased position in [0, 1] (a curve may take it
// outside).
//
// Timing: the tween starts counting on its first update after it was enabled (Play, Begin or
// ResetToBeginning restart the count) and waits `delay` seconds first. Each frame adds
// delta / duration to the raw factor. Once: the tween reaches its end, samples it as finished,
// disables itself and runs onFinished (one-shot entries are dropped). Loop: the factor wraps to
// 0. PingPong: the direction turns at either end. With `interval` > 0 a looping tween holds still
// for that many seconds after every cycle (a ping-pong one after every forward-and-back pair).
using Engine;

namespace Toolkit;

public abstract class UITweener : Behaviour
{
    public enum Method
    {
        Linear,
        EaseIn,
        EaseOut,
        EaseInOut,
        BounceIn,
        BounceOut,
    }

    public enum Style
    {
        Once,
        Loop,
        PingPong,
    }

    /// <summary>The tween whose finish callbacks are running right now.</summary>
    public static UITweener? current;

    // Raw factors within this of an end count as the end, so that a whole number of fixed-length
    // frames lands on the end despite float rounding.
    const float EndTolerance = 1e-5f;

    public Method method = Method.Linear;
    public Style style = Style.Once;

    /// <summary>Maps the eased factor (default: the straight line from (0, 0) to (1, 1)).</summary>
    public AnimationCurve? animationCurve = DefaultCurve();

    /// <summary>Advance with real time rather than game time (default true).</summary>
    public bool ignoreTimeScale = true;

    /// <summary>Seconds to wait after the tween starts.</summary>
    public float delay;

    /// <summary>Seconds from one end to the other; 0 jumps to the end at once.</summary>
    public float duration = 1f;

    /// <summary>Sharper ease-in / ease-out shapes.</summary>
    public bool steeperCurves;

    /// <summary>Tweens are played in groups (UIPlayTween picks one group of a target).</summary>
    public int tweenGroup;

    /// <summary>Run when a Once tween reaches its end.</summary>
    public List<EventDelegate> onFinished = [];

    // Interface additions: event key and id, the pause between cycles.
    public string? tweenKey;
    public string? eventID;
    public float interval;
    public float mColdDown;
    public int mFactorCount;

    protected bool mStarted;
    protected float mStartTime;
    protected float mDuration;
    protected float mAmountPerDelta = 1000f;
    protected float mFactor;
    List<EventDelegate> _spareList = [];

    static AnimationCurve DefaultCurve() => new(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(1f, 1f, 1f, 0f));

    /// <summary>Factor change per second, signed by the direction.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f) return mAmountPerDelta < 0f ? -1000f : 1000f;
            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = MathF.Abs(1f / duration) * MathF.Sign(mAmountPerDelta == 0f ? 1f : mAmountPerDelta);
            }
            return mAmountPerDelta;
        }
    }

    /// <summary>The raw (not eased) factor, 0..1.</summary>
    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = MathUtil.Clamp01(value);
    }

    /// <summary>Which way the tween is playing.</summary>
    public AnimationDirection direction => amountPerDelta < 0f ? AnimationDirection.Reverse : AnimationDirection.Forward;

    /// <summary>True while the tween is counting down its delay or the pause between cycles.</summary>
    public bool isWaiting => mColdDown > 0f || (mStarted && CurrentTime() < mStartTime);

    // A tween that Play already started does not step twice in its first frame.
    protected override void Start()
    {
        if (!mStarted) DoUpdate();
    }

    protected override void Update() => DoUpdate();

    float CurrentTime() => ignoreTimeScale ? Time.UnscaledTime : Time.GameTime;

    /// <summary>One step of the tween (run every frame while enabled).</summary>
    protected void DoUpdate()
    {
        float delta = ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
        float time = CurrentTime();

        if (!mStarted)
        {
            delta = 0f;
            mStarted = true;
            mStartTime = time + delay;
        }
        if (time < mStartTime - EndTolerance) return;

        if (mColdDown > 0f)
        {
            mColdDown -= delta;
            return;
        }

        bool reverse = amountPerDelta < 0f;
        if (duration == 0f) mFactor = reverse ? 0f : 1f;
        else mFactor += amountPerDelta * delta;

        if (style == Style.Loop)
        {
            if (mFactor > 1f)
            {
                mFactor -= MathF.Floor(mFactor);
                if (interval > 0f) mFactorCount += 2;
            }
            else if (mFactor < 0f)
            {
                mFactor -= MathF.Floor(mFactor);
                if (interval > 0f) mFactorCount += 2;
            }
        }
        else if (style == Style.PingPong)
        {
            if (mFactor > 1f)
            {
                mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
                if (interval > 0f) mFactorCount += 1;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
                if (interval > 0f) mFactorCount += 1;
            }
        }

        if (style == Style.Once && (duration == 0f || (reverse ? mFactor <= EndTolerance : mFactor >= 1f - EndTolerance)))
        {
            mFactor = reverse ? 0f : 1f;
            Sample(mFactor, true);
            Finish();
        }
        else
        {
            Sample(mFactor, false);
            if (mFactorCount >= 1 && mFactorCount % 2 == 0)
            {
                mColdDown = interval;
                mFactorCount = 0;
            }
        }
    }

    void Finish()
    {
        Enabled = false;
        if (ReferenceEquals(current, this)) return;
        var before = current;
        current = this;
        try
        {
            OnFinishedOnce();
            if (onFinished.Count > 0)
            {
                // Run a snapshot: callbacks may add entries for the next run (or restart the tween).
                var running = onFinished;
                onFinished = _spareList;
                onFinished.Clear();
                EventDelegate.Execute(running);
                // Entries that stay (not one-shot) come first, then whatever the callbacks added.
                int at = 0;
                for (int i = 0; i < running.Count; i++)
                {
                    var kept = running[i];
                    bool readded = false;
                    foreach (var d in onFinished)
                        if (d is not null && d.SameCall(kept)) { readded = true; break; }
                    if (!readded) onFinished.Insert(at++, kept);
                }
                running.Clear();
                _spareList = running;
            }
        }
        finally
        {
            current = before;
        }
    }

    /// <summary>Called when a Once tween reaches its end, before onFinished runs: sends the
    /// interface event (eventID, tweenKey) when there is an id.</summary>
    protected virtual void OnFinishedOnce()
    {
        if (!string.IsNullOrEmpty(eventID)) UIEventHooks.Send(eventID, GameObject, tweenKey, Name);
    }

    /// <summary>Adds a finish callback (one-shot: run once, then dropped).</summary>
    public EventDelegate AddOnFinished(EventDelegate.Callback del, bool oneShot = false) => EventDelegate.Add(onFinished, del, oneShot);

    public void AddOnFinished(EventDelegate del) => EventDelegate.Add(onFinished, del);

    public void SetOnFinished(EventDelegate.Callback del) => EventDelegate.Set(onFinished, del);

    public void RemoveOnFinished(EventDelegate del) => EventDelegate.Remove(onFinished, del);

    protected override void OnDisable() => mStarted = false;

    /// <summary>Eases the factor by `method` (and the curve) and writes the value.</summary>
    public void Sample(float factor, bool isFinished)
    {
        float val = MathUtil.Clamp01(factor);
        val = Ease(method, val, steeperCurves);
        OnUpdate(animationCurve is not null && animationCurve.Length > 0 ? animationCurve.Evaluate(val) : val, isFinished);
    }

    /// <summary>The easing functions on 0..1.</summary>
    public static float Ease(Method method, float val, bool steeper = false)
    {
        switch (method)
        {
            case Method.EaseIn:
                val = 1f - MathF.Sin(0.5f * MathF.PI * (1f - val));
                if (steeper) val *= val;
                break;
            case Method.EaseOut:
                val = MathF.Sin(0.5f * MathF.PI * val);
                if (steeper)
                {
                    val = 1f - val;
                    val = 1f - val * val;
                }
                break;
            case Method.EaseInOut:
                const float pi2 = MathF.PI * 2f;
                val -= MathF.Sin(val * pi2) / pi2;
                if (steeper)
                {
                    val = val * 2f - 1f;
                    float sign = MathF.Sign(val);
                    val = 1f - MathF.Abs(val);
                    val = 1f - val * val;
                    val = sign * val * 0.5f + 0.5f;
                }
                break;
            case Method.BounceIn:
                val = 1f - Bounce(1f - val); // bounces off the start
                break;
            case Method.BounceOut:
                val = Bounce(val); // bounces into the end
                break;
        }
        return val;
    }

    static float Bounce(float val)
    {
        if (val < 1f / 2.75f) return 7.5625f * val * val;
        if (val < 2f / 2.75f) { val -= 1.5f / 2.75f; return 7.5625f * val * val + 0.75f; }
        if (val < 2.5f / 2.75f) { val -= 2.25f / 2.75f; return 7.5625f * val * val + 0.9375f; }
        val -= 2.625f / 2.75f;
        return 7.5625f * val * val + 0.984375f;
    }

    /// <summary>Plays forward (true) or in reverse from where the tween stands.</summary>
    public void Play(bool forward)
    {
        mAmountPerDelta = MathF.Abs(amountPerDelta);
        if (!forward) mAmountPerDelta = -mAmountPerDelta;
        if (!Enabled)
        {
            Enabled = true;
            mStarted = false;
        }
        if (IsActiveAndEnabled) DoUpdate();
    }

    public void Play() => Play(true);
    public void PlayForward() => Play(true);
    public void PlayReverse() => Play(false);

    /// <summary>Back to the start of the current direction (factor 0 forward, 1 in reverse),
    /// sampled at once; the delay counts again.</summary>
    public void ResetToBeginning()
    {
        mStarted = false;
        mColdDown = 0f;
        mFactorCount = 0;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>Turns the direction around and makes sure the tween runs.</summary>
    public void Toggle()
    {
        if (mFactor > 0f) mAmountPerDelta = -amountPerDelta;
        else mAmountPerDelta = MathF.Abs(amountPerDelta);
        Enabled = true;
    }

    /// <summary>Writes the value for the eased factor.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>`from` becomes the current value.</summary>
    public virtual void SetStartToCurrentValue() { }

    /// <summary>`to` becomes the current value.</summary>
    public virtual void SetEndToCurrentValue() { }

    /// <summary>Starts (or restarts) a tween of type T on the object: the object's group-0 tween of
    /// that type (added when missing), reset to a one-shot tween of `duration` with the default
    /// curve and no finish callbacks, enabled.</summary>
    public static T Begin<T>(GameObject go, float duration, float delay = 0f) where T : UITweener
    {
        ArgumentNullException.ThrowIfNull(go);
        T? comp = null;
        foreach (var t in go.GetComponents<T>())
        {
            // the exact type in group 0 (a subclass is a tween of another kind)
            if (t.GetType() == typeof(T) && t.tweenGroup == 0) { comp = t; break; }
        }
        comp ??= go.AddComponent<T>();
        comp.mStarted = false;
        comp.mFactor = 0f;
        comp.mColdDown = 0f;
        comp.mFactorCount = 0;
        comp.duration = duration;
        comp.mDuration = duration;
        comp.delay = delay;
        comp.mAmountPerDelta = duration > 0f ? MathF.Abs(1f / duration) : 1000f;
        comp.style = Style.Once;
        comp.animationCurve = DefaultCurve();
        comp.onFinished.Clear();
        comp.Enabled = true;
        return comp;
    }

    /// <summary>For the typed Begin helpers: a tween of no duration (0 or less) shows its end at
    /// once, finished, and stops.</summary>
    protected void FinishIfInstant(float duration)
    {
        if (duration > 0f) return;
        Sample(1f, true);
        Enabled = false;
    }
}

/// <summary>Direction of a tween or an animation.</summary>
public enum AnimationDirection
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}
