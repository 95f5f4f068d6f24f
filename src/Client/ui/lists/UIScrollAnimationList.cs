// A list on a toolkit scroll view whose items shrink, fade, bend away and optionally turn the
// farther they stand from the middle of the visible area, and that can wrap around endlessly.
// The scroll view's object carries the clipping panel; its first child is the content object
// with a toolkit grid holding the item objects, made from the template "Item". A centre-on-child
// component on the content snaps to an item after a drag; between drags the list glides to the
// item chosen last. The scripts hand in three callbacks (item object, data item): one fills an
// item, one is told when an item becomes the centred one and one when it stops being it.
//
// Distances are measured along the movement axis in units of 1335 (horizontal) or 750
// (vertical), the design size of the screen.
using System.Collections;
using System.Numerics;
using Engine;
using Scripting;
using Toolkit;
using Client.Core.Utilities;

namespace Client.UI;

/// <summary>
/// Items are drawn from two sets of positions: PosArr keeps each item's home as the grid placed it,
/// and the drawn place is worked out from the homes and the list's own position. OnInit has to run
/// first to find the content and hook the toolkit's callbacks; OnRefresh then builds the parallel
/// arrays and sets isInited, which lets Update work. Each frame PerItem draws the items and finds
/// the two outermost, Direction notes which way the list moved, Wrap may carry one home to the
/// other end, and Glide moves the list towards lastOnClickItem. A home changed by Wrap shows at the
/// next PerItem.
/// </summary>
[ComponentType]
public class UIScrollAnimationList : Behaviour
{
    const float HorizontalUnit = 1335f;
    const float VerticalUnit = 750f;

    public float curveValue = 0.8f;
    /// <summary>
    /// Scale lost per unit of distance from the middle; see Shrink.
    /// </summary>
    public float scaleValue = 1.5f;
    public float alphaValue;
    public float offsetValue;
    public bool isLoop;
    /// <summary>
    /// The least number of data items with which isLoop takes effect.
    /// </summary>
    public int loopCount = 4;
    public UIGrid? grid;
    public GameObject? mItem;
    public bool isUsedRote;
    public Transform[]? ItemsArr;
    /// <summary>
    /// Home positions before shrinking, index for index with ItemsArr and DataList. Wrap edits
    /// these, never the item transforms.
    /// </summary>
    public Vector3[]? PosArr;
    public bool isInited;
    public float itemWidth, itemHeight;
    public bool isDrag;
    public int itemCount;
    public List<object?> DataList = new();
    public Dictionary<GameObject, object?> ItemsDict = new();
    public UIScrollView.Movement movement;
    public GameObject? content;
    public GameObject? lastOnClickItem;
    public EVENT_TWO_ELEMENT? OnCenterCallBack, OnLastCenterCallBack, OnRefreshCallBack;
    public UICenterOnChild? CenterOnChild;
    public Vector2 panelOffset;
    public float panelWidth, panelHeight;
    /// <summary>
    /// Where the list object stood at OnInit; OnRefresh rewinds it to here.
    /// </summary>
    public Vector2 initPos;
    public bool isCanLoop;
    public Transform? minItem, maxItem;
    public float lastPosX, lastPosY;
    /// <summary>
    /// True when the last movement was towards greater coordinates; it tells Wrap which end to
    /// test.
    /// </summary>
    public bool isBigDirection;
    public int minPosIndex, maxPosIndex;
    /// <summary>
    /// Drawn positions of the outermost items, while the items themselves are picked by home
    /// position.
    /// </summary>
    public float minPos, maxPos;

    UIPanel? mPanel;
    UIScrollView? mScrollView;

    bool horizontal => movement == UIScrollView.Movement.Horizontal;

