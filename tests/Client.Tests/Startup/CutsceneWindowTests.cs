using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in a real window against the demo game server: after login a short
/// tap walks the own player (its send points go to the scripts and on to the server), then key K
/// plays the cutscene: the camera flies round the player, fades and is given back to the follow.
/// Frames are saved before, during and after. Runs only with a display.</summary>
[Collection("Engine")]
public sealed partial class CutsceneWindowTests(ITestOutputHelper output)
{
    const int Width = 960, Height = 540;
    const int KeyFrame = 700;

    [GeneratedRegex(@"demo_cutscene: start, camera at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex Started();

    [GeneratedRegex(@"demo_cutscene: done, camera at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex Done();

    static System.Numerics.Vector3 V(Match m) => new(
        float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
        float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
        float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));

    [WindowFact]
    public async Task Key_K_flies_the_camera_round_the_own_player_and_gives_it_back()
    {
        var dir = Path.Combine(Path.GetTempPath(), "cutscene-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            string before = Path.Combine(dir, "before.png"), mid = Path.Combine(dir, "mid.png"), after = Path.Combine(dir, "after.png");
            // The fades run in real time, which an uncapped run outpaces by an unknown factor: frames
            // are saved every 8 from just before the end of the flight on, and one of them must
            // show the picture well on its way to black.
            var fades = Enumerable.Range(0, 76).Select(i => (Frame: KeyFrame + 104 + 8 * i, File: Path.Combine(dir, $"fade{i}.png"))).ToList();
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", (KeyFrame + 1500).ToString(CultureInfo.InvariantCulture),
                 "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 "--tap", $"{Width / 2 + 150},{Height / 2 - 60}@520", "--key", $"K@{KeyFrame}",
                 "--screenshot", before + "@" + (KeyFrame - 5), "--screenshot", mid + "@" + (KeyFrame + 60),
                 .. fades.SelectMany(f => new[] { "--screenshot", f.File + "@" + f.Frame }), "--screenshot", after,
                 "--data", Path.Combine(dir, "data"),
                 "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });

            // The tap's walk reported its send points to the scripts, which sent them on.
            Assert.Matches(@"ava_move: send 1 \(", log);
            // The cutscene ran to its end and the camera came back to where the follow keeps it.
            var started = Started().Match(log);
            var done = Done().Match(log);
            Assert.True(started.Success && done.Success, "the cutscene did not run to its end");
            Assert.Contains("demo_cutscene: flown", log);
            Assert.Contains("demo_cutscene: camera given back", log);
            Assert.True(System.Numerics.Vector3.Distance(V(started), V(done)) < 0.5f, $"the camera is not back: {V(started)} then {V(done)}");

            var a = SavedFrame.Load(before, Width, Height);
            var b = SavedFrame.Load(mid, Width, Height);
            var c = SavedFrame.Load(after, Width, Height);
            double Differs(SavedFrame x, SavedFrame y)
            {
                int n = 0, all = 0;
                for (int py = 0; py < Height; py += 4)
                    for (int px = 0; px < Width; px += 4)
                    {
                        all++;
                        uint p = x.At(px, py), q = y.At(px, py);
                        int d = Math.Abs((int)(p & 0xFF) - (int)(q & 0xFF)) + Math.Abs((int)(p >> 8 & 0xFF) - (int)(q >> 8 & 0xFF)) + Math.Abs((int)(p >> 16 & 0xFF) - (int)(q >> 16 & 0xFF));
                        if (d > 40) n++;
                    }
                return (double)n / all;
            }
            // At the end of the flight the picture fades to black before the camera goes back.
            double Brightness(SavedFrame f)
            {
                double light = 0;
                for (int py = 0; py < Height; py += 4)
                    for (int px = 0; px < Width; px += 4)
                    {
                        uint p = f.At(px, py);
                        light += ((p & 0xFF) + (p >> 8 & 0xFF) + (p >> 16 & 0xFF)) / 3.0;
                    }
                return light / ((Width / 4) * (Height / 4));
            }
            double darkest = fades.Min(f => Brightness(SavedFrame.Load(f.File, Width, Height)));
            output.WriteLine($"darkest frame of the fades: brightness {darkest:F1}, the follow view {Brightness(a):F1}");
            Assert.True(darkest < Brightness(a) * 0.5, $"the fade-out did not darken the picture (brightness at least {darkest:F1} of {Brightness(a):F1})");
            double during = Differs(a, b), back = Differs(a, c);
            output.WriteLine($"changed pixels: mid-cutscene {during:P1}, after {back:P1}");
            Assert.True(during > 0.15, $"mid-cutscene the view is the follow view ({during:P1} changed)");
            Assert.True(back < 0.1, $"after the cutscene the view is not the follow view again ({back:P1} changed)");
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
