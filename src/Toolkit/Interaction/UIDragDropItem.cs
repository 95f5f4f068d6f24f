// An item that can be dragged out of its place and dropped elsewhere. While it is dragged it
// hangs under the drag root (UIDragDropRoot.root; without one, beside the grid or table it came
// from, so that their re-layout does not pull it back), follows the pointer and
// takes no pointer hits, so that what lies below it can be found. Dropped over a container
// (UIDragDropContainer on the object under the pointer or above it) it moves into the container;
// dropped anywhere else it goes back to its former parent. Grids and tables it leaves or joins
// are laid out again. With cloneOnDrag a copy is dragged and the original stays.
using System.Collections;
using System.Numerics;
using Engine;

namespace Toolkit;

public class UIDragDropItem : Behaviour
{
    public enum Restriction
    {
        None,
        Horizontal,
        Vertical,
        PressAndHold,
    }

    /// <summary>Items being dragged right now.</summary>
    public static readonly List<UIDragDropItem> draggedItems = [];

    public Restriction restriction = Restriction.None;
    public bool cloneOnDrag;
    /// <summary>Seconds a press must be held before a PressAndHold drag starts.</summary>
    public float pressAndHoldDelay = 1f;
    public bool interactable = true;

    [NonSerialized] protected Transform? mTrans;
    [NonSerialized] protected Transform? mParent;
    [NonSerialized] protected UIButton? mButton;
    [NonSerialized] protected UIWidget? mWidget;
    [NonSerialized] protected UIGrid? mGrid;
    [NonSerialized] protected UITable? mTable;
    [NonSerialized] protected float mDragStartTime;
    [NonSerialized] protected UIDragScrollView? mDragScrollView;
    [NonSerialized] protected bool mPressed;
    [NonSerialized] protected bool mDragging;
    [NonSerialized] protected UICamera.MouseOrTouch? mTouch;
    bool mTookHits;
    BoxCollider? mCollider;
    bool mColliderWasOn;

    public bool isDragging => mDragging;

    protected override void Start()
    {
        mTrans = Transform;
        mButton = GetComponent<UIButton>();
        mWidget = GetComponent<UIWidget>();
        mDragScrollView = GetComponent<UIDragScrollView>();
    }

    protected virtual void OnPress(bool isPressed)
    {
        if (!interactable) return;
        if (isPressed)
        {
            mTouch = UICamera.CurrentTouch;
            mDragStartTime = Time.UnscaledTime + pressAndHoldDelay;
            mPressed = true;
        }
        else
        {
            mPressed = false;
            mTouch = null;
        }
    }

    protected override void Update()
    {
        if (restriction == Restriction.PressAndHold && mPressed && !mDragging && mDragStartTime < Time.UnscaledTime) StartDragging();
    }

    protected virtual void OnDragStart()
    {
        if (!interactable || !IsActiveAndEnabled || !ReferenceEquals(mTouch, UICamera.CurrentTouch) || mTouch is null) return;
        if (restriction != Restriction.None)
        {
            var d = mTouch.totalDelta;
            if (restriction == Restriction.Horizontal && MathF.Abs(d.X) < MathF.Abs(d.Y)) return;
            if (restriction == Restriction.Vertical && MathF.Abs(d.X) > MathF.Abs(d.Y)) return;
            if (restriction == Restriction.PressAndHold) return;
        }
        StartDragging();
    }

    /// <summary>Starts dragging this item (or a copy of it with cloneOnDrag).</summary>
    public virtual void StartDragging()
    {
        if (!interactable || mDragging) return;
        mTrans ??= Transform;
        if (cloneOnDrag)
        {
            mPressed = false;
            var clone = Instantiate(GameObject, mTrans.Parent, false);
            clone.Transform.LocalPosition = mTrans.LocalPosition;
            clone.Transform.LocalRotation = mTrans.LocalRotation;
            clone.Transform.LocalScale = mTrans.LocalScale;
            var item = clone.GetComponent<UIDragDropItem>()!;
            item.cloneOnDrag = false;
            item.Start();
            item.mTouch = mTouch;
            item.mPressed = true;
            item.mDragging = true;
            item.OnDragDropStart();
            if (mTouch is not null) mTouch.dragged = clone; // the copy gets the rest of the drag
            mTouch = null;
        }
        else
        {
            mDragging = true;
            OnDragDropStart();
        }
    }

    protected virtual void OnDrag(Vector2 delta)
    {
        if (!interactable || !mDragging || !IsActiveAndEnabled || !ReferenceEquals(mTouch, UICamera.CurrentTouch)) return;
        OnDragDropMove(delta);
    }

