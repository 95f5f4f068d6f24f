/*
 * Drives a scroll view with simulated mouse input and checks where its content ends up. Each test
 * calls Build for a fresh scene, moves the content with Drag or through the view's own members,
 * and reads the result with ContentY. The four items are 400 units tall in a 200-unit clip area,
 * so ContentY rests between 0 at the start and 200 at the end. Scrolling moves the view's
 * transform one way and the panel's clip offset the other, which keeps the clip area in place.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests.Interaction;

[Collection("Engine")]
public class ScrollViewTests
{
    // A vertical list: clip area 300 x 200 around (0, 0); four items 300 x 100 from y = 100 down
    // to y = -300, so the content starts flush with the top of the clip area.
    sealed class ListFixture
    {
        public UIScrollView View = null!;
        public UIPanel Panel = null!;
        /// <summary>
        /// Callback names in the order they fired, so a test can check both which callbacks ran and
        /// their sequence.
        /// </summary>
        public readonly List<string> Events = [];
    }

    static ListFixture Build(UITestScene s, UIScrollView.DragEffect effect = UIScrollView.DragEffect.MomentumAndSpring)
    {
        var f = new ListFixture();
        var go = new GameObject("sv");
        go.Transform.SetParent(s.Root.Transform, false);
        f.Panel = go.AddComponent<UIPanel>();
        f.Panel.clipping = UIDrawCall.Clipping.HardClip;
        f.Panel.BaseClipRegion = new Vector4(0, 0, 300, 200);
        f.View = go.AddComponent<UIScrollView>();
        f.View.movement = UIScrollView.Movement.Vertical;
        f.View.dragEffect = effect;
        for (int i = 0; i < 4; i++)
        {
            var w = s.Add<UIWidget>("item" + i, go.Transform, 300, 100, new Vector2(0, 50 - 100 * i));
            w.raycastTarget = true;
            w.GameObject.AddComponent<UIDragScrollView>();
        }
        f.View.onDragStarted = () => f.Events.Add("started");
        f.View.onDragFinished = () => f.Events.Add("finished");
        f.View.onStoppedMoving = () => f.Events.Add("stopped");
        // The callbacks are already set here, and tests that compare the whole Events list rely on
        // this step firing none of them.
        s.Driver.Step();
        return f;
    }

    static float ContentY(ListFixture f) => f.View.Transform.LocalPosition.Y;

    /// <summary>
    /// Leaves the button down so that a test can look at the content mid-drag. The pointer covers
    /// the distance in equal moves; steps must be at least 1 to produce any.
    /// </summary>
    static void Drag(UITestScene s, Vector2 from, Vector2 to, int steps)
    {
        s.MoveMouse(from);
        s.Press();
        for (int i = 1; i <= steps; i++) s.MoveMouse(Vector2.Lerp(from, to, i / (float)steps));
    }

    [Fact]
    public void Dragging_within_the_content_moves_it_with_the_pointer_and_it_comes_to_rest()
    {
        using var s = new UITestScene();
        var f = Build(s);
        Drag(s, new Vector2(0, 30), new Vector2(0, 110), 8);
        // The movement before the drag threshold is not applied (smooth start): 80 less one step.
        Assert.Equal(70f, ContentY(f), 1);
        Assert.Equal(70f, -f.Panel.ClipOffset.Y, 1); // the clip area stays where it was
        s.Release();
        s.Driver.Step(120);
        Assert.Equal(["started", "finished", "stopped"], f.Events);
        float rest = ContentY(f);
        Assert.InRange(rest, 75f, 200f); // coasted on, and stayed inside the range
        // Passes when there is no SpringPanel or only a disabled one.
        Assert.Null(f.View.GetComponent<SpringPanel>() is { Enabled: true } ? "spring" : null);
    }

    [Fact]
    public void Pulling_past_the_top_moves_half_as_far_and_springs_back_on_release()
    {
        using var s = new UITestScene();
        var f = Build(s);
        // The pointer travels 100 down in moves of 10. With the first lost to the threshold 90
        // remain, and at half weight that is about 45 past the edge.
        Drag(s, new Vector2(0, 30), new Vector2(0, -70), 10);
        float pulled = ContentY(f);
        Assert.InRange(pulled, -60f, -30f); // past the edge each movement counts half
        s.Release();
        Assert.Equal(["started", "finished"], f.Events);
        s.Driver.Step(5);
        Assert.True(ContentY(f) > pulled); // on its way back
        // Springing back still counts as moving, so the stop callback has to wait until the
        // content is home.
        Assert.DoesNotContain("stopped", f.Events);
        s.Driver.Step(120);
        Assert.Equal(0f, ContentY(f), 2);
        Assert.Equal(0f, f.Panel.ClipOffset.Y, 2);
        Assert.Equal(["started", "finished", "stopped"], f.Events);
    }

    [Fact]
    public void Without_a_spring_the_content_is_clamped_while_dragging()
    {
        using var s = new UITestScene();
        var f = Build(s, UIScrollView.DragEffect.None);
        Drag(s, new Vector2(0, 30), new Vector2(0, -70), 10);
        Assert.Equal(0f, ContentY(f), 2);
        // The pointer travels 400, twice what the content can move, so the end value comes from
        // the clamp and not from the distance.
        Drag(s, new Vector2(0, 30), new Vector2(0, 430), 10);
        s.Release();
        Assert.Equal(200f, ContentY(f), 2); // the bottom of the content meets the bottom of the area
    }

    [Fact]
    public void Drag_amount_maps_zero_to_the_start_and_one_to_the_end_and_reset_returns()
    {
        using var s = new UITestScene();
        var f = Build(s);
        f.View.SetDragAmount(0f, 1f, false);
        Assert.Equal(200f, ContentY(f), 2);
        f.View.scrollY = 0.5f;
        Assert.Equal(100f, ContentY(f), 2);
        Assert.Equal(0.5f, f.View.GetDragAmount().Y, 3);
        f.View.ResetPosition();
        Assert.Equal(0f, ContentY(f), 2);
        Assert.Equal(0f, f.Panel.ClipOffset.Y, 2);
    }

    [Fact]
    public void Vertical_scroll_bar_follows_the_content_and_moves_it()
    {
        using var s = new UITestScene();
        var f = Build(s);
        var barGo = new GameObject("bar");
        barGo.Transform.SetParent(s.Root.Transform, false);
        var bg = s.Add<UIWidget>("bg", barGo.Transform, 20, 200, new Vector2(400, 0));
        var fg = s.Add<UIWidget>("fg", barGo.Transform, 20, 200, new Vector2(400, 0));
        var bar = barGo.AddComponent<UIScrollBar>();
        bar.backgroundWidget = bg;
        bar.foregroundWidget = fg;
        bar.fillDirection = UIProgressBar.FillDirection.TopToBottom;
        f.View.verticalScrollBar = bar;
        var changes = new List<float>();
        EventDelegate.Add(bar.onChange, () => changes.Add(UIProgressBar.current!.value));
        f.View.UpdateScrollbars(true);
        s.Driver.Step();
        Assert.Equal(0f, bar.value, 3);
        Assert.Equal(0.5f, bar.barSize, 3); // 200 of 400 visible

        f.View.SetDragAmount(0f, 1f, true);
        Assert.Equal(1f, bar.value, 3);
        // Half of the 200-unit background gives a thumb 100 tall; the integer division also lets
        // 101 pass.
        Assert.Equal(50, fg.height / 2); // thumb half the bar
        // Writing the bar drives the view: 0.25 of the 200-unit range puts the content at 50.
        bar.value = 0.25f;
        Assert.Equal(50f, ContentY(f), 2);
        Assert.Contains(0.25f, changes);
    }
}