    public void OnInit(EVENT_TWO_ELEMENT? onRefresh, EVENT_TWO_ELEMENT? onCenter, EVENT_TWO_ELEMENT? onLastCenter)
    {
        var t = Transform;
        if (t.ChildCount == 0)
        {
            Client.Core.Logging.DB.LogError("UIScrollAnimationList: " + GameObject.Name + " has no content object");
            return;
        }
        content = t.GetChild(0).GameObject;
        CenterOnChild = content.GetComponent<UICenterOnChild>() ?? content.AddComponent<UICenterOnChild>();
        CenterOnChild.onCenter = OnCenterClick;
        CenterOnChild.onFinished = OnFinished;
        mScrollView = GameObject.GetComponent<UIScrollView>();
        if (mScrollView is not null)
        {
            mScrollView.onDragStarted = OnDragStart;
            movement = mScrollView.movement;
        }
        mPanel = GameObject.GetComponent<UIPanel>();
        if (mPanel is not null)
        {
            panelOffset = mPanel.ClipOffset;
            var size = mPanel.GetViewSize();
            (panelWidth, panelHeight) = (size.X, size.Y);
        }
        (OnRefreshCallBack, OnCenterCallBack, OnLastCenterCallBack) = (onRefresh, onCenter, onLastCenter);

        if (mItem is null || !mItem) mItem = t.Find("Item")?.GameObject;
        if (mItem is not null)
        {
            // Moved out of the content, the template is neither destroyed by the loop below nor
            // counted as a list item by OnRefresh.
            mItem.Transform.SetParent(t, false);
            mItem.SetActive(false);
        }
        // the content's old children leave it at once, so that a refill in this same frame makes
        // new items instead of taking ones that are about to go
        var ct = content.Transform;
        // Runs backwards because detaching a child shifts the indices of those after it.
        for (int i = ct.ChildCount - 1; i >= 0; i--)
        {
            var child = ct.GetChild(i).GameObject;
            if (ReferenceEquals(child, mItem)) continue;
            child.Transform.SetParent(null, false);
            child.SetActive(false);
            Destroy(child);
        }
        if (grid is null || !grid) grid = content.GetComponent<UIGrid>();
        if (grid is not null) (itemWidth, itemHeight) = (grid.cellWidth, grid.cellHeight);
        var lp = t.LocalPosition;
        initPos = new Vector2(lp.X, lp.Y);
    }

    /// <summary>Fills the list with the data items and centres the one at `index`; without items,
    /// runs the fill callback again for every item.</summary>
    public void OnRefresh(object? items, int index)
    {
        if (content is null) return;
        // The refill pass relies on ItemsArr and DataList still matching from the last full fill.
        if (items is null)
        {
            if (ItemsArr is null) return;
            for (int i = 0; i < ItemsArr.Length; i++)
                if (ItemsArr[i] is { } it && it) OnRefreshCallBack?.Invoke(it.GameObject, DataList[i]);
            return;
        }
        // Item objects are reused, so a remembered one would make OnCenterClick ignore the same
        // object when it is centred with new data.
        lastOnClickItem = null;
        isDrag = false;
        DataList = ToList(items);
        int n = DataList.Count;
        itemCount = n;
        ItemsArr = new Transform[n];
        PosArr = new Vector3[n];
        var ct = content.Transform;
        int children = ct.ChildCount;
        // Existing children are reused first, clones make up a shortage and surplus children are
        // hidden. With 3 children and 5 data items, 0 to 2 are reused and 3 and 4 cloned; with 5
        // children and 3 items, 3 and 4 are switched off.
        for (int i = 0; i < Math.Max(n, children); i++)
        {
            GameObject? go;
            if (i < children)
            {
                go = ct.GetChild(i).GameObject;
                if (i >= n)
                {
                    go.SetActive(false);
                    continue;
                }
            }
            else go = Clone(i);
            // Without a template the slot stays null, which is why later loops test each entry.
            if (go is null) continue;
            ItemsArr[i] = go.Transform;
            go.SetActive(true);
            go.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            ItemsDict[go] = DataList[i];
            OnRefreshCallBack?.Invoke(go, DataList[i]);
        }
        if (mPanel is not null)
        {
            panelOffset = mPanel.ClipOffset;
            // The clip offset is set to the negative of the list position, so the visible window
            // stays in place while the list object moves.
            Transform.LocalPosition = new Vector3(initPos, Transform.LocalPosition.Z);
            var p = Transform.LocalPosition;
            mPanel.ClipOffset = horizontal ? new Vector2(-p.X, panelOffset.Y) : new Vector2(panelOffset.X, -p.Y);
        }
        // The grid must place the items before their positions are read as homes below.
        grid?.Reposition();
        for (int i = 0; i < n; i++)
            if (ItemsArr[i] is { } it && it) PosArr[i] = it.LocalPosition;
        // An index out of range falls back to the middle item: 5 items give index 2.
        int centre = index >= 0 && index < n ? index : (int)MathF.Floor(n * 0.5f);
        if (n > 0) JumpToCenter(centre);
        // Draws once now and sets the outermost items, which Wrap needs.
        PerItem();
        isCanLoop = n > 0 && isLoop && loopCount <= n;
        isInited = true;
    }

