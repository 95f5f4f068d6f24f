/*
 * Exercises the recycling list by scrolling, dragging, jumping and clearing it, and checks its
 * window of live items after each move. The constructor builds the scroll view, item parent,
 * inactive pool and template; Make attaches a configured list, and Init hands it two callbacks
 * that record into _shown, _made and _recycled. AssertWindow compares those records with the
 * list's own items, links and pool, so it is only meaningful for a list started through Init. Each
 * test case runs on a new instance with its own scene and empty records.
 */
using System.Numerics;
using Client.UI;
using Engine;
using Toolkit;

namespace Client.Tests.UI;

/// <summary>The recycling list on the real toolkit: a vertical scroll view with a 300 × 200 clip
/// area around (0, 0), items 40 high, the first standing at y 80.</summary>
[Collection("Engine")]
public sealed class LoopScrollViewTests : IDisposable
{
    readonly ToolkitUIScene _s = new();
    readonly UIScrollView _view;
    readonly GameObject _items, _pool, _template;
    /// <summary>
    /// The entry each item object was last told to show, overwritten when the object is reused.
    /// AssertWindow compares it with the item's dataIndex.
    /// </summary>
    readonly Dictionary<Transform, int> _shown = [];
    readonly List<int> _recycled = [];
    /// <summary>
    /// Distinct item objects ever handed to the init callback. Its size shows whether scrolling
    /// reuses objects or keeps creating them.
    /// </summary>
    readonly HashSet<Transform> _made = [];

