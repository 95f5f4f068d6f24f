/*
 * Covers the components that accompany a scroll view: CCircleScroll turns with it, CScrollEffect
 * styles an item by its distance from the middle, and CToggleScrollNew and CToggleScroll are tabs
 * tied to a scroll bar and to a centred page. ScrollView builds a view under the UI root, and Tabs
 * adds a bar and a row of tabs to one. The components read their surroundings when they start, so
 * each test builds the whole arrangement first and then steps the driver. Events sent to scripts
 * end up in the ScriptGateFake.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Widgets;

/// <summary>The dial, the item effect and the two kinds of tabs beside scroll views.</summary>
[Collection("Engine")]
public class ScrollCompanionTests : IDisposable
{
    readonly FrameDriver _driver;
    readonly ScriptGateFake _scripts = new();
    readonly GameObject _root;

    public ScrollCompanionTests()
    {
        ToolkitState.Reset();
        _driver = new FrameDriver(1f / 30f);
        // The fake gate is set on freshly composed services, after the toolkit reset.
        ClientComposition.Compose().Scripts = _scripts;
        CMonUIManager.g_instance = null;
        Screen.Feed(1280, 720, 96f, false);
        _root = new GameObject("UI Root");
        _root.AddComponent<UIRoot>();
        _root.AddComponent<UIPanel>();
    }

    public void Dispose()
    {
        CMonUIManager.g_instance = null;
        ClientComposition.Compose();
        ToolkitState.Reset();
    }

    UIScrollView ScrollView(UIScrollView.Movement movement)
    {
        var go = new GameObject("scroll");
        go.Transform.SetParent(_root.Transform, false);
        go.AddComponent<UIPanel>();
        var sv = go.AddComponent<UIScrollView>();
        sv.movement = movement;
        return sv;
    }

    /// <summary>
    /// 300 units turn the dial by 90 degrees, so a full turn takes 1200. 1500 units are one turn
    /// and 300 more, which again reads as 90.
    /// </summary>
    [Theory]
    [InlineData(300f, 90f)]
    [InlineData(1500f, 90f)]
    [InlineData(-300f, 270f)] // -90 degrees, read back in 0..360
    [InlineData(0f, 0f)]
    public void TheDialTurnsOnceEveryViewHeight(float scrollY, float degrees)
    {
        var sv = ScrollView(UIScrollView.Movement.Vertical);
        var dial = new GameObject("dial").AddComponent<CCircleScroll>();
        dial.mScrollView = sv;
        // The dial starts with the view at rest; only then is the view moved, so the angle comes
        // from the movement.
        _driver.Step();
        sv.Transform.LocalPosition = new Vector3(0, scrollY, 0);
        _driver.Step();
        Assert.Equal(degrees, dial.Transform.EulerAngles.Z, 2);
    }

    /// <summary>
    /// Closeness is 1 in the middle and falls to 0 at half the panel width, 200 here: x = 100 gives
    /// 1 - 100 / 200 = 0.5. At -250 the item lies beyond the edge and stays at 0 instead of going
    /// negative.
    /// </summary>
    [Theory]
    [InlineData(100f, 0.5f)]
    [InlineData(-250f, 0f)]
    [InlineData(0f, 1f)]
    public void TheItemEffectFollowsTheClosenessToTheMiddle(float x, float t)
    {
        var root = new GameObject("list").Transform;
        var item = new GameObject("item");
        item.Transform.SetParent(root, false);
        item.Transform.LocalPosition = new Vector3(x, 0, 0);
        var panel = item.AddComponent<UIPanel>();
        var effect = new GameObject("effect").Transform;
        // The effect transform is a child of the item and takes the scale and the shift, so the
        // item's own position, from which the closeness is measured, is left alone.
        effect.SetParent(item.Transform, false);
        var fx = item.AddComponent<CScrollEffect>();
        (fx.root, fx.panelWidth) = (root, 400f);
        (fx.depthRange, fx.sizeXRange, fx.sizeYRange, fx.alphaRange, fx.offestRange) =
            (new Vector2(1, 10), new Vector2(0.5f, 1f), new Vector2(0.6f, 1f), new Vector2(0.2f, 1f), new Vector2(30, -30));
        _driver.Step();
        Assert.Equal(t, fx.tLerp, 4);
        // For t = 0.5 the depth is 1 + 4.5 = 5.5, cut to 5.
        Assert.Equal((int)(1 + 9 * t), panel.depth); // truncated
        Assert.Equal(new Vector3(0.5f + 0.5f * t, 0.6f + 0.4f * t, 1f), effect.LocalScale);
        Assert.Equal(0.2f + 0.8f * t, panel.alpha, 4);
        // The first offset serves items right of the middle and the second those left of it, each
        // fading out towards the middle: x = 100 gives 30 * 0.5 = 15, x = -250 gives the full -30.
        float shift = x > 0 ? 30 * (1 - t) : x < 0 ? -30 * (1 - t) : 0;
        Assert.Equal(shift, effect.LocalPosition.X, 4);

        fx.panelWidth = 0f; // no width: never close, nothing undefined
        _driver.Step();
        Assert.Equal(0f, fx.tLerp);
    }

    (UIProgressBar Bar, CToggleScrollNew[] Tabs) Tabs(int n)
    {
        var sv = ScrollView(UIScrollView.Movement.Horizontal);
        var bar = new GameObject("bar").AddComponent<UIProgressBar>();
        sv.horizontalScrollBar = bar;
        var strip = new GameObject("tabs").Transform;
        var tabs = new CToggleScrollNew[n];
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("tab" + i);
            go.Transform.SetParent(strip, false);
            // Added before the tab component, since a click has to switch the toggle on before the
            // tab begins to move.
            go.AddComponent<UIToggle>();
            tabs[i] = go.AddComponent<CToggleScrollNew>();
            tabs[i].scrollView = sv;
        }
        var bare = new GameObject("no toggle"); // a sibling without a toggle is no tab
        bare.Transform.SetParent(strip, false);
        // Tabs work out their share of the bar from their siblings on starting, so the step comes
        // after the whole row exists.
        _driver.Step();
        return (bar, tabs);
    }

    [Fact]
    public void ScrollBarTabsOwnEqualSectionsAndGlideTheBarToTheirPage()
    {
        var (bar, tabs) = Tabs(3);
        // Three tabs split the bar into thirds, while their targets are spread from end to end:
        // tab i goes to i / (3 - 1), so 0, 0.5 and 1.
        Assert.Equal([(0f, 1f / 3f, 0f), (1f / 3f, 2f / 3f, 0.5f), (2f / 3f, 1f, 1f)], tabs.Select(t => (t.ratMin, t.ratMax, t.targetPro)));

        bar.value = 1f / 3f; // the edge belongs to the first tab only
        _driver.Step();
        Assert.Equal([true, false, false], tabs.Select(t => t.isActive));
        bar.value = 0.9f;
        _driver.Step();
        Assert.Equal([false, false, true], tabs.Select(t => t.isActive));

        tabs[1].GameObject.SendMessage("OnClick"); // the toggle switches on, then the tab moves
        tabs[2].GameObject.SendMessage("OnClick"); // another tab moving keeps this one still
        Assert.True(tabs[1].mIsClick);
        Assert.False(tabs[2].mIsClick);
        // The bar is still at 0.9 after the clicks; the glide begins with the next frame, and the
        // expected value repeats its single spring step.
        float v = 0.9f;
        _driver.Step();
        v = UIMath.SpringLerp(v, 0.5f, 15f, 1f / 30f);
        Assert.Equal(v, bar.value, 5);
        // A spring only nears its goal, so the loop waits for the tab to declare itself done, for
        // at most 60 frames.
        for (int i = 0; i < 60 && tabs[1].mIsClick; i++) _driver.Step();
        Assert.False(tabs[1].mIsClick);
        // Compared without a tolerance: on finishing, the tab sets the bar exactly to its target.
        Assert.Equal(0.5f, bar.value);
    }

    /// <summary>
    /// With one tab the spread i / (n - 1) would divide by zero; the target is 0 instead, and a
    /// click starts no movement.
    /// </summary>
    [Fact]
    public void ASingleTabOwnsTheWholeBarAndNeverGlides()
    {
        var (bar, tabs) = Tabs(1);
        Assert.Equal((0f, 1f, 0f), (tabs[0].ratMin, tabs[0].ratMax, tabs[0].targetPro));
        tabs[0].GameObject.SendMessage("OnClick");
        Assert.False(tabs[0].mIsClick);
        bar.value = 1f;
        _driver.Step();
        Assert.True(tabs[0].isActive);
    }

    [Fact]
    public void APageTabFollowsTheCentredPageAndCentresItsPage()
    {
        var sv = ScrollView(UIScrollView.Movement.Horizontal);
        var content = new GameObject("content");
        content.Transform.SetParent(sv.Transform, false);
        var center = content.AddComponent<UICenterOnChild>();
        var page = new GameObject("page2");
        page.Transform.SetParent(content.Transform, false);
        page.Transform.LocalPosition = new Vector3(400, 0, 0);
        var tabGo = new GameObject("tab2");
        tabGo.AddComponent<UIToggle>();
        var tab = tabGo.AddComponent<CToggleScroll>();
        (tab.center, tab.page, tab.eventID, tab.targetKey) = (center, page, "TAB_PAGE", "2");
        // The tab hooks itself to the centring component when it starts, so onCenter may only be
        // called after this step.
        _driver.Step();

        // Called by hand in place of real scrolling. Another page leaves the toggle off; the tab's
        // own page switches it on.
        center.onCenter!(new GameObject("other"));
        Assert.False(tab.toggle!.value);
        center.onCenter!(page);
        Assert.True(tab.toggle.value);
        // switching the tab on centres the page again, which tells the tab once more
        Assert.Equal(2, _scripts.Queued.Count);
        // Both events carry the same data: the key set on the tab and, as view name, the name of
        // the tab's object.
        Assert.All(_scripts.Queued, e =>
            Assert.Equal(("TAB_PAGE", "2", "tab2"), (e.Id, ((TEventData)e.Value!).m_strTargetKey, ((TEventData)e.Value).m_strViewName)));
        Assert.True(center.isToggle);                 // the toggle's change centred the page
        Assert.Same(page, center.centeredObject);
    }
}