    /// <summary>
    /// Script tables are read from 1 up to the first missing entry, so a gap ends the list. A
    /// string counts as one item, not as a sequence of characters.
    /// </summary>
    static List<object?> ToList(object items)
    {
        var list = new List<object?>();
        if (items is ScriptTable table)
        {
            for (long i = 1; table[i] is { } v; i++) list.Add(v);
            return list;
        }
        if (items is IEnumerable e and not string)
        {
            foreach (var v in e) list.Add(v);
            return list;
        }
        list.Add(items);
        return list;
    }

    public GameObject? Clone(int i)
    {
        if (mItem is null || !mItem) return null;
        var go = Instantiate(mItem);
        go.Transform.SetParent(grid is not null ? grid.Transform : content!.Transform, false);
        go.Transform.LocalScale = Vector3.One;
        go.SetActive(true);
        go.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // PerItem fades only items that carry this component.
        if (alphaValue > 0f && go.GetComponent<AnimatedAlpha>() is null) go.AddComponent<AnimatedAlpha>();
        return go;
    }

    public void JumpToCenter(int index)
    {
        if (ItemsArr is null || index < 0 || index >= ItemsArr.Length) return;
        JumpToCenter(ItemsArr[index]?.GameObject);
    }

    public void JumpToCenter(GameObject? target)
    {
        if (CenterOnChild is null || target is null) return;
        CenterOnChild.CenterOn(target.Transform);
    }

    /// <summary>
    /// While isDrag is set, Glide is held off and PerItem applies even the smallest change.
    /// </summary>
    public void OnDragStart() => isDrag = true;

    public void OnFinished() => isDrag = false;

    /// <summary>
    /// Acts only when the centred object changes. The outgoing item is reported before the new one
    /// is stored and reported, and the stored object becomes Glide's target.
    /// </summary>
    public void OnCenterClick(GameObject? centerObj)
    {
        if (centerObj is null || ReferenceEquals(centerObj, lastOnClickItem)) return;
        if (lastOnClickItem is not null && ItemsDict.TryGetValue(lastOnClickItem, out var last))
            OnLastCenterCallBack?.Invoke(lastOnClickItem, last);
        lastOnClickItem = centerObj;
        if (ItemsDict.TryGetValue(centerObj, out var data)) OnCenterCallBack?.Invoke(centerObj, data);
        isDrag = false;
    }

    protected override void Update()
    {
        if (!isInited) return;
        // PerItem and Direction come before Wrap, which reads the outermost items and the
        // direction they set.
        PerItem();
        Direction();
        Wrap();
        if (!isDrag) Glide();
    }

    (float S, float A) Shrink(float r)
    {
        // At r = 0.2 with scaleValue 1.5 the scale is 0.7; it never falls below 0.1. Above 0.98
        // both scale and alpha snap to 1, so an item near the middle is drawn at full size.
        float s = MathF.Max(1f - MathF.Abs(r) * scaleValue, 0.1f);
        float a = 1f - MathF.Abs(r) * alphaValue;
        if (s > 0.98f) (s, a) = (1f, 1f);
        return (s, a);
    }

    float Along(Vector3 v) => horizontal ? v.X : v.Y;

