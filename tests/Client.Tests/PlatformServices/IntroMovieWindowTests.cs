using Xunit.Abstractions;

namespace Client.Tests.PlatformServices;

/// <summary>The built client in its window with the intro movie on: between the start-up logo and
/// the welcome window the test pattern plays full screen. Needs a display and ffmpeg.</summary>
public class IntroMovieWindowTests(ITestOutputHelper output)
{
    [WindowVideoFact]
    public async Task The_intro_movie_plays_full_screen_before_the_welcome_window()
    {
        var dir = Path.Combine(Path.GetTempPath(), "intro-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "movie.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "110", "--screenshot", png, "--data", Path.Combine(dir, "data")],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "", ["GAMECLIENT_INTROMOVIE"] = "intro" });
            Assert.Contains("CMovieManager.PlayMovie intro", log);
            var frame = SavedFrame.Load(png, 1280, 720);
            // The test pattern: many saturated colours across the whole screen, which neither the
            // logo nor the welcome window has.
            var colours = new HashSet<(int, int, int)>();
            int saturated = 0;
            for (int y = 4; y < 720; y += 16)
                for (int x = 4; x < 1280; x += 16)
                {
                    var (r, g, b) = frame.RgbAt(x, y);
                    colours.Add((r / 32, g / 32, b / 32));
                    if (Math.Max(r, Math.Max(g, b)) - Math.Min(r, Math.Min(g, b)) > 120) saturated++;
                }
            Assert.True(colours.Count > 20, $"only {colours.Count} colour classes");
            Assert.True(saturated > 500, $"only {saturated} saturated samples");
        }
        finally { try { Directory.Delete(dir, true); } catch { } }
    }
}
