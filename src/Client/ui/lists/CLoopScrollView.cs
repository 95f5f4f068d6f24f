// A recycling list beside a toolkit scroll view: it shows maxCount data entries (numbered from 1)
// with a sliding window of at most maxRowNum item objects. Every frame it tests its items' visibility
// and slides the window by at most one item at the front, refilling the back; items that leave go
// to a pool and come back with a new data index. The list never fills an item: it tells the
// scripts which index an item shows now (OnItemInit, and the interface event eventID), and that an
// item went back to the pool (OnItemRecycle with -1). Item objects are made only when the pool is
// empty and are never destroyed by the list.
using System.Globalization;
using System.Numerics;
using Engine;
using Client.Core.Logging;
using Toolkit;

namespace Client.UI;

public class CLoopScrollView : Behaviour
{
    public ArrangeDirection arrangeDirection = ArrangeDirection.Up_to_Down;
    public GameObject? itemPrefab;
    [NonSerialized] public List<CLoopItemObject>? itemsList;
    public int maxCount;
    public UIScrollView? scrollView;
    public GameObject? itemParent;
    public Transform? poolParent;
    [NonSerialized] public CLoopItemObject? firstItem;
    [NonSerialized] public DelegateHandler? OnItemInit;
    [NonSerialized] public DelegateHandler? OnItemRecycle;
    public Vector3 itemStartPos = Vector3.Zero;
    public int rowNum = 5;
    public int maxRowNum = 15;
    public int height;
    public int width;
    public string? eventID;
    [NonSerialized] public Queue<CLoopItemObject> itemLoop = new();

    protected override void Awake()
    {
        if (itemPrefab is null || !itemPrefab || scrollView is null || !scrollView || itemParent is null || !itemParent)
            DB.LogError("CLoopScrollView \"" + Name + "\": itemPrefab, scrollView or itemParent is not assigned in the view data");
        if (scrollView is not null && scrollView)
            scrollView.movement = arrangeDirection is ArrangeDirection.Up_to_Down or ArrangeDirection.Down_to_Up
                ? UIScrollView.Movement.Vertical : UIScrollView.Movement.Horizontal;
    }

    protected override void Update() => Validate();

    protected override void OnDisable()
    {
        maxCount = 0;
        Clear(false);
    }

    bool Usable => itemPrefab is not null && itemPrefab && itemParent is not null && itemParent;

    /// <summary>Keeps the callbacks, empties the list and shows <paramref name="count"/> entries from 1.</summary>
    public void Init(int count, DelegateHandler? onItemInitCallback, DelegateHandler? onItemRecycle)
    {
        OnItemInit = onItemInitCallback;
        OnItemRecycle = onItemRecycle;
        Clear(true);
        maxCount = count;
        Validate();
    }

    /// <summary>Empties the list and starts it at entry <paramref name="pIndex"/> of
    /// <paramref name="pMaxCount"/>, which stands at itemStartPos. The index is clamped into
    /// 1..pMaxCount; nothing is shown when pMaxCount is below 1.</summary>
    public void GotoIndex(int pIndex, int pMaxCount)
    {
        Clear(true);
        if (pMaxCount < 1 || !Usable) return;
        int index = Math.Clamp(pIndex, 1, pMaxCount);
        if (index != pIndex) DB.LogWarning($"CLoopScrollView \"{Name}\": GotoIndex({pIndex}) is outside 1..{pMaxCount}; showing {index}");
        maxCount = pMaxCount;
        var item = GetItemFromLoop();
        InitItem(item, index);
        itemsList ??= [];
        itemsList.Add(item);
        firstItem = item;
        Validate();
        SendItemEvent(index);
    }

    /// <summary>Idles the list: every live item goes back to the pool (deactivated first when
    /// <paramref name="pParent"/> is true).</summary>
    public void Clear(bool pParent)
    {
        maxCount = 0;
        if (itemsList is null) return;
        while (itemsList.Count > 0)
        {
            var item = itemsList[0];
            if (pParent) item.widget.GameObject.SetActive(false);
            PutItemToLoop(item);
            itemsList.RemoveAt(0);
        }
        firstItem = null;
    }

    /// <summary>Hides every live and pooled item; the window stays as it is until the next
    /// Init, GotoIndex or Clear.</summary>
    public void SetEnDisable()
    {
        if (itemsList is not null)
            foreach (var item in itemsList) item.widget.GameObject.SetActive(false);
        foreach (var item in itemLoop) item.widget.GameObject.SetActive(false);
    }

    /// <summary>The window step: fills an empty list, adds one item at the front while the front
    /// item is visible, drops the front item once it and its neighbour are out of sight, and refills
    /// the back up to maxRowNum items.</summary>
    public void Validate()
    {
        if (maxCount == 0 || !Usable) return;
        int before = itemsList?.Count ?? 0;
        var firstBefore = firstItem;
        Step();
        // The scroll view keeps the bounds of its content from the press on; items that came or
        // went change them, and a stale box would pull the list back when it is let go.
        if ((itemsList?.Count ?? 0) != before || !ReferenceEquals(firstItem, firstBefore))
            scrollView?.InvalidateBounds();
    }