    void PerItem()
    {
        if (ItemsArr is null || PosArr is null) return;
        float unit = horizontal ? HorizontalUnit : VerticalUnit;
        float size = horizontal ? itemWidth : itemHeight;
        float listPos = Along(Transform.LocalPosition);
        float lo = float.MaxValue, hi = float.MinValue;
        // At rest, changes of up to 0.02 are not written to scale or position.
        float t = isDrag ? 0f : 0.02f;
        for (int i = 0; i < ItemsArr.Length; i++)
        {
            var item = ItemsArr[i];
            if (item is null || !item) continue;
            float p = Along(PosArr[i]);
            // Signed distance of the home from the middle, which lies where home plus list
            // position is zero.
            float r = (p + listPos) / unit;
            var (s, a) = Shrink(r);
            float c = 0f;
            for (int j = 0; j < PosArr.Length; j++)
            {
                if (j == i) continue;
                float pj = Along(PosArr[j]);
                float rj = (pj + listPos) / unit;
                // True for items on the same side as this one but nearer the middle.
                bool between = r < 0f ? pj > p && rj < 0f : r > 0f && pj < p && rj > 0f;
                if (!between) continue;
                float sj = Shrink(rj).S;
                // Adds the room the nearer item gave up by shrinking.
                if (sj >= s && sj != 1f) c += (1f - sj) * size;
            }
            // Half of this item's own loss closes the remaining gap. With cells of 267, scaleValue
            // 1.5 and the list at 0, the home at 267 has scale 0.7 and is drawn at 226.95; the
            // home at 534 has scale 0.4, c = 80.1 + 80.1 and is drawn at 373.8, so their edges
            // meet at 320.4.
            c += (1f - s) * 0.5f * size;
            if (c < 0.1f) c = 0f;
            float x = r < 0f ? p + c : p - c;
            if (MathF.Abs(item.LocalScale.X - s) > t) item.LocalScale = new Vector3(s, s, s);
            // A scale of 0.7 turns the item 27 degrees, with opposite signs on the two sides.
            if (isUsedRote) item.LocalRotation = MathUtil.Euler(0f, (1f - s) * 90f * (r < 0f ? 1f : -1f), 0f);
            if (MathF.Abs(Along(item.LocalPosition) - x) > t)
            {
                // The sideways bend grows with the square of the distance: r = 0.5, curveValue 0.8
                // and offsetValue 100 give 36.
                float cross = MathF.Abs(r) * (1f + curveValue) * MathF.Abs(r) * curveValue * offsetValue;
                item.LocalPosition = horizontal ? new Vector3(x, cross, 0f) : new Vector3(cross, x, 0f);
            }
            if (p < lo) (lo, minItem, minPosIndex, minPos) = (p, item, i, x);
            if (p > hi) (hi, maxItem, maxPosIndex, maxPos) = (p, item, i, x);
            if (alphaValue > 0f && item.GameObject.GetComponent<AnimatedAlpha>() is { } fade) fade.alpha = a;
        }
    }

    void Direction()
    {
        var lp = Transform.LocalPosition;
        if (horizontal)
        {
            // An unmoved list keeps its previous direction.
            if (lp.X != lastPosX) (isBigDirection, lastPosX) = (lastPosX < lp.X, lp.X);
        }
        else if (lp.Y != lastPosY) (isBigDirection, lastPosY) = (lastPosY < lp.Y, lp.Y);
    }

    /// <summary>
    /// Moves at most one home per call. When the list moves towards greater coordinates and the
    /// last item's drawn centre is more than half a view from the middle, its home goes one cell
    /// before the first; the other direction mirrors this.
    /// </summary>
    void Wrap()
    {
        if (!isCanLoop || PosArr is null || PosArr.Length == 0) return;
        float listPos = Along(Transform.LocalPosition);
        float half = (horizontal ? panelWidth : panelHeight) * 0.5f;
        float size = horizontal ? itemWidth : itemHeight;
        if (isBigDirection)
        {
            if (MathF.Abs(listPos + maxPos) > half)
                PosArr[maxPosIndex] = Moved(PosArr[maxPosIndex], Along(PosArr[minPosIndex]) - size);
        }
        else if (MathF.Abs(listPos + minPos) > half)
            PosArr[minPosIndex] = Moved(PosArr[minPosIndex], Along(PosArr[maxPosIndex]) + size);
    }

    Vector3 Moved(Vector3 home, float along) => horizontal ? new Vector3(along, home.Y, 0f) : new Vector3(home.X, along, 0f);

    void Glide()
    {
        if (lastOnClickItem is null || !lastOnClickItem) return;
        var lp = Transform.LocalPosition;
        // How far the chosen item's drawn position is from the middle; within 0.2 the list rests.
        float d = Along(lp) + Along(lastOnClickItem.Transform.LocalPosition);
        if (MathF.Abs(d) <= 0.2f) return;
        // The outermost indices are unchanged since Update's own call, so with two different end
        // items a repeat in the same direction writes the same home again.
        Wrap();
        var goal = horizontal ? new Vector3(lp.X - d, lp.Y, lp.Z) : new Vector3(lp.X, lp.Y - d, lp.Z);
        // Covers a share of the remaining distance each frame, 10% at 0.02 seconds, so the glide
        // slows as it arrives; the clamp keeps a long frame from overshooting.
        var pos = Vector3.Lerp(lp, goal, Math.Clamp(Time.DeltaTime * 5f, 0f, 1f));
        Transform.LocalPosition = pos;
        if (mPanel is not null)
            mPanel.ClipOffset = horizontal ? new Vector2(-pos.X, panelOffset.Y) : new Vector2(panelOffset.X, -pos.Y);
    }
}
