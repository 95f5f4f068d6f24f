// Makes a clipping panel's content draggable. It sits on the panel's object: a drag moves this
// node and moves the panel's clip offset back by as much, so the clip area stays where it is and
// the content slides under it. Items forward their presses and drags here (UIDragScrollView).
//
// After a release the content keeps its momentum and slows down (dragEffect Momentum...), and
// when it has been pulled past the edges of the clip area it springs back (MomentumAndSpring,
// through SpringPanel). Notifications: onDragStarted when the first movement of a press arrives,
// onDragFinished when that press is released, onMomentumMove for each frame of coasting, and
// onStoppedMoving once the content has come to rest (after any spring back).
//
// The relative position ("drag amount") is 0 at the start of the content and 1 at its end on
// each axis (left and top are 0).
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>
/// Press and Drag move the content while a pointer holds it and build up momentum; Scroll only
/// stores wheel input, and LateUpdate spends both while nothing is held. These moves go through
/// MoveAbsolute and MoveRelative, whereas the scroll bars place the content through SetDragAmount;
/// both routes change the node's position and the panel's clip offset together. Bounds are cached
/// in the node's own space, so scrolling leaves them valid but a change to the children needs
/// InvalidateBounds. mShouldMove gates Drag and LateUpdate, and mIgnoreCallbacks keeps bar updates
/// from coming back as scroll commands.
/// </summary>
public class UIScrollView : Behaviour
{
    public enum Movement
    {
        Horizontal,
        Vertical,
        Unrestricted,
        Custom,
    }

    /// <summary>
    /// None and Momentum clamp the content at the edges on each drag step; only MomentumAndSpring
    /// lets it be pulled past them and springs it back later.
    /// </summary>
    public enum DragEffect
    {
        None,
        Momentum,
        MomentumAndSpring,
    }

    public enum ShowCondition
    {
        Always,
        OnlyIfNeeded,
        WhenDragging,
    }

    public delegate void OnDragNotification();

    /// <summary>Every enabled scroll view.</summary>
    public static readonly List<UIScrollView> list = [];

    public Movement movement = Movement.Horizontal;
    public DragEffect dragEffect = DragEffect.MomentumAndSpring;
    /// <summary>Keep the content within the clip area (spring back or clamp).</summary>
    public bool restrictWithinPanel = true;
    /// <summary>Ignore drags when the content fits inside the clip area.</summary>
    public bool disableDragIfFits;
    /// <summary>Ignore the distance the pointer moved before the drag began.</summary>
    public bool smoothDragStart = true;
    /// <summary>Drags past the edge move the content half as far (with MomentumAndSpring).</summary>
    public bool iOSDragEmulation = true;
    /// <summary>
    /// Multiplies the wheel's delta before it is stored in mScroll; 0 turns wheel scrolling off.
    /// </summary>
    public float scrollWheelFactor = 0.25f;
    /// <summary>
    /// Percentage of each drag offset offered to the momentum, of which Drag then takes 0.67.
    /// </summary>
    public float momentumAmount = 35f;
    /// <summary>
    /// Must lie above 0 and below 1000: outside that range SpringDampen returns no distance and
    /// leaves the momentum unchanged, so the content would not coast.
    /// </summary>
    public float dampenStrength = 9f;
    public UIProgressBar? horizontalScrollBar;
    public UIProgressBar? verticalScrollBar;
    public ShowCondition showScrollBars = ShowCondition.OnlyIfNeeded;
    /// <summary>Movement factors per axis for Movement.Custom.</summary>
    public Vector2 customMovement = new(1f, 0f);
    /// <summary>Where ResetPosition puts the content.</summary>
    public Pivot contentPivot = Pivot.TopLeft;
    /// <summary>Extra range on each side of the relative position under soft clipping.</summary>
    public Vector2 padding = Vector2.Zero;
    /// <summary>Set by a centre-on-child component that recentres after drags.</summary>
    public UICenterOnChild? centerOnChild;

    public OnDragNotification? onDragStarted;
    public OnDragNotification? onDragFinished;
    public OnDragNotification? onMomentumMove;
    public OnDragNotification? onStoppedMoving;

