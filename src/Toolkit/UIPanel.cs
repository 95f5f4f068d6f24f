// A panel collects the widgets below it (up to the next panel), keeps them in depth order and
// batches their geometry into draw calls: consecutive widgets with the same material and texture
// share one. Panels are drawn in their depth order; each draw call gets its own render queue
// (automatic: one after another across all panels from 3000; start at: from the panel's own
// starting queue; explicit: all of the panel's calls at its starting queue).
//
// A panel can clip: its clip region (centre and size in its own space, moved by the clip offset)
// hides the widgets that lie wholly outside it, and the draw calls carry the region and the
// softness for the shader to cut or fade the rest. Moving the clip region raises onClipMove.
//
// All panels update once a frame after LateUpdate (anchors and scripts have run by then).
using System.Numerics;
using Engine;

namespace Toolkit;

[ComponentType]
public class UIPanel : UIRect
{
    public enum RenderQueue
    {
        Automatic,
        StartAt,
        Explicit,
    }

    public delegate void OnClippingMoved(UIPanel panel);

    /// <summary>Every enabled panel, sorted by depth once the frame's update ran.</summary>
    public static readonly List<UIPanel> list = new();

    /// <summary>Called when the clip region moves (offset, region or the panel itself).</summary>
    public OnClippingMoved? onClipMove;

    public RenderQueue renderQueue = RenderQueue.Automatic;
    [SerializeField] int mStartingRenderQueue = 3000;
    [SerializeField] float mAlpha = 1f;
    [SerializeField] int mDepth;
    [SerializeField] int mSortingOrder;
    [SerializeField] UIDrawCall.Clipping mClipping = UIDrawCall.Clipping.None;
    [SerializeField] Vector4 mClipRange = new(0f, 0f, 300f, 200f);
    [SerializeField] Vector2 mClipSoftness = new(4f, 4f);
    [SerializeField] Vector2 mClipOffset;

    /// <summary>Widgets registered with this panel, sorted by depth.</summary>
    public readonly List<UIWidget> widgets = new();

    /// <summary>Draw calls made at the last rebuild, in drawing order.</summary>
    public readonly List<UIDrawCall> drawCalls = new();

    readonly List<UIDrawCall> mDrawCallPool = new();
    readonly Vector3[] mCorners = new Vector3[4];
    Matrix4x4 mWorldToLocal = Matrix4x4.Identity;
    Matrix4x4 mLocalToWorld = Matrix4x4.Identity;
    Vector2 mMin, mMax;
    bool mRebuild = true;
    bool mSortWidgets;
    bool mHasMoved = true;
    int mUpdateFrameSelf = -1;
    UIPanel? mParentPanel;

    static bool s_sortPanels = true;
    static bool s_hooked;
    static readonly Comparison<UIPanel> s_panelCompare = ComparePanels;
    static readonly Comparison<UIWidget> s_widgetCompare = CompareWidgets;

