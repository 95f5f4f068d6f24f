using System.Diagnostics;
using Engine;
using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in its real window (a child process: raylib opens one window per
/// process): the start-up logo first, then the scripts' welcome window with its Chinese text.
/// Needs a display (e.g. Xvfb).</summary>
public class StartupWindowTests(ITestOutputHelper output)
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

    sealed class Shot(int width, int height, uint[] pixels)
    {
        public readonly int Width = width, Height = height;

        /// <summary>The pixel at interface units from the centre (y up): the window is 1280 x 720,
        /// one unit a pixel; rows are stored bottom first.</summary>
        public (int R, int G, int B) At(int x, int y)
        {
            uint p = pixels[(y + Height / 2) * Width + x + Width / 2];
            return ((int)(p & 0xFF), (int)(p >> 8 & 0xFF), (int)(p >> 16 & 0xFF));
        }

        public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
        {
            int n = 0;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                    if (match(At(x, y))) n++;
            return n;
        }
    }

    Shot Run(int frames, string dir)
    {
        var png = Path.Combine(dir, "frame" + frames + ".png");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { AppDll(), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     "--screenshot", png, "--data", Path.Combine(dir, "data" + frames) })
            psi.ArgumentList.Add(a);
        // no game server: the scripts say so under the welcome text and go on
        psi.Environment["GAMECLIENT_GAMESERVER"] = "";
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the client did not end within two minutes");
        }
        output.WriteLine($"--- {frames} frames: exit {p.ExitCode}\n{so.Result}\n{se.Result}");
        Assert.Equal(0, p.ExitCode);
        Assert.True(Png.TryDecode(File.ReadAllBytes(png), out int w, out int h, out var pixels, out var error), error);
        Assert.Equal((1280, 720), (w, h));
        return new Shot(w, h, pixels);
    }

    [Fact]
    public void The_window_shows_the_logo_and_then_the_welcome_window()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("DISPLAY is not set; the window test runs only with a display (for example under Xvfb).");
            return;
        }
        Assert.True(File.Exists(AppDll()), "the client is not built at " + AppDll());
        var dir = Path.Combine(Path.GetTempPath(), "startup-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The transition view: the logo texture fills the screen; its golden ring (radius 97 of
            // 288 texels, 242 pixels here) crosses the vertical through the centre 242 pixels up.
            var logo = Run(10, dir);
            static bool Gold((int R, int G, int B) c) => c.R > 150 && c.G > 120 && c.R > c.B + 40;
            Assert.True(logo.Count(-8, 222, 8, 262, Gold) > 100, "the logo's ring above the centre");
            Assert.True(logo.Count(-8, -262, 8, -222, Gold) > 100, "the logo's ring below the centre");
            var inside = logo.At(0, 100);
            Assert.True(inside.R < 90 && inside.G < 90 && inside.B < 110 && inside.B > 40, $"the logo's dark middle {inside}");
            var top = logo.At(-500, 340);
            Assert.True(top.B > top.R + 20, $"the logo's blue top {top}");

            // The scripts' first view: the welcome window over a dimmed screen, its text and its button.
            var view = Run(150, dir);
            var body = view.At(-250, 120);
            Assert.True(Math.Abs(body.R - 28) < 25 && Math.Abs(body.G - 38) < 25 && Math.Abs(body.B - 72) < 30, $"window body {body}");
            var button = view.At(-90, -100);
            Assert.True(button.R > 170 && button.G is > 80 and < 160 && button.B < 80, $"button {button}");
            var outside = view.At(-600, 330);
            Assert.True(outside.R < 30 && outside.G < 30 && outside.B < 30, $"outside the window {outside}");
            static bool White((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
            Assert.True(view.Count(-290, -60, 290, 140, White) > 800, "the welcome text");
            Assert.True(view.Count(-60, -116, 60, -84, White) > 100, "the button's text");
            Assert.Equal(0, view.Count(-110, -160, 110, -130, White)); // nothing white below the button
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
