// Lays its children out in cells of cellWidth × cellHeight: in rows (Horizontal) or columns
// (Vertical) of maxPerLine (0: one line), from the top left, then shifted so that `pivot` of the
// whole grid sits at the grid's origin. CellSnap only rounds each child to the nearest cell.
// It lays out once when it starts and again whenever repositionNow is set (or Reposition runs).
// Children may move at once, spring, or tween to their new places (animateStyle).
using System.Numerics;
using Engine;

namespace Toolkit;

public class UIGrid : Behaviour
{
    public delegate void OnReposition();

    public enum Arrangement
    {
        Horizontal,
        Vertical,
        CellSnap,
    }

    public enum Sorting
    {
        None,
        Alphabetic,
        Horizontal,
        Vertical,
        Custom,
    }

    /// <summary>How a child gets to its new place.</summary>
    public enum AnimateStyle
    {
        None = 0,
        Smoothly = 1,
        TweenPosition = 2,
    }

    public Arrangement arrangement = Arrangement.Horizontal;
    public Sorting sorting = Sorting.None;
    public Pivot pivot = Pivot.TopLeft;
    /// <summary>Cells per row (Horizontal) or column (Vertical); 0 keeps them all on one line.</summary>
    public int maxPerLine;
    public float cellWidth = 200f;
    public float cellHeight = 200f;
    /// <summary>Spring strength (Smoothly) or tween seconds (TweenPosition).</summary>
    public AnimateStyle animateStyle = AnimateStyle.None;
    public float animateFactor;
    /// <summary>Leave inactive children out of the layout.</summary>
    public bool hideInactive;
    /// <summary>Keep the grid within the scroll view above it after a layout.</summary>
    public bool keepWithinPanel;
    public OnReposition? onReposition;
    /// <summary>Order of the children for Sorting.Custom.</summary>
    public Comparison<Transform>? onCustomSort;

    protected bool mReposition;
    protected bool mInitDone;

    /// <summary>Setting it lays the grid out again in the next update.</summary>
    public bool repositionNow
    {
        get => mReposition;
        set
        {
            if (!value) return;
            mReposition = true;
            Enabled = true;
        }
    }

    /// <summary>The children in layout order.</summary>
    public List<Transform> GetChildList()
    {
        Comparison<Transform>? cmp = sorting switch
        {
            Sorting.None => null,
            Sorting.Alphabetic => SortByName,
            Sorting.Horizontal => SortHorizontal,
            Sorting.Vertical => SortVertical,
            _ => onCustomSort,
        };
        return UILayoutChildren.List(Transform, hideInactive, cmp);
    }

    public Transform? GetChild(int index)
    {
        var list = GetChildList();
        return index >= 0 && index < list.Count ? list[index] : null;
    }

    public int GetIndex(Transform t) => GetChildList().IndexOf(t);

    public void AddChild(Transform t) => AddChild(t, true);

    public void AddChild(Transform t, bool sort)
    {
        t.SetParent(Transform, false);
        ResetPosition(GetChildList());
    }

    public static int SortByName(Transform a, Transform b) => string.Compare(a.Name, b.Name, StringComparison.InvariantCulture);
    public static int SortHorizontal(Transform a, Transform b) => a.LocalPosition.X.CompareTo(b.LocalPosition.X);
    public static int SortVertical(Transform a, Transform b) => b.LocalPosition.Y.CompareTo(a.LocalPosition.Y);

    protected virtual void Init() => mInitDone = true;

    protected override void Start()
    {
        if (!mInitDone) Init();
        var style = animateStyle;
        animateStyle = AnimateStyle.None; // the first layout is never animated
        Reposition();
        animateStyle = style;
        Enabled = false;
    }

    protected override void Update()
    {
        Reposition();
        Enabled = false;
    }

    /// <summary>Lays the children out now.</summary>
    public virtual void Reposition()
    {
        if (!mInitDone && GameObject.ActiveInHierarchy) Init();
        var list = GetChildList();
        ResetPosition(list);
        if (keepWithinPanel) ConstrainWithinPanel();
        onReposition?.Invoke();
    }

    protected void ConstrainWithinPanel() => UILayoutChildren.ConstrainWithinPanel(this);

    protected virtual void ResetPosition(List<Transform> list)
    {
        mReposition = false;
        int x = 0, y = 0, maxX = 0, maxY = 0;
        var targets = new Vector3[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            var t = list[i];
            var pos = t.LocalPosition;
            float depth = pos.Z;
            if (arrangement == Arrangement.CellSnap)
            {
                if (cellWidth > 0f) pos.X = MathF.Round(pos.X / cellWidth) * cellWidth;
                if (cellHeight > 0f) pos.Y = MathF.Round(pos.Y / cellHeight) * cellHeight;
            }
            else
            {
                pos = arrangement == Arrangement.Horizontal
                    ? new Vector3(cellWidth * x, -cellHeight * y, depth)
                    : new Vector3(cellWidth * y, -cellHeight * x, depth);
            }
            targets[i] = pos;
            maxX = Math.Max(maxX, x);
            maxY = Math.Max(maxY, y);
            if (++x >= maxPerLine && maxPerLine > 0)
            {
                x = 0;
                ++y;
            }
        }

        if (pivot != Pivot.TopLeft && arrangement != Arrangement.CellSnap)
        {
            var po = UIWidget.GetPivotOffset(pivot);
            float fx, fy;
            if (arrangement == Arrangement.Horizontal)
            {
                fx = MathUtil.Lerp(0f, maxX * cellWidth, po.X);
                fy = MathUtil.Lerp(-maxY * cellHeight, 0f, po.Y);
            }
            else
            {
                fx = MathUtil.Lerp(0f, maxY * cellWidth, po.X);
                fy = MathUtil.Lerp(-maxX * cellHeight, 0f, po.Y);
            }
            for (int i = 0; i < targets.Length; i++) targets[i] -= new Vector3(fx, fy, 0f);
        }

        for (int i = 0; i < list.Count; i++) MoveChild(list[i], targets[i]);
    }

    /// <summary>Puts a child at its new local position, animated as animateStyle says.</summary>
    protected virtual void MoveChild(Transform t, Vector3 pos)
    {
        if (animateStyle != AnimateStyle.None && Application.IsPlaying && (pos - t.LocalPosition).LengthSquared() >= 0.0001f)
        {
            if (animateStyle == AnimateStyle.Smoothly)
            {
                var sp = SpringPosition.Begin(t.GameObject, pos, animateFactor);
                sp.updateScrollView = true;
                sp.ignoreTimeScale = true;
            }
            else
            {
                TweenPosition.Begin(t.GameObject, animateFactor, pos);
            }
            return;
        }
        t.LocalPosition = pos;
    }
}
