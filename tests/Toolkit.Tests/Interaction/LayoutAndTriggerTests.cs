/*
 * Tests the pieces that arrange or move objects: tables, tweens started by a click, centring in a
 * scroll view, springs, and dragging items between containers. Each test builds a small scene by
 * hand, lets the driver run one frame to start it, and then steps long enough for the movement to
 * end before it compares positions. Callbacks are counted, because arriving once, and not on each
 * later frame, is part of what is checked. DragDropTests moves the mouse in small steps and checks
 * the item's parent as well as its position.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests.Interaction;

[Collection("Engine")]
public class LayoutAndTriggerTests
{
    [Fact]
    public void Table_sizes_columns_by_their_widest_cell_and_rows_by_their_tallest()
    {
        using var s = new UITestScene();
        var go = new GameObject("table");
        go.Transform.SetParent(s.Root.Transform, false);
        // Centre-pivot widgets: a 100 x 20, b 40 x 60 / c 60 x 20, d 20 x 20.
        s.Add<UIWidget>("a", go.Transform, 100, 20);
        s.Add<UIWidget>("b", go.Transform, 40, 60);
        s.Add<UIWidget>("c", go.Transform, 60, 20);
        s.Add<UIWidget>("d", go.Transform, 20, 20);
        var table = go.AddComponent<UITable>();
        table.columns = 2;
        table.padding = new Vector2(5, 5);
        s.Driver.Step();
        // Rounds x and y to three places, so that small float errors from the layout do not fail
        // the exact comparisons.
        Vector3 P(string n)
        {
            var p = go.Transform.Find(n)!.LocalPosition;
            return new Vector3(MathF.Round(p.X, 3), MathF.Round(p.Y, 3), p.Z);
        }
        // Column 0 is 100 wide, column 1 starts at 5 + 100 + 10; row 0 is 60 tall.
        Assert.Equal(new Vector3(55, -15, 0), P("a"));
        // Column 1 starts at x 115, and half of b's 40 gives 135; its top is at -5, and half of 60
        // gives -35. Row 1 starts at -5 - 60 - 10 = -75, so the centres of c and d are at -85.
        Assert.Equal(new Vector3(135, -35, 0), P("b"));
        Assert.Equal(new Vector3(35, -85, 0), P("c"));
        Assert.Equal(new Vector3(125, -85, 0), P("d"));
    }

    [Fact]
    public void Play_tween_plays_its_group_on_click_and_reports_when_all_have_finished()
    {
        using var s = new UITestScene();
        var btn = s.Add<UIWidget>("btn", null, 100, 40);
        btn.raycastTarget = true;
        var target = new GameObject("target");
        var move = target.AddComponent<TweenPosition>();
        move.to = new Vector3(10, 0, 0);
        move.duration = 0.2f;
        // Both tweens start disabled, so any movement must come from the click.
        move.Enabled = false;
        var other = target.AddComponent<TweenScale>();
        // The play component keeps its default group, so a tween in group 1 has to stay still
        // although it sits on the same target.
        other.tweenGroup = 1;
        other.to = new Vector3(3, 3, 3);
        other.Enabled = false;
        var play = btn.GameObject.AddComponent<UIPlayTween>();
        play.tweenTarget = target;
        int finished = 0;
        EventDelegate.Add(play.onFinished, () => finished++);
        s.Driver.Step();

        s.MoveMouse(Vector2.Zero);
        s.Press();
        s.Release();
        // Longer than the tween's 0.2 seconds, so it has ended and reported by the time of the
        // checks.
        s.Driver.StepSeconds(0.3f);
        Assert.Equal(new Vector3(10, 0, 0), target.Transform.LocalPosition);
        Assert.Equal(Vector3.One, target.Transform.LocalScale); // another group
        Assert.Equal(1, finished);
        Assert.Empty(move.onFinished); // its one-shot entry is gone

        // The tween stands at its end, so toggling runs it backwards to zero. Play is called
        // directly here, without a click, and must report its finish just the same.
        play.playDirection = AnimationDirection.Toggle;
        play.Play(true);
        s.Driver.StepSeconds(0.3f);
        Assert.Equal(Vector3.Zero, target.Transform.LocalPosition);
        Assert.Equal(2, finished);
    }

    [Fact]
    public void Centre_on_child_springs_the_nearest_item_to_the_middle()
    {
        using var s = new UITestScene();
        var go = new GameObject("sv");
        go.Transform.SetParent(s.Root.Transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.HardClip;
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        var view = go.AddComponent<UIScrollView>();
        var grid = new GameObject("grid");
        grid.Transform.SetParent(go.Transform, false);
        // The items sit at x 0, 100, 200, 300 and 400, while the clip region is 200 wide and
        // centred on 0.
        for (int i = 0; i < 5; i++) s.Add<UIWidget>("i" + i, grid.Transform, 100, 100, new Vector2(i * 100, 0));
        var center = grid.AddComponent<UICenterOnChild>();
        var centred = new List<string?>();
        int arrived = 0;
        center.onCenter = g => centred.Add(g?.Name);
        center.onFinished = () => arrived++;
        var sent = new List<string>();
        var hooks = new WidgetHooksFake { Send = (id, obj, key, name) => sent.Add($"{id}/{key}/{name}") };
        try
        {
            center.eventID = "ev";
            center.btnKey = "k";
            s.Driver.Step();
            Assert.Equal(["i0"], centred);

            // Moved so that item 2 is nearest the middle: it is brought there.
            view.MoveRelative(new Vector3(-170, 0, 0));
            // After the move by -170, i1 is at -70 and i2 at 30, so i2 is nearest and the view has
            // 30 more to go, to -200.
            center.Recenter();
            s.Driver.StepSeconds(3f);
            // Compared to one decimal place, since a spring closes in on its goal gradually.
            Assert.Equal(-200f, go.Transform.LocalPosition.X, 1);
            Assert.Equal("i2", center.centeredObject!.Name);
            Assert.Equal(2, arrived); // the first centring (on i0, already there) arrived at once
            Assert.Equal(["ev/k/i0", "ev/k/i2"], sent);
        }
        finally { hooks.Dispose(); }
    }

    [Fact]
    public void Spring_position_arrives_and_calls_back_once()
    {
        using var s = new UITestScene();
        var go = new GameObject("m");
        int done = 0;
        var sp = SpringPosition.Begin(go, new Vector3(100, 0, 0), 10f);
        // Set after Begin but before the first step, so the callback is in place before the spring
        // has moved at all.
        sp.onFinished = () => done++;
        s.Driver.Step();
        float first = go.Transform.LocalPosition.X;
        // That comes to about 0.28 of the distance of 100, so roughly 28, well inside the range.
        Assert.InRange(first, 20f, 40f); // 1 - 0.99^33 of the way in one 1/30 s frame
        s.Driver.StepSeconds(3f);
        Assert.Equal(new Vector3(100, 0, 0), go.Transform.LocalPosition);
        // The 3 seconds run on long after the arrival; a count of 1 and a disabled component show
        // that the spring does not report again.
        Assert.Equal(1, done);
        Assert.False(sp.Enabled);
    }

    [Fact]
    public void Alpha_and_colour_tweens_drive_widgets_and_panels()
    {
        using var s = new UITestScene();
        var w = s.Add<UIWidget>("w", null, 10, 10);
        // The same call form serves two kinds of target: here the tween finds a panel and fades
        // it, while the colour tween on the next line works on a widget.
        TweenAlpha.Begin(s.Panel.GameObject, 0.2f, 0.25f);
        TweenColor.Begin(w.GameObject, 0.2f, Color.Red);
        s.Driver.StepSeconds(0.3f);
        Assert.Equal(0.25f, s.Panel.alpha, 3);
        Assert.Equal(Color.Red, w.color);
    }
}

/// <summary>
/// Follows one item through a failed drop and a successful one, checking its parent, its position
/// and whether it can be hit by the pointer at each stage.
/// </summary>
[Collection("Engine")]
public class DragDropTests
{
    [Fact]
    public void Item_dragged_onto_a_container_moves_into_it_and_elsewhere_goes_back()
    {
        using var s = new UITestScene();
        var gridGo = new GameObject("grid");
        gridGo.Transform.SetParent(s.Root.Transform, false);
        gridGo.Transform.LocalPosition = new Vector3(-300, 0, 0);
        var item = s.Add<UIWidget>("item", gridGo.Transform, 50, 50);
        item.raycastTarget = true;
        var drag = item.GameObject.AddComponent<UIDragDropItem>();
        var grid = gridGo.AddComponent<UIGrid>();
        var box = s.Add<UIWidget>("box", null, 200, 200, new Vector2(200, 0));
        box.raycastTarget = true;
        // An empty child of the box, given as the reparent target, so the test can tell a drop
        // into the target from a drop into the box itself.
        var content = new GameObject("content");
        content.Transform.SetParent(box.Transform, false);
        box.GameObject.AddComponent<UIDragDropContainer>().reparentTarget = content.Transform;
        s.Driver.Step();

        // Drag it a little and let go over nothing: back into the grid, laid out again.
        s.MoveMouse(new Vector2(-300, 0));
        s.Press();
        // Four moves of 20 carry the pointer from y 0 to 80 with the button held, over empty
        // space.
        for (int i = 1; i <= 4; i++) s.MoveMouse(new Vector2(-300, 20 * i));
        Assert.True(drag.isDragging);
        Assert.Same(s.Root.Transform, item.Transform.Parent); // out of the grid while dragged
        // The position is now relative to the root, so x is the grid's own -300 rather than the 0
        // the item had inside the grid.
        Assert.Equal(-300f, item.Transform.LocalPosition.X, 2);
        Assert.Equal(80f, item.Transform.LocalPosition.Y, 2); // follows the pointer
        Assert.False(item.raycastTarget); // lets the pointer see what lies below
        s.Release();
        // Gives the grid a frame to lay its cells out again, which brings the item back to the
        // first cell at zero.
        s.Driver.Step();
        Assert.Same(gridGo.Transform, item.Transform.Parent);
        Assert.Equal(0f, item.Transform.LocalPosition.Length(), 2);
        // Hit testing must be restored, or the second drag below could not pick the item up.
        Assert.True(item.raycastTarget);

        // Dragged over the box: it ends up under the container's target.
        s.MoveMouse(new Vector2(-300, 0));
        s.Press();
        // Ten moves of 50 end at x 200, the middle of the box, which spans 100 to 300.
        for (int i = 1; i <= 10; i++) s.MoveMouse(new Vector2(-300 + 50 * i, 0));
        s.Release();
        Assert.Same(content.Transform, item.Transform.Parent);
        // The list is static, so an entry left after the drop would carry over into later drags.
        Assert.Empty(UIDragDropItem.draggedItems);
    }
}
