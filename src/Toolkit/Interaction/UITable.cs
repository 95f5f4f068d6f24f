// Lays out children of different sizes in a table of `columns` (0: one row), each child placed by
// the bounds of its widgets: every column as wide as its widest cell, every row as tall as its
// tallest, plus `padding` around each cell; rows go down (or up). cellAlignment places a child
// within its cell, pivot places the whole table on the table's origin.
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Measures the widget bounds of each child, then writes the children's local positions from left
/// to right, line by line. Start and Update both run Reposition and then disable the component, so
/// no layout runs per frame until repositionNow enables it for another pass. Reposition can also be
/// called directly; it takes the children from GetChildList, places them in RepositionVariableSize,
/// applies the panel constraint if asked, and calls onReposition last.
/// </summary>
public class UITable : Behaviour
{
    public delegate void OnReposition();

    public enum Direction
    {
        Down,
        Up,
    }

    public enum Sorting
    {
        None,
        Alphabetic,
        Horizontal,
        Vertical,
        Custom,
    }

    public int columns;
    public Direction direction = Direction.Down;
    public Sorting sorting = Sorting.None;
    public Pivot pivot = Pivot.TopLeft;
    public Pivot cellAlignment = Pivot.TopLeft;
    public bool hideInactive = true;
    public bool keepWithinPanel;
    public Vector2 padding = Vector2.Zero;
    public OnReposition? onReposition;
    public Comparison<Transform>? onCustomSort;

    protected bool mReposition;
    protected bool mInitDone;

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

    public List<Transform> GetChildList()
    {
        Comparison<Transform>? cmp = sorting switch
        {
            Sorting.Alphabetic => UIGrid.SortByName,
            Sorting.Horizontal => UIGrid.SortHorizontal,
            Sorting.Vertical => UIGrid.SortVertical,
            Sorting.Custom => onCustomSort,
            _ => null,
        };
        return UILayoutChildren.List(Transform, hideInactive, cmp);
    }

    protected virtual void Init() => mInitDone = true;

    protected override void Start()
    {
        if (!mInitDone) Init();
        Reposition();
        Enabled = false;
    }

    protected override void Update()
    {
        Reposition();
        Enabled = false;
    }

    public virtual void Reposition()
    {
        // Reposition may be called before Start; Init then runs here, and mInitDone keeps Start
        // from repeating it.
        if (!mInitDone && GameObject.ActiveInHierarchy) Init();
        mReposition = false;
        RepositionVariableSize(GetChildList());
        if (keepWithinPanel) UILayoutChildren.ConstrainWithinPanel(this);
        onReposition?.Invoke();
    }

    static void Encapsulate(ref Bounds into, Bounds b)
    {
        into.Encapsulate(b.Min);
        into.Encapsulate(b.Max);
    }

    protected virtual void RepositionVariableSize(List<Transform> children)
    {
        float xOffset = 0f, yOffset = 0f;
        // Despite the names, cols counts the lines going down and rows the cells across, so
        // boundsRows[x] holds column widths and boundsCols[y] line heights. 7 children with
        // columns 3 give 7 / 3 + 1 = 3 lines of 3 cells.
        int cols = columns > 0 ? children.Count / columns + 1 : 1;
        int rows = columns > 0 ? columns : children.Count;
        var bounds = new Bounds[cols, rows];
        var boundsRows = new Bounds[rows];
        var boundsCols = new Bounds[cols];

        int x = 0, y = 0;
        foreach (var t in children)
        {
            var b = UIMath.CalculateRelativeWidgetBounds(t, t, !hideInactive);
            var s = t.LocalScale;
            var min = b.Min * s;
            var max = b.Max * s;
            // A negative scale swaps the corners, so they are sorted again to keep the size
            // positive.
            b.SetMinMax(Vector3.Min(min, max), Vector3.Max(min, max));
            bounds[y, x] = b;
            Encapsulate(ref boundsRows[x], b);
            Encapsulate(ref boundsCols[y], b);
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
            }
        }

        x = 0;
        y = 0;
        var po = UIWidget.GetPivotOffset(cellAlignment);
        foreach (var t in children)
        {
            var b = bounds[y, x];
            var br = boundsRows[x];
            var bc = boundsCols[y];
            var pos = t.LocalPosition;
            // Extents minus center equals -b.Min.X, which puts the child's left edge at xOffset.
            pos.X = xOffset + b.Extents.X - b.Center.X;
            // The lerp runs towards cell width minus column width, which is zero or less: a child
            // 20 wide in a column 50 wide with po.X 0.5 gives -15, and subtracting that moves it
            // 15 right, plus the padding.
            pos.X -= MathUtil.LerpUnclamped(0f, b.Max.X - b.Min.X - br.Max.X + br.Min.X, po.X) - padding.X;
            if (direction == Direction.Down)
            {
                // This puts the top edge at -yOffset; the next line then lowers the child by the
                // line's spare height when po.Y is 0, and by none of it when po.Y is 1.
                pos.Y = -yOffset - b.Extents.Y - b.Center.Y;
                pos.Y += MathUtil.LerpUnclamped(b.Max.Y - b.Min.Y - bc.Max.Y + bc.Min.Y, 0f, po.Y) - padding.Y;
            }
            else
            {
                pos.Y = yOffset + b.Extents.Y - b.Center.Y;
                pos.Y -= MathUtil.LerpUnclamped(0f, b.Max.Y - b.Min.Y - bc.Max.Y + bc.Min.Y, po.Y) - padding.Y;
            }
            xOffset += br.Size.X + padding.X * 2f;
            t.LocalPosition = pos;
            if (++x >= columns && columns > 0)
            {
                x = 0;
                ++y;
                xOffset = 0f;
                yOffset += bc.Size.Y + padding.Y * 2f;
            }
        }

        if (pivot != Pivot.TopLeft)
        {
            var pp = UIWidget.GetPivotOffset(pivot);
            // Measured after placement, since the size depends on the new positions. With pp.X 0.5
            // a table 200 wide shifts 100 left; with pp.Y 0 a table 100 high rises by 100.
            var tb = UIMath.CalculateRelativeWidgetBounds(Transform, Transform);
            float fx = MathUtil.LerpUnclamped(0f, tb.Size.X, pp.X);
            float fy = MathUtil.LerpUnclamped(-tb.Size.Y, 0f, pp.Y);
            foreach (var t in children)
            {
                var p = t.LocalPosition;
                p.X -= fx;
                p.Y -= fy;
                t.LocalPosition = p;
            }
        }
    }
}