    protected Transform? mTrans;
    protected UIPanel? mPanel;
    /// <summary>
    /// World position of the pointer on the content's plane at the last press or drag; Drag moves
    /// the content by the difference from it.
    /// </summary>
    protected Vector3 mLastPos;
    protected bool mPressed;
    /// <summary>
    /// A world-space velocity, which is why the wheel's local push is turned to world space before
    /// it is added.
    /// </summary>
    protected Vector3 mMomentum = Vector3.Zero;
    /// <summary>
    /// Wheel input not yet spent; LateUpdate feeds it into the momentum and lets it fade.
    /// </summary>
    protected float mScroll;
    protected Bounds mBounds;
    protected bool mCalculatedBounds;
    /// <summary>
    /// Says that there is movement to handle. Press, Scroll, a new momentum and a bounds
    /// recalculation in UpdateScrollbars can set it; LateUpdate clears it when the content has come
    /// to rest.
    /// </summary>
    protected bool mShouldMove;
    protected bool mIgnoreCallbacks;
    /// <summary>
    /// Touch that drags the content, or -10 for none. SetDragAmount keeps the cached bounds while a
    /// drag is under way.
    /// </summary>
    protected int mDragID = -10;
    protected Vector2 mDragStartOffset = Vector2.Zero;
    protected bool mDragStarted;
    bool mStarted;

    public UIPanel? panel => mPanel ??= GetComponent<UIPanel>();

    public bool isDragging => mPressed && mDragStarted;

    public Vector3 currentMomentum
    {
        get => mMomentum;
        set
        {
            mMomentum = value;
            // Without this LateUpdate would return early and a momentum set from outside would
            // have no effect on resting content.
            mShouldMove = true;
        }
    }

    /// <summary>Bounds of the content in this node's space (cached until invalidated).</summary>
    public virtual Bounds bounds
    {
        get
        {
            if (!mCalculatedBounds)
            {
                mCalculatedBounds = true;
                mTrans ??= Transform;
                // Measures the node and what lies below it in the node's own space, skipping
                // inactive objects and disabled widgets. With no widget found the result is a
                // zero-size box at the origin, which SetDragAmount and UpdateScrollbars treat as
                // nothing to scroll.
                mBounds = UIMath.CalculateRelativeWidgetBounds(mTrans, mTrans);
            }
            return mBounds;
        }
    }

    public void InvalidateBounds() => mCalculatedBounds = false;

    public bool canMoveHorizontally =>
        movement == Movement.Horizontal || movement == Movement.Unrestricted || (movement == Movement.Custom && customMovement.X != 0f);

    public bool canMoveVertically =>
        movement == Movement.Vertical || movement == Movement.Unrestricted || (movement == Movement.Custom && customMovement.Y != 0f);

    public virtual bool shouldMoveHorizontally
    {
        get
        {
            var p = panel;
            if (p is null) return false;
            float size = bounds.Size.X;
            if (p.clipping == UIDrawCall.Clipping.SoftClip) size += p.clipSoftness.X * 2f;
            // Rounding ignores an overflow of up to half a unit, so tiny measuring differences do
            // not bring up a scroll bar. Content 295 wide with soft edges of 10 counts as 315
            // against the view size.
            return MathF.Round(size - p.viewSize.X) > 0f;
        }
    }

    public virtual bool shouldMoveVertically
    {
        get
        {
            var p = panel;
            if (p is null) return false;
            float size = bounds.Size.Y;
            if (p.clipping == UIDrawCall.Clipping.SoftClip) size += p.clipSoftness.Y * 2f;
            return MathF.Round(size - p.viewSize.Y) > 0f;
        }
    }

    protected virtual bool shouldMove
    {
        get
        {
            // With disableDragIfFits off the content may be moved even when it fits, so the bounds
            // are not looked at.
            if (!disableDragIfFits) return true;
            var p = panel;
            if (p is null) return false;
            var clip = p.finalClipRegion;
            var b = bounds;
            float hx = clip.Z == 0f ? Screen.Width : clip.Z * 0.5f;
            float hy = clip.W == 0f ? Screen.Height : clip.W * 0.5f;
            if (p.clipping == UIDrawCall.Clipping.SoftClip)
            {
                hx -= p.clipSoftness.X;
                hy -= p.clipSoftness.Y;
            }
            // An edge has to stick out by more than 0.001 to count, and only on an axis the
            // movement allows; one such axis is enough.
            if (canMoveHorizontally && (b.Min.X + 0.001f < clip.X - hx || b.Max.X - 0.001f > clip.X + hx)) return true;
            if (canMoveVertically && (b.Min.Y + 0.001f < clip.Y - hy || b.Max.Y - 0.001f > clip.Y + hy)) return true;
            return false;
        }
    }

