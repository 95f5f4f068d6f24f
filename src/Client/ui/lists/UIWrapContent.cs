// A wrap-content list: sits on the node that holds a scroll view's items and keeps a fixed set of
// children. Whenever the panel's clip area moves, a child that has fallen more than half the set's
// length behind the clip centre moves by the set's length to the other end, so a few children show
// a long or endless run of entries. A child's real index (the entry it shows) follows from its
// position alone: round(x / itemSize) across, round(-y / itemSize) down, wrapped into
// [minIndex, maxIndex) with wrapInCircle. Equal negative range ends give an unbounded list, equal
// ends otherwise show nothing, 0 <= minIndex < maxIndex a bounded one. The list also answers where
// the scroll view must stand for an entry (spring limits) and re-arranges the children for a jump.
// Wrap passes only move, activate and call back children; nothing is made or destroyed.
using System.Numerics;
using Engine;
using Toolkit;
using Client.Core.Logging;

namespace Client.UI;

/// <summary>
/// Start-up finds the panel and its scroll view, lays the children out from entry 0, wraps them,
/// hooks the wrap pass to the panel's clip moves and lines the node up with the clip edge. After
/// that a clip move runs WrapContent, which reads and writes the children's local positions, while
/// onInitializeItem lets the owner fill a child with its entry. The order in mChildren gives each
/// child its slot, and jumps rely on slot and entry agreeing modulo the number of children.
/// Start-up already reads the range and the callback, so set them first or call ReStart after a
/// change.
/// </summary>
[ComponentType]
public class UIWrapContent : Behaviour
{
    /// <summary>
    /// Spacing of neighbouring entries along the scroll axis, and the divisor that turns a position
    /// into an index, so it must not be 0.
    /// </summary>
    public int itemSize = 100;
    public bool cullContent = true;
    public int minIndex;
    public int maxIndex;
    public bool hideInactive;
    public bool wrapInCircle;
    public OnInitializeItem? onInitializeItem;

    protected Transform? mTrans;
    protected UIPanel? mPanel;
    protected UIScrollView? mScroll;
    protected bool mHorizontal;
    /// <summary>
    /// True until the first wrap pass is over, so that pass also updates children that need no
    /// move.
    /// </summary>
    protected bool mFirstTime = true;
    protected readonly List<Transform> mChildren = [];
    protected UIDragScrollView? mDragScrollView;
    public bool isStart;

    readonly Vector3[] m_corners = new Vector3[4];
    UIPanel.OnClippingMoved? m_onMove;
    bool m_oneAxis;

    /// <summary>The children in work, rebuilt from the node when read empty.</summary>
    protected List<Transform> Children
    {
        get
        {
            // A list that already holds children is reused as it is, so a child added to the node
            // later joins when a sort method or ReStart collects again.
            if (mChildren.Count == 0) Collect();
            return mChildren;
        }
    }

    protected override void Start() => StartList();

    protected override void OnDestroy() => UnRegisterForDragScrollView();

    public virtual void StartList()
    {
        if (isStart) return;
        isStart = true;
        SortBasedOnScrollMovement();
        WrapContent();
        // Assigned, not added, so it replaces the panel's earlier handler; the kept delegate lets
        // ReStart hook the same one again.
        if (mScroll != null && mScroll.panel is { } panel) panel.onClipMove = m_onMove ??= OnMove;
        mFirstTime = false;
        adjustWrapPos();
        if (mDragScrollView == null) FindDragScrollView();
    }

    public void ReStart()
    {
        isStart = false;
        mFirstTime = true;
        StartList();
    }

    protected virtual void OnMove(UIPanel panel) => WrapContent();

    protected bool CacheScrollView()
    {
        m_oneAxis = false;
        mTrans = Transform;
        mPanel = UIPanel.Find(mTrans);
        mScroll = mPanel != null ? mPanel.GetComponent<UIScrollView>() : null;
        if (mScroll == null) return false;
        if (mScroll.movement == UIScrollView.Movement.Horizontal) mHorizontal = true;
        else if (mScroll.movement == UIScrollView.Movement.Vertical) mHorizontal = false;
        else return false;
        return m_oneAxis = true;
    }

    public virtual void SortBasedOnScrollMovement()
    {
        if (!CacheScrollView()) return;
        Collect();
        ResetChildPositions();
    }

