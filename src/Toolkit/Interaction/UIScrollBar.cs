// A progress bar whose foreground is a thumb of `barSize` (a fraction of the background) that
// stands at `value` along the bar; pressing the background jumps there, dragging the thumb moves
// it. Scroll views drive it and follow it.
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Draws the thumb by resizing and moving the foreground inside the background's rectangle, and
/// turns pointer positions back into values with the same geometry. ForceUpdate works out the span
/// for barSize and value and hands it to Place; ScreenToValue is its inverse, so a change to one
/// needs the matching change in the other. Without a background both fall back on the base class.
/// </summary>
public class UIScrollBar : UISlider
{
    [SerializeField] protected float mSize = 1f;
    Vector2 mFullSize;
    bool mHaveFullSize;

    /// <summary>Size of the thumb as a fraction of the bar.</summary>
    public float barSize
    {
        get => mSize;
        set
        {
            float v = MathUtil.Clamp01(value);
            if (mSize == v) return;
            mSize = v;
            // Only marks the bar dirty: onChange does not run, and the thumb keeps its old size
            // until the next ForceUpdate.
            mIsDirty = true;
        }
    }

    public override void ForceUpdate()
    {
        mIsDirty = false;
        if (mFG is null || !mFG) return;
        var bg = (mBG is not null && mBG) ? mBG : null;
        if (bg is null)
        {
            base.ForceUpdate();
            return;
        }
        if (!mHaveFullSize)
        {
            mHaveFullSize = true;
            mFullSize = new Vector2(bg.width, bg.height);
        }
        // The thumb's rectangle in the background's space.
        var c = bg.localCorners;
        float x0 = c[0].X, y0 = c[0].Y, x1 = c[2].X, y1 = c[2].Y;
        float v = isInverted ? 1f - value : value;
        float size = mSize;
        if (isHorizontal)
        {
            // The thumb travels over what its length leaves free: on a bar from -100 to 100 with
            // size 0.25 and value 0.5, len is 50 and start is -100 + 150 × 0.5 = -25.
            float len = (x1 - x0) * size, start = x0 + (x1 - x0 - len) * v;
            Place(mFG, bg, new Vector2(start, y0), new Vector2(start + len, y1));
        }
        else
        {
            float len = (y1 - y0) * size, start = y0 + (y1 - y0 - len) * v;
            Place(mFG, bg, new Vector2(x0, start), new Vector2(x1, start + len));
        }
    }

    static void Place(UIWidget fg, UIWidget bg, Vector2 min, Vector2 max)
    {
        fg.SetDimensions(Math.Max(fg.minWidth, (int)MathF.Round(max.X - min.X)), Math.Max(fg.minHeight, (int)MathF.Round(max.Y - min.Y)));
        var po = fg.pivotOffset;
        var worldMin = bg.Transform.TransformPoint(new Vector3(min, 0f));
        var parent = fg.Transform.Parent;
        var local = parent is not null ? parent.InverseTransformPoint(worldMin) : worldMin;
        var s = fg.Transform.LocalScale;
        // Moves from the lower-left corner to the pivot, using the size as set above, so
        // SetDimensions has to come first.
        local.X += po.X * fg.width * s.X;
        local.Y += po.Y * fg.height * s.Y;
        local.Z = fg.Transform.LocalPosition.Z;
        fg.Transform.LocalPosition = local;
    }

    public override float ScreenToValue(Vector2 screenPos)
    {
        var bg = (mBG is not null && mBG) ? mBG : null;
        if (bg is null) return base.ScreenToValue(screenPos);
        var cam = UICamera.FindCameraForLayer(GameObject.Layer);
        if (cam is null) return value;
        var local = bg.Transform.InverseTransformPoint(cam.ScreenToWorldPoint(new Vector3(screenPos, 0f)));
        var c = bg.localCorners;
        float v;
        if (isHorizontal)
        {
            float len = (c[2].X - c[0].X) * mSize, travel = c[2].X - c[0].X - len;
            // Taking off half the length puts the thumb's middle under the pointer. With size 1
            // there is no travel and v is 0, which an inverted bar returns as 1.
            v = travel > 0f ? (local.X - c[0].X - len * 0.5f) / travel : 0f;
        }
        else
        {
            float len = (c[1].Y - c[0].Y) * mSize, travel = c[1].Y - c[0].Y - len;
            v = travel > 0f ? (local.Y - c[0].Y - len * 0.5f) / travel : 0f;
        }
        v = MathUtil.Clamp01(v);
        return isInverted ? 1f - v : v;
    }
}
