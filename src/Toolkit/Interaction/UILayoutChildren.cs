// What UIGrid and UITable share: the children they lay out and keeping the result within the
// scroll view above.
using Engine;

namespace Toolkit;

internal static class UILayoutChildren
{
    /// <summary>The children of `parent` in order (active ones only with hideInactive), sorted by
    /// `sort` when there is one.</summary>
    public static List<Transform> List(Transform parent, bool hideInactive, Comparison<Transform>? sort)
    {
        var list = new List<Transform>(parent.ChildCount);
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (!hideInactive || child.GameObject.ActiveSelf) list.Add(child);
        }
        if (sort is not null) list.Sort(sort);
        return list;
    }

    /// <summary>Makes the scroll view above `layout` (if any) take in the new layout.</summary>
    public static void ConstrainWithinPanel(Component layout)
    {
        var sv = layout.GetComponentInParent<UIScrollView>();
        if (sv is null) return;
        sv.InvalidateBounds();
        sv.RestrictWithinBounds(true);
        sv.UpdateScrollbars(true);
    }
}
