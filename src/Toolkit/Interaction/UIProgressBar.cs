// A bar that shows a value from 0 to 1 by how much of its foreground widget it fills, optionally
// in whole steps and with a thumb that follows the end of the fill. onChange runs when the value
// (as shown, after stepping) changes through the setter.
using System.Numerics;
using Engine;

namespace Toolkit;

public class UIProgressBar : UIWidgetContainer
{
    public enum FillDirection
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public delegate void OnDragFinished();

    /// <summary>The bar whose onChange runs right now.</summary>
    public static UIProgressBar? current;

    /// <summary>Called when a drag of the bar (slider, scroll bar) ends.</summary>
    public OnDragFinished? onDragFinished;

    /// <summary>Optional object moved to the end of the fill.</summary>
    public Transform? thumb;

    [SerializeField] protected UIWidget? mBG;
    [SerializeField] protected UIWidget? mFG;
    [SerializeField] protected float mValue = 1f;
    [SerializeField] protected FillDirection mFill = FillDirection.LeftToRight;

    /// <summary>0 or 1: any value; 2 or more: the value snaps to that many positions.</summary>
    public int numberOfSteps;

    public List<EventDelegate> onChange = [];

    protected bool mIsDirty;
    int mFullWidth = -1, mFullHeight = -1;
    bool mStarted;

    public UIWidget? backgroundWidget
    {
        get => mBG;
        set { mBG = value; mIsDirty = true; }
    }

    public UIWidget? foregroundWidget
    {
        get => mFG;
        set
        {
            mFG = value;
            mFullWidth = mFullHeight = -1;
            mIsDirty = true;
        }
    }

    public FillDirection fillDirection
    {
        get => mFill;
        set
        {
            if (mFill == value) return;
            mFill = value;
            ForceUpdate();
        }
    }

    /// <summary>The value as shown (snapped to the steps).</summary>
    public float value
    {
        get => numberOfSteps > 1 ? MathF.Round(mValue * (numberOfSteps - 1)) / (numberOfSteps - 1) : mValue;
        set => Set(value);
    }

    /// <summary>Transparency of the bar's widgets.</summary>
    public float alpha
    {
        get
        {
            if (mFG is not null && mFG) return mFG.alpha;
            if (mBG is not null && mBG) return mBG.alpha;
            return 1f;
        }
        set
        {
            if (mFG is not null && mFG) mFG.alpha = value;
            if (mBG is not null && mBG) mBG.alpha = value;
            if (thumb is not null && thumb && thumb.GetComponent<UIWidget>() is { } tw) tw.alpha = value;
        }
    }

    public bool isHorizontal => mFill is FillDirection.LeftToRight or FillDirection.RightToLeft;
    public bool isInverted => mFill is FillDirection.RightToLeft or FillDirection.TopToBottom;

    /// <summary>Sets the value; onChange runs when notify is set and the shown value changed.</summary>
    public void Set(float val, bool notify = true)
    {
        val = MathUtil.Clamp01(val);
        if (mValue == val) return;
        float before = value;
        mValue = val;
        if (notify && before != value) Notify();
        ForceUpdate();
    }

    protected void Notify()
    {
        if (current is not null && ReferenceEquals(current, this)) return;
        var before = current;
        current = this;
        try
        {
            OnValueChanged(value);
            EventDelegate.Execute(onChange);
        }
        finally { current = before; }
    }

    /// <summary>Called on every notified change before onChange runs.</summary>
    protected virtual void OnValueChanged(float newValue) { }

    protected override void Start()
    {
        mStarted = true;
        Upgrade();
        ForceUpdate();
    }

    protected virtual void Upgrade() { }

    protected override void Update()
    {
        if (mIsDirty) ForceUpdate();
    }

    /// <summary>Shows the current value on the widgets at once.</summary>
    public virtual void ForceUpdate()
    {
        mIsDirty = false;
        if (mFG is not null && mFG) ApplyFill(mFG, value);
        if (thumb is not null && thumb && (mFG is not null || mBG is not null)) SetThumbPosition(ThumbLocalPoint());
    }

    /// <summary>Makes the foreground show the value: a filled sprite (or another fillable widget)
    /// fills, any other widget is resized along the fill direction from its full size.</summary>
    protected virtual void ApplyFill(UIWidget fg, float v)
    {
        if (fg is IFillable f)
        {
            f.SetFill(v, mFill);
            return;
        }
        if (fg is UIBasicSprite sprite && sprite.type == UIBasicSprite.Type.Filled)
        {
            if (sprite.fillDirection is UIBasicSprite.FillDirection.Horizontal or UIBasicSprite.FillDirection.Vertical)
            {
                sprite.fillDirection = isHorizontal ? UIBasicSprite.FillDirection.Horizontal : UIBasicSprite.FillDirection.Vertical;
                sprite.invert = isInverted;
            }
            sprite.fillAmount = v;
            return;
        }
        if (mFullWidth < 0)
        {
            mFullWidth = fg.width;
            mFullHeight = fg.height;
        }
        if (isHorizontal) fg.width = Math.Max(fg.minWidth, (int)MathF.Round(mFullWidth * v));
        else fg.height = Math.Max(fg.minHeight, (int)MathF.Round(mFullHeight * v));
        fg.Enabled = v > 0.001f;
    }

    // The end of the fill, in the bar's local space.
    Vector3 ThumbLocalPoint()
    {
        var w = (mBG is not null && mBG) ? mBG : mFG!;
        var c = w.worldCorners;
        float v = isInverted ? 1f - value : value;
        Vector3 world = isHorizontal
            ? Vector3.Lerp(Vector3.Lerp(c[0], c[1], 0.5f), Vector3.Lerp(c[3], c[2], 0.5f), v)
            : Vector3.Lerp(Vector3.Lerp(c[0], c[3], 0.5f), Vector3.Lerp(c[1], c[2], 0.5f), v);
        return world;
    }

    protected void SetThumbPosition(Vector3 worldPos)
    {
        var t = thumb!;
        var p = t.Parent;
        var local = p is not null ? p.InverseTransformPoint(worldPos) : worldPos;
        local.Z = t.LocalPosition.Z;
        t.LocalPosition = local;
    }

    /// <summary>The value under a screen point (bottom-left pixels), from the bar's rectangle.</summary>
    public virtual float ScreenToValue(Vector2 screenPos)
    {
        var w = (mBG is not null && mBG) ? mBG : mFG;
        if (w is null) return value;
        var cam = UICamera.FindCameraForLayer(GameObject.Layer);
        if (cam is null) return value;
        var world = cam.ScreenToWorldPoint(new Vector3(screenPos, 0f));
        return LocalToValue(world, w);
    }

    protected float LocalToValue(Vector3 world, UIWidget w)
    {
        var local = w.Transform.InverseTransformPoint(world);
        var c = w.localCorners;
        float v = isHorizontal
            ? (c[2].X - c[0].X) != 0f ? (local.X - c[0].X) / (c[2].X - c[0].X) : 0f
            : (c[1].Y - c[0].Y) != 0f ? (local.Y - c[0].Y) / (c[1].Y - c[0].Y) : 0f;
        v = MathUtil.Clamp01(v);
        return isInverted ? 1f - v : v;
    }

    protected bool started => mStarted;
}
