using Xunit.Abstractions;

namespace Client.Tests.UI;

/// <summary>The built client in its window with scripted input: a name typed into the login view's
/// name field as the window's character events, the bag opened by its key after the start and its
/// list turned by the wheel. The last frame shows the Chinese name in the field and the bag's list
/// in the middle of its scrolling. Runs only with a display.</summary>
[Collection("Engine")]
public sealed class InterfaceWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;

    static bool Bright((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;

    [WindowFact]
    public async Task A_typed_Chinese_name_shows_in_its_field_and_the_bag_scrolls_under_the_wheel()
    {
        var dir = Path.Combine(Path.GetTempPath(), "interface-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var args = new List<string>
            {
                "--frames", "300", "--width", Width.ToString(), "--height", Height.ToString(),
                "--click", "ui_sure_alertWin_com/ui_btnOk@150",
                "--click", "ui_login/ui_name@170", "--type", "张三丰@175",
                "--click", "ui_login/ui_start@220", "--key", "B@240",
                "--screenshot", png, "--data", Path.Combine(dir, "data"),
            };
            // the wheel over the bag's list (pixels from the bottom left), a notch burst every other frame
            for (int f = 270; f <= 284; f += 2) args.AddRange(["--scroll", "1110,340,-10@" + f]);
            var log = await ClientWindowRun.RunAsync(output, args);
            Assert.Contains("scripted text: 3 characters at frame 175", log);
            Assert.Contains("login view: the name has 3 characters", log);
            Assert.Contains("login: 张三丰 starts", log);
            Assert.Contains("bag: the list holds 10000 items", log);
            Assert.Contains("bag: item 20 is shown", log);   // the list has come past its first window

            var frame = SavedFrame.Load(png, Width, Height);
            // The name field (460..820 across, its text row round y 230 from the top): the three
            // characters stand in the middle, narrower than the five of the hint it replaced.
            int Text(int x0, int x1)
            {
                int n = 0;
                for (int y = 218; y <= 242; y++)
                    for (int x = x0; x <= x1; x++) if (Bright(frame.RgbAt(x, y))) n++;
                return n;
            }
            Assert.True(Text(612, 668) > 40, "no name in the field");
            Assert.Equal(0, Text(470, 600));
            Assert.Equal(0, Text(680, 810));

            // The bag (980..1240 across): its rows fill the list, one row cut by the list's lower
            // edge while it still moves, so the text of a row stands right at that edge.
            int rows = 0, all = 0;
            for (int y = 160; y <= 600; y += 4)
                for (int x = 985; x <= 1235; x += 5)
                {
                    all++;
                    var c = frame.RgbAt(x, y);
                    if (c.B > c.R + 30 && c.B > 70 && c.R < 70) rows++;
                }
            Assert.True(rows > all / 2, $"the bag's rows cover {rows} of {all} samples");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static bool Glow((int R, int G, int B) c) => c.R > 200 && c.G > 170 && c.B < 190;

    [WindowFact]
    public async Task The_spark_effect_in_the_server_list_is_cut_at_the_lists_edges()
    {
        var dir = Path.Combine(Path.GetTempPath(), "interface-clip-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "200", "--width", Width.ToString(), "--height", Height.ToString(),
                 "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--screenshot", png, "--data", Path.Combine(dir, "data")]);
            Assert.Contains("server_efx: the effect is clipped to the server list", log);
            var frame = SavedFrame.Load(png, Width, Height);
            double Share(int x0, int y0, int x1, int y1)
            {
                int hit = 0, all = 0;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++) { all++; if (Glow(frame.RgbAt(x, y))) hit++; }
                return (double)hit / all;
            }
            // The effect's flash stands round (780, 360) from the top left; the list's clip area
            // ends 27 + 60 units below the list's top at y 387 and at x 850 on the right.
            Assert.True(Share(730, 366, 830, 382) > 0.5, "no flash inside the list");
            Assert.True(Share(730, 392, 830, 430) < 0.05, "the flash shows below the list's edge");
            Assert.True(Share(856, 300, 880, 380) < 0.05, "the flash shows right of the list's edge");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