    public LoopScrollViewTests()
    {
        var sv = new GameObject("sv");
        sv.Transform.SetParent(_s.S.UiRoot.Transform, false);
        var panel = sv.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 300, 200);
        _view = sv.AddComponent<UIScrollView>();
        _view.movement = UIScrollView.Movement.Vertical;
        _items = new GameObject("items");
        _items.Transform.SetParent(sv.Transform, false);
        _pool = new GameObject("pool");
        _pool.Transform.SetParent(_s.S.UiRoot.Transform, false);
        _pool.SetActive(false);
        _template = new GameObject("template");
        var w = _template.AddComponent<UIWidget>();
        w.SetDimensions(300, 36);
        w.raycastTarget = true;
        w.color = Color.White;
        _template.AddComponent<UIDragScrollView>();
        _template.SetActive(false);
    }

    public void Dispose() => _s.Dispose();

    CLoopScrollView Make(bool withTemplate = true)
    {
        var go = new GameObject("list");
        // Kept inactive until the fields are assigned, so the component doesn't start on a
        // half-configured list.
        go.SetActive(false);
        go.Transform.SetParent(_view.Transform, false);
        var list = go.AddComponent<CLoopScrollView>();
        list.itemPrefab = withTemplate ? _template : null;
        list.scrollView = _view;
        list.itemParent = _items;
        list.poolParent = _pool.Transform;
        list.height = 40;
        list.itemStartPos = new Vector3(0, 80, 0);
        go.SetActive(true);
        return list;
    }

    /// <summary>
    /// Both callbacks get an index and a transform. The first records what an object shows, the
    /// second only the index passed on recycling.
    /// </summary>
    void Init(CLoopScrollView list, int count) =>
        list.Init(count, (i, t) => { _shown[t] = i; _made.Add(t); }, (i, t) => _recycled.Add(i));

    // Every live item: consecutive indices, 40 apart, standing where entry k belongs when the
    // list started at entry `origin` on y 80, links mirroring the order, showing what it was told.
    void AssertWindow(CLoopScrollView list, int origin = 1)
    {
        // Needs a filled window: itemsList must exist and hold at least one item.
        var items = list.itemsList!;
        Assert.InRange(items.Count, 1, 15);
        Assert.Same(items[0], list.firstItem);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            Assert.Equal(items[0].dataIndex + i, it.dataIndex);
            // Entry `origin` stands at 80 and each later one 40 lower: with origin 1, entry 3 is
            // at 80 - 40 × 2 = 0. An entry before the origin lies above it, such as 499 at 120
            // when the origin is 500.
            Assert.Equal(80f - 40f * (it.dataIndex - origin), it.widget.Transform.LocalPosition.Y, 3);
            Assert.Equal(_shown[it.widget.Transform], it.dataIndex);
            Assert.Equal("item" + it.dataIndex, it.widget.Name);
            Assert.Same(i > 0 ? items[i - 1] : null, it.preObj);
            Assert.Same(i < items.Count - 1 ? items[i + 1] : null, it.nextObj);
        }
        foreach (var pooled in list.itemLoop)
        {
            // A pooled item must have let go of its entry and its predecessor and hang under the
            // pool, or stale links could lead back into the live window.
            Assert.Equal(-1, pooled.dataIndex);
            Assert.Null(pooled.preObj);
            Assert.Same(_pool.Transform, pooled.widget.Transform.Parent);
        }
        Assert.True(_made.Count <= 15, $"{_made.Count} item objects");
    }

    [Fact]
    public void AFreshListFillsFifteenItemsAndSlidesItsWindowBothWays()
    {
        var list = Make();
        Init(list, 10_000);                              // item 1 is in sight: the window fills at once
        Assert.Equal(Enumerable.Range(1, 15), list.itemsList!.Select(i => i.dataIndex));
        _s.Driver.Step();
        AssertWindow(list);

        // scroll 2000 units down the data, 100 at a time, then back to the top
        for (int step = 0; step < 20; step++)
        {
            // Moving the content up brings later entries into view. The three frames after each
            // move give the list time to shift its window before it is checked.
            _view.MoveRelative(new Vector3(0, 100, 0));
            _s.Driver.Step(3);
            AssertWindow(list);
        }
        // 2000 units are 50 entries of 40, so entry 51 now stands where entry 1 began. The first
        // live item may lie some entries earlier, above the clip area, but not later.
        Assert.InRange(list.firstItem!.dataIndex, 40, 51);
        for (int step = 0; step < 20; step++)
        {
            _view.MoveRelative(new Vector3(0, -100, 0));
            _s.Driver.Step(3);
            AssertWindow(list);
        }
        _s.Driver.Step(60);
        Assert.Equal(1, list.firstItem!.dataIndex);
        AssertWindow(list);
        // The recycle callback gets -1 rather than the entry the item used to show, so a handler
        // cannot learn the old entry from it.
        Assert.All(_recycled, i => Assert.Equal(-1, i));
        Assert.True(_made.Count <= 15);
    }

    [Fact]
    public void FastDragsThroughTheDispatcherKeepEveryItemOnItsEntry()
    {
        var list = Make();
        Init(list, 10_000);
        _s.Driver.Step();
        for (int round = 0; round < 3; round++)
        {
            InputFeed.SetMousePosition(new Vector2(640, 360));
            _s.Driver.Step();
            InputFeed.SetMouseButton(0, true);
            _s.Driver.Step();
            for (int i = 1; i <= 6; i++)
            {
                // Six moves of 150 make 900 units a round, over 22 entries. Three rounds cover
                // about 67 even before momentum, well past the 30 asked for at the end.
                InputFeed.SetMousePosition(new Vector2(640, 360 + 150 * i)); // 150 units a frame
                _s.Driver.Step();
            }
            InputFeed.SetMouseButton(0, false);
            _s.Driver.Step(90); // momentum carries it on, then it rests
            AssertWindow(list);
        }
        Assert.True(list.firstItem!.dataIndex > 30, "first " + list.firstItem.dataIndex);
    }

    [Theory]
    [InlineData(500, 10_000, 500)]
    [InlineData(20_000, 10_000, 10_000)] // clamped to the last entry
    [InlineData(0, 10, 1)]               // and to the first
    public void GotoIndexStartsTheWindowAtTheEntry(int index, int count, int expected)
    {
        var list = Make();
        Init(list, count);
        _s.Driver.Step();
        list.GotoIndex(index, count);
        // Holds directly after the call, before a frame has run: the target entry takes the start
        // position, whatever its index.
        Assert.Equal(new Vector3(0, 80, 0), list.itemsList!.Single(i => i.dataIndex == expected).widget.Transform.LocalPosition);
        for (int i = 0; i < 30; i++)
        {
            // One frame at a time, because the window is still being filled; it has to be
            // consistent after every single step. The origin is now the target entry, not 1.
            _s.Driver.Step();
            AssertWindow(list, expected);
        }
        // the entry before it came in front (it is out of sight above the clip area: no more came)
        Assert.Equal(Math.Max(1, expected - 1), list.firstItem!.dataIndex);
        // A full window ends 14 after its first item, so 499 gives 513. A jump to 10,000 starts at
        // 9,999 and stops at the last entry, leaving two items.
        Assert.Equal(Math.Min(count, list.firstItem.dataIndex + 14), list.itemsList![^1].dataIndex);
    }

    [Fact]
    public void ClearPoolsEveryItemWithMinusOneAndAShortListShowsOnlyItsEntries()
    {
        var list = Make();
        Init(list, 4);
        _s.Driver.Step();
        Assert.Equal([1, 2, 3, 4], list.itemsList!.Select(i => i.dataIndex));
        // Each of the four live items goes to the pool with one callback, and maxCount drops to 0,
        // so the frame stepped afterwards has nothing to fill the window with.
        list.Clear(true);
        Assert.Equal([-1, -1, -1, -1], _recycled);
        Assert.Equal(4, list.itemLoop.Count);
        Assert.All(list.itemLoop, i => Assert.False(i.widget.GameObject.ActiveSelf));
        Assert.Equal(0, list.maxCount);
        _s.Driver.Step();
        Assert.Empty(list.itemsList!);
    }

    [Fact]
    public void AListWithoutItsTemplateLogsOnceAndStaysEmpty()
    {
        var list = Make(withTemplate: false);
        Init(list, 100);
        // Several frames run to show that the message isn't repeated with each of them.
        _s.Driver.Step(3);
        // The item list may not have been created at all in this case, so null counts as empty.
        Assert.Empty(list.itemsList ?? []);
        Assert.Single(_s.S.AllLog, l => l.Contains("CLoopScrollView \"list\": itemPrefab, scrollView or itemParent is not assigned", StringComparison.Ordinal));
    }
}
