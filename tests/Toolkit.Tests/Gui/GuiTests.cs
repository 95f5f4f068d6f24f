/*
 * Drives the immediate-mode GUI through whole frames and checks both what the controls return and
 * which draw commands a pass leaves behind. Each test hands a draw callback to a Panel, feeds
 * pointer, wheel or key input through InputFeed, and then calls Step, which runs OnGUI. Values
 * such as the scroll offset or the text live in the test's captured locals and are passed back in
 * on the next pass. Toolkit state is static, so it is reset before and after each test.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests.Gui;

[Collection("Engine")]
public class GuiTests : IDisposable
{
    readonly FrameDriver _driver;

    public GuiTests()
    {
        // The click test expects an absolute frame number, so the state must be fresh before the
        // driver takes its first step.
        ToolkitState.Reset();
        _driver = new();
        // Has the frame loop read the input fed by the tests through Input.Sample.
        FrameLoop.InputSampler = Input.Sample;
    }

    public void Dispose() => ToolkitState.Reset();

    /// <summary>
    /// Lets a test supply the body of OnGUI as a delegate; with Draw left null the panel draws
    /// nothing.
    /// </summary>
    sealed class Panel : GuiBehaviour
    {
        public Action? Draw;
        protected override void OnGUI() => Draw?.Invoke();
    }

    static Panel MakePanel(Action draw)
    {
        var p = new GameObject("panel").AddComponent<Panel>();
        p.Draw = draw;
        return p;
    }

    // Pointer at top-left pixels (x, y), fed as the input system wants it (bottom-left).
    static void PointerAt(float x, float y) => InputFeed.SetMousePosition(new Vector2(x, Screen.Height - y));

    [Fact]
    public void Button_reports_the_click_only_in_the_release_frame_of_a_press_that_began_on_it()
    {
        // Holds the frame number of each click rather than a count, so a click reported one frame
        // early or late fails the test as well.
        var clicks = new List<int>();
        MakePanel(() => { if (Engine.Gui.Button(new Rect(10, 10, 100, 30), "Go")) clicks.Add(Time.FrameCount); });

        // The button covers x 10 to 110 and y 10 to 40, so (50, 25) is inside and (300, 300), used
        // further down, is outside.
        PointerAt(50, 25);
        _driver.Step();                       // frame 1: hover only
        InputFeed.SetMouseButton(0, true);
        _driver.Step();                       // frame 2: press
        _driver.Step();                       // frame 3: held
        InputFeed.SetMouseButton(0, false);
        _driver.Step();                       // frame 4: release -> click
        _driver.Step();                       // frame 5
        Assert.Equal([4], clicks);

        // A press that began elsewhere and is released over the button is no click.
        PointerAt(300, 300);
        InputFeed.SetMouseButton(0, true);
        _driver.Step();
        PointerAt(50, 25);
        InputFeed.SetMouseButton(0, false);
        _driver.Step();
        // Press on it, release elsewhere: no click either.
        InputFeed.SetMouseButton(0, true);
        _driver.Step();
        PointerAt(300, 300);
        InputFeed.SetMouseButton(0, false);
        _driver.Step();
        Assert.Equal([4], clicks);
    }

    [Fact]
    public void Pass_produces_commands_in_top_left_pixels_and_nothing_without_drawers()
    {
        // Size 22 and red are passed by style, while the next label passes colour and size
        // directly; both ways must end up in the command.
        var style = new GuiStyle(Color.Red, 22);
        var panel = MakePanel(() =>
        {
            Engine.Gui.Box(new Rect(0, 0, 200, 100), "Stats");
            Engine.Gui.Label(new Rect(5, 30, 190, 20), "fps 60", style);
            Engine.Gui.Label(new Rect(5, 50, 190, 20), "ms 16", Color.Green, 12);
        });
        _driver.Step();
        var cmds = Engine.Gui.Commands;
        Assert.Equal(GuiCommandKind.FillRect, cmds[0].Kind);
        Assert.Equal(new Rect(0, 0, 200, 100), cmds[0].Rect);
        var label = Assert.Single(cmds, c => c.Text == "fps 60");
        Assert.Equal((22, Color.Red), (label.FontSize, label.Color));
        // The command holds the text area, not the rectangle that was asked for: its top is moved
        // down by the style's padding.
        Assert.Equal(30f + style.Padding, label.Rect.Y);
        var coloured = Assert.Single(cmds, c => c.Text == "ms 16");
        Assert.Equal((12, Color.Green), (coloured.FontSize, coloured.Color));

        panel.Enabled = false;
        // The commands belong to the last pass, so a further step is needed before the list shows
        // that the panel is gone.
        _driver.Step();
        Assert.Empty(Engine.Gui.Commands);
        Assert.Equal(0, Engine.Gui.DrawerCount);
    }

    [Fact]
    public void Scroll_view_scrolls_with_the_wheel_within_the_content_and_clips_hits()
    {
        var scroll = Vector2.Zero;
        int clicked = 0;
        MakePanel(() =>
        {
            // The returned offset has to be stored and handed in again, otherwise each pass would
            // start from the old scroll position.
            scroll = Engine.Gui.BeginScrollView(new Rect(100, 100, 200, 100), scroll, new Rect(0, 0, 180, 300));
            if (Engine.Gui.Button(new Rect(0, 120, 100, 20), "item")) clicked++;
            Engine.Gui.EndScrollView();
        });

        PointerAt(150, 150);
        InputFeed.AddScroll(-3); // towards the user: content moves up, scroll grows by 60
        _driver.Step();
        Assert.Equal(60f, scroll.Y);
        var item = Engine.Gui.Commands.First(c => c.Text == "item");
        // View top 100 plus item top 120 less scroll 60 puts the button at 160; the padding is
        // taken off because the command's rectangle is that of the text.
        Assert.Equal(100f + 120f - 60f, item.Rect.Y - GuiStyle.Button.Padding);

        // At 20 pixels a notch this asks for 2000 more, which is cut to the largest offset, 300 -
        // 100 = 200.
        InputFeed.AddScroll(-100);
        _driver.Step();
        Assert.Equal(200f, scroll.Y); // content 300 tall, view 100

        // At scroll 200 the item stands above the view: clicking where it would be does nothing.
        InputFeed.AddScroll(100);
        // The opposite excess is cut at 0, which puts the item back at y 220 to 240 for the click
        // below.
        _driver.Step();
        Assert.Equal(0f, scroll.Y);
        PointerAt(150, 225); // inside the item at scroll 0 (y 220..240), but outside the view (100..200)
        InputFeed.SetMouseButton(0, true);
        _driver.Step();
        InputFeed.SetMouseButton(0, false);
        _driver.Step();
        Assert.Equal(0, clicked);
        Assert.Contains(Engine.Gui.Commands, c => c.Kind == GuiCommandKind.PushClip && c.Rect == new Rect(100, 100, 200, 100));
    }

    [Fact]
    public void Toggle_flips_on_click_and_text_field_types_while_focused()
    {
        bool on = false;
        string text = "";
        MakePanel(() =>
        {
            on = Engine.Gui.Toggle(new Rect(0, 0, 100, 20), on, "opt");
            text = Engine.Gui.TextField(new Rect(0, 40, 100, 20), text, 3);
        });
        PointerAt(5, 5);
        // Press and release are both fed before one step, and the control must still see a full
        // click in that single frame.
        InputFeed.SetMouseButton(0, true);
        InputFeed.SetMouseButton(0, false);
        _driver.Step();
        Assert.True(on);

        // The A must not reach the text: had it been taken, the final string would start with "a".
        InputFeed.SetKey(KeyCode.A, true); // not focused yet
        _driver.Step();
        InputFeed.SetKey(KeyCode.A, false);
        PointerAt(5, 45);
        InputFeed.SetMouseButton(0, true);
        InputFeed.SetMouseButton(0, false);
        _driver.Step();
        // Each key is down for one step and up again before the next, so it types one character.
        // The fourth, 2, is refused because the limit of 3 is already used up by "hi1".
        foreach (var k in new[] { KeyCode.H, KeyCode.I, KeyCode.Alpha1, KeyCode.Alpha2 })
        {
            InputFeed.SetKey(k, true);
            _driver.Step();
            InputFeed.SetKey(k, false);
        }
        Assert.Equal("hi1", text); // limited to 3 characters
        InputFeed.SetKey(KeyCode.Backspace, true);
        _driver.Step();
        Assert.Equal("hi", text);
        // The clicks and keys meant for the text field must not have flipped the toggle above it.
        Assert.True(on);
    }
}
