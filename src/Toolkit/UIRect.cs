// The base of everything with a rectangle in the interface (widgets and panels): its corners, its
// alpha as seen through its parents, and anchors that tie each of its four sides to a side of
// another rectangle (or to a plain object's position) with a relative and an absolute offset.
//
// Anchors are applied when the rect is enabled, at its start, or every frame, as updateAnchors
// says. Each side: value = lerp(target's low side, target's high side, relative) + absolute, in
// the local space of this rect's parent.
using System.Numerics;
using Engine;

namespace Toolkit;

public abstract class UIRect : Behaviour
{
    public enum AnchorUpdate
    {
        OnEnable,
        OnUpdate,
        OnStart,
    }

    /// <summary>One side's anchor.</summary>
    [Serializable]
    public class AnchorPoint
    {
        public Transform? target;
        /// <summary>0 the target's left (bottom) side, 0.5 its centre, 1 its right (top) side.</summary>
        public float relative;
        /// <summary>Pixels added after the relative position.</summary>
        public int absolute;

        [NonSerialized] internal UIRect? rect;

        public AnchorPoint() { }
        public AnchorPoint(float relative) { this.relative = relative; }

        public void Set(Transform? target, float relative, float absolute)
        {
            this.target = target;
            this.relative = relative;
            this.absolute = (int)MathF.Floor(absolute + 0.5f);
        }

        public void Set(float relative, float absolute)
        {
            this.relative = relative;
            this.absolute = (int)MathF.Floor(absolute + 0.5f);
        }
    }

    public AnchorPoint leftAnchor = new(0f);
    public AnchorPoint rightAnchor = new(1f);
    public AnchorPoint bottomAnchor = new(0f);
    public AnchorPoint topAnchor = new(1f);
    public AnchorUpdate updateAnchors = AnchorUpdate.OnUpdate;

    protected int mUpdateFrame = -1;
    protected bool mAnchorsCached;
    protected bool mStarted;
    UIRect? mParent;
    bool mParentFound;
    UIRoot? mRoot;
    bool mRootFound;
    internal float mFinalAlpha = 1f;
    internal int mAlphaFrame = -1;

    /// <summary>Own alpha (0..1).</summary>
    public abstract float alpha { get; set; }

    /// <summary>Alpha multiplied through the parent rects (computed once per frame).</summary>
    public abstract float CalculateFinalAlpha(int frameID);

    /// <summary>Corners in this object's local space: bottom left, top left, top right, bottom right.</summary>
    public abstract Vector3[] localCorners { get; }

    /// <summary>Corners in world space, same order.</summary>
    public abstract Vector3[] worldCorners { get; }

    /// <summary>The nearest rect above this one.</summary>
    public UIRect? parent
    {
        get
        {
            if (!mParentFound || (mParent is not null && mParent == null))
            {
                mParentFound = true;
                var p = Transform.Parent;
                mParent = p?.GameObject.GetComponentInParent<UIRect>(true);
            }
            return mParent is not null && mParent == null ? null : mParent;
        }
    }

    /// <summary>The interface root above this rect, if any.</summary>
    public UIRoot? root
    {
        get
        {
            if (!mRootFound || (mRoot is not null && mRoot == null))
            {
                mRootFound = true;
                mRoot = GetComponentInParent<UIRoot>(true);
            }
            return mRoot;
        }
    }

    public bool isAnchored =>
        (leftAnchor.target is not null || rightAnchor.target is not null || bottomAnchor.target is not null || topAnchor.target is not null)
        && canBeAnchored;

    public bool isFullyAnchored =>
        leftAnchor.target is not null && rightAnchor.target is not null && bottomAnchor.target is not null && topAnchor.target is not null;

    public virtual bool isAnchoredHorizontally => leftAnchor.target is not null || rightAnchor.target is not null;
    public virtual bool isAnchoredVertically => bottomAnchor.target is not null || topAnchor.target is not null;

    /// <summary>Whether this kind of rect can follow anchors (panels without clipping cannot).</summary>
    public virtual bool canBeAnchored => true;

    /// <summary>Forgets the cached parent and root (after re-parenting).</summary>
    public virtual void ParentHasChanged()
    {
        mParentFound = false;
        mRootFound = false;
        mAnchorsCached = false;
    }

    /// <summary>Forces the alpha (and, for widgets, the geometry) to be worked out again.</summary>
    public virtual void Invalidate(bool includeChildren)
    {
        mAlphaFrame = -1;
        mChangedSinceLastAlpha = true;
        if (!includeChildren) return;
        InvalidateChildren(Transform);
    }

    internal bool mChangedSinceLastAlpha;

    static void InvalidateChildren(Transform t)
    {
        foreach (var child in t)
        {
            foreach (var c in child.GameObject.GetComponents<UIRect>()) c.Invalidate(false);
            InvalidateChildren(child);
        }
    }