    protected virtual void OnDragEnd()
    {
        if (!interactable || !IsActiveAndEnabled || !ReferenceEquals(mTouch, UICamera.CurrentTouch)) return;
        StopDragging(UICamera.CurrentTouch?.current);
    }

    /// <summary>Ends the drag over `surface` (the object under the pointer, or null).</summary>
    public void StopDragging(GameObject? surface)
    {
        if (!mDragging) return;
        mDragging = false;
        OnDragDropRelease(surface);
    }

    protected virtual void OnDragDropStart()
    {
        if (!draggedItems.Contains(this)) draggedItems.Add(this);
        mTrans ??= Transform;
        if (mDragScrollView is not null) mDragScrollView.Enabled = false;
        if (mButton is not null) mButton.isEnabled = false;
        // Take no hits while dragging, so that what lies below is found.
        if (mWidget is not null)
        {
            mTookHits = mWidget.raycastTarget;
            mWidget.raycastTarget = false;
        }
        mCollider = GetComponent<BoxCollider>();
        if (mCollider is not null)
        {
            mColliderWasOn = mCollider.Enabled;
            mCollider.Enabled = false;
        }
        mParent = mTrans.Parent;
        mGrid = mParent?.GetComponentInParent<UIGrid>();
        mTable = mParent?.GetComponentInParent<UITable>();
        // Out of the grid or table while dragged, so that their re-layout leaves it alone.
        Transform? holder = UIDragDropRoot.root is { } root && root ? root
            : mGrid is not null ? mGrid.Transform.Parent
            : mTable is not null ? mTable.Transform.Parent : null;
        if (holder is not null) mTrans.SetParent(holder, true);
        var pos = mTrans.LocalPosition;
        pos.Z = 0f;
        mTrans.LocalPosition = pos;
        if (GetComponent<TweenPosition>() is { } tp) tp.Enabled = false;
        if (GetComponent<SpringPosition>() is { } sp) sp.Enabled = false;
        if (mTable is not null) mTable.repositionNow = true;
        if (mGrid is not null) mGrid.repositionNow = true;
    }

    /// <summary>Moves the item by a pointer movement in screen pixels.</summary>
    protected virtual void OnDragDropMove(Vector2 delta)
    {
        var t = mTrans ??= Transform;
        var cam = UICamera.FindCameraForLayer(GameObject.Layer);
        if (cam is null) return;
        var world = cam.ScreenToWorldPoint(new Vector3(delta, 0f)) - cam.ScreenToWorldPoint(Vector3.Zero);
        var parent = t.Parent;
        var local = parent is not null ? parent.InverseTransformVector(world) : world;
        local.Z = 0f;
        t.LocalPosition += local;
    }

    protected virtual void OnDragDropRelease(GameObject? surface)
    {
        if (cloneOnDrag)
        {
            draggedItems.Remove(this);
            Destroy(GameObject);
            return;
        }
        var t = mTrans ??= Transform;
        if (mButton is not null) mButton.isEnabled = true;
        if (mWidget is not null) mWidget.raycastTarget = mTookHits;
        if (mCollider is not null && mCollider) mCollider.Enabled = mColliderWasOn;
        var container = surface is not null ? surface.GetComponentInParent<UIDragDropContainer>() : null;
        if (container is not null)
        {
            t.SetParent(container.reparentTarget is not null ? container.reparentTarget : container.Transform, true);
            var pos = t.LocalPosition;
            pos.Z = 0f;
            t.LocalPosition = pos;
        }
        else t.SetParent(mParent, true);
        var oldGrid = mGrid;
        var oldTable = mTable;
        mParent = t.Parent;
        mGrid = mParent?.GetComponentInParent<UIGrid>();
        mTable = mParent?.GetComponentInParent<UITable>();
        if (mDragScrollView is not null && GameObject.ActiveInHierarchy) StartRoutine(EnableDragScrollView());
        if (mTable is not null) mTable.repositionNow = true;
        if (mGrid is not null) mGrid.repositionNow = true;
        if (oldGrid is not null && !ReferenceEquals(oldGrid, mGrid)) oldGrid.repositionNow = true;
        if (oldTable is not null && !ReferenceEquals(oldTable, mTable)) oldTable.repositionNow = true;
        OnDragDropEnd(container);
    }

    /// <summary>The drop is complete (`container` is where it went, or null).</summary>
    protected virtual void OnDragDropEnd(UIDragDropContainer? container) => draggedItems.Remove(this);

    IEnumerator EnableDragScrollView()
    {
        yield return new WaitForEndOfFrame();
        if (mDragScrollView is not null && mDragScrollView) mDragScrollView.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (mDragging) StopDragging(null);
    }
}
