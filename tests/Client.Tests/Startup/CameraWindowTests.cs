using System.Globalization;
using System.Net;
using System.Numerics;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in a real window against the demo game server: the world camera
/// follows the own player from the west, across the level's wall. A scripted tap sends the player
/// round the wall's end to stand just behind it; the frame taken as the walk begins shows the
/// player in the middle at the camera's full distance, the last frame shows the camera pulled in
/// in front of the wall, the player filling the middle instead of the wall. Runs only with a display.</summary>
[Collection("Engine")]
public sealed partial class CameraWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;
    // Just behind the wall, south of the row of pillars beyond it.
    static readonly Vector2 BehindWall = new(22.5f, 5.5f);

    [GeneratedRegex(@"own player stopped at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex Stopped();

    static float F(Group g) => float.Parse(g.Value, CultureInfo.InvariantCulture);

    static int R(uint c) => (int)(c & 0xFF);
    static int G(uint c) => (int)(c >> 8 & 0xFF);
    static int B(uint c) => (int)(c >> 16 & 0xFF);
    // The unit's coat is a dark blue; the wall is a warm grey, the ground grass, the sky a light blue.
    static bool Body(uint c) => B(c) > R(c) + 12 && B(c) > G(c) + 8 && B(c) < 180;
    static bool Grass(uint c) => G(c) > R(c) + 10 && G(c) > B(c) + 10;
    static bool Sky(uint c) => B(c) > R(c) + 60 && B(c) > G(c) + 30 && B(c) > 180;

    [WindowFact]
    public async Task Walking_behind_the_wall_pulls_the_follow_camera_in_and_the_player_stays_in_sight()
    {
        var dir = Path.Combine(Path.GetTempPath(), "camera-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            var before = Path.Combine(dir, "before.png");
            var after = Path.Combine(dir, "after.png");
            string Num(float v) => v.ToString(CultureInfo.InvariantCulture);
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "2600", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 "--tap", DemoCamera.Tap(BehindWall, 520, Width, Height), "--screenshot", before + "@524", "--screenshot", after,
                 "--data", Path.Combine(dir, "data"), "--width", Num(Width), "--height", Num(Height)],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });

            Assert.Contains("demo_camera: following the own player", log);
            var stopped = Stopped().Match(log);
            Assert.True(stopped.Success, "the own player did not finish a walk");
            Assert.InRange(F(stopped.Groups[1]), 21.5f, 23.5f); // just behind the wall, seen from the camera
            Assert.InRange(F(stopped.Groups[3]), 4.5f, 6.5f);

            var first = SavedFrame.Load(before, Width, Height);
            var last = SavedFrame.Load(after, Width, Height);
            double Share(SavedFrame frame, Func<uint, bool> test, int x0, int y0, int x1, int y1)
            {
                int hit = 0, all = 0;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++) { all++; if (test(frame.At(x, y))) hit++; }
                return (double)hit / all;
            }
            int cx = Width / 2, cy = Height / 2;
            double bodyBefore = Share(first, Body, cx - 120, cy - 120, cx + 120, cy + 120);
            double bodyAfter = Share(last, Body, cx - 120, cy - 120, cx + 120, cy + 120);
            output.WriteLine($"coat share about the middle: before {bodyBefore:F3}, after {bodyAfter:F3}");
            // Before: the player stands small in the middle (its coat just above the middle, where
            // the camera looks), the wall across the level behind it.
            Assert.True(Share(first, Body, cx - 6, cy - 25, cx + 6, cy - 10) > 0.6, "no player in the middle before the walk");
            Assert.InRange(bodyBefore, 0.005, 0.1);
            Assert.True(Share(first, c => !Grass(c) && !Sky(c) && !Body(c), cx - 300, cy - 140, cx + 300, cy - 100) > 0.9, "no wall behind the player");
            // After: the camera came in between the wall and the player; the player, close up,
            // fills the middle (its coat above the middle) where the wall would stand in the way.
            Assert.True(Share(last, Body, cx - 20, cy - 100, cx + 20, cy - 40) > 0.8, "the player is not in sight behind the wall");
            Assert.True(bodyAfter > bodyBefore * 5, "the camera was not pulled in");
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
