using System.Diagnostics;
using Engine;
using Xunit.Abstractions;

namespace Toolkit.Tests;

/// <summary>Runs the showcase view in the real window (a child process: raylib opens one window
/// per process) and checks its screenshot by pixels. Needs a display (e.g. Xvfb).</summary>
public class ShowcaseWindowTests(ITestOutputHelper output)
{
    static string ShowcaseDll()
    {
        var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "tools", "ToolkitShowcase", "bin", config, tfm, "ToolkitShowcase.dll");
    }

    [Fact]
    public async Task TheShowcaseViewReachesTheScreen()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("DISPLAY is not set; the window test runs only with a display (for example under Xvfb).");
            return;
        }
        var dir = Path.Combine(Path.GetTempPath(), "showcase-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "view.png");
            var latin = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf" }.FirstOrDefault(File.Exists);
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add(ShowcaseDll());
            foreach (var a in new[] { "--frames", "20", "--screenshot", png }) psi.ArgumentList.Add(a);
            if (latin is not null) { psi.ArgumentList.Add("--font"); psi.ArgumentList.Add(latin); }
            using (var p = Process.Start(psi)!)
            {
                var so = p.StandardOutput.ReadToEndAsync();
                var se = p.StandardError.ReadToEndAsync();
                using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2));
                try { await p.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the showcase did not end"); }
                output.WriteLine(await so + await se);
                Assert.Equal(0, p.ExitCode);
            }
            Assert.True(Png.TryDecode(File.ReadAllBytes(png), out int w, out int h, out var pixels, out var error), error);
            Assert.Equal((800, 600), (w, h));

            // one interface unit a pixel, origin at the centre, y up; rows are stored bottom first
            uint At(int x, int y) => pixels[(y + 300) * w + (x + 400)];
            static (int r, int g, int b) Rgb(uint p) => ((int)(p & 0xFF), (int)(p >> 8 & 0xFF), (int)(p >> 16 & 0xFF));
            bool Is(int x, int y, int r, int g, int b)
            {
                var c = Rgb(At(x, y));
                return Math.Abs(c.r - r) < 40 && Math.Abs(c.g - g) < 40 && Math.Abs(c.b - b) < 40;
            }
            var background = (26, 26, 38);

            Assert.True(Is(-346, 200, 0, 0, 255), "sliced button border");
            Assert.True(Is(-250, 200, 0, 255, 0), "sliced button middle");
            Assert.True(Is(-250, 238, 0, 0, 255), "the border keeps its size on a stretched button");
            Assert.True(Is(0, 200, 255, 0, 0), "progress bar, filled part");
            Assert.True(Is(200, 200, background.Item1, background.Item2, background.Item3), "progress bar, empty part");
            Assert.True(Is(200, -70, 255, 255, 0), "list row inside the clip region");
            Assert.True(Is(200, -190, background.Item1, background.Item2, background.Item3), "list row outside the clip region");

            int Bright(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> match)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (match(Rgb(At(x, y)))) n++;
                return n;
            }
            Assert.True(Bright(-400, 20, -100, 80, c => c.r > 200 && c.g > 200 && c.b > 200) > 200, "the Chinese label is drawn");
            if (latin is not null)
                Assert.True(Bright(-400, -60, -100, 0, c => c.r > 200 && c.g > 200 && c.b < 80) > 100, "the yellow Latin word is drawn");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
