// The base of everything the interface draws. A widget has a size in pixels (of the interface's
// design space), a pivot, a colour whose alpha multiplies with its parents', and a depth that
// orders it within its panel. It fills its geometry in OnFill when marked changed; the panel
// that owns it (the nearest panel above it) moves the geometry into panel space and batches it
// into draw calls. Anchors (from UIRect) can tie its sides to other rects.
using System.Numerics;
using Engine;

namespace Toolkit;

public enum Pivot
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

[ComponentType]
public class UIWidget : UIRect
{
    public delegate void OnPostFillCallback(UIWidget widget, int bufferOffset, List<Vector3> verts, List<Vector2> uvs, List<Color> cols);
    public delegate void OnDimensionsChanged();
    public delegate void FillCallback(UIGeometry geometry);

    [SerializeField] protected Color mColor = Color.White;
    [SerializeField] protected Pivot mPivot = Pivot.Center;
    [SerializeField] protected int mWidth = 100;
    [SerializeField] protected int mHeight = 100;
    [SerializeField] protected int mDepth;
    [SerializeField] protected Color mColorLast = Color.White;

    /// <summary>Resize a box collider on this object to the widget's rectangle.</summary>
    public bool autoResizeBoxCollider;

    /// <summary>The widget's rectangle receives pointer events (as a box collider would).</summary>
    public bool raycastTarget;

    /// <summary>When set, fills the geometry in place of the widget's own OnFill (a widget whose
    /// quads another widget lays out, such as a label's emoji layer).</summary>
    [NonSerialized] public FillCallback? fillOverride;

    /// <summary>Called after OnFill with the geometry buffers (vertex offset, verts, uvs, cols).</summary>
    public OnPostFillCallback? onPostFill;

    /// <summary>Called when the size changes.</summary>
    public OnDimensionsChanged? onChange;

    [NonSerialized] public UIPanel? panelCache;
    [NonSerialized] public UIDrawCall? drawCall;

    UIDrawCall.OnRenderCallback? mOnRender;

    /// <summary>Told each time the draw call that draws this widget renders (the draw calls of a
    /// panel are rebuilt with the callbacks of their widgets).</summary>
    public UIDrawCall.OnRenderCallback? onRender
    {
        get => mOnRender;
        set
        {
            if (drawCall is not null && mOnRender is not null) drawCall.onRender -= mOnRender;
            mOnRender = value;
            if (drawCall is not null && value is not null) drawCall.onRender += value;
        }
    }

    protected UIGeometry mGeom = new();
    protected bool mChanged = true;
    protected bool mPlayMode = true;
    bool mIsVisibleByAlpha = true;
    bool mIsVisibleByPanel = true;
    bool mWasVisible;
    float mLastAlpha = -1f;
    Matrix4x4 mLocalToPanel;
    bool mMoved = true;
    readonly Vector3[] mCorners = new Vector3[4];
    readonly Vector3[] mWorldCorners = new Vector3[4];
    internal Transform? mParentSeen;

    // ---- properties ----

    public UIPanel? panel
    {
        get
        {
            if (panelCache is null || !panelCache) CreatePanel();
            return panelCache;
        }
        set => panelCache = value;
    }

    public UIGeometry geometry => mGeom;

    public virtual int width
    {
        get => mWidth;
        set => SetDimensions(value, mHeight);
    }

    public virtual int height
    {
        get => mHeight;
        set => SetDimensions(mWidth, value);
    }

    public virtual int minWidth => 2;
    public virtual int minHeight => 2;

    public Vector2 localSize => new(mWidth, mHeight);

    /// <summary>Colour with alpha. Setting a different colour keeps the old one in colorLast.</summary>
    public Color color
    {
        get => mColor;
        set
        {
            if (mColor == value) return;
            mColorLast = mColor;
            bool alphaChange = mColor.A != value.A;
            mColor = value;
            Invalidate(alphaChange);
            MarkAsChanged();
        }
    }

    /// <summary>The colour before the last change of the colour.</summary>
    public Color colorLast
    {
        get => mColorLast;
        set => mColorLast = value;
    }

    public override float alpha
    {
        get => mColor.A;
        set
        {
            if (mColor.A == value) return;
            var c = mColor;
            c.A = value;
            color = c;
        }
    }

    /// <summary>Alpha as drawn: own alpha times the parents' (widgets and panels).</summary>
    public float finalAlpha => CalculateFinalAlpha(Time.FrameCount);

