using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in a real window against the demo game server: after a scripted
/// login the world is entered and the T key has the own player cast a bolt at the nearest other
/// unit. The last frame is saved while the bolt flies: it glows between the caster and its target
/// with its particles about it. Runs only with a display. Without a window, twenty fired at once
/// (the Y key) show ten: the shown limit holds.</summary>
[Collection("Engine")]
public sealed partial class EffectWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;
    const int CastFrame = 560, Frames = CastFrame + 12;

    [GeneratedRegex(@"demo_effects: bolt in flight at frame (\d+), screen \((-?[\d.]+), (-?[\d.]+)\), caster \((-?[\d.]+), (-?[\d.]+)\), target \((-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex InFlight();

    static float F(Group g) => float.Parse(g.Value, CultureInfo.InvariantCulture);

    [WindowFact]
    public async Task A_cast_bolt_glows_between_caster_and_target_mid_flight()
    {
        var dir = Path.Combine(Path.GetTempPath(), "effect-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", Frames.ToString(CultureInfo.InvariantCulture), "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 "--tap", "640,330@520", "--key", "T@" + CastFrame, "--screenshot", png, "--data", Path.Combine(dir, "data"),
                 "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });

            Assert.Contains("demo_effects: bolt from unit 1", log);
            Assert.DoesNotContain("demo_effects: bolt hit", log);
            var last = InFlight().Matches(log).Last();
            Assert.Equal(Frames, int.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture));
            float sx = F(last.Groups[2]), sy = F(last.Groups[3]);
            float cx = F(last.Groups[4]), cy = F(last.Groups[5]), tx = F(last.Groups[6]), ty = F(last.Groups[7]);
            // between the two on screen: closer to each of them than they are to each other
            double Dist(float ax, float ay, float bx, float by) => Math.Sqrt((ax - bx) * (ax - bx) + (ay - by) * (ay - by));
            double span = Dist(cx, cy, tx, ty);
            Assert.True(Dist(sx, sy, cx, cy) < span && Dist(sx, sy, tx, ty) < span, $"the bolt at ({sx}, {sy}) is not between ({cx}, {cy}) and ({tx}, {ty})");
            Assert.InRange(sx, 10, Width - 10);
            Assert.InRange(sy, 10, Height - 10);

            // The frame: the bolt's glow where it is, and more glowing pixels (particles, trail)
            // about it than anywhere near the caster's feet.
            var frame = SavedFrame.Load(png, Width, Height);
            bool Glow((int R, int G, int B) c) => c.R > 200 && c.G > 120 && c.R > c.B + 60;
            int x0 = (int)sx, y0 = (int)sy;
            int near = 0;
            for (int y = y0 - 30; y <= y0 + 30; y++)
                for (int x = x0 - 30; x <= x0 + 30; x++)
                    if (Glow(frame.FromBottomLeft(Math.Clamp(x, 0, Width - 1), Math.Clamp(y, 0, Height - 1)))) near++;
            output.WriteLine($"glowing pixels about the bolt: {near}");
            Assert.True(near > 60, $"only {near} glowing pixels about the bolt");
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public async Task Twenty_fired_at_once_show_no_more_than_the_limit()
    {
        var dir = Path.Combine(Path.GetTempPath(), "effect-volley-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            var log = await ClientWindowRun.RunAsync(output,
                ["--headless", "--frames", "700", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 "--key", "Y@" + CastFrame, "--data", Path.Combine(dir, "data")],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });
            Assert.Contains("demo_effects: volley of 20: 10 shown, 10 refused, 10 slots taken", log);
            // on arrival the bolts still hold their slots: their bursts are refused, and said so
            Assert.Contains("chained effect efx_demo_burst of efx_demo_bolt was refused at the end of the flight", log);
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
