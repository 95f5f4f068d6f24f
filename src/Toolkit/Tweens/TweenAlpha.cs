// Tweens the alpha of the widget or panel on its object.
using Engine;

namespace Toolkit;

/// <summary>
/// Drives the alpha of the UIRect on its object through value, which reads 1 and ignores writes
/// when there is no such rect.
/// </summary>
public class TweenAlpha : UITweener<float>
{
    UIRect? mRect;

    public TweenAlpha() : base(1f) { }

    public UIRect? cachedRect => mRect ??= GetComponent<UIRect>();

    public override float value
    {
        get => cachedRect?.alpha ?? 1f;
        set
        {
            var r = cachedRect;
            if (r is not null) r.alpha = value;
        }
    }

    protected override float Lerp(float a, float b, float factor) => MathUtil.LerpUnclamped(a, b, factor);

    public static TweenAlpha Begin(GameObject go, float duration, float alpha, float delay = 0f)
    {
        var comp = Begin<TweenAlpha>(go, duration, delay);
        // The start is the alpha read at this moment, so a fade begun at 0.4 continues from 0.4
        // without a jump.
        comp.BeginBetween(comp.value, alpha, duration);
        return comp;
    }
}
