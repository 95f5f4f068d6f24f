using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in its real window (a child process: raylib opens one window per
/// process): the start-up logo first, then the scripts' welcome window with its Chinese text.
/// Needs a display (e.g. Xvfb).</summary>
public class StartupWindowTests(ITestOutputHelper output)
{
    async Task<SavedFrame> Run(int frames, string dir)
    {
        var png = Path.Combine(dir, "frame" + frames + ".png");
        await ClientWindowRun.RunAsync(output,
            ["--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--data", Path.Combine(dir, "data" + frames)],
            // no game server: the scripts say so under the welcome text and go on
            new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "" });
        return SavedFrame.Load(png, 1280, 720);
    }

    [WindowFact]
    public async Task The_window_shows_the_logo_and_then_the_welcome_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "startup-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The transition view: the logo texture fills the screen; its golden ring (radius 97 of
            // 288 texels, 242 pixels here) crosses the vertical through the centre 242 pixels up.
            var logo = await Run(10, dir);
            static bool Gold((int R, int G, int B) c) => c.R > 150 && c.G > 120 && c.R > c.B + 40;
            Assert.True(logo.CountFromCentre(-8, 222, 8, 262, Gold) > 100, "the logo's ring above the centre");
            Assert.True(logo.CountFromCentre(-8, -262, 8, -222, Gold) > 100, "the logo's ring below the centre");
            var inside = logo.FromCentre(0, 100);
            Assert.True(inside.R < 90 && inside.G < 90 && inside.B < 110 && inside.B > 40, $"the logo's dark middle {inside}");
            var top = logo.FromCentre(-500, 340);
            Assert.True(top.B > top.R + 20, $"the logo's blue top {top}");

            // The scripts' first view: the welcome window over a dimmed screen, its text and its button.
            var view = await Run(150, dir);
            var body = view.FromCentre(-250, 120);
            Assert.True(Math.Abs(body.R - 28) < 25 && Math.Abs(body.G - 38) < 25 && Math.Abs(body.B - 72) < 30, $"window body {body}");
            var button = view.FromCentre(-90, -100);
            Assert.True(button.R > 170 && button.G is > 80 and < 160 && button.B < 80, $"button {button}");
            var outside = view.FromCentre(-600, 330);
            // The world behind the window, dimmed by the window's mask.
            Assert.True(outside.R < 120 && outside.G < 120 && outside.B < 130, $"outside the window {outside}");
            static bool White((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
            Assert.True(view.CountFromCentre(-290, -60, 290, 140, White) > 800, "the welcome text");
            Assert.True(view.CountFromCentre(-60, -116, 60, -84, White) > 100, "the button's text");
            Assert.Equal(0, view.CountFromCentre(-110, -160, 110, -130, White)); // nothing white below the button
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
