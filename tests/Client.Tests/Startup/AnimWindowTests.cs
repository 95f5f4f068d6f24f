using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in a real window against the demo game server: after the scripted
/// login the level's units are dressed from the body-part bundles and animated by their animation
/// players (run while the server walks them, idle while they stand, an attack now and then), and
/// the login view shows a turning preview of the own player in its corner; held C makes the own
/// player charge with a ghost trail. Runs only with a display.</summary>
[Collection("Engine")]
public sealed partial class AnimWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;

    [GeneratedRegex(@"demo_anim: unit (\d+) dressed, (\d+) materials")]
    private static partial Regex Dressed();

    [GeneratedRegex(@"demo_anim: pose of unit (\d+) at frame (\d+): (\w+), thigh (-?[\d.]+)")]
    private static partial Regex Pose();

    [WindowFact]
    public async Task The_units_are_dressed_and_animated_the_login_view_shows_the_own_players_preview_and_C_charges()
    {
        var dir = Path.Combine(Path.GetTempPath(), "anim-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "900", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 "--key", "C@520+40", "--screenshot", png, "--data", Path.Combine(dir, "data"),
                 "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });

            // Every unit wears its four parts: one merged mesh with a material a part.
            var dressed = Dressed().Matches(log).ToList();
            Assert.Equal(["1", "2", "3", "4"], dressed.Select(m => m.Groups[1].Value).Distinct().Order());
            Assert.All(dressed, m => Assert.Equal("4", m.Groups[2].Value));
            Assert.Contains("demo_anim: the login view shows the own player's preview", log);

            // A unit mid-run swings its legs; standing idle it does not (the same run's frames).
            var poses = Pose().Matches(log).Select(m => (Unit: m.Groups[1].Value, Clip: m.Groups[3].Value,
                Thigh: float.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture))).ToList();
            Assert.Contains(poses, p => p.Clip == "run" && MathF.Abs(p.Thigh) > 5f);
            Assert.Contains(poses, p => p.Clip == "idle" && MathF.Abs(p.Thigh) < 1f);
            // An attack played through and its hit event reached the scripts.
            Assert.Matches(@"demo_anim: the attack of unit \d+ hits", log);
            Assert.Matches(@"demo_anim: unit \d+ finished its attack", log);

            // Held C: the own player charged, leaving after-images behind.
            Assert.Contains("demo_anim: the own player charges", log);
            Assert.Matches(@"demo_anim: the charge leaves a trail of \d+ after-images", log);

            // The preview: the own player's blue body in the bottom right corner, over the login view.
            var frame = SavedFrame.Load(png, Width, Height);
            int blue = 0, all = 0;
            for (int y = Height - (int)(0.45 * Height); y < Height - (int)(0.05 * Height); y++)
                for (int x = (int)(0.8 * Width); x < (int)(0.98 * Width); x++)
                {
                    uint c = frame.At(x, y);
                    all++;
                    if (B(c) > R(c) + 40 && B(c) > G(c) + 25) blue++;
                }
            Assert.True(blue > all / 100, $"no preview body in the corner ({blue} of {all} pixels blue)");
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static int R(uint c) => (int)(c & 0xFF);
    static int G(uint c) => (int)(c >> 8 & 0xFF);
    static int B(uint c) => (int)(c >> 16 & 0xFF);
}
