using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Client.Tests.Effects;

/// <summary>The built client in a real window against the demo game server: after a scripted
/// login the demo level gives the own player a projected shadow and one unit a texture shadow,
/// and two presses of V switch the main camera to the bloom, then to the blur, which the saved
/// frame shows as smoothed grass. Runs only with a display.</summary>
[Collection("Engine")]
public sealed class PostDemoWindowTests(ITestOutputHelper output)
{
    const int Width = 960, Height = 540;

    // how much neighbouring pixels of the grass differ, on average (the grass texture is noisy)
    static double Roughness(SavedFrame f, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var a = f.RgbAt(x, y);
                var b = f.RgbAt(x + 1, y);
                sum += Math.Abs(a.G - b.G);
                n++;
            }
        return sum / n;
    }

    [WindowFact]
    public async Task V_cycles_the_camera_effects_and_the_units_get_their_shadows()
    {
        var dir = Path.Combine(Path.GetTempPath(), "post-demo-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            async Task<(string Log, SavedFrame Frame)> Run(string name, params string[] keys)
            {
                var png = Path.Combine(dir, name + ".png");
                var args = new List<string> { "--frames", "760", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                    "--tap", "700,330@520", "--screenshot", png, "--data", Path.Combine(dir, name),
                    "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture) };
                foreach (var k in keys) args.AddRange(["--key", k]);
                var log = await ClientWindowRun.RunAsync(output, args, new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });
                return (log, SavedFrame.Load(png, Width, Height));
            }

            var (plainLog, plain) = await Run("plain");
            var (log, blurred) = await Run("blur", "V@640", "V@690");
            Assert.Contains("demo_post: projected shadow under the own player", plainLog);
            Assert.Contains("demo_post: texture shadow under unit 2", plainLog);
            Assert.DoesNotContain("demo_post: camera effect", plainLog);
            int bloom = log.IndexOf("demo_post: camera effect bloom", StringComparison.Ordinal);
            int blur = log.IndexOf("demo_post: camera effect blur", StringComparison.Ordinal);
            Assert.True(bloom >= 0 && blur > bloom, "the two presses of V did not switch to the bloom, then the blur");
            Assert.DoesNotContain("lua error", log);

            // the grass on the right, away from the units, the wall and the skill ring below it
            double before = Roughness(plain, Width * 5 / 6, Height / 2 - 20, Width - 30, Height / 2 + 30);
            double after = Roughness(blurred, Width * 5 / 6, Height / 2 - 20, Width - 30, Height / 2 + 30);
            output.WriteLine($"grass roughness: plain {before:F1}, blurred {after:F1}");
            Assert.True(after < before * 0.6, "the blur did not smooth the grass");
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
