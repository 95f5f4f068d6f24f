// Tweens the colour of the widget on its object.
using Engine;

namespace Toolkit;

/// <summary>
/// Writes a blended colour to the widget on each step, by way of Lerp and the value setter; with no
/// widget on the object, reads give white and writes do nothing.
/// </summary>
public class TweenColor : UITweener<Color>
{
    UIWidget? mWidget;

    public TweenColor() : base(Color.White) { }

    public UIWidget? cachedWidget => mWidget ??= GetComponent<UIWidget>();

    public override Color value
    {
        get => cachedWidget?.color ?? Color.White;
        set
        {
            var w = cachedWidget;
            if (w is not null) w.color = value;
        }
    }

    protected override Color Lerp(Color a, Color b, float factor) => Color.LerpUnclamped(a, b, factor);

    public static TweenColor Begin(GameObject go, float duration, Color color)
    {
        var comp = Begin<TweenColor>(go, duration);
        // The generic Begin leaves the range alone, so it is set here.
        comp.BeginBetween(comp.value, color, duration);
        return comp;
    }
}
