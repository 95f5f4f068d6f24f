using System.Diagnostics;
using Engine;
using Xunit.Abstractions;

namespace Client.Tests.Periphery;

/// <summary>The built client in a real window (a child process: raylib opens one window per
/// process) with the profiler's overlay switched on by its deployment setting. Needs a display
/// (for example Xvfb).</summary>
public class ProfilerWindowTests(ITestOutputHelper output)
{
    // tests/Client.Tests/bin/<Configuration>/net10.0 → src/App/bin/<Configuration>/net10.0
    static string AppDll()
    {
        var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "App", "bin", config, tfm, "GameClient.dll");
    }

    [Fact]
    public async Task TheOverlayReachesTheScreen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("DISPLAY is not set; the window test runs only with a display (for example under Xvfb).");
            return;
        }
        var dll = AppDll();
        Assert.True(File.Exists(dll), "the client is not built at " + dll);
        var dir = Path.Combine(Path.GetTempPath(), "overlay-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(dll);
            foreach (var a in new[] { "--frames", "30", "--screenshot", png, "--data", Path.Combine(dir, "data"), "--width", "1280", "--height", "720" })
                psi.ArgumentList.Add(a);
            psi.Environment[DeploymentSettings.EnvironmentPrefix + DeploymentSettings.KeyProfilerOverlay.ToUpperInvariant()] = "1";
            // No game server for this run: the demo scripts would only wait for one.
            psi.Environment[DeploymentSettings.EnvironmentPrefix + DeploymentSettings.KeyGameServer.ToUpperInvariant()] = "";
            using (var p = Process.Start(psi)!)
            {
                var so = p.StandardOutput.ReadToEndAsync();
                var se = p.StandardError.ReadToEndAsync();
                using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2));
                try { await p.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the client did not end within two minutes"); }
                output.WriteLine(await so + await se);
                Assert.Equal(0, p.ExitCode);
            }
            Assert.True(Png.TryDecode(File.ReadAllBytes(png), out int w, out int h, out var pixels, out var error), error);
            Assert.Equal((1280, 720), (w, h));

            // Top-left pixel (x, y); the rows are stored bottom first.
            uint At(int x, int y) => pixels[(h - 1 - y) * w + x];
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
                        if (TextColour(At(x, y))) n++;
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
