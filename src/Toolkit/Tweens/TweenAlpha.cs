// Tweens the alpha of the widget or panel on its object.
using Engine;

namespace Toolkit;

public class TweenAlpha : UITweener
{
    public float from = 1f;
    public float to = 1f;

    UIRect? mRect;

    public UIRect? cachedRect => mRect ??= GetComponent<UIRect>();

    public virtual float value
    {
        get => cachedRect?.alpha ?? 1f;
        set
        {
            var r = cachedRect;
            if (r is not null) r.alpha = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = MathUtil.LerpUnclamped(from, to, factor);

    public static TweenAlpha Begin(GameObject go, float duration, float alpha, float delay = 0f)
    {
        var comp = Begin<TweenAlpha>(go, duration, delay);
        comp.from = comp.value;
        comp.to = alpha;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
}