    public override float CalculateFinalAlpha(int frameID)
    {
        if (mAlphaFrame != frameID || mChangedSinceLastAlpha)
        {
            mAlphaFrame = frameID;
            mChangedSinceLastAlpha = false;
            var p = parent;
            mFinalAlpha = (p is not null ? p.CalculateFinalAlpha(frameID) : 1f) * mColor.A;
        }
        return mFinalAlpha;
    }

    public Pivot pivot
    {
        get => mPivot;
        set
        {
            if (mPivot == value) return;
            // keep the rectangle where it is: move the transform to the new pivot
            var before = worldCorners[0];
            mPivot = value;
            mChanged = true;
            var after = ComputeWorldCorners()[0];
            var t = Transform;
            t.Position += before - after;
            MarkAsChanged();
        }
    }

    /// <summary>Pivot as a fraction of the size from the bottom left: (0, 1) is the top left.</summary>
    public Vector2 pivotOffset => GetPivotOffset(mPivot);

    public static Vector2 GetPivotOffset(Pivot p) => p switch
    {
        Pivot.TopLeft => new(0f, 1f),
        Pivot.Top => new(0.5f, 1f),
        Pivot.TopRight => new(1f, 1f),
        Pivot.Left => new(0f, 0.5f),
        Pivot.Center => new(0.5f, 0.5f),
        Pivot.Right => new(1f, 0.5f),
        Pivot.BottomLeft => new(0f, 0f),
        Pivot.Bottom => new(0.5f, 0f),
        _ => new(1f, 0f),
    };

    /// <summary>Drawing order inside the panel: higher depths draw later (on top).</summary>
    public int depth
    {
        get => mDepth;
        set
        {
            if (mDepth == value) return;
            mDepth = value;
            var p = panelCache;
            if (p is not null && p) p.SortWidgets();
            if (p is not null && p) p.SetDirty();
        }
    }

    /// <summary>Depth used for pointer hits across panels: the panel depth first.</summary>
    public int raycastDepth
    {
        get
        {
            var p = panel;
            return p is not null ? mDepth + p.depth * 1000 : mDepth;
        }
    }

    /// <summary>The material the widget draws with (null: the panel makes one for the texture).</summary>
    public virtual Material? material
    {
        get => null;
        set => throw new NotSupportedException(GetType().Name + " does not take a material");
    }

    /// <summary>The texture the widget draws (null: nothing is drawn).</summary>
    public virtual Texture? mainTexture
    {
        get => material?.MainTexture;
        set => throw new NotSupportedException(GetType().Name + " does not take a texture");
    }

    /// <summary>Name of the shader for widgets without a material.</summary>
    public virtual string shaderName => UIDrawCall.DefaultShader;

    /// <summary>Whether the widget would show: active, not fully transparent, and not clipped away.</summary>
    public bool isVisible =>
        mIsVisibleByAlpha && mIsVisibleByPanel && finalAlpha > 0.001f && IsActiveAndEnabled;

    public bool hasVertices => mGeom.hasVertices;

