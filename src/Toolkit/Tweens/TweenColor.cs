// Tweens the colour of the widget on its object.
using Engine;

namespace Toolkit;

public class TweenColor : UITweener
{
    public Color from = Color.White;
    public Color to = Color.White;

    UIWidget? mWidget;

    public UIWidget? cachedWidget => mWidget ??= GetComponent<UIWidget>();

    public virtual Color value
    {
        get => cachedWidget?.color ?? Color.White;
        set
        {
            var w = cachedWidget;
            if (w is not null) w.color = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished) => value = Color.LerpUnclamped(from, to, factor);

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        comp.from = comp.value;
        comp.to = color;
        if (duration <= 0f)
        {
            comp.Sample(1f, true);
            comp.Enabled = false;
        }
        return comp;
    }

    public override void SetStartToCurrentValue() => from = value;
    public override void SetEndToCurrentValue() => to = value;
    public void SetCurrentValueToStart() => value = from;
    public void SetCurrentValueToEnd() => value = to;
}
