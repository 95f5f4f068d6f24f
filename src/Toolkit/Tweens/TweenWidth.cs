// Tweens the width (TweenWidth) or height (TweenHeight) of the widget on its object, rounded to
// whole units; with updateTable the table above it is laid out again as the size changes.
using Engine;

namespace Toolkit;

public class TweenWidth : UITweener
{
    public int from = 100;
    public int to = 100;
    public bool updateTable;

    UIWidget? mWidget;
    UITable? mTable;

    public UIWidget? cachedWidget => mWidget ??= GetComponent<UIWidget>();

    public virtual int value
    {
        get => cachedWidget?.width ?? 0;
        set
        {
            var w = cachedWidget;
            if (w is not null) w.width = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = (int)MathF.Round(from * (1f - factor) + to * factor);
        if (!updateTable) return;
        mTable ??= GetComponentInParent<UITable>();
        if (mTable is null) updateTable = false;
        else mTable.repositionNow = true;
    }

    public static TweenWidth Begin(UIWidget widget, float duration, int width)
    {
        var comp = Begin<TweenWidth>(widget.GameObject, duration);
        comp.from = widget.width;
        comp.to = width;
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

public class TweenHeight : UITweener
{
    public int from = 100;
    public int to = 100;
    public bool updateTable;

    UIWidget? mWidget;
    UITable? mTable;

    public UIWidget? cachedWidget => mWidget ??= GetComponent<UIWidget>();

    public virtual int value
    {
        get => cachedWidget?.height ?? 0;
        set
        {
            var w = cachedWidget;
            if (w is not null) w.height = value;
        }
    }

    protected override void OnUpdate(float factor, bool isFinished)
    {
        value = (int)MathF.Round(from * (1f - factor) + to * factor);
        if (!updateTable) return;
        mTable ??= GetComponentInParent<UITable>();
        if (mTable is null) updateTable = false;
        else mTable.repositionNow = true;
    }

    public static TweenHeight Begin(UIWidget widget, float duration, int height)
    {
        var comp = Begin<TweenHeight>(widget.GameObject, duration);
        comp.from = widget.height;
        comp.to = height;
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
