// Put on the node that holds a scroll view's items: after every drag (and when enabled) it
// springs the scroll view so that the item nearest the centre of the clip area (allowing for the
// momentum of the drag) comes to the centre. With nextPageThreshold > 0 a drag longer than that
// moves to the neighbouring item instead.
using System.Numerics;
using Engine;

namespace Toolkit;

public class UICenterOnChild : Behaviour
{
    public delegate void OnCenterCallback(GameObject? centeredObject);

    public float springStrength = 8f;
    /// <summary>Pixels a drag must cover to move to the next item (0: nearest item).</summary>
    public float nextPageThreshold;
    /// <summary>Called when the spring arrives.</summary>
    public SpringPanel.OnFinished? onFinished;
    /// <summary>Called with the object being centred (null when there is none).</summary>
    public OnCenterCallback? onCenter;

    // Interface additions: the event sent after centring, and two values for the scripts.
    public string? btnKey;
    public string? eventID;
    public float offsetdis;
    public bool isToggle;

    UIScrollView? mScrollView;
    GameObject? mCenteredObject;

    public GameObject? centeredObject => mCenteredObject;

    /// <summary>Centres on the nearest item, unless an item was centred on purpose before the start.</summary>
    protected override void Start()
    {
        if (mCenteredObject is null) Recenter();
    }

    protected override void OnEnable()
    {
        if (mScrollView is not null && mScrollView)
        {
            mScrollView.centerOnChild = this;
            Recenter();
        }
    }

    protected override void OnDisable()
    {
        if (mScrollView is not null && mScrollView && ReferenceEquals(mScrollView.centerOnChild, this)) mScrollView.centerOnChild = null;
    }

    void OnDragFinished()
    {
        if (IsActiveAndEnabled) Recenter();
    }

    bool FindScrollView()
    {
        if (mScrollView is not null && mScrollView) return true;
        mScrollView = GetComponentInParent<UIScrollView>();
        if (mScrollView is null)
        {
            Debug.LogWarning($"{GetType().Name} on {Name} needs a scroll view above it");
            return false;
        }
        mScrollView.centerOnChild = this;
        mScrollView.onDragFinished += OnDragFinished;
        if (mScrollView.horizontalScrollBar is not null) mScrollView.horizontalScrollBar.onDragFinished += OnDragFinished;
        if (mScrollView.verticalScrollBar is not null) mScrollView.verticalScrollBar.onDragFinished += OnDragFinished;
        return true;
    }

    /// <summary>Centres on the item nearest the centre (or the next one, see nextPageThreshold).</summary>
    public virtual void Recenter()
    {
        if (!FindScrollView()) return;
        var panel = mScrollView!.panel;
        if (panel is null) return;
        var trans = Transform;
        if (trans.ChildCount == 0) return;

        var corners = panel.worldCorners;
        var panelCenter = (corners[2] + corners[0]) * 0.5f;
        var momentum = mScrollView.currentMomentum * mScrollView.momentumAmount;
        var moveDelta = UIMath.SpringDampen(ref momentum, 9f, 2f);
        var pickingPoint = panelCenter - moveDelta * 0.01f;

        var items = CandidateList();
        float min = float.MaxValue;
        int closestIndex = -1;
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i];
            if (!t.GameObject.ActiveInHierarchy) continue;
            float d = (pickingPoint - t.Position).LengthSquared();
            if (d < min)
            {
                min = d;
                closestIndex = i;
            }
        }
        if (closestIndex < 0) return;

        var closest = items[closestIndex];
        var touch = UICamera.CurrentTouch;
        if (nextPageThreshold > 0f && touch is not null && mCenteredObject is not null && ReferenceEquals(mCenteredObject, closest.GameObject))
        {
            var total = Vector3.Transform(new Vector3(touch.totalDelta, 0f), trans.Rotation);
            float delta = mScrollView.movement switch
            {
                UIScrollView.Movement.Horizontal => total.X,
                UIScrollView.Movement.Vertical => total.Y,
                _ => total.Length(),
            };
            if (delta > nextPageThreshold) closest = Neighbour(items, closestIndex, -1);
            else if (delta < -nextPageThreshold) closest = Neighbour(items, closestIndex, +1);
        }
        CenterOn(closest, panelCenter);
    }

    // The items in their order: the grid's order when there is a grid, else the child order.
    List<Transform> CandidateList()
    {
        var grid = GetComponent<UIGrid>();
        if (grid is not null) return grid.GetChildList();
        var list = new List<Transform>(Transform.ChildCount);
        for (int i = 0; i < Transform.ChildCount; i++) list.Add(Transform.GetChild(i));
        return list;
    }

    static Transform Neighbour(List<Transform> items, int index, int step)
    {
        for (int i = index + step; i >= 0 && i < items.Count; i += step)
            if (items[i].GameObject.ActiveInHierarchy) return items[i];
        return items[index];
    }

    /// <summary>Springs the scroll view so that `target` comes to the centre of the clip area.</summary>
    public void CenterOn(Transform? target)
    {
        if (!FindScrollView()) return;
        var panel = mScrollView!.panel;
        if (panel is null) return;
        var corners = panel.worldCorners;
        CenterOn(target, (corners[2] + corners[0]) * 0.5f);
    }

    protected virtual void CenterOn(Transform? target, Vector3 panelCenter)
    {
        var panel = mScrollView?.panel;
        if (target is not null && target && panel is not null)
        {
            var panelTrans = panel.Transform;
            mCenteredObject = target.GameObject;
            var cp = panelTrans.InverseTransformPoint(target.Position);
            var cc = panelTrans.InverseTransformPoint(panelCenter);
            var localOffset = cp - cc;
            if (!mScrollView!.canMoveHorizontally) localOffset.X = 0f;
            if (!mScrollView.canMoveVertically) localOffset.Y = 0f;
            localOffset.Z = 0f;
            SpringPanel.Begin(panel.GameObject, panelTrans.LocalPosition - localOffset, springStrength).onFinished = onFinished;
        }
        else mCenteredObject = null;
        onCenter?.Invoke(mCenteredObject);
        if (mCenteredObject is not null && !string.IsNullOrEmpty(eventID))
            UIEventHooks.Send(eventID, mCenteredObject, btnKey, mCenteredObject.Name);
    }
}
