/*
 * Checks the draw commands that the profiler's overlay leaves in Gui.Commands after a frame: their
 * text, place, colour, font size and order. Each test feeds a screen size or keeps the default,
 * switches the overlay on, steps frames through ProfilerRig and compares the commands of the last
 * pass. Gui, Screen, Platform and Folders are static, so the constructor and Dispose reset what
 * the tests change.
 */
using Engine;

namespace Client.Tests.Periphery;

/// <summary>What the profiler's overlay puts into the GUI pass, on the frame driver.</summary>
[Collection("PeripheryEngineStatics")]
public class ProfilerOverlayTests : IDisposable
{
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "overlay-" + Guid.NewGuid().ToString("N"));
    readonly string m_oldPersistent = Folders.PersistentDataPath;
    readonly ProfilerRig m_rig;

    public ProfilerOverlayTests()
    {
        Gui.Reset();
        Screen.Reset();
        Folders.PersistentDataPath = m_dir;
        Directory.CreateDirectory(m_dir);
        ClientComposition.Compose().UnitCensus = new UnitCensusFake(9, 4);
        m_rig = new ProfilerRig();
    }

    public void Dispose()
    {
        m_rig.Dispose();
        ClientComposition.Compose();
        Folders.PersistentDataPath = m_oldPersistent;
        Platform.Reset();
        Screen.Reset();
        Gui.Reset();
        try { Directory.Delete(m_dir, true); } catch { }
    }

    static List<GuiCommand> Texts() => Gui.Commands.Where(c => c.Kind == GuiCommandKind.Text).ToList();

    /// <summary>
    /// One rate from each colour band: 60 is above both limits, 25 lies between 20 and 30, and 15
    /// is under 20. The 800 by 600 row repeats a rate to test the scaling alone.
    /// </summary>
    public static TheoryData<int, int, int, string> Rates => new()
    {
        // rate, screen width, height, colour of the texts
        { 60, 1280, 720, "white" },
        { 25, 1280, 720, "yellow" },
        { 15, 1920, 1080, "red" },
        { 25, 800, 600, "yellow" },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void OverlayDrawsFourLabelsPlacedBySizeOfTheScreen(int fps, int width, int height, string colour)
    {
        Screen.Feed(width, height, 96, false);
        var p = m_rig.Profiler;
        p.isOpenGUI = true;
        m_rig.RunSeconds(fps, 2);

        var texts = Texts();
        Assert.Equal(
            [$"{1000f / fps:F1}ms {fps:F2}FPS", $"{width} {height}", "count：4", "total：9"],
            texts.Select(t => t.Text));
        var expectedColour = colour switch { "red" => Color.Red, "yellow" => Color.Yellow, _ => Color.White };
        // At 1280 by 720 this gives x 256, y 648 and a step of 18, so labels 20 high overlap by
        // two pixels.
        int x = (int)(width * 0.2f), y = (int)(height * 0.9f), step = (int)(height * 0.025f);
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(new Rect(x, y + i * step, 200, 20), texts[i].Rect);
            Assert.Equal(expectedColour, texts[i].Color);
            // The font size grows with the height of the screen from 30 at 720, so 1080 gives 45.
            Assert.Equal((int)(height / 720f * 30), texts[i].FontSize);
        }
        // Plain labels: no background behind them.
        Assert.DoesNotContain(Gui.Commands, c => c.Kind == GuiCommandKind.FillRect);
    }

    [Fact]
    public void FontSizeFollowsItsFieldAndTheOverlayLeavesWithItsSwitch()
    {
        Screen.Feed(1280, 1080, 96, false);
        var p = m_rig.Profiler;
        p.isOpenGUI = true;
        p.fontSizeFps = 16;
        m_rig.Driver.Step(2);
        // 16 * 1080 / 720 = 24; the width plays no part.
        Assert.All(Texts(), t => Assert.Equal(24, t.FontSize));

        p.isOpenGUI = false;
        m_rig.Driver.Step(2);
        Assert.Empty(Gui.Commands);
    }

    [Fact]
    public void RecordPanelShowsThePathAndTheCountsInABoxedScrollArea()
    {
        Platform.Current = RuntimePlatform.Editor;
        var p = m_rig.Profiler;
        p.isOpenGUI = p.isOpenRecord = true;
        m_rig.Driver.Step();
        Assert.Equal(4, Texts().Count);            // nothing recorded yet: no panel

        p.isStartListener = true;
        // Each low interval counts in one band only: three at 25 fps and two at 15 fps give 3 and
        // 2, not 5 and 2.
        m_rig.RunSeconds(25, 3);
        m_rig.RunSeconds(15, 2);
        m_rig.RunSeconds(60, 1);                   // a good second: not recorded, overlay white again

        var c = Gui.Commands.ToList();
        // The panel's commands are checked by their distance from this one, so they must follow it
        // without a gap.
        int path = c.FindIndex(x => x.Text?.StartsWith("log path == ") == true);
        Assert.True(path >= 0, string.Join("\n", c));
        Assert.Equal("log path == " + m_dir + "/_profiler_log.txt", c[path].Text);
        Assert.Equal(new Rect(0, 140, Screen.Width, 24), c[path].Rect);
        Assert.Equal(Color.White, c[path].Color);  // in the overlay's colour
        Assert.Equal(20, c[path].FontSize);

        var box = c[path + 1];
        Assert.Equal(GuiCommandKind.FillRect, box.Kind);
        // The box starts where the path line ends, 140 + 24 = 164, and holds two rows of 24 plus a
        // margin of 4 above and below: 56.
        Assert.Equal(new Rect(0, 164, Screen.Width, 56), box.Rect);
        Assert.Equal(GuiCommandKind.PushClip, c[path + 2].Kind);
        Assert.Equal(new Rect(4, 168, Screen.Width - 8, 48), c[path + 2].Rect);
        Assert.Equal(("less 30 fps count == 3", Color.Yellow, new Rect(4, 168, Screen.Width - 8, 24)),
            (c[path + 3].Text, c[path + 3].Color, c[path + 3].Rect));
        Assert.Equal(("less 20 fps count == 2", Color.Red, new Rect(4, 192, Screen.Width - 8, 24)),
            (c[path + 4].Text, c[path + 4].Color, c[path + 4].Rect));
        // The clip has to be closed after the rows, or it would also cut whatever is drawn later.
        Assert.Equal(GuiCommandKind.PopClip, c[path + 5].Kind);

        // The overlay of the next pass is drawn in its own colour again, not the panel's red.
        m_rig.Driver.Step();
        Assert.All(Gui.Commands.Where(x => x.Text?.EndsWith("FPS") == true), x => Assert.Equal(Color.White, x.Color));
    }
}