    void Step()
    {
        if (itemsList is null || itemsList.Count == 0)
        {
            itemsList ??= [];
            var item = GetItemFromLoop();
            InitItem(item, 1);
            firstItem = item;
            itemsList.Add(item);
        }

        bool anyVisible = false;
        foreach (var item in itemsList)
            if (IsVisible(item)) { anyVisible = true; break; }
        if (!anyVisible) return;

        var first = firstItem!;
        if (IsVisible(first))
        {
            if (first.dataIndex >= 2)
            {
                // A full window gives up its last item before taking one for the front, so that
                // the list never makes more than maxRowNum item objects.
                if (itemsList.Count >= maxRowNum && itemLoop.Count == 0) DropLast();
                var item = GetItemFromLoop();
                AddToFront(first, item, first.dataIndex - 1);
                item.nextObj = first;
                first.preObj = item;
                itemsList.Insert(0, item);
                firstItem = item;
            }
            else if (first.dataIndex == 1 && itemsList.Count == 1)
            {
                for (int index = 2; index <= maxRowNum && index <= maxCount; index++)
                    AppendAfterLast(index);
            }
            while (itemsList.Count > maxRowNum) DropLast();
        }
        else
        {
            if (first.nextObj is { } next && !IsVisible(next))
            {
                first.Delete();
                itemsList.RemoveAt(0);
                PutItemToLoop(first);
                firstItem = itemsList[0];
            }
            int shortfall = maxRowNum - itemsList.Count;
            for (int n = 0; n < shortfall; n++)
            {
                int index = itemsList[^1].dataIndex + 1;
                if (index > maxCount) break;
                AppendAfterLast(index);
            }
        }
    }

    void DropLast()
    {
        var last = itemsList![^1];
        last.Delete();
        itemsList.RemoveAt(itemsList.Count - 1);
        PutItemToLoop(last);
    }

    static bool IsVisible(CLoopItemObject item) => item.widget is { } w && w && w.isVisible;

    void AppendAfterLast(int index)
    {
        var last = itemsList![^1];
        var item = GetItemFromLoop();
        last.nextObj = item;
        item.preObj = last;
        AddToBack(last, item, index);
        itemsList.Add(item);
    }

    bool Vertical => scrollView is not null && scrollView && scrollView.movement == UIScrollView.Movement.Vertical;

    float Spacing => Vertical
        ? (arrangeDirection == ArrangeDirection.Down_to_Up ? -height : height)
        : (arrangeDirection == ArrangeDirection.Right_to_Left ? -width : width);

    void AddToFront(CLoopItemObject priorItem, CLoopItemObject newItem, int newIndex)
    {
        SendItemEvent(newIndex);
        InitItem(newItem, newIndex);
        var p = priorItem.widget.Transform.LocalPosition;
        float s = Spacing;
        newItem.widget.Transform.LocalPosition = Vertical ? p + new Vector3(0f, s, 0f) : p - new Vector3(s, 0f, 0f);
    }

    void AddToBack(CLoopItemObject backItem, CLoopItemObject newItem, int newIndex)
    {
        SendItemEvent(newIndex);
        InitItem(newItem, newIndex);
        var p = backItem.widget.Transform.LocalPosition;
        float s = Spacing;
        newItem.widget.Transform.LocalPosition = Vertical ? p - new Vector3(0f, s, 0f) : p + new Vector3(s, 0f, 0f);
    }

    void SendItemEvent(int index)
    {
        if (string.IsNullOrEmpty(eventID)) return;
        CMonUIManager.getInstance().sendEvent(eventID, null, index.ToString(CultureInfo.InvariantCulture), "");
    }

    void InitItem(CLoopItemObject item, int dataIndex)
    {
        item.dataIndex = dataIndex;
        item.widget.GameObject.Name = ItemName(dataIndex);
        OnItemInit?.Invoke(dataIndex, item.widget.Transform);
        item.widget.Transform.LocalPosition = itemStartPos;
    }

    // Names of the first entries are made once; a long list names the rest as it reaches them.
    static readonly string[] s_names = MakeNames(64);

    static string[] MakeNames(int n)
    {
        var names = new string[n];
        for (int i = 0; i < n; i++) names[i] = "item" + i.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    static string ItemName(int index) =>
        (uint)index < (uint)s_names.Length ? s_names[index] : "item" + index.ToString(CultureInfo.InvariantCulture);

    CLoopItemObject GetItemFromLoop()
    {
        var item = itemLoop.Count > 0 ? itemLoop.Dequeue() : CreateItem();
        var t = item.widget.Transform;
        t.SetParent(itemParent!.Transform, false);
        t.LocalScale = Vector3.One;
        var drag = item.widget.GameObject.GetComponent<UIDragScrollView>();
        if (drag is not null && (drag.scrollView is null || !drag.scrollView)) drag.scrollView = scrollView;
        item.widget.GameObject.SetActive(true);
        return item;
    }

    CLoopItemObject CreateItem()
    {
        var go = UITools.AddChild(itemParent!, itemPrefab!);
        var widget = go.GetComponent<UIWidget>() ?? go.AddComponent<UIWidget>();
        var item = new CLoopItemObject(widget);
        go.SetActive(true);
        go.Transform.LocalScale = Vector3.One;
        return item;
    }

    void PutItemToLoop(CLoopItemObject item)
    {
        item.Delete();
        item.dataIndex = -1;
        item.widget.Transform.SetParent(poolParent, false);
        itemLoop.Enqueue(item);
        OnItemRecycle?.Invoke(-1, item.widget.Transform);
    }
}
