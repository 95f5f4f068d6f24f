/*
 * Tests buttons, toggles and grids in a UITestScene, with the mouse moved and pressed through the
 * scene's helpers. The Make methods build a control with fixed sizes, so the coordinates in the
 * tests can be worked out from them. Button and toggle callbacks run during the press, release or
 * setter, while tints and animated moves need frames, which Settle or StepSeconds supply.
 * WidgetHooksFake takes the place of the application's hooks and is disposed in a finally block,
 * so a failed assertion does not leave a hook behind for the next test.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests.Interaction;

[Collection("Engine")]
public class ControlTests
{
    /// <summary>
    /// Builds a button 100 by 40 centred on pos. The white set here is the colour the tint test
    /// expects the button to return to once the pointer has left and the button is enabled.
    /// </summary>
    static UIButton MakeButton(UITestScene s, string name, Vector2 pos)
    {
        var w = s.Add<UIWidget>(name, null, 100, 40, pos);
        w.raycastTarget = true;
        w.color = Color.White;
        return w.GameObject.AddComponent<UIButton>();
    }

    static Color WidgetColor(UIButton b) => b.GetComponent<UIWidget>()!.color;

    /// <summary>
    /// Steps 0.3 seconds so that a tint has reached its final colour before a test compares it
    /// exactly.
    /// </summary>
    static void Settle(UITestScene s) => s.Driver.StepSeconds(0.3f);

    [Fact]
    public void Button_tints_its_widget_by_state()
    {
        using var s = new UITestScene();
        var b = MakeButton(s, "b", Vector2.Zero);
        s.Driver.Step();

        // The button spans x -50 to 50 and y -20 to 20, so (10, 0) lies over it and (300, 200)
        // well outside.
        s.MoveMouse(new Vector2(10, 0));
        Settle(s);
        Assert.Equal(b.hover, WidgetColor(b));
        s.Press();
        Settle(s);
        Assert.Equal(b.pressed, WidgetColor(b));
        s.Release();
        Settle(s);
        Assert.Equal(b.hover, WidgetColor(b)); // released while still over it
        s.MoveMouse(new Vector2(300, 200));
        Settle(s);
        Assert.Equal(Color.White, WidgetColor(b));

        // The pointer is away from the button at this point, so the change of colour comes from
        // isEnabled alone.
        b.isEnabled = false;
        Settle(s);
        Assert.Equal(b.disabledColor, WidgetColor(b));
        s.MoveMouse(new Vector2(10, 0)); // a disabled button does not light up
        Settle(s);
        Assert.Equal(b.disabledColor, WidgetColor(b));
        b.isEnabled = true;
        Settle(s);
        Assert.Equal(Color.White, WidgetColor(b));
    }

    [Fact]
    public void Button_shows_its_state_sprites()
    {
        using var s = new UITestScene();
        var data = new SpriteAtlas { Name = "btn", Texture = new Texture2D(64, 64) };
        foreach (var n in new[] { "up", "over", "down", "off" }) data.Sprites.Add(new SpriteRect { Name = n, Width = 8, Height = 8 });
        var sp = s.Add<UISprite>("b", null, 100, 40);
        sp.atlas = UIAtlas.Create(data);
        sp.spriteName = "up";
        sp.raycastTarget = true;
        var b = sp.GameObject.AddComponent<UIButton>();
        b.hoverSprite = "over";
        b.pressedSprite = "down";
        b.disabledSprite = "off";
        s.Driver.Step();
        s.MoveMouse(Vector2.Zero);
        // Unlike the tint, the sprite changes within the input call itself, so no settling is
        // needed before this check.
        Assert.Equal("over", sp.spriteName);
        s.Press();
        Assert.Equal("down", sp.spriteName);
        s.Release();
        s.MoveMouse(new Vector2(400, 300));
        // "up" was never assigned as a state sprite: the button remembers the name the sprite
        // carried at the start and goes back to it.
        Assert.Equal("up", sp.spriteName);
        b.isEnabled = false;
        Assert.Equal("off", sp.spriteName);
    }

    [Fact]
    public void Button_runs_onClick_for_left_clicks_while_enabled_and_records_the_pressing_button()
    {
        using var s = new UITestScene();
        var b = MakeButton(s, "b", Vector2.Zero);
        int clicks = 0;
        // UIButton.current is checked inside the callback because that is when listeners rely on
        // it to learn which button was clicked.
        EventDelegate.Add(b.onClick, () => { clicks++; Assert.Same(b, UIButton.current); });
        s.Driver.Step();
        s.MoveMouse(new Vector2(5, 5));
        s.Press();
        s.Release();
        // The left button is recorded as touch id -1 and the right one, below, as -2.
        Assert.Equal((1, -1), (clicks, b.pressedTouchId));

        s.Press(1);
        s.Release(1);
        Assert.Equal((1, -2), (clicks, b.pressedTouchId)); // right button: no callbacks

        b.isEnabled = false;
        // The pointer is still over the button, so the count staying at 1 shows that being
        // disabled is what stops the click.
        s.Press();
        s.Release();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Click_hook_sees_every_click_and_can_end_it()
    {
        using var s = new UITestScene();
        var b = MakeButton(s, "b", Vector2.Zero);
        b.eventID = "ev";
        b.btnKey = "key";
        int clicks = 0;
        EventDelegate.Add(b.onClick, () => clicks++);
        var seen = new List<string>();
        bool allow = false;
        // The hook returns the captured flag, so one fake serves both halves of the test: first it
        // ends the click before onClick, then it lets it through.
        var hooks = new WidgetHooksFake { Click = (go, id, key) => { seen.Add($"{go.Name}/{id}/{key}"); return allow; } };
        try
        {
            s.Driver.Step();
            s.MoveMouse(Vector2.Zero);
            s.Press();
            s.Release();
            Assert.Equal(0, clicks);
            allow = true;
            s.Press();
            s.Release();
            Assert.Equal(1, clicks);
            // Two entries against one counted click: the hook also heard the click that it
            // refused.
            Assert.Equal(["b/ev/key", "b/ev/key"], seen);
        }
        finally { hooks.Dispose(); }
    }

    [Fact]
    public void Press_counting_button_hook_can_refuse_the_pressed_look()
    {
        using var s = new UITestScene();
        var b = MakeButton(s, "b", Vector2.Zero);
        b.IsPressCount = true;
        var hooks = new WidgetHooksFake
        {
            Press = (GameObject go, bool pressed, string? id, string? key, ref bool now) =>
            {
                // The ref argument and the return value are separate answers. This one marks the
                // button as pressed now, while the return value decides whether it may take the
                // pressed look.
                now = pressed;
                return !pressed; // veto entering the pressed state
            },
        };
        try
        {
            s.Driver.Step();
            s.MoveMouse(Vector2.Zero);
            s.Press();
            Settle(s);
            Assert.True(b.IsPressedNow);
            // The pointer is over the button and the pressed state was vetoed, so the state stays
            // at Hover although IsPressedNow is true.
            Assert.Equal(UIButtonColor.State.Hover, b.state);
        }
        finally { hooks.Dispose(); }
    }

    /// <summary>
    /// Builds a 40 by 40 toggle with a smaller child widget as its mark. instantTween makes the
    /// mark's alpha jump to 0 or 1, so tests can compare it right after a click without stepping
    /// frames.
    /// </summary>
    static UIToggle MakeToggle(UITestScene s, string name, Vector2 pos, int group, bool on, bool canBeNone = false)
    {
        var w = s.Add<UIWidget>(name, null, 40, 40, pos);
        w.raycastTarget = true;
        var t = w.GameObject.AddComponent<UIToggle>();
        t.group = group;
        t.startsActive = on;
        t.optionCanBeNone = canBeNone;
        var mark = s.Add<UIWidget>(name + "-mark", w.Transform, 20, 20);
        t.activeSprite = mark;
        t.instantTween = true;
        return t;
    }

    static void ClickAt(UITestScene s, Vector2 p)
    {
        s.MoveMouse(p);
        s.Press();
        s.Release();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Toggles_of_a_group_keep_one_on_unless_none_is_allowed(bool canBeNone)
    {
        using var s = new UITestScene();
        var a = MakeToggle(s, "a", new Vector2(-100, 0), 1, true, canBeNone);
        var b = MakeToggle(s, "b", new Vector2(0, 0), 1, false, canBeNone);
        var c = MakeToggle(s, "c", new Vector2(100, 0), 1, false, canBeNone);
        var changes = new List<string>();
        // One callback body serves three toggles; UIToggle.current tells it which of them is
        // reporting.
        foreach (var t in new[] { a, b, c })
            EventDelegate.Add(t.onChange, () => changes.Add($"{UIToggle.current!.Name}={UIToggle.current.value}"));
        s.Driver.Step();
        Assert.Equal((true, false, false), (a.value, b.value, c.value));
        // Drops whatever was reported while the scene started, so that the next comparison sees
        // the effect of the click alone.
        changes.Clear();

        ClickAt(s, new Vector2(0, 0));
        Assert.Equal((false, true, false), (a.value, b.value, c.value));
        // The order matters to listeners: the toggle that loses its place reports first, then the
        // one that takes it.
        Assert.Equal(["a=False", "b=True"], changes);
        Assert.Equal(1f, b.activeSprite!.alpha);
        Assert.Equal(0f, a.activeSprite!.alpha);
        Assert.Same(b, UIToggle.GetActiveToggle(1));

        ClickAt(s, new Vector2(0, 0)); // the one that is on, clicked again
        // With canBeNone false the second click changes nothing and b stays the active one. With
        // true it switches b off, so the group has no active toggle and the lookup gives null.
        Assert.Equal(!canBeNone, b.value);
        Assert.Equal(canBeNone ? null : b, UIToggle.GetActiveToggle(1));
    }

    [Fact]
    public void Toggle_hooks_may_refuse_switching_on_and_always_hear_the_setter()
    {
        using var s = new UITestScene();
        var t = MakeToggle(s, "t", Vector2.Zero, 0, false);
        t.eventID = "ev";
        t.targetKey = "k";
        var after = new List<string>();
        // Toggle returns !v, so a request for true gets the answer false and is refused.
        var hooks = new WidgetHooksFake
        {
            Toggle = (_, v) => !v, // refuse on
            AfterToggled = (go, id, key) => after.Add($"{go.Name}/{id}/{key}"),
        };
        try
        {
            s.Driver.Step();
            t.value = true;
            Assert.False(t.value);
            // A refused change must not reach AfterToggled either.
            Assert.Empty(after);
            hooks.Toggle = null;
            t.value = true;
            t.value = true; // unchanged: still heard
            Assert.True(t.value);
            // Both assignments after the refusal count, the second one too, though the value was
            // already true.
            Assert.Equal(2, after.Count);
        }
        finally { hooks.Dispose(); }
    }

    /// <summary>
    /// Makes a grid of 100 by 50 cells, two to a line, with one empty child per name. The children
    /// are added in the order given, which is the order used while no sorting is set.
    /// </summary>
    static UIGrid MakeGrid(UITestScene s, params string[] names)
    {
        var go = new GameObject("grid");
        go.Transform.SetParent(s.Root.Transform, false);
        foreach (var n in names)
        {
            var c = new GameObject(n);
            c.Transform.SetParent(go.Transform, false);
        }
        var g = go.AddComponent<UIGrid>();
        g.cellWidth = 100;
        g.cellHeight = 50;
        g.maxPerLine = 2;
        return g;
    }

    /// <summary>
    /// Follows the grid's own child list, so the expected arrays are in layout order.
    /// </summary>
    static Vector3[] Positions(UIGrid g) => g.GetChildList().Select(t => t.LocalPosition).ToArray();

    [Fact]
    public void Grid_lays_out_rows_and_columns_and_shifts_by_its_pivot()
    {
        using var s = new UITestScene();
        var g = MakeGrid(s, "a", "b", "c", "d", "e");
        s.Driver.Step();
        // Child i goes to column i % 2 and row i / 2, with rows going down: e is number 4 and
        // lands at x 0, y -100.
        Assert.Equal(new Vector3[] { new(0, 0, 0), new(100, 0, 0), new(0, -50, 0), new(100, -50, 0), new(0, -100, 0) }, Positions(g));

        g.arrangement = UIGrid.Arrangement.Vertical;
        g.pivot = Pivot.Center;
        g.Reposition();
        // Columns of two going down, then right; centred: the whole grid spans 200 x 50 cells.
        Assert.Equal(new Vector3[] { new(-100, 25, 0), new(-100, -25, 0), new(0, 25, 0), new(0, -25, 0), new(100, 25, 0) }, Positions(g));
    }

    [Fact]
    public void Grid_sorts_hides_inactive_and_relays_when_asked()
    {
        using var s = new UITestScene();
        var g = MakeGrid(s, "c", "a", "b");
        g.sorting = UIGrid.Sorting.Alphabetic;
        g.hideInactive = true;
        // Zero means no limit per line, so the three cells share one row and c, sorted last,
        // stands at 2 * 100.
        g.maxPerLine = 0;
        s.Driver.Step();
        Assert.Equal(["a", "b", "c"], g.GetChildList().Select(t => t.Name));
        Assert.Equal(new Vector3(200, 0, 0), g.Transform.Find("c")!.LocalPosition);

        g.Transform.Find("a")!.GameObject.SetActive(false);
        // The digit sorts before the letters, so this child takes the first cell and fills the gap
        // left by the hidden a. That is why b and c keep their places.
        var d = new GameObject("0d");
        d.Transform.SetParent(g.Transform, false);
        g.repositionNow = true;
        Assert.Equal(new Vector3(200, 0, 0), g.Transform.Find("c")!.LocalPosition); // not before the next update
        s.Driver.Step();
        Assert.Equal(["0d", "b", "c"], g.GetChildList().Select(t => t.Name));
        Assert.Equal(new Vector3(200, 0, 0), g.Transform.Find("c")!.LocalPosition);
        Assert.Equal(new Vector3(100, 0, 0), g.Transform.Find("b")!.LocalPosition);

        g.sorting = UIGrid.Sorting.Custom;
        // The arguments are swapped to sort in descending order, which brings c from the last cell
        // to the first.
        g.onCustomSort = (x, y) => string.CompareOrdinal(y.Name, x.Name);
        g.Reposition();
        Assert.Equal(new Vector3(0, 0, 0), g.Transform.Find("c")!.LocalPosition);
    }

    [Fact]
    public void Grid_animated_moves_reach_the_cells()
    {
        using var s = new UITestScene();
        var g = MakeGrid(s, "a", "b", "c");
        s.Driver.Step();
        g.animateStyle = UIGrid.AnimateStyle.TweenPosition;
        g.animateFactor = 0.2f;
        // With three to a line c moves from the second row at (0, -50) to the third column at
        // (200, 0).
        g.maxPerLine = 3;
        g.Reposition();
        var c = g.Transform.Find("c")!;
        Assert.Equal(new Vector3(0, -50, 0), c.LocalPosition); // starts where it stood
        s.Driver.StepSeconds(0.3f);
        Assert.Equal(new Vector3(200, 0, 0), c.LocalPosition);

        g.animateStyle = UIGrid.AnimateStyle.Smoothly;
        g.animateFactor = 15f;
        // One cell to a line makes c the third row, at y -2 * 50.
        g.maxPerLine = 1;
        g.Reposition();
        s.Driver.StepSeconds(2f);
        Assert.Equal(new Vector3(0, -100, 0), c.LocalPosition);
        // The spring component added for the smooth move switches itself off once the cell has
        // arrived.
        Assert.False(c.GetComponent<SpringPosition>()!.Enabled);
    }
}
