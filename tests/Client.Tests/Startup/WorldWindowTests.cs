using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in a real window against the demo game server: after a scripted
/// login the scripts enter the demo level and make the units; a scripted tap on the ground beyond
/// the wall walks the own player round the wall's end to the far side. The saved frame shows the
/// units standing on the ground. Runs only with a display.</summary>
[Collection("Engine")]
public sealed partial class WorldWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;
    // The level's wall: cells x = 20, z from 2 to 30.
    const float WallX = 20f, WallEndZ = 31f;
    // Where the tap sends the own player: beyond the wall, seen from the world camera in the west.
    static readonly System.Numerics.Vector2 FarSide = new(26.5f, 6.5f);

    [GeneratedRegex(@"demo_world: unit (\d+) stands at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex Stands();

    [GeneratedRegex(@"own player stopped at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\), its walk spanned z (-?[\d.]+) to (-?[\d.]+)")]
    private static partial Regex Stopped();

    static float F(Group g) => float.Parse(g.Value, CultureInfo.InvariantCulture);

    [WindowFact]
    public async Task After_login_and_a_tap_the_units_stand_on_the_ground_and_the_own_player_walked_round_the_wall()
    {
        var dir = Path.Combine(Path.GetTempPath(), "world-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "2600", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 "--tap", DemoCamera.Tap(FarSide, 520, Width, Height), "--screenshot", png, "--data", Path.Combine(dir, "data"),
                 "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });

            // Every unit stands on the ground at its floor height (the height field, within its gentle waves).
            var stands = Stands().Matches(log).ToList();
            Assert.Equal(["1", "2", "3", "4"], stands.Select(m => m.Groups[1].Value).Order());
            foreach (var m in stands) Assert.InRange(F(m.Groups[3]), -0.7f, 0.7f);

            // The tap beyond the wall walked the own player round the wall's end to the far side.
            var stopped = Stopped().Match(log);
            Assert.True(stopped.Success, "the own player did not finish a walk");
            Assert.True(F(stopped.Groups[1]) > WallX + 1, "the own player did not reach the far side: x " + stopped.Groups[1].Value);
            Assert.True(F(stopped.Groups[5]) >= WallEndZ || F(stopped.Groups[4]) < 2f, "the walk did not go round the wall's end");

            // The frame: the camera follows the own player from the west, who stands on the ground
            // in the middle (its body covers the ground there), with ground beside it and on the
            // right; the wall it walked round lies along the bottom, between camera and player (the
            // stick's panel covers the bottom left, the skill ring the bottom right).
            var frame = SavedFrame.Load(png, Width, Height);
            double Share(Func<uint, bool> test, int x0, int y0, int x1, int y1)
            {
                int hit = 0, all = 0;
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++) { all++; if (test(frame.At(x, y))) hit++; }
                return (double)hit / all;
            }
            bool Grass(uint c) => G(c) > R(c) + 10 && G(c) > B(c) + 10;
            Assert.True(Share(c => !Grass(c), Width / 2 - 6, Height / 2 - 10, Width / 2 + 6, Height / 2 + 20) > 0.7, "no unit in the middle");
            Assert.True(Share(Grass, Width / 2 + 80, Height / 2 - 10, Width / 2 + 100, Height / 2 + 20) > 0.9, "no ground beside the unit");
            Assert.True(Share(Grass, Width / 2 + 120, Height / 2 + 60, Width / 2 + 320, Height / 2 + 140) > 0.95, "the right is not ground");
            Assert.True(Share(c => !Grass(c), 440, Height - 30, 680, Height - 15) > 0.95, "no wall along the bottom");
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
