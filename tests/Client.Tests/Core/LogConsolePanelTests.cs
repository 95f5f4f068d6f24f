/*
 * Drives the log console through frames of the engine loop and checks what a GUI pass draws, by
 * reading Gui.Commands after a step. The constructor resets the static GUI, input and screen
 * state, adds the console and steps once, so a test starts from a closed bar that has already been
 * drawn. A test then feeds log entries, clicks through InputFeed and compares texts, colours and
 * rectangles in top-left pixels. Dispose resets the GUI, input and frame loop again, because these
 * statics outlive a test.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Core;

/// <summary>The log console's panel in the GUI pass: its bar, its buttons clicked with the
/// pointer, and its lists.</summary>
[Collection("CoreServices")]
public sealed class LogConsolePanelTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new(0.1f);
    readonly ShowDebugInPhone _console;

    // 1280 x 720: buttons 72 high, ">>Open" 256 wide, the others 192; the bar's padding and gaps 4.
    const float BarHeight = 80f;
    /// <summary>
    /// Left edges of the buttons after "&gt;&gt;Open": the first at 4 + 256 + 4 = 264, the next
    /// ones 192 + 4 = 196 further on. ClickButton relies on the order clear, stack, log, error,
    /// warning.
    /// </summary>
    static readonly float[] ButtonX = [264, 460, 656, 852, 1048];

    public LogConsolePanelTests()
    {
        Gui.Reset();
        InputFeed.Reset();
        Screen.Reset();
        FrameLoop.InputSampler = Input.Sample;
        // The list is static, so entries from an earlier test would still be in it without this.
        ShowDebugInPhone.mWriteTxt.Clear();
        _console = new GameObject("console").AddComponent<ShowDebugInPhone>();
        _driver.Step();
    }

    public void Dispose()
    {
        FrameLoop.Reset();
        FrameLoop.InputSampler = null;
        Gui.Reset();
        InputFeed.Reset();
        ShowDebugInPhone.mWriteTxt.Clear();
        _env.Dispose();
    }

    /// <summary>
    /// Input counts y from the bottom of the screen and the GUI from the top, so y is turned over:
    /// 40 becomes 680 on a 720-pixel screen.
    /// </summary>
    static void PointerAt(float x, float y) => InputFeed.SetMousePosition(new Vector2(x, Screen.Height - y));

    // Press and release at a top-left pixel; the release frame is the click frame.
    void Click(float x, float y)
    {
        // Press and release need a step each, or the frame loop would never see the button down.
        // Afterwards Gui.Commands holds the release frame, so a caller can check the effect of the
        // click without stepping again.
        PointerAt(x, y);
        InputFeed.SetMouseButton(0, true);
        _driver.Step();
        InputFeed.SetMouseButton(0, false);
        _driver.Step();
    }

    void ClickButton(int index) => Click(ButtonX[index] + 10, 40);

    static List<GuiCommand> Texts() => Gui.Commands.Where(c => c.Kind == GuiCommandKind.Text).ToList();

    /// <summary>
    /// Fails when no text matches or more than one does, so a bare call serves as an assertion too.
    /// </summary>
    static GuiCommand TextOf(string text) => Assert.Single(Gui.Commands, c => c.Kind == GuiCommandKind.Text && c.Text == text);

    [Fact]
    public void ClosedBarHoldsOnlyTheOpenButtonAndOpeningShowsTheOthersInTheClickFrame()
    {
        Assert.Equal([">>Open"], Texts().Select(t => t.Text));
        var fills = Gui.Commands.Where(c => c.Kind == GuiCommandKind.FillRect).Select(c => c.Rect).ToList();
        Assert.Equal([new Rect(0, 0, 264, BarHeight), new Rect(4, 4, 256, 72)], fills);

        Click(100, 40);
        Assert.True(_console.open);
        Assert.Equal([">>Open", "清理", "显示堆栈", "显示log日志:False", "显示error日志:False", "显示warning日志:False"],
            Texts().Select(t => t.Text));
        var buttons = Gui.Commands.Where(c => c.Kind == GuiCommandKind.FillRect).Select(c => c.Rect).ToList();
        // The first two fills are the bar's background and the ">>Open" button; Skip(2) leaves the
        // buttons that opening adds.
        Assert.Equal(ButtonX.Select(x => new Rect(x, 4, 192, 72)), buttons.Skip(2));
        _driver.Step();                                     // the bar, drawn first, widens in the next pass
        buttons = Gui.Commands.Where(c => c.Kind == GuiCommandKind.FillRect).Select(c => c.Rect).ToList();
        Assert.Equal(new Rect(0, 0, 264 + 5 * 196, BarHeight), buttons[0]);
        Assert.Equal(ButtonX.Select(x => new Rect(x, 4, 192, 72)), buttons.Skip(2));

        // A press beside the buttons does nothing.
        Click(100, 300);
        Assert.True(_console.open);
        Assert.Equal(6, Texts().Count);
    }

    [Fact]
    public void ErrorListIsDrawnInRedBelowTheBarAndTheStackButtonAddsTraces()
    {
        // Calling the handler directly lets the test choose the stack text. Errors and exceptions
        // both end up in the error list.
        _console.HangleLog("broken", "at A()\nat B()\n", LogType.Error);
        _console.HangleLog("thrown", "at C()", LogType.Exception);
        Click(100, 40);
        ClickButton(3);
        Assert.True(_console.showError);

        var broken = TextOf("broken");
        Assert.Equal(Color.Red, broken.Color);
        // The list's box from below the bar to the bottom, padded by 4; a label's text sits 2 in.
        Assert.Equal(new Rect(6, BarHeight + 6, 1280 - 8 - Gui.ScrollBarWidth - 4, 18), broken.Rect);
        // A one-line entry takes 22 pixels: 18 of text with 2 above and 2 below.
        Assert.Equal(BarHeight + 6 + 22, TextOf("thrown").Rect.Y);
        Assert.DoesNotContain(Texts(), t => t.Text!.StartsWith("at "));
        var clip = Assert.Single(Gui.Commands, c => c.Kind == GuiCommandKind.PushClip);
        Assert.Equal(new Rect(4, BarHeight + 4, 1272, 720 - BarHeight - 8), clip.Rect);

        ClickButton(1);
        Assert.True(_console.showStack);
        var trace = TextOf("at A()\nat B()\n");
        Assert.Equal((BarHeight + 6 + 22, 36f), (trace.Rect.Y, trace.Rect.Height)); // two lines
        Assert.Equal(Color.Red, trace.Color);
        // The two-line trace takes 36 + 4 = 40 pixels, which pushes "thrown" from 108 down to 148.
        Assert.Equal(BarHeight + 6 + 22 + 40, TextOf("thrown").Rect.Y);
        Assert.Equal(Color.White, Gui.Color);              // the tint is given back
        TextOf("显示error日志:True");
    }

    [Fact]
    public void ListsShareTheHeightInTheOrderLogErrorWarning()
    {
        Debug.Log("plain");
        Debug.LogWarning("careful");
        Click(100, 40);
        ClickButton(4);                                     // warning first ...
        ClickButton(2);                                     // ... then log: log is still drawn on top
        var plain = TextOf("plain");
        var careful = TextOf("careful");
        Assert.Equal((Color.White, BarHeight + 6), (plain.Color, plain.Rect.Y));
        // Two open lists halve the 640 pixels below the bar, so the second starts 320 lower and
        // its first text is at 80 + 320 + 6 = 406.
        Assert.Equal((Color.Yellow, BarHeight + 320 + 6), (careful.Color, careful.Rect.Y));
        Assert.True(Gui.Commands.ToList().IndexOf(plain) < Gui.Commands.ToList().IndexOf(careful));
    }

    [Fact]
    public void ClearAndClosingHideTheLists()
    {
        _console.HangleLog("broken", "s", LogType.Error);
        Debug.Log("plain");
        Click(100, 40);
        ClickButton(2);
        ClickButton(3);
        Assert.Contains(Texts(), t => t.Text == "broken");

        ClickButton(0);                                     // "清理"
        Assert.Empty(_console.errorDatas);
        Assert.Empty(_console.logDatas);
        Assert.False(_console.showLog || _console.showError);
        _driver.Step();
        Assert.DoesNotContain(Gui.Commands, c => c.Kind == GuiCommandKind.PushClip);

        Debug.LogWarning("careful");
        ClickButton(4);
        Assert.Contains(Texts(), t => t.Text == "careful");
        Click(100, 40);                                     // ">>Open" closes
        // Closing the bar switches the warning list off as well, so reopening would not bring it
        // back by itself.
        Assert.False(_console.open || _console.showWarning);
        Assert.Equal([">>Open"], Texts().Select(t => t.Text));
    }

    [Fact]
    public void ALongListDrawsOnlyWhatIsInSightAndScrollsWithTheWheel()
    {
        for (int i = 0; i < 200; i++) Debug.Log("line " + i);
        Click(100, 40);
        ClickButton(2);
        var lines = Texts().Where(t => t.Text!.StartsWith("line ")).ToList();
        Assert.Equal("line 0", lines[0].Text);
        Assert.InRange(lines.Count, 28, 30);               // 632 pixels of 22-pixel entries

        PointerAt(600, 400);
        InputFeed.AddScroll(-3);                            // three notches down: 60 pixels
        _driver.Step();
        Assert.Equal(60f, _console.uiLog.Y);
        lines = Texts().Where(t => t.Text!.StartsWith("line ")).ToList();
        Assert.Equal("line 2", lines[0].Text);
        Assert.Equal(BarHeight + 4 + 2 * 22 - 60 + 2, lines[0].Rect.Y);

        InputFeed.AddScroll(-1000);                         // to the end: the last line is in sight
        _driver.Step();
        // The offset stops at content less view, 4400 - 632 = 3768, however far the wheel asks to
        // go.
        Assert.Equal(200 * 22 - (720 - BarHeight - 8), _console.uiLog.Y);
        Assert.Equal("line 199", Texts()[^1].Text);
    }
}
