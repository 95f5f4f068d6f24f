// One item object of a recycling list, live or pooled: its root widget, its neighbours in the
// list's window and the data index it shows (1-based; -1 while pooled).
using Toolkit;

namespace Client.UI;

public sealed class CLoopItemObject
{
    public UIWidget widget;
    public CLoopItemObject? preObj;
    public CLoopItemObject? nextObj;
    public int dataIndex = 1;

    public CLoopItemObject(UIWidget widget) => this.widget = widget;

    /// <summary>Unlinks the item: its neighbours forget it and it forgets them.</summary>
    public void Delete()
    {
        if (preObj is not null) preObj.nextObj = null;
        if (nextObj is not null) nextObj.preObj = null;
        preObj = null;
        nextObj = null;
    }
}
