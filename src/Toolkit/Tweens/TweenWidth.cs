// Tweens the width (TweenWidth) or height (TweenHeight) of the widget on its object, rounded to
// whole units; with updateTable the table above it is laid out again as the size changes.
using Engine;

namespace Toolkit;

public class TweenWidth : TweenWidgetSize
{
    protected override int GetSide(UIWidget widget) => widget.width;
    protected override void SetSide(UIWidget widget, int size) => widget.width = size;

    public static TweenWidth Begin(UIWidget widget, float duration, int width) => BeginSize<TweenWidth>(widget, duration, width);
}