    public virtual void SortAlphabetically()
    {
        if (!CacheScrollView()) return;
        Collect();
        mChildren.Sort(static (a, b) => string.Compare(a.Name, b.Name, StringComparison.CurrentCulture));
        ResetChildPositions();
    }

    void Collect()
    {
        mChildren.Clear();
        var t = mTrans ?? Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!hideInactive || child.GameObject.ActiveInHierarchy) mChildren.Add(child);
        }
    }

    public virtual void ResetChildPositions()
    {
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var p = t.LocalPosition;
            // The position must be set before UpdateItem, which reads the entry from it. Down the
            // list y falls: with itemSize 100, slot 3 stands at y = -300.
            t.LocalPosition = mHorizontal ? new Vector3(i * itemSize, p.Y, 0f) : new Vector3(p.X, -i * itemSize, 0f);
            UpdateItem(t, i);
        }
    }

    public void RefreshChildData()
    {
        var children = Children;
        for (int i = 0; i < children.Count; i++) UpdateItem(children[i], i);
    }

    public virtual void WrapContent()
    {
        if (mPanel == null || mTrans == null || !m_oneAxis) return;
        var children = Children;
        // Half the set's length: 6 children of 100 give 300, and a span of 600. With the clip
        // centre at 350, a child at x = 0 is 350 behind and goes to 600, entry 6. One pass moves a
        // child by one span at most.
        float extents = itemSize * children.Count * 0.5f;
        float span = extents * 2f;
        PanelCorners();
        var center = Vector3.Lerp(m_corners[0], m_corners[2], 0.5f);
        int axis = mHorizontal ? 0 : 1;
        float low = Axis(m_corners[0], axis), high = Axis(m_corners[2], axis);
        float centre = Axis(center, axis);
        float clipOffset = mHorizontal ? mPanel.ClipOffset.X : mPanel.ClipOffset.Y;
        float own = Axis(mTrans.LocalPosition, axis);

        for (int i = 0; i < children.Count; i++)
        {
            var t = children[i];
            var pos = t.LocalPosition;
            int old = getRealIndex(pos);
            float coord = Axis(pos, axis);
            float distance = coord - centre;
            if (distance < -extents || distance > extents)
            {
                float candidate = distance < -extents ? coord + span : coord - span;
                int next = Wrap(Round(mHorizontal ? candidate / itemSize : -candidate / itemSize));
                distance = candidate - centre;
                // Equal ends let every move through; otherwise a move to an entry outside the
                // range is refused and the child stays, which stops a bounded list at its ends.
                if (minIndex == maxIndex || (minIndex <= next && next < maxIndex))
                {
                    t.LocalPosition = mHorizontal ? new Vector3(candidate, pos.Y, pos.Z) : new Vector3(pos.X, candidate, pos.Z);
                    UpdateItem(t, i);
                }
            }
            else if (mFirstTime) UpdateItem(t, i);

            var go = t.GameObject;
            if (cullContent)
            {
                float d = distance + (clipOffset - own);
                // One itemSize of margin: with edges at -250 and 250, a d of 300 keeps the child
                // active and 400 does not. A pressed child is skipped, so culling does not switch
                // off an object in mid-drag.
                if (!UICamera.IsPressed(go)) SetActive(go, d > low - itemSize && d < high + itemSize);
            }
            else SetActive(go, true);
            // A negative maxIndex skips this check, which would otherwise hide every child of an
            // unbounded list.
            if (maxIndex >= 0 && (old < minIndex || old >= maxIndex)) SetActive(go, false);
        }
        mScroll?.InvalidateBounds();
    }

    // The panel's bottom-left and top-right corners in this node's space (0 and 2; the other two
    // are not used). A clipping panel's are worked out here without the toolkit's corner arrays.
    void PanelCorners()
    {
        if (!mPanel!.hasClipping)
        {
            var world = mPanel.worldCorners;
            for (int i = 0; i < 4; i++) m_corners[i] = mTrans!.InverseTransformPoint(world[i]);
            return;
        }
        var cr = mPanel.finalClipRegion;
        // System.Numerics uses row vectors, so the product applies left to right: panel to world,
        // then world to this node. The region holds centre and size: x 0 and width 400 give -200
        // and 200.
        var toNode = mPanel.Transform.LocalToWorldMatrix * mTrans!.WorldToLocalMatrix;
        m_corners[0] = Vector3.Transform(new Vector3(cr.X - cr.Z * 0.5f, cr.Y - cr.W * 0.5f, 0f), toNode);
        m_corners[2] = Vector3.Transform(new Vector3(cr.X + cr.Z * 0.5f, cr.Y + cr.W * 0.5f, 0f), toNode);
    }

    /// <summary>
    /// The index passed in is the child's slot, r the entry read from its position. Activation
    /// comes before the callback, so the handler gets an object already switched on; outside the
    /// range the child is hidden and no callback runs.
    /// </summary>
    public virtual void UpdateItem(Transform item, int index)
    {
        int r = getRealIndex(item.LocalPosition);
        if ((minIndex < 0 && maxIndex < 0) || (minIndex <= r && r < maxIndex))
        {
            SetActive(item.GameObject, true);
            onInitializeItem?.Invoke(item.GameObject, index, r);
        }
        else SetActive(item.GameObject, false);
    }

    // ---- indices ----------------------------------------------------------------------------

    public int getRealIndex(Vector3 localPos) =>
        Wrap(Round(mHorizontal ? localPos.X / itemSize : -localPos.Y / itemSize));

    public int getIndexWithRealIndex(int realIndex)
    {
        int n = Children.Count;
        // Works because slot k starts at entry k and a wrap shifts it by n entries: with 6
        // children, entry 20 belongs to slot 2. A negative index can give a negative result, so
        // callers must rule it out.
        return n == 0 ? realIndex : realIndex % n;
    }

    public int getIndexWithLocalPos(Vector3 localPos) => getIndexWithRealIndex(getRealIndex(localPos));

    public Vector3 getRealShouldPos(int realIndex)
    {
        var children = Children;
        if (children.Count == 0) return Vector3.Zero;
        var p0 = children[0].LocalPosition;
        float d = itemSize * (float)(realIndex - getRealIndex(p0));
        return mHorizontal ? new Vector3(p0.X + d, p0.Y, p0.Z) : new Vector3(p0.X, p0.Y - d, p0.Z);
    }

    int Wrap(int r)
    {
        if (!wrapInCircle) return r;
        int n = maxIndex - minIndex;
        // C# remainders keep the sign, hence the added n: with the range 2 to 7, r = -1 gives 4 +
        // 2 = 6. Equal ends would divide by zero, so they take the other branch.
        return n != 0 ? (r % n + n) % n + minIndex : r + minIndex;
    }

    static int Round(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);

    static float Axis(Vector3 v, int axis) => axis == 0 ? v.X : v.Y;

    static void SetActive(GameObject go, bool state)
    {
        if (go.ActiveSelf != state) go.SetActive(state);
    }

    // ---- springs and jumps ------------------------------------------------------------------

    Vector3 ScrollPos => mScroll != null ? mScroll.Transform.LocalPosition : Vector3.Zero;

    Vector2 ViewSize => mPanel != null ? mPanel.GetViewSize() : Vector2.Zero;

    void EnsureScroll()
    {
        if (mScroll == null) CacheScrollView();
    }

    public Vector2 getMinSpringPos()
    {
        EnsureScroll();
        var s = ScrollPos;
        var view = ViewSize;
        bool range = minIndex != maxIndex;
        // The scroll view moves against the list, so maxIndex sets the lower x: 10 entries of 100
        // in a view of 400 give -(1000 - 400) = -600. Without a range the limit lies one view away
        // from the present position.
        if (mHorizontal) return range ? new Vector2(-(maxIndex * itemSize - view.X), s.Y) : new Vector2(s.X - view.X, s.Y);
        return range ? new Vector2(s.X, minIndex * itemSize) : new Vector2(s.X, s.Y + view.Y);
    }

    public Vector2 getMaxSpringPos()
    {
        EnsureScroll();
        var s = ScrollPos;
        var view = ViewSize;
        bool range = minIndex != maxIndex;
        if (mHorizontal) return range ? new Vector2(-(minIndex * itemSize), s.Y) : new Vector2(s.X + view.X, s.Y);
        return range ? new Vector2(s.X, MathF.Max(maxIndex * itemSize - view.Y, 0f)) : new Vector2(s.X, s.Y - view.Y);
    }

    public bool couldSpringBack() =>
        mHorizontal ? ScrollPos.X > getMinSpringPos().X : ScrollPos.Y > getMaxSpringPos().Y;

    public bool couldSpringForward() =>
        mHorizontal ? ScrollPos.X < getMaxSpringPos().X : ScrollPos.Y < getMinSpringPos().Y;

    /// <summary>Clamps the position between the spring limits (the upper one wins when they cross).</summary>
    public void RoundSpringLimit(ref Vector3 pos)
    {
        var min = getMinSpringPos();
        var max = getMaxSpringPos();
        // A short list makes the limits cross: 2 entries of 100 in a view of 400 give min 200 and
        // max 0, and the result is 0.
        pos.X = MathF.Min(max.X, MathF.Max(min.X, pos.X));
        pos.Y = MathF.Min(max.Y, MathF.Max(min.Y, pos.Y));
    }

    public Vector3 getRealIndexShouldSpringPOS(int realIndex)
    {
        EnsureScroll();
        var pos = ScrollPos;
        if (mHorizontal) pos.X = -(realIndex * itemSize);
        else pos.Y = realIndex * itemSize;
        RoundSpringLimit(ref pos);
        return pos;
    }

    /// <summary>Moves every child so that entry realIndex stands where it belongs, then wraps and
    /// calls every child back. A negative index, or a list without children, is refused.</summary>
    public void WrapChildPosWithRealIndex(int realIndex)
    {
        if (!isStart) StartList();
        var children = Children;
        if (realIndex < 0 || children.Count == 0)
        {
            DB.LogError("UIWrapContent.WrapChildPosWithRealIndex: no child shows entry " + realIndex + " (" + children.Count + " children)");
            return;
        }
        int k = getIndexWithRealIndex(realIndex);
        var delta = getRealShouldPos(realIndex) - children[k].LocalPosition;
        // One shift for all keeps spacing and slots: for entry 20 with 6 children at 0 to 500,
        // slot 2 goes from 200 to 2000 and the set covers entries 18 to 23. WrapContent then
        // measures from the current clip centre, so the scroll view should already stand near the
        // entry, or children are moved away by a span.
        foreach (var t in children) t.LocalPosition += delta;
        WrapContent();
        RefreshChildData();
    }

    public bool isInBottom()
    {
        EnsureScroll();
        if (mPanel == null) return false;
        var view = ViewSize;
        // With a maxIndex of 10, itemSize 100 and a view of 400, the end is reached at a clip
        // offset of 600 across or -600 down.
        return mHorizontal
            ? mPanel.ClipOffset.X >= itemSize * maxIndex - view.X
            : mPanel.ClipOffset.Y <= -(itemSize * maxIndex - view.Y);
    }

    public void adjustWrapPos()
    {
        EnsureScroll();
        if (mScroll == null || mPanel == null || mTrans == null) return;
        var children = Children;
        if (children.Count == 0) return;
        var b = UIMath.CalculateRelativeWidgetBounds(mScroll.Transform, children[0], true);
        var clip = mPanel.finalClipRegion;
        var soft = mPanel.clipSoftness;
        var view = mPanel.GetViewSize();
        var p = mTrans.LocalPosition;
        // Puts the first child's edge just inside the clip: a view of 400 around 0, a half-width
        // of 50 and a softness of 10 give x = -200 + 50 + 10 = -140.
        mTrans.LocalPosition = mHorizontal
            ? new Vector3(clip.X - view.X / 2f + b.Extents.X + soft.X, p.Y, 0f)
            : new Vector3(p.X, view.Y / 2f + clip.Y - b.Extents.Y - soft.Y, 0f);
    }

    // ---- drag-scroll registration -----------------------------------------------------------

    public void FindDragScrollView()
    {
        var d = GetComponentInParent<UIDragScrollView>(true);
        // A failed search keeps the earlier drag view, which is then registered with again.
        if (d != null) mDragScrollView = d;
        RegisterForDragScrollView();
    }

    public void RegisterForDragScrollView()
    {
        if (mDragScrollView != null) mDragScrollView.RegisterWrapContent(this);
    }

    public void UnRegisterForDragScrollView()
    {
        if (mDragScrollView != null) mDragScrollView.UnRegisterWrapContent(this);
    }
}