    // ---- properties ----

    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth == value) return;
            mDepth = value;
            s_sortPanels = true;
            SetDirty();
        }
    }

    public override float alpha
    {
        get => mAlpha;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (mAlpha == v) return;
            mAlpha = v;
            Invalidate(true);
            SetDirty();
        }
    }

    public override float CalculateFinalAlpha(int frameID)
    {
        if (mAlphaFrame != frameID || mChangedSinceLastAlpha)
        {
            mAlphaFrame = frameID;
            mChangedSinceLastAlpha = false;
            var p = parent;
            mFinalAlpha = (p is not null ? p.CalculateFinalAlpha(frameID) : 1f) * mAlpha;
        }
        return mFinalAlpha;
    }

    public float finalAlpha => CalculateFinalAlpha(Time.FrameCount);

    public int sortingOrder
    {
        get => mSortingOrder;
        set
        {
            if (mSortingOrder == value) return;
            mSortingOrder = value;
            SetDirty();
        }
    }

    /// <summary>The first render queue of the panel (set by the automatic mode each frame).</summary>
    public int StartingRenderQueue
    {
        get => mStartingRenderQueue;
        set
        {
            if (mStartingRenderQueue == value) return;
            mStartingRenderQueue = value;
            SetDirty();
        }
    }

    public UIDrawCall.Clipping clipping
    {
        get => mClipping;
        set
        {
            if (mClipping == value) return;
            mClipping = value;
            mHasMoved = true;
            RefreshWidgets();
        }
    }

    public bool hasClipping => mClipping == UIDrawCall.Clipping.SoftClip || mClipping == UIDrawCall.Clipping.HardClip;

    /// <summary>True when this panel or one above it clips.</summary>
    public bool hasCumulativeClipping
    {
        get
        {
            for (var p = this; p is not null; p = p.parentPanel)
                if (p.hasClipping) return true;
            return false;
        }
    }

    /// <summary>Clip region before the offset: centre x, centre y, width, height.</summary>
    public Vector4 BaseClipRegion
    {
        get => mClipRange;
        set
        {
            if (mClipRange == value) return;
            mClipRange = value;
            mHasMoved = true;
            RefreshWidgets();
            onClipMove?.Invoke(this);
        }
    }

    /// <summary>Moves the clip region (a scroll view moves the panel one way and this the other).</summary>
    public Vector2 ClipOffset
    {
        get => mClipOffset;
        set
        {
            if (MathF.Abs(mClipOffset.X - value.X) <= 0.001f && MathF.Abs(mClipOffset.Y - value.Y) <= 0.001f) return;
            mClipOffset = value;
            mHasMoved = true;
            RefreshWidgets();
            onClipMove?.Invoke(this);
        }
    }

    public Vector2 clipSoftness
    {
        get => mClipSoftness;
        set
        {
            if (mClipSoftness == value) return;
            mClipSoftness = value;
            SetDirty();
        }
    }

    /// <summary>The clip region in use: centre (with the offset) and size. Without clipping, the
    /// screen in interface units, centred on the panel.</summary>
    public Vector4 finalClipRegion
    {
        get
        {
            var size = GetViewSize();
            if (mClipping != UIDrawCall.Clipping.None)
                return new Vector4(mClipRange.X + mClipOffset.X, mClipRange.Y + mClipOffset.Y, size.X, size.Y);
            return new Vector4(0f, 0f, size.X, size.Y);
        }
    }

    /// <summary>The size of the visible area in the panel's units.</summary>
    public Vector2 viewSize => GetViewSize();

    public Vector2 GetViewSize()
    {
        if (mClipping != UIDrawCall.Clipping.None) return new Vector2(mClipRange.Z, mClipRange.W);
        var r = root;
        float adj = r is not null ? r.pixelSizeAdjustment : 1f;
        return new Vector2(Screen.Width * adj, Screen.Height * adj);
    }

    public UIPanel? parentPanel
    {
        get
        {
            if (mParentPanel is not null && !mParentPanel) mParentPanel = null;
            return mParentPanel;
        }
    }

    public override Vector3[] localCorners
    {
        get
        {
            var cr = finalClipRegion;
            float x0 = cr.X - cr.Z * 0.5f, y0 = cr.Y - cr.W * 0.5f, x1 = x0 + cr.Z, y1 = y0 + cr.W;
            mCorners[0] = new Vector3(x0, y0, 0f);
            mCorners[1] = new Vector3(x0, y1, 0f);
            mCorners[2] = new Vector3(x1, y1, 0f);
            mCorners[3] = new Vector3(x1, y0, 0f);
            return mCorners;
        }
    }

    public override Vector3[] worldCorners
    {
        get
        {
            var c = localCorners;
            var m = Transform.LocalToWorldMatrix;
            var r = new Vector3[4];
            for (int i = 0; i < 4; i++) r[i] = Vector3.Transform(c[i], m);
            return r;
        }
    }

    public override bool canBeAnchored => mClipping != UIDrawCall.Clipping.None;

    // ---- registry ----

    /// <summary>The nearest panel on `t` or above it (inactive ones included), or null.</summary>
    public static UIPanel? Find(Transform? t)
    {
        for (; t is not null; t = t.Parent)
        {
            var p = t.GameObject.GetComponent<UIPanel>();
            if (p is not null) return p;
        }
        return null;
    }

    internal void AddWidget(UIWidget w)
    {
        if (widgets.Contains(w)) return;
        widgets.Add(w);
        mSortWidgets = true;
        mRebuild = true;
    }

    internal void RemoveWidget(UIWidget w)
    {
        if (!widgets.Remove(w)) return;
        if (w.drawCall is not null) w.drawCall = null;
        mRebuild = true;
    }

    /// <summary>Asks for the draw calls to be rebuilt at the next update.</summary>
    public void SetDirty() => mRebuild = true;

    /// <summary>Re-sorts the widgets by depth at the next update.</summary>
    public void SortWidgets()
    {
        mSortWidgets = true;
        mRebuild = true;
    }

    /// <summary>Re-checks every widget's visibility and rebuilds (panels inside this one too,
    /// since they are cut by its region).</summary>
    public void RefreshWidgets()
    {
        foreach (var w in widgets) w.ForceMoved();
        mRebuild = true;
        foreach (var p in list)
        {
            if (ReferenceEquals(p, this)) continue;
            for (var q = p.parentPanel; q is not null; q = q.parentPanel)
                if (ReferenceEquals(q, this))
                {
                    foreach (var w in p.widgets) w.ForceMoved();
                    p.mRebuild = true;
                    break;
                }
        }
    }

    /// <summary>Refills every widget's geometry.</summary>
    public void Refresh()
    {
        foreach (var w in widgets) w.MarkAsChanged();
        mRebuild = true;
    }

    static int ComparePanels(UIPanel a, UIPanel b)
    {
        if (a.mDepth != b.mDepth) return a.mDepth < b.mDepth ? -1 : 1;
        return a.InstanceId.CompareTo(b.InstanceId);
    }

    static int CompareWidgets(UIWidget a, UIWidget b)
    {
        if (a.depth != b.depth) return a.depth < b.depth ? -1 : 1;
        var ta = a.mainTexture; var tb = b.mainTexture;
        int ha = ta is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(ta);
        int hb = tb is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(tb);
        if (ha != hb) return ha < hb ? -1 : 1;
        return a.InstanceId.CompareTo(b.InstanceId);
    }

    // ---- visibility ----

    /// <summary>True when the world-space quad overlaps the clip region (always without clipping).</summary>
    public bool IsVisible(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        UpdateTransformMatrix();
        a = Vector3.Transform(a, mWorldToLocal);
        b = Vector3.Transform(b, mWorldToLocal);
        c = Vector3.Transform(c, mWorldToLocal);
        d = Vector3.Transform(d, mWorldToLocal);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        if (maxX < mMin.X || maxY < mMin.Y || minX > mMax.X || minY > mMax.Y) return false;
        return true;
    }

    /// <summary>True when the world point lies inside the clip region (always without clipping).</summary>
    public bool IsVisible(Vector3 worldPoint)
    {
        if (mAlpha < 0.001f) return false;
        if (mClipping == UIDrawCall.Clipping.None || mClipping == UIDrawCall.Clipping.ConstrainButDontClip) return true;
        UpdateTransformMatrix();
        var p = Vector3.Transform(worldPoint, mWorldToLocal);
        return p.X >= mMin.X && p.Y >= mMin.Y && p.X <= mMax.X && p.Y <= mMax.Y;
    }

    /// <summary>The widget's visibility test: an inactive widget, or one that lies wholly
    /// outside the clip region of this panel or of a clipping panel above it, is not visible.</summary>
    public bool IsVisible(UIWidget w)
    {
        if (w is null || !w || !w.IsActiveAndEnabled) return false;
        Vector3[]? corners = null;
        for (var p = this; p is not null; p = p.parentPanel)
        {
            if (p.mClipping == UIDrawCall.Clipping.None || p.mClipping == UIDrawCall.Clipping.ConstrainButDontClip) continue;
            corners ??= w.worldCorners;
            if (!p.IsVisible(corners[0], corners[1], corners[2], corners[3])) return false;
        }
        return true;
    }

    void UpdateTransformMatrix()
    {
        int frame = Time.FrameCount;
        if (mUpdateFrameSelf == frame && !mHasMoved && FrameLoop.IsInFrame) return;
        mUpdateFrameSelf = frame;
        var l2w = Transform.LocalToWorldMatrix;
        if (l2w != mLocalToWorld)
        {
            mLocalToWorld = l2w;
            mWorldToLocal = Transform.WorldToLocalMatrix;
            if (hasClipping && mStarted) mClipMovedByTransform = true;
        }
        var cr = finalClipRegion;
        mMin = new Vector2(cr.X - cr.Z * 0.5f, cr.Y - cr.W * 0.5f);
        mMax = new Vector2(cr.X + cr.Z * 0.5f, cr.Y + cr.W * 0.5f);
    }

    bool mClipMovedByTransform;

    // ---- life cycle ----

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!list.Contains(this)) list.Add(this);
        s_sortPanels = true;
        mRebuild = true;
        mHasMoved = true;
        FindParentPanel();
        // widgets below that were enabled before the panel
        foreach (var w in GetComponentsInChildren<UIWidget>(false))
            if (ReferenceEquals(UIPanel.Find(w.Transform), this)) { w.panelCache = this; AddWidget(w); }
        EnsureHooked();
    }

    protected override void OnDisable()
    {
        list.Remove(this);
        foreach (var dc in drawCalls) dc.manager = null;
        drawCalls.Clear();
    }

    protected override void OnDestroy()
    {
        list.Remove(this);
        foreach (var w in widgets.ToArray()) if (ReferenceEquals(w.panelCache, this)) w.panelCache = null;
        widgets.Clear();
    }

    void FindParentPanel()
    {
        mParentPanel = Transform.Parent is null ? null : Find(Transform.Parent);
    }

    public override void ParentHasChanged()
    {
        base.ParentHasChanged();
        FindParentPanel();
    }

    static void EnsureHooked()
    {
        if (s_hooked) return;
        s_hooked = true;
        FrameLoop.AddCallback(FramePhase.PostLateUpdate, UpdateAll);
    }

    protected override void OnAnchor()
    {
        if (mClipping == UIDrawCall.Clipping.None) return;
        var t = Transform;
        var parentT = t.Parent;
        var cr = finalClipRegion;
        var pos = t.LocalPosition;
        float lt = pos.X + cr.X - cr.Z * 0.5f, rt = lt + cr.Z, bt = pos.Y + cr.Y - cr.W * 0.5f, tt = bt + cr.W;
        lt = Side(leftAnchor, parentT, lt, true);
        rt = Side(rightAnchor, parentT, rt, true);
        bt = Side(bottomAnchor, parentT, bt, false);
        tt = Side(topAnchor, parentT, tt, false);
        float w = rt - lt, h = tt - bt;
        var region = new Vector4(Lerp(lt, rt, 0.5f) - pos.X - mClipOffset.X, Lerp(bt, tt, 0.5f) - pos.Y - mClipOffset.Y, w, h);
        if (region != mClipRange) BaseClipRegion = region;
    }

    float Side(AnchorPoint a, Transform? space, float fallback, bool horizontal)
    {
        if (a.target is null) return fallback;
        var sides = GetTargetSides(a, space);
        if (sides is null)
        {
            var p = TargetLocalPosition(a, space);
            return (horizontal ? p.X : p.Y) + a.absolute;
        }
        return horizontal
            ? Lerp(sides[0].X, sides[2].X, a.relative) + a.absolute
            : Lerp(sides[3].Y, sides[1].Y, a.relative) + a.absolute;
    }

    // ---- the frame's update ----

    /// <summary>Updates every panel: widget geometry, draw calls and render queues. Runs once a
    /// frame after LateUpdate; tests may call it between frames.</summary>
    public static void UpdateAll()
    {
        int frame = Time.FrameCount;
        if (s_sortPanels)
        {
            s_sortPanels = false;
            list.Sort(s_panelCompare);
        }
        for (int i = 0; i < list.Count; i++) list[i].UpdateSelf(frame);
        for (int i = 0; i < list.Count; i++) list[i].UpdateWidgets(frame);

        int rq = 3000;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (p.renderQueue == RenderQueue.Automatic)
            {
                if (p.mStartingRenderQueue != rq) p.mStartingRenderQueue = rq;
                p.UpdateDrawCalls();
                rq += p.drawCalls.Count;
            }
            else if (p.renderQueue == RenderQueue.StartAt)
            {
                p.UpdateDrawCalls();
                if (p.drawCalls.Count != 0) rq = Math.Max(rq, p.mStartingRenderQueue + p.drawCalls.Count);
            }
            else
            {
                p.UpdateDrawCalls();
                if (p.drawCalls.Count != 0) rq = Math.Max(rq, p.mStartingRenderQueue + 1);
            }
        }
        if (submitToRenderer && FrameLoop.IsInFrame) SubmitAll();
    }


    void UpdateSelf(int frame)
    {
        mHasMoved = true;
        UpdateTransformMatrix();
        mHasMoved = false;
        CalculateFinalAlpha(frame);
        if (mClipMovedByTransform)
        {
            mClipMovedByTransform = false;
            onClipMove?.Invoke(this);
        }
    }

    void UpdateWidgets(int frame)
    {
        if (mSortWidgets)
        {
            mSortWidgets = false;
            widgets.Sort(s_widgetCompare);
        }
        var w2l = mWorldToLocal;
        bool rebuild = mRebuild;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            // a widget moved under another panel since it registered
            if (!ReferenceEquals(w.mParentSeen, w.Transform.Parent))
            {
                w.mParentSeen = w.Transform.Parent;
                w.ParentHasChanged();
                if (!ReferenceEquals(w.panelCache, this)) { i--; rebuild = true; continue; }
            }
            if (w.UpdateGeometry(this, frame, w2l)) rebuild = true;
        }
        if (rebuild)
        {
            mRebuild = false;
            FillAllDrawCalls();
        }
    }

    /// <summary>Whether draw calls are cut to the clip region on the CPU (the interface
    /// shaders do not clip by themselves).</summary>
    public static bool clipOnCpu = true;

    void FillAllDrawCalls()
    {
        var clip = CumulativeClipRegion(out var region);
        if (!clipOnCpu) clip = UIDrawCall.Clipping.None;
        for (int i = 0; i < drawCalls.Count; i++) drawCalls[i].manager = null;
        drawCalls.Clear();
        UIDrawCall? dc = null;
        for (int i = 0; i < widgets.Count; i++)
        {
            var w = widgets[i];
            w.drawCall = null;
            if (!w.hasVertices || !w.isVisible) continue;
            var mat = w.material;
            var tex = w.mainTexture;
            if (mat is null && tex is null) continue;
            string shader = w.shaderName;
            if (dc is null || !dc.Matches(mat, tex, shader))
            {
                dc = NextDrawCall(drawCalls.Count);
                dc.Begin(mat, tex, shader);
                drawCalls.Add(dc);
            }
            dc.Add(w, clip, region, mClipSoftness);
        }
    }

    /// <summary>The region (x0, y0, x1, y1 in this panel's space) left by this panel's clipping
    /// and that of every clipping panel above it, and how it clips (None when nothing clips).</summary>
    public UIDrawCall.Clipping CumulativeClipRegion(out Vector4 region)
    {
        var kind = UIDrawCall.Clipping.None;
        region = new Vector4(float.MinValue, float.MinValue, float.MaxValue, float.MaxValue);
        if (hasClipping)
        {
            var cr = finalClipRegion;
            region = new Vector4(cr.X - cr.Z * 0.5f, cr.Y - cr.W * 0.5f, cr.X + cr.Z * 0.5f, cr.Y + cr.W * 0.5f);
            kind = mClipping;
        }
        for (var p = parentPanel; p is not null; p = p.parentPanel)
        {
            if (!p.hasClipping) continue;
            var w2l = Transform.WorldToLocalMatrix;
            float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
            foreach (var c in p.worldCorners)
            {
                var l = Vector3.Transform(c, w2l);
                x0 = MathF.Min(x0, l.X); y0 = MathF.Min(y0, l.Y);
                x1 = MathF.Max(x1, l.X); y1 = MathF.Max(y1, l.Y);
            }
            region = new Vector4(MathF.Max(region.X, x0), MathF.Max(region.Y, y0), MathF.Min(region.Z, x1), MathF.Min(region.W, y1));
            if (kind == UIDrawCall.Clipping.None) kind = UIDrawCall.Clipping.HardClip;
        }
        return kind;
    }

    UIDrawCall NextDrawCall(int index)
    {
        while (mDrawCallPool.Count <= index) mDrawCallPool.Add(new UIDrawCall());
        var dc = mDrawCallPool[index];
        dc.manager = this;
        return dc;
    }

    void UpdateDrawCalls()
    {
        var cr = finalClipRegion;
        var range = new Vector4(cr.X, cr.Y, cr.Z * 0.5f, cr.W * 0.5f);
        for (int i = 0; i < drawCalls.Count; i++)
        {
            var dc = drawCalls[i];
            dc.renderQueue = renderQueue == RenderQueue.Explicit ? mStartingRenderQueue : mStartingRenderQueue + i;
            dc.sortingOrder = mSortingOrder;
            dc.clipping = mClipping;
            dc.clipRange = range;
            dc.clipSoftness = mClipSoftness;
            dc.localToWorld = mLocalToWorld;
        }
    }

    /// <summary>Whether the panels hand their draw calls to the engine's renderer each frame.</summary>
    public static bool submitToRenderer = true;

    /// <summary>Queues every draw call of every enabled panel for this frame's rendering, seen
    /// by the cameras that see the panel's layer.</summary>
    public static void SubmitAll()
    {
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            if (!p.IsActiveAndEnabled) continue;
            int layer = p.GameObject.Layer;
            var dcs = p.drawCalls;
            for (int d = 0; d < dcs.Count; d++)
            {
                var dc = dcs[d];
                if (dc.vertexCount == 0) continue;
                Graphics.DrawMesh(dc.mesh, dc.localToWorld, dc.dynamicMaterial, layer, null, 0, dc.sortingOrder);
                dc.onRender?.Invoke(dc.dynamicMaterial);
            }
        }
    }

    /// <summary>Every draw call of every panel, in drawing order (for renderers and tests).</summary>
    public static void GetAllDrawCalls(List<UIDrawCall> result)
    {
        result.Clear();
        foreach (var p in list)
            if (p.IsActiveAndEnabled) result.AddRange(p.drawCalls);
    }
}
