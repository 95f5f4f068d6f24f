// Tweens a widget's height.
using Engine;

namespace Toolkit;

/// <summary>
/// Supplies height as the side that the shared size tween reads, blends, rounds and writes back to
/// the widget.
/// </summary>
public class TweenHeight : TweenWidgetSize
{
    protected override int GetSide(UIWidget widget) => widget.height;
    protected override void SetSide(UIWidget widget, int size) => widget.height = size;

    public static TweenHeight Begin(UIWidget widget, float duration, int height) => BeginSize<TweenHeight>(widget, duration, height);
}