    /// <summary>The four side midpoints (left, top, right, bottom) in `relativeTo`'s local space
    /// (world space when null).</summary>
    public virtual Vector3[] GetSides(Transform? relativeTo)
    {
        var wc = worldCorners;
        var sides = new Vector3[4];
        sides[0] = (wc[0] + wc[1]) * 0.5f;
        sides[1] = (wc[1] + wc[2]) * 0.5f;
        sides[2] = (wc[2] + wc[3]) * 0.5f;
        sides[3] = (wc[3] + wc[0]) * 0.5f;
        if (relativeTo is not null)
            for (int i = 0; i < 4; i++) sides[i] = relativeTo.InverseTransformPoint(sides[i]);
        return sides;
    }

    /// <summary>Anchors all four sides to `t` with no offsets (the rect fills the target).</summary>
    public void SetAnchor(Transform? t)
    {
        leftAnchor.Set(t, 0f, 0f);
        rightAnchor.Set(t, 1f, 0f);
        bottomAnchor.Set(t, 0f, 0f);
        topAnchor.Set(t, 1f, 0f);
        ResetAnchors();
        UpdateAnchors();
    }

    /// <summary>Anchors all four sides to `go` with absolute offsets from its sides.</summary>
    public void SetAnchor(GameObject? go, int left, int bottom, int right, int top)
    {
        var t = go?.Transform;
        leftAnchor.Set(t, 0f, left);
        rightAnchor.Set(t, 1f, right);
        bottomAnchor.Set(t, 0f, bottom);
        topAnchor.Set(t, 1f, top);
        ResetAnchors();
        UpdateAnchors();
    }

    /// <summary>Drops all four anchors.</summary>
    public void ClearAnchors()
    {
        leftAnchor.target = rightAnchor.target = bottomAnchor.target = topAnchor.target = null;
        ResetAnchors();
    }

    /// <summary>Finds the rects of the anchor targets again.</summary>
    public void ResetAnchors()
    {
        mAnchorsCached = true;
        leftAnchor.rect = leftAnchor.target?.GameObject.GetComponent<UIRect>();
        rightAnchor.rect = rightAnchor.target?.GameObject.GetComponent<UIRect>();
        bottomAnchor.rect = bottomAnchor.target?.GameObject.GetComponent<UIRect>();
        topAnchor.rect = topAnchor.target?.GameObject.GetComponent<UIRect>();
    }

    /// <summary>Applies the anchors now (once per frame at most).</summary>
    public void UpdateAnchors()
    {
        if (!isAnchored) return;
        int frame = Time.FrameCount;
        if (mUpdateFrame == frame && FrameLoop.IsInFrame) return;
        mUpdateFrame = frame;
        if (!mAnchorsCached) ResetAnchors();
        // targets first, so a chain of anchors settles in one pass
        UpdateTarget(leftAnchor);
        UpdateTarget(rightAnchor);
        UpdateTarget(bottomAnchor);
        UpdateTarget(topAnchor);
        OnAnchor();
    }

    static void UpdateTarget(AnchorPoint a)
    {
        if (a.rect is not null && a.rect && a.rect.isAnchored) a.rect.UpdateAnchors();
    }

    /// <summary>Moves and sizes the rect from its anchors.</summary>
    protected abstract void OnAnchor();

    /// <summary>Side values of an anchor target in `parentSpace` (left, top, right, bottom midpoints),
    /// or null when the target is a plain object (then its position stands for every side).</summary>
    protected Vector3[]? GetTargetSides(AnchorPoint a, Transform? parentSpace)
    {
        if (a.rect is not null && a.rect) return a.rect.GetSides(parentSpace);
        return null;
    }

    protected static Vector3 TargetLocalPosition(AnchorPoint a, Transform? parentSpace)
    {
        var p = a.target!.Position;
        return parentSpace is null ? p : parentSpace.InverseTransformPoint(p);
    }

    protected static float Lerp(float a, float b, float t) => a + (b - a) * t;

    protected override void OnEnable()
    {
        mUpdateFrame = -1;
        if (updateAnchors == AnchorUpdate.OnEnable)
        {
            mAnchorsCached = false;
            UpdateAnchors();
        }
        if (mStarted) OnInit();
    }

    protected override void Start()
    {
        mStarted = true;
        OnInit();
        OnStart();
    }

    /// <summary>Runs at start and on every later enable.</summary>
    protected virtual void OnInit()
    {
        mAnchorsCached = false;
        mUpdateFrame = -1;
        if (updateAnchors == AnchorUpdate.OnStart || updateAnchors == AnchorUpdate.OnEnable) UpdateAnchors();
    }

    protected virtual void OnStart() { }

    protected override void Update()
    {
        if (!mAnchorsCached) ResetAnchors();
        if (updateAnchors == AnchorUpdate.OnUpdate) UpdateAnchors();
        OnUpdate();
    }

    protected virtual void OnUpdate() { }
}
