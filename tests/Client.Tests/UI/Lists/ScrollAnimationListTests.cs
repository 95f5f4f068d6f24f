using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Lists;

/// <summary>The animated list on a clipped horizontal scroll view: filling, the centred item's
/// reports, the shrink and shift with distance, wrapping and refills.</summary>
[Collection("Engine")]
public class ScrollAnimationListTests : IDisposable
{
    readonly FrameDriver _driver;
    readonly List<string> _calls = [];

    public ScrollAnimationListTests()
    {
        ToolkitState.Reset();
        _driver = new FrameDriver(1f / 30f);
        Screen.Feed(1280, 720, 96f, false);
    }

    public void Dispose() => ToolkitState.Reset();

    /// <summary>Scroll view 600 x 400 (items 200 apart) with a content grid, its template "Item"
    /// and, in the content, two children from an earlier life of the view.</summary>
    UIScrollAnimationList List(int stale = 2)
    {
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        root.AddComponent<UIPanel>();
        var view = new GameObject("list");
        view.Transform.SetParent(root.Transform, false);
        var panel = view.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        panel.BaseClipRegion = new Vector4(0, 0, 600, 400);
        view.AddComponent<UIScrollView>().movement = UIScrollView.Movement.Horizontal;
        var content = new GameObject("content");
        content.Transform.SetParent(view.Transform, false);
        var grid = content.AddComponent<UIGrid>();
        (grid.cellWidth, grid.cellHeight) = (200, 300);
        for (int i = 0; i < stale; i++) new GameObject("old" + i).Transform.SetParent(content.Transform, false);
        var item = new GameObject("Item");
        item.Transform.SetParent(view.Transform, false);
        item.AddComponent<UIWidget>().SetDimensions(180, 280);
        var list = view.AddComponent<UIScrollAnimationList>();
        return list;
    }

    void Init(UIScrollAnimationList list) =>
        list.OnInit((go, d) => _calls.Add($"fill {((GameObject)go!).Name}={d}"),
            (go, d) => _calls.Add($"centre {((GameObject)go!).Name}={d}"),
            (go, d) => _calls.Add($"leave {((GameObject)go!).Name}={d}"));

    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    public void AnIndexOutsideTheListCentresTheMiddleItem(int index)
    {
        var list = List();
        Init(list);
        list.OnRefresh(new[] { "a", "b", "c", "d", "e" }, index);
        Assert.Equal(["fill 0=a", "fill 1=b", "fill 2=c", "fill 3=d", "fill 4=e", "centre 2=c"], _calls);
        Assert.Same(list.ItemsArr![2].GameObject, list.lastOnClickItem);
        _driver.Step();
        // the refill made new items: the content's old children were on their way out
        Assert.Equal(5, list.content!.Transform.ChildCount);
        Assert.All(list.ItemsArr, t => Assert.True(t != null && t.GameObject.ActiveSelf));
        Assert.Equal([0f, 200f, 400f, 600f, 800f], list.PosArr!.Select(p => p.X));
    }

    [Fact]
    public void ItemsShrinkAndMoveInWithTheirDistanceFromTheMiddle()
    {
        var list = List(stale: 0);
        list.isUsedRote = true;
        Init(list);
        list.OnRefresh(new List<object?> { 1, 2, 3, 4, 5 }, 2);
        for (int i = 0; i < 150; i++) _driver.Step();
        Assert.Equal("2", list.lastOnClickItem!.Name); // the centre-on-child's start keeps the chosen item
        float x = list.Transform.LocalPosition.X;
        Assert.InRange(x, -400.5f, -399.5f); // glided until the centred item stands in the middle
        var centre = list.ItemsArr![2];
        Assert.Equal(Vector3.One, centre.LocalScale);
        // one place right: r = 200 / 1335, s = 1 - 1.5 r; shifted in by half its lost width
        float r = (600f + x) / 1335f, s = 1f - r * 1.5f;
        var right = list.ItemsArr[3];
        Assert.InRange(right.LocalScale.X, s - 0.02f, s + 0.02f); // scales follow within 0.02 at rest
        Assert.Equal(600f - (1f - s) * 0.5f * 200f, right.LocalPosition.X, 1);
        Assert.Equal(-(1f - s) * 90f, NormalDeg(right.EulerAngles.Y) - 360f, 1);
        // two places left: the item in between (smaller shrink, not full size) adds its loss too
        float r1 = (200f + x) / 1335f, s1 = 1f + r1 * 1.5f;
        float r0 = x / 1335f, s0 = 1f + r0 * 1.5f;
        Assert.Equal(0f + (1f - s1) * 200f + (1f - s0) * 0.5f * 200f, list.ItemsArr[0].LocalPosition.X, 1);
        Assert.Equal((0, 4), (list.minPosIndex, list.maxPosIndex));
    }

    static float NormalDeg(float a) => ((a % 360f) + 360f) % 360f;

    [Fact]
    public void CentringAnotherItemTellsTheFormerOneFirst()
    {
        var list = List(stale: 0);
        Init(list);
        list.OnRefresh(new[] { "a", "b", "c" }, 0);
        list.OnCenterClick(list.ItemsArr![0].GameObject); // the centred one already: nothing
        list.isDrag = true;
        list.JumpToCenter(2);
        Assert.Equal(["fill 0=a", "fill 1=b", "fill 2=c", "centre 0=a", "leave 0=a", "centre 2=c"], _calls);
        Assert.False(list.isDrag);
    }

    [Theory]
    [InlineData(3, false)] // fewer items than loopCount 4
    [InlineData(6, true)]
    public void WrappingNeedsAtLeastLoopCountItems(int n, bool loops)
    {
        var list = List(stale: 0);
        list.isLoop = true;
        Init(list);
        list.OnRefresh(Enumerable.Range(0, n).Select(i => (object?)i).ToList(), 0);
        Assert.Equal(loops, list.isCanLoop);
        if (!loops) return;
        // moving toward smaller x: the lowest item, out of sight on the left, goes behind the highest
        _driver.Step();                       // the centring spring settles
        list.OnDragStart();
        list.Transform.LocalPosition = new Vector3(-700, 0, 0);
        _driver.Step();
        Assert.Equal(1200f, list.PosArr![0].X);
        _driver.Step();                       // and then the next lowest behind it
        Assert.Equal(1400f, list.PosArr[1].X);
    }

    [Fact]
    public void ARefillWithFewerItemsKeepsTheSurplusAsideAndAlphaItemsFade()
    {
        var list = List(stale: 0);
        list.alphaValue = 2f;
        Init(list);
        list.OnRefresh(new[] { "a", "b", "c", "d" }, 0);
        var fourth = list.ItemsArr![3];
        Assert.NotNull(fourth.GameObject.GetComponent<AnimatedAlpha>());
        _driver.Step();
        float r = (600f + list.Transform.LocalPosition.X) / 1335f;
        Assert.Equal(1f - MathF.Abs(r) * 2f, fourth.GameObject.GetComponent<AnimatedAlpha>()!.alpha, 3);

        _calls.Clear();
        list.OnRefresh(new[] { "x", "y" }, 0);
        Assert.False(fourth.GameObject.ActiveSelf);
        Assert.Equal(4, list.content!.Transform.ChildCount);
        Assert.Equal(["fill 0=x", "fill 1=y", "centre 0=x"], _calls);
        _calls.Clear();
        list.OnRefresh(null, 0);
        Assert.Equal(["fill 0=x", "fill 1=y"], _calls);
    }
}