    /// <summary>Sets the relative position to (v, 0) without touching the scroll bars.</summary>
    public float scrollX { set => SetDragAmount(value, 0f, false); }

    /// <summary>Sets the relative position to (0, v) without touching the scroll bars.</summary>
    public float scrollY { set => SetDragAmount(0f, value, false); }

    /// <summary>
    /// Replacing None matters beyond this method: Press, Drag and LateUpdate leave the content
    /// unrestricted when the panel's clipping is None.
    /// </summary>
    protected override void Awake()
    {
        mTrans = Transform;
        mPanel = GetComponent<UIPanel>();
        // A scroll view keeps its content within the panel's area even when the panel does not clip.
        if (mPanel is not null && mPanel.clipping == UIDrawCall.Clipping.None) mPanel.clipping = UIDrawCall.Clipping.ConstrainButDontClip;
    }

    protected override void OnEnable()
    {
        if (!list.Contains(this)) list.Add(this);
        // On the first enable Start does the hooking; this covers enabling again later.
        if (mStarted) HookScrollBars();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        // Press ignores calls while the component is disabled, so a release would go unnoticed and
        // the content would still count as held after enabling.
        mPressed = false;
    }

    protected override void Start()
    {
        mStarted = true;
        HookScrollBars();
        UpdateScrollbars(true);
    }

    /// <summary>
    /// Sets the bars' transparency at once, where LateUpdate would fade it. With WhenDragging a
    /// needed bar therefore starts visible and then fades out.
    /// </summary>
    void HookScrollBars()
    {
        HookBars();
        if (horizontalScrollBar is not null && horizontalScrollBar)
            horizontalScrollBar.alpha = showScrollBars == ShowCondition.Always || shouldMoveHorizontally ? 1f : 0f;
        if (verticalScrollBar is not null && verticalScrollBar)
            verticalScrollBar.alpha = showScrollBars == ShowCondition.Always || shouldMoveVertically ? 1f : 0f;
    }

    // Listens to the bars' changes; bars assigned later are picked up on the next refresh.
    EventDelegate.Callback? mOnScrollBar;
    /// <summary>
    /// The bars listened to at present, kept apart from the public fields so that a replaced bar
    /// can be told from the new one and released.
    /// </summary>
    UIProgressBar? mHookedH, mHookedV;

    void HookBars()
    {
        // One delegate instance serves adding and removing, for both bars.
        mOnScrollBar ??= OnScrollBar;
        if (!ReferenceEquals(mHookedH, horizontalScrollBar))
        {
            if (mHookedH is not null) EventDelegate.Remove(mHookedH.onChange, mOnScrollBar);
            mHookedH = horizontalScrollBar;
            if (mHookedH is not null) EventDelegate.Add(mHookedH.onChange, mOnScrollBar);
        }
        if (!ReferenceEquals(mHookedV, verticalScrollBar))
        {
            if (mHookedV is not null) EventDelegate.Remove(mHookedV.onChange, mOnScrollBar);
            mHookedV = verticalScrollBar;
            if (mHookedV is not null) EventDelegate.Add(mHookedV.onChange, mOnScrollBar);
        }
    }

    /// <summary>Keeps the content inside the clip area: at once, or by springing back when the
    /// drag effect has a spring. True when it had to move.</summary>
    public bool RestrictWithinBounds(bool instant) => RestrictWithinBounds(instant, true, true);

