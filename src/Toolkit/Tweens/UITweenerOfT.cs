// A tween of one value between `from` and `to`: the subclass says how to read and write the value
// and how to blend two of them; the factor may leave [0, 1] when a curve overshoots.
using Engine;

namespace Toolkit;

public abstract class UITweener<T> : UITweener
{
    public T from;
    public T to;

    protected UITweener(T initial)
    {
        from = initial;
        to = initial;
    }

    /// <summary>The tweened value as it stands on the object.</summary>
    public abstract T value { get; set; }

    /// <summary>The value `factor` of the way from `a` to `b` (unclamped).</summary>
    protected abstract T Lerp(T a, T b, float factor);

    protected override void OnUpdate(float factor, bool isFinished) => value = Lerp(from, to, factor);

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;

    /// <summary>Sets the range of a tween that Begin has just restarted, then finishes it at
    /// once when it has no duration.</summary>
    protected void BeginBetween(T start, T end, float duration)
    {
        from = start;
        to = end;
        FinishIfInstant(duration);
    }
}
