using Engine;
using Xunit.Abstractions;

namespace Client.Tests.Periphery;

/// <summary>The built client in a real window (a child process: raylib opens one window per
/// process) with the profiler's overlay switched on by its deployment setting. Needs a display
/// (for example Xvfb).</summary>
public class ProfilerWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task TheOverlayReachesTheScreen()
    {
        var dir = Path.Combine(Path.GetTempPath(), "overlay-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            await ClientWindowRun.RunAsync(output,
                ["--frames", "30", "--screenshot", png, "--data", Path.Combine(dir, "data"), "--width", "1280", "--height", "720"],
                new Dictionary<string, string>
                {
                    [DeploymentSettings.EnvironmentPrefix + DeploymentSettings.KeyProfilerOverlay.ToUpperInvariant()] = "1",
                    // No game server for this run: the demo scripts would only wait for one.
                    [DeploymentSettings.EnvironmentPrefix + DeploymentSettings.KeyGameServer.ToUpperInvariant()] = "",
                });
            var frame = SavedFrame.Load(png, 1280, 720);

            // The overlay's text colours: red, yellow or white.
            static bool TextColour(uint p)
            {
                int r = (int)(p & 0xFF), g = (int)(p >> 8 & 0xFF), b = (int)(p >> 16 & 0xFF);
                return r > 220 && b < 60 && (g < 40 || g > 200) || r > 220 && g > 220 && b > 220;
            }
            int Count(int x0, int y0, int x1, int y1)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (TextColour(frame.At(x, y))) n++;
                return n;
            }

            // Four lines from (0.2 w, 0.9 h), 0.025 h apart, in a 30-pixel font: "…ms …FPS",
            // "1280 720", "count：0", "total：0".
            int overlay = Count(256, 648, 500, 720);
            int beside = Count(700, 648, 944, 720);
            output.WriteLine($"text pixels: {overlay} where the overlay draws, {beside} beside it");
            Assert.True(overlay > 1000, $"only {overlay} pixels of the overlay's colours where it draws");
            Assert.True(beside < 20, $"{beside} pixels of the overlay's colours beside it");
            // Its first line starts at the left edge of its labels.
            Assert.True(Count(256, 648, 280, 680) > 30);
            Assert.Equal(0, Count(200, 648, 250, 720));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch { }
        }
    }
}