    public virtual bool RestrictWithinBounds(bool instant, bool horizontal, bool vertical)
    {
        var p = panel;
        if (p is null) return false;
        // Bounds and clip region share a space because the panel sits on this same node, so they
        // can be compared directly.
        var b = bounds;
        var constraint = UIMath.CalculateConstrainOffset(p, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y));
        if (!horizontal) constraint.X = 0f;
        if (!vertical) constraint.Y = 0f;
        // Shifts shorter than about 0.32 units (0.1 is the squared length) are left alone, so a
        // settled view does not keep starting springs.
        if (constraint.LengthSquared() <= 0.1f) return false;
        if (!instant && dragEffect == DragEffect.MomentumAndSpring)
        {
            // The target is rounded to whole units so the content comes to rest on them. The
            // method returns true as soon as the spring begins, before the content is back inside.
            var pos = Transform.LocalPosition + constraint;
            pos.X = MathF.Round(pos.X);
            pos.Y = MathF.Round(pos.Y);
            SpringPanel.Begin(GameObject, pos, 8f);
        }
        else
        {
            MoveRelative(constraint);
            // Momentum stops only on the axis that hit an edge, so a diagonal throw can go on
            // along the other one.
            if (MathF.Abs(constraint.X) > 0.01f) mMomentum.X = 0f;
            if (MathF.Abs(constraint.Y) > 0.01f) mMomentum.Y = 0f;
            if (MathF.Abs(constraint.Z) > 0.01f) mMomentum.Z = 0f;
            mScroll = 0f;
        }
        return true;
    }

    /// <summary>Stops a spring of the panel.</summary>
    public void DisableSpring() => SpringPanel.Stop(GameObject);

    /// <summary>Shows the content's position on the scroll bars (recalculating the bounds first
    /// when asked).</summary>
    public virtual void UpdateScrollbars(bool recalculateBounds)
    {
        var p = panel;
        if (p is null) return;
        bool h = horizontalScrollBar is not null && horizontalScrollBar;
        bool v = verticalScrollBar is not null && verticalScrollBar;
        if (mStarted) HookBars();
        if (!h && !v)
        {
            // With no bar to draw, the fresh bounds are left for the next reader to calculate.
            if (recalculateBounds) mCalculatedBounds = false;
            return;
        }
        if (recalculateBounds)
        {
            // The cache has to be dropped before shouldMove is read, because that property may
            // look at the bounds.
            mCalculatedBounds = false;
            mShouldMove = shouldMove;
        }
        var b = bounds;
        var clip = p.finalClipRegion;
        // Content without width is skipped, which also keeps UpdateScrollbar from dividing by a
        // zero content size; the bar then stays as it was.
        if (h && b.Max.X > b.Min.X)
        {
            float half = HalfView(clip.Z, p.clipping == UIDrawCall.Clipping.SoftClip ? p.clipSoftness.X : 0f);
            float viewMin = clip.X - half, viewMax = clip.X + half;
            // Passes how much content is hidden to the left and to the right of the view; a
            // negative amount is a gap between the content and the view's edge.
            UpdateScrollbar(horizontalScrollBar!, viewMin - b.Min.X, b.Max.X - viewMax, b.Max.X - b.Min.X, half * 2f, false);
        }
        if (v && b.Max.Y > b.Min.Y)
        {
            float half = HalfView(clip.W, p.clipping == UIDrawCall.Clipping.SoftClip ? p.clipSoftness.Y : 0f);
            float viewMin = clip.Y - half, viewMax = clip.Y + half;
            // The first amount is what is hidden below, yet the bar reads 0 at the top, so the
            // value is inverted.
            UpdateScrollbar(verticalScrollBar!, viewMin - b.Min.Y, b.Max.Y - viewMax, b.Max.Y - b.Min.Y, half * 2f, true);
        }
    }

    static float HalfView(float size, float softness)
    {
        // Rounds to an even whole size before halving, so the half is whole too: 301 becomes 300,
        // and with a softness of 10 the result is 140.
        int whole = (int)MathF.Round(size);
        if ((whole & 1) != 0) whole -= 1;
        return MathF.Round(whole * 0.5f) - softness;
    }

    protected void UpdateScrollbar(UIProgressBar bar, float contentMin, float contentMax, float contentSize, float viewSize, bool inverted)
    {
        // Setting bar.value may run onChange and so OnScrollBar, which would move the content
        // again while its position is only being displayed.
        mIgnoreCallbacks = true;
        try
        {
            float pad;
            if (viewSize < contentSize)
            {
                // With 75 units hidden before and 225 after, out of 400, the fractions are 0.1875
                // and 0.5625. Then pad is 0.75, the value is 0.1875 / 0.75 = 0.25 and the thumb
                // takes the remaining 0.25 of the bar.
                contentMin = MathUtil.Clamp01(contentMin / contentSize);
                contentMax = MathUtil.Clamp01(contentMax / contentSize);
                pad = contentMin + contentMax;
                bar.value = inverted ? (pad > 0.001f ? 1f - contentMin / pad : 0f) : (pad > 0.001f ? contentMin / pad : 1f);
            }
            else
            {
                // The content fits here, so the amounts are gaps with a negative sign; flipping
                // them gives positive fractions.
                contentMin = MathUtil.Clamp01(-contentMin / contentSize);
                contentMax = MathUtil.Clamp01(-contentMax / contentSize);
                pad = contentMin + contentMax;
                bar.value = inverted ? (pad > 0.001f ? 1f - contentMin / pad : 0f) : (pad > 0.001f ? contentMin / pad : 1f);
                if (contentSize > 0f)
                {
                    contentMin = MathUtil.Clamp01(contentMin / contentSize);
                    contentMax = MathUtil.Clamp01(contentMax / contentSize);
                    pad = contentMin + contentMax;
                }
            }
            if (bar is UIScrollBar sb) sb.barSize = 1f - pad;
        }
        finally { mIgnoreCallbacks = false; }
    }

    /// <summary>Moves the content to a relative position (0..1 on each axis; left and top 0).</summary>
    public virtual void SetDragAmount(float x, float y, bool updateScrollbars)
    {
        var p = panel;
        if (p is null) return;
        // A running spring would go on pulling the content to its old target.
        DisableSpring();
        var b = bounds;
        // Content with no extent on either axis leaves both axes where they are.
        if (b.Min.X == b.Max.X || b.Min.Y == b.Max.Y) return;
        var clip = p.finalClipRegion;
        float hx = clip.Z * 0.5f, hy = clip.W * 0.5f;
        // These are the clip centres at which the content's edges meet the view's edges. For
        // content from 0 to 400 and a clip 100 wide, left is 50 and right is 350, so x = 0.25
        // centres the clip at 125 and shows 75 to 175.
        float left = b.Min.X + hx, right = b.Max.X - hx, bottom = b.Min.Y + hy, top = b.Max.Y - hy;
        if (p.clipping == UIDrawCall.Clipping.SoftClip)
        {
            var soft = p.clipSoftness + padding;
            left -= soft.X;
            right += soft.X;
            bottom -= soft.Y;
            top += soft.Y;
        }
        // The interpolation is not clamped, so values outside 0 to 1 place the content past its
        // edges.
        float ox = MathUtil.LerpUnclamped(left, right, x);
        float oy = MathUtil.LerpUnclamped(top, bottom, y);
        var t = Transform;
        var pos = t.LocalPosition;
        // The node moves by the opposite of the clip centre's shift, which keeps the clip area
        // still on the screen. An axis the movement does not allow keeps its position.
        if (canMoveHorizontally) pos.X += clip.X - ox;
        if (canMoveVertically) pos.Y += clip.Y - oy;
        t.LocalPosition = pos;
        if (canMoveHorizontally) clip.X = ox;
        if (canMoveVertically) clip.Y = oy;
        var cr = p.BaseClipRegion;
        // ClipOffset is relative to the base region, so the base centre is taken off the new
        // centre.
        p.ClipOffset = new Vector2(clip.X - cr.X, clip.Y - cr.Y);
        // Bounds are measured again only when no touch is dragging; during a drag the cached ones
        // serve.
        if (updateScrollbars) UpdateScrollbars(mDragID == -10);
    }

    /// <summary>The current relative position (see SetDragAmount).</summary>
    public Vector2 GetDragAmount()
    {
        var p = panel;
        var b = bounds;
        if (p is null || b.Min.X == b.Max.X || b.Min.Y == b.Max.Y) return Vector2.Zero;
        var clip = p.finalClipRegion;
        float hx = clip.Z * 0.5f, hy = clip.W * 0.5f;
        // Has to match the range in SetDragAmount, since this method is its inverse. The result is
        // not clamped and may fall outside 0 to 1 while the content is pulled past an edge.
        float left = b.Min.X + hx, right = b.Max.X - hx, bottom = b.Min.Y + hy, top = b.Max.Y - hy;
        if (p.clipping == UIDrawCall.Clipping.SoftClip)
        {
            var soft = p.clipSoftness + padding;
            left -= soft.X;
            right += soft.X;
            bottom -= soft.Y;
            top += soft.Y;
        }
        // When the content exactly fills the view both ends coincide and there is no range to
        // divide by, so the position reads 0.
        float x = right != left ? (clip.X - left) / (right - left) : 0f;
        float y = bottom != top ? (clip.Y - top) / (bottom - top) : 0f;
        return new Vector2(x, y);
    }

    /// <summary>Puts the content at its pivot (top left by default) and refreshes the bars.</summary>
    public virtual void ResetPosition()
    {
        // A disabled component may still be reset as long as its object is active; UpdatePosition
        // is stricter and needs both.
        if (!IsActiveAndEnabled && !GameObject.ActiveInHierarchy) return;
        mCalculatedBounds = false;
        var pv = UIWidget.GetPivotOffset(contentPivot);
        // The pivot's Y counts up from the bottom and the relative position down from the top,
        // hence 1 - pv.Y. The first call only places the content; the second repeats the position
        // and then refreshes the bars.
        SetDragAmount(pv.X, 1f - pv.Y, false);
        SetDragAmount(pv.X, 1f - pv.Y, true);
    }

    /// <summary>Recalculates the bounds and refreshes the bars.</summary>
    public void UpdatePosition()
    {
        if (!IsActiveAndEnabled) return;
        mIgnoreCallbacks = false;
        mCalculatedBounds = false;
        var pv = UIWidget.GetPivotOffset(contentPivot);
        // Puts the content back at contentPivot, so the position scrolled to before the call is
        // not kept.
        SetDragAmount(pv.X, 1f - pv.Y, false);
        UpdateScrollbars(true);
    }

    /// <summary>A scroll bar moved.</summary>
    public void OnScrollBar()
    {
        if (mIgnoreCallbacks) return;
        mIgnoreCallbacks = true;
        try
        {
            float x = horizontalScrollBar is not null && horizontalScrollBar ? horizontalScrollBar.value : 0f;
            float y = verticalScrollBar is not null && verticalScrollBar ? verticalScrollBar.value : 0f;
            // Must pass false: refreshing the bars here would write back to the bar being moved,
            // and UpdateScrollbar clears mIgnoreCallbacks when it ends.
            SetDragAmount(x, y, false);
        }
        finally { mIgnoreCallbacks = false; }
    }

    /// <summary>Moves the content by a local offset (the clip offset moves back by as much).</summary>
    public virtual void MoveRelative(Vector3 relative)
    {
        var t = Transform;
        t.LocalPosition += relative;
        var p = panel;
        if (p is not null)
        {
            var co = p.ClipOffset;
            co.X -= relative.X;
            co.Y -= relative.Y;
            p.ClipOffset = co;
        }
        // The bounds are in this node's own space and do not change when it moves, so the cached
        // ones are good enough.
        UpdateScrollbars(false);
    }

    /// <summary>Moves the content by a world-space offset.</summary>
    public void MoveAbsolute(Vector3 absolute)
    {
        var t = Transform;
        // Converting two points and subtracting cancels the node's position and leaves rotation
        // and scale. With the node at 100 under a parent scaled by 0.5, a world offset of 10 gives
        // -180 - -200 = 20 local units.
        var a = t.InverseTransformPoint(absolute);
        var b = t.InverseTransformPoint(Vector3.Zero);
        MoveRelative(a - b);
    }

    // The point under a screen position on the plane of this node (through the interface camera).
    bool PointerOnPlane(Vector2 screen, out Vector3 world)
    {
        world = default;
        var cam = UICamera.FindCameraForLayer(GameObject.Layer);
        if (cam is null) return false;
        var origin = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        // The ray runs along the camera's forward direction from every screen point, which suits
        // an orthographic view.
        var dir = cam.Transform.Forward;
        var t = Transform;
        var n = t.Forward;
        float denom = Vector3.Dot(dir, n);
        // A ray parallel to the content's plane never meets it, so there is no point to report.
        if (MathF.Abs(denom) < 1e-6f) return false;
        float dist = Vector3.Dot(t.Position - origin, n) / denom;
        world = origin + dir * dist;
        return true;
    }

    /// <summary>A press on the content began or ended (forwarded by the items).</summary>
    public virtual void Press(bool pressed)
    {
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller) return;
        if (smoothDragStart && pressed)
        {
            mDragStarted = false;
            mDragStartOffset = Vector2.Zero;
        }
        if (!IsActiveAndEnabled) return;
        if (!pressed && mDragID == UICamera.CurrentTouchId) mDragID = -10;
        // Children may have changed since the last press, so whether the content can move is
        // judged on fresh bounds.
        mCalculatedBounds = false;
        mShouldMove = shouldMove;
        if (!mShouldMove) return;
        mPressed = pressed;
        if (pressed)
        {
            mMomentum = Vector3.Zero;
            mScroll = 0f;
            // Taking hold of the content stops coasting, pending wheel input and a spring back, so
            // it stays under the pointer.
            DisableSpring();
            var touch = UICamera.CurrentTouch;
            if (touch is not null && PointerOnPlane(touch.pos, out var hit)) mLastPos = hit;
            else mLastPos = Vector3.Zero;
        }
        else
        {
            if (restrictWithinPanel && panel is { } p && p.clipping != UIDrawCall.Clipping.None)
                RestrictWithinBounds(dragEffect == DragEffect.None, canMoveHorizontally, canMoveVertically);
            // Comes after the restriction, so listeners find the content already clamped or its
            // spring already begun.
            if (mDragStarted) onDragFinished?.Invoke();
        }
    }

    /// <summary>The pointer that pressed the content moved (forwarded by the items).</summary>
    public virtual void Drag()
    {
        if (UICamera.currentScheme == UICamera.ControlScheme.Controller) return;
        if (!IsActiveAndEnabled || !mShouldMove || !mPressed) return;
        var touch = UICamera.CurrentTouch;
        if (touch is null) return;
        // The first touch that moves the content claims the drag; Press gives the claim up when
        // that same touch is released.
        if (mDragID == -10) mDragID = UICamera.CurrentTouchId;
        touch.clickNotification = UICamera.ClickNotification.BasedOnDelta;

        if (!mDragStarted)
        {
            mDragStarted = true;
            // Makes the first corrected position equal the pressed one. Pressed at x = 200 and
            // first reported at 212, the drag starts from 200 instead of jumping by 12; at 215 it
            // uses 203 and moves by 3.
            if (smoothDragStart) mDragStartOffset = touch.totalDelta;
            onDragStarted?.Invoke();
        }

        var screen = smoothDragStart ? touch.pos - mDragStartOffset : touch.pos;
        if (!PointerOnPlane(screen, out var current)) return;
        var offset = current - mLastPos;
        mLastPos = current;

        var t = Transform;
        if (offset != Vector3.Zero)
        {
            // The axes to drop are the node's own, so the offset is filtered in local space and
            // then turned back, as the momentum and MoveAbsolute work in world space. A custom
            // movement of (1, 0.5) turns (10, 4) into (10, 2).
            offset = t.InverseTransformDirection(offset);
            switch (movement)
            {
                case Movement.Horizontal: offset.Y = 0f; offset.Z = 0f; break;
                case Movement.Vertical: offset.X = 0f; offset.Z = 0f; break;
                case Movement.Unrestricted: offset.Z = 0f; break;
                default: offset = new Vector3(offset.X * customMovement.X, offset.Y * customMovement.Y, 0f); break;
            }
            offset = t.TransformDirection(offset);
        }

        // With the default momentumAmount each step adds 0.35 × 0.67, about 0.23, of its offset: a
        // step of 10 adds about 2.3.
        if (dragEffect == DragEffect.None) mMomentum = Vector3.Zero;
        else mMomentum = Vector3.Lerp(mMomentum, mMomentum + offset * (0.01f * momentumAmount), 0.67f);

        if (!iOSDragEmulation || dragEffect != DragEffect.MomentumAndSpring)
        {
            MoveAbsolute(offset);
        }
        else
        {
            var b = bounds;
            var constraint = panel is { } p
                ? UIMath.CalculateConstrainOffset(p, new Vector2(b.Min.X, b.Min.Y), new Vector2(b.Max.X, b.Max.Y))
                : Vector3.Zero;
            // More than one unit past an edge, the content follows at half speed and the momentum
            // is halved as well, which feels like resistance. The test uses the position before
            // this step.
            if (constraint.Length() > 1f)
            {
                MoveAbsolute(offset * 0.5f);
                mMomentum *= 0.5f;
            }
            else MoveAbsolute(offset);
        }

        // Without a spring nothing would bring the content back smoothly, so it is clamped during
        // the drag itself.
        if (restrictWithinPanel && panel is { } pp && pp.clipping != UIDrawCall.Clipping.None && dragEffect != DragEffect.MomentumAndSpring)
            RestrictWithinBounds(true, canMoveHorizontally, canMoveVertically);
    }

    /// <summary>The wheel turned over the content.</summary>
    public virtual void Scroll(float delta)
    {
        if (!IsActiveAndEnabled || scrollWheelFactor == 0f) return;
        DisableSpring();
        // Only ever switches movement on, so a wheel turn does not cut short movement already
        // under way.
        mShouldMove |= shouldMove;
        // Turning the wheel the other way halves what is left of the old direction: with 0.5
        // pending, a delta of -1 at the default factor gives 0.25 - 0.25 = 0.
        if (MathF.Sign(mScroll) != MathF.Sign(delta)) mScroll *= 0.5f;
        mScroll += delta * scrollWheelFactor;
    }

    protected override void LateUpdate()
    {
        // Unscaled time keeps coasting and fading at the same pace when the game's time is slowed
        // or paused.
        float delta = Time.UnscaledDeltaTime;
        // Runs before the mShouldMove test so that the bars can finish fading after the content
        // has stopped.
        if (showScrollBars != ShowCondition.Always)
        {
            FadeBar(horizontalScrollBar, shouldMoveHorizontally, delta);
            FadeBar(verticalScrollBar, shouldMoveVertically, delta);
        }
        if (!mShouldMove) return;

        if (!mPressed)
        {
            if (mMomentum.Length() > 0.0001f || mScroll != 0f)
            {
                var t = Transform;
                switch (movement)
                {
                    case Movement.Horizontal: mMomentum -= t.TransformDirection(new Vector3(mScroll * 0.05f, 0f, 0f)); break;
                    case Movement.Vertical: mMomentum -= t.TransformDirection(new Vector3(0f, mScroll * 0.05f, 0f)); break;
                    case Movement.Unrestricted: mMomentum -= t.TransformDirection(new Vector3(mScroll * 0.05f, mScroll * 0.05f, 0f)); break;
                    default:
                        mMomentum -= t.TransformDirection(new Vector3(mScroll * customMovement.X * 0.05f, mScroll * customMovement.Y * 0.05f, 0f));
                        break;
                }
                // The pending wheel input fades quickly, by about 28 % in a 16 ms frame, so one
                // turn pushes over several frames.
                mScroll = UIMath.SpringLerp(mScroll, 0f, 20f, delta);
                // Lowers the momentum and returns the distance for this frame. At strength 9 and
                // 16 ms, a momentum of 10 moves the content about 8.9 units and drops to about
                // 8.7.
                var offset = UIMath.SpringDampen(ref mMomentum, dampenStrength, delta);
                MoveAbsolute(offset);
                if (restrictWithinPanel && panel is { } p && p.clipping != UIDrawCall.Clipping.None)
                {
                    // An active centerOnChild decides where the content stops, so the usual
                    // restriction is skipped. With a page threshold set, coasting ends here;
                    // otherwise it is asked to recentre on each coasting frame.
                    if (centerOnChild is not null && centerOnChild && centerOnChild.IsActiveAndEnabled)
                    {
                        if (centerOnChild.nextPageThreshold != 0f)
                        {
                            mMomentum = Vector3.Zero;
                            mScroll = 0f;
                        }
                        else centerOnChild.Recenter();
                    }
                    else RestrictWithinBounds(false, canMoveHorizontally, canMoveVertically);
                }
                onMomentumMove?.Invoke();
            }
            else
            {
                mScroll = 0f;
                mMomentum = Vector3.Zero;
                var sp = GetComponent<SpringPanel>();
                // While the spring is enabled mShouldMove stays set, so the check repeats next
                // frame and onStoppedMoving waits for the spring to end.
                if (sp is not null && sp.Enabled) return;
                mShouldMove = false;
                onStoppedMoving?.Invoke();
            }
        }
        else
        {
            mScroll = 0f;
            // The returned distance is dropped because Drag moves the content while it is held.
            // Only the decay is wanted: a pointer that pauses before letting go throws the content
            // less far.
            UIMath.SpringDampen(ref mMomentum, 9f, delta);
        }
    }

    void FadeBar(UIProgressBar? bar, bool needed, float delta)
    {
        if (bar is null || !bar) return;
        // With WhenDragging, coasting after the release still counts, so the bar stays until the
        // content has nearly stopped.
        bool show = showScrollBars == ShowCondition.WhenDragging ? (needed && (mPressed || mMomentum.Length() > 0.0001f)) : needed;
        float a = bar.alpha;
        float target = show ? 1f : 0f;
        if (a == target) return;
        // A full fade in takes about 1/6 of a second and a full fade out 1/3.
        a += show ? delta * 6f : -delta * 3f;
        bar.alpha = MathUtil.Clamp01(a);
    }
}
