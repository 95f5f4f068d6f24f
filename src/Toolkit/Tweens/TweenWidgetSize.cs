// The part TweenWidth and TweenHeight share: the widget, the rounding and the table; a subclass
// only says which side of the widget it tweens.
using Engine;

namespace Toolkit;

/// <summary>The part TweenWidth and TweenHeight share: the widget, the rounding and the table;
/// a subclass only says which side of the widget it tweens.</summary>
public abstract class TweenWidgetSize : UITweener<int>
{
    public bool updateTable;

    UIWidget? mWidget;
    UITable? mTable;

    protected TweenWidgetSize() : base(100) { }

    public UIWidget? cachedWidget => mWidget ??= GetComponent<UIWidget>();

    protected abstract int GetSide(UIWidget widget);
    protected abstract void SetSide(UIWidget widget, int size);

    public override int value
    {
        get => cachedWidget is { } w ? GetSide(w) : 0;
        set
        {
            var w = cachedWidget;
            if (w is not null) SetSide(w, value);
        }
    }

    protected override int Lerp(int a, int b, float factor) => (int)MathF.Round(a * (1f - factor) + b * factor);

    protected override void OnUpdate(float factor, bool isFinished)
    {
        base.OnUpdate(factor, isFinished);
        if (!updateTable) return;
        mTable ??= GetComponentInParent<UITable>();
        if (mTable is null) updateTable = false;
        else mTable.repositionNow = true;
    }

    /// <summary>Begin for a size tween: from the widget's current side to `size`.</summary>
    protected static TSize BeginSize<TSize>(UIWidget widget, float duration, int size) where TSize : TweenWidgetSize
    {
        var comp = Begin<TSize>(widget.GameObject, duration);
        comp.BeginBetween(comp.GetSide(widget), size, duration);
        return comp;
    }
}