    /// <summary>(x0, y0, x1, y1) of the drawn area in local space.</summary>
    public virtual Vector4 drawingDimensions
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * mWidth, y0 = -po.Y * mHeight;
            return new Vector4(x0, y0, x0 + mWidth, y0 + mHeight);
        }
    }

    /// <summary>Extra room around the drawn content (left, bottom, right, top), e.g. a sprite's padding.</summary>
    public virtual Vector4 border => Vector4.Zero;

    public override Vector3[] localCorners
    {
        get
        {
            var po = pivotOffset;
            float x0 = -po.X * mWidth, y0 = -po.Y * mHeight, x1 = x0 + mWidth, y1 = y0 + mHeight;
            mCorners[0] = new Vector3(x0, y0, 0f);
            mCorners[1] = new Vector3(x0, y1, 0f);
            mCorners[2] = new Vector3(x1, y1, 0f);
            mCorners[3] = new Vector3(x1, y0, 0f);
            return mCorners;
        }
    }

    public override Vector3[] worldCorners => ComputeWorldCorners();

    Vector3[] ComputeWorldCorners()
    {
        var po = pivotOffset;
        float x0 = -po.X * mWidth, y0 = -po.Y * mHeight, x1 = x0 + mWidth, y1 = y0 + mHeight;
        var m = Transform.LocalToWorldMatrix;
        mWorldCorners[0] = Vector3.Transform(new Vector3(x0, y0, 0f), m);
        mWorldCorners[1] = Vector3.Transform(new Vector3(x0, y1, 0f), m);
        mWorldCorners[2] = Vector3.Transform(new Vector3(x1, y1, 0f), m);
        mWorldCorners[3] = Vector3.Transform(new Vector3(x1, y0, 0f), m);
        return mWorldCorners;
    }

    /// <summary>Local-space bounds of the widget's rectangle.</summary>
    public Bounds localBounds
    {
        get
        {
            var c = localCorners;
            var b = new Bounds(c[0], Vector3.Zero);
            b.Encapsulate(c[2]);
            return b;
        }
    }

    // ---- changes ----

    /// <summary>Asks for the geometry to be filled again in this frame's panel update.</summary>
    public virtual void MarkAsChanged()
    {
        mChanged = true;
        var p = panelCache;
        if (p is not null && p && IsActiveAndEnabled) p.SetDirty();
    }

    public bool isChanged => mChanged;

    public virtual void SetDimensions(int w, int h)
    {
        w = Math.Max(w, minWidth);
        h = Math.Max(h, minHeight);
        if (mWidth == w && mHeight == h) return;
        mWidth = w;
        mHeight = h;
        MarkAsChanged();
        if (autoResizeBoxCollider) ResizeCollider();
        onChange?.Invoke();
        OnDimensionsChangedInternal();
    }

    protected virtual void OnDimensionsChangedInternal() { }

    /// <summary>Fits a box collider on this object to the widget's rectangle (keeping its depth).</summary>
    public virtual void ResizeCollider()
    {
        if (GameObject.GetComponent<BoxCollider>() is not { } box) return;
        var po = pivotOffset;
        float x0 = -po.X * mWidth, y0 = -po.Y * mHeight;
        box.Center = new Vector3(x0 + mWidth * 0.5f, y0 + mHeight * 0.5f, box.Center.Z);
        box.Size = new Vector3(mWidth, mHeight, box.Size.Z);
    }

    /// <summary>Moves the widget onto whole pixels and makes its size even or odd so that its
    /// edges land on pixels too. Sprites and textures also take their content's natural size.</summary>
    public virtual void MakePixelPerfect()
    {
        var t = Transform;
        var pos = t.LocalPosition;
        pos.Z = MathF.Round(pos.Z);
        var po = pivotOffset;
        // a centred widget of odd size sits on half pixels
        pos.X = (po.X == 0.5f && (mWidth & 1) == 1) ? MathF.Floor(pos.X) + 0.5f : MathF.Round(pos.X);
        pos.Y = (po.Y == 0.5f && (mHeight & 1) == 1) ? MathF.Floor(pos.Y) + 0.5f : MathF.Round(pos.Y);
        t.LocalPosition = pos;
        var s = t.LocalScale;
        t.LocalScale = new Vector3(MathF.Sign(s.X) == 0 ? 1 : MathF.Sign(s.X), MathF.Sign(s.Y) == 0 ? 1 : MathF.Sign(s.Y), 1f);
    }

    // ---- anchors ----

    protected override void OnAnchor()
    {
        var t = Transform;
        var parentT = t.Parent;
        var pos = t.LocalPosition;
        var pvt = pivotOffset;
        float lt, bt, rt, tt;

        lt = SideX(leftAnchor, parentT, pos.X - pvt.X * mWidth);
        rt = SideX(rightAnchor, parentT, pos.X - pvt.X * mWidth + mWidth);
        bt = SideY(bottomAnchor, parentT, pos.Y - pvt.Y * mHeight);
        tt = SideY(topAnchor, parentT, pos.Y - pvt.Y * mHeight + mHeight);

        var newPos = new Vector3(Lerp(lt, rt, pvt.X), Lerp(bt, tt, pvt.Y), pos.Z);
        int w = (int)MathF.Floor(rt - lt + 0.5f);
        int h = (int)MathF.Floor(tt - bt + 0.5f);
        if (w < minWidth) w = minWidth;
        if (h < minHeight) h = minHeight;
        if (Vector3.DistanceSquared(pos, newPos) > 0.0001f) t.LocalPosition = newPos;
        if (mWidth != w || mHeight != h) SetDimensions(w, h);
    }

    float SideX(AnchorPoint a, Transform? space, float fallback)
    {
        if (a.target is null) return fallback;
        var sides = GetTargetSides(a, space);
        return sides is not null
            ? Lerp(sides[0].X, sides[2].X, a.relative) + a.absolute
            : TargetLocalPosition(a, space).X + a.absolute;
    }

    float SideY(AnchorPoint a, Transform? space, float fallback)
    {
        if (a.target is null) return fallback;
        var sides = GetTargetSides(a, space);
        return sides is not null
            ? Lerp(sides[3].Y, sides[1].Y, a.relative) + a.absolute
            : TargetLocalPosition(a, space).Y + a.absolute;
    }

    // ---- panel membership ----

    /// <summary>Finds the nearest panel above (or on) this widget and registers with it.</summary>
    public UIPanel? CreatePanel()
    {
        if (!mStartedOrEnabled || _destroyedOrNoObject) return panelCache;
        var found = UIPanel.Find(Transform);
        if (!ReferenceEquals(found, panelCache))
        {
            RemoveFromPanel();
            panelCache = found;
        }
        if (panelCache is not null && IsActiveAndEnabled) panelCache.AddWidget(this);
        mParentSeen = Transform.Parent;
        return panelCache;
    }

    bool mStartedOrEnabled;
    bool _destroyedOrNoObject => IsDestroyed;

    public void RemoveFromPanel()
    {
        if (panelCache is not null)
        {
            panelCache.RemoveWidget(this);
            panelCache = null;
        }
        drawCall = null;
    }

    public override void ParentHasChanged()
    {
        base.ParentHasChanged();
        if (panelCache is null) return;
        var p = UIPanel.Find(Transform);
        if (!ReferenceEquals(p, panelCache))
        {
            RemoveFromPanel();
            CreatePanel();
        }
    }

    protected override void OnEnable()
    {
        mStartedOrEnabled = true;
        mChanged = true;
        mWasVisible = false;
        mAlphaFrame = -1;
        base.OnEnable();
        CreatePanel();
        if (autoResizeBoxCollider) ResizeCollider();
    }

    protected override void OnDisable()
    {
        RemoveFromPanel();
    }

    protected override void OnDestroy()
    {
        RemoveFromPanel();
    }

    protected override void OnStart()
    {
        CreatePanel();
    }

    // ---- geometry ----

    /// <summary>Fills the widget's geometry in local space. The base draws nothing.</summary>
    public virtual void OnFill(UIGeometry geometry) { }

    /// <summary>Brings visibility and geometry up to date for the panel `p`; true when the
    /// panel must rebuild its draw calls.</summary>
    internal bool UpdateGeometry(UIPanel p, int frame, in Matrix4x4 panelWorldToLocal)
    {
        float a = CalculateFinalAlpha(frame);
        bool byAlpha = a > 0.001f;
        if (a != mLastAlpha)
        {
            // vertex colours carry the alpha
            if (mLastAlpha >= 0f && byAlpha == mIsVisibleByAlpha) mChanged = true;
            mLastAlpha = a;
        }
        if (byAlpha != mIsVisibleByAlpha)
        {
            mIsVisibleByAlpha = byAlpha;
            mChanged = true;
        }

        var m = Transform.LocalToWorldMatrix * panelWorldToLocal;
        if (m != mLocalToPanel)
        {
            mLocalToPanel = m;
            mMoved = true;
        }

        bool rebuild = false;
        if (mMoved || mChanged)
        {
            bool byPanel = p.IsVisible(this);
            if (byPanel != mIsVisibleByPanel) { mIsVisibleByPanel = byPanel; rebuild = true; }
        }
        bool vis = mIsVisibleByAlpha && mIsVisibleByPanel;
        if (vis != mWasVisible) { mWasVisible = vis; rebuild = true; }

        if (mChanged)
        {
            mChanged = false;
            mMoved = false;
            bool had = mGeom.hasVertices;
            mGeom.Clear();
            if (mIsVisibleByAlpha)
            {
                if (fillOverride is not null) fillOverride(mGeom);
                else OnFill(mGeom);
                onPostFill?.Invoke(this, 0, mGeom.verts, mGeom.uvs, mGeom.cols);
                ApplyAlpha(a);
                mGeom.ApplyTransform(mLocalToPanel);
            }
            return rebuild || had || mGeom.hasVertices;
        }
        if (mMoved)
        {
            mMoved = false;
            if (mGeom.hasVertices)
            {
                mGeom.ApplyTransform(mLocalToPanel);
                return true;
            }
        }
        return rebuild;
    }

    void ApplyAlpha(float a)
    {
        if (a >= 1f) return;
        var cols = mGeom.cols;
        for (int i = 0; i < cols.Count; i++)
        {
            var c = cols[i];
            c.A *= a;
            cols[i] = c;
        }
    }

    /// <summary>The vertex colour OnFill should use: the colour at full alpha (the final alpha,
    /// own and inherited, is multiplied in after the fill).</summary>
    protected Color drawingColor => new(mColor.R, mColor.G, mColor.B, 1f);

    protected internal void ForceMoved() => mMoved = true;
}
