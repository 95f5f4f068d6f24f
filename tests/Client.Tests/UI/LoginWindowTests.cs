using System.Diagnostics;
using System.Net;
using Engine;
using Xunit.Abstractions;

namespace Client.Tests.UI;

/// <summary>The built client in its real window (a child process) against the demo game server
/// on loopback: scripted clicks enter from the welcome window and press start; the screenshot
/// shows the login view's status line in the connected colour. Needs a display (e.g. Xvfb).</summary>
public class LoginWindowTests(ITestOutputHelper output)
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
    public async Task TheWindowShowsTheConnectedStateAfterStartIsClicked()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("DISPLAY is not set; the window test runs only with a display (for example under Xvfb).");
            return;
        }
        using var stop = new CancellationTokenSource();
        var game = new DemoServer.GameServer("你好，窗口测试");
        int port = game.Start(IPAddress.Loopback, 0);
        _ = Task.Run(() => game.RunAsync(stop.Token));
        var dir = Path.Combine(Path.GetTempPath(), "login-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "login.png");
            var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.Environment["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port;
            psi.ArgumentList.Add(AppDll());
            foreach (var a in new[] { "--frames", "500", "--data", Path.Combine(dir, "data"), "--screenshot", png,
                         "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210" })
                psi.ArgumentList.Add(a);
            string log;
            using (var p = Process.Start(psi)!)
            {
                var so = p.StandardOutput.ReadToEndAsync();
                var se = p.StandardError.ReadToEndAsync();
                using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
                try { await p.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the client did not end"); }
                log = await so + await se;
                output.WriteLine(log);
                Assert.Equal(0, p.ExitCode);
            }
            Assert.Contains("net_demo: 已连接服务器：你好，窗口测试", log);

            Assert.True(Png.TryDecode(File.ReadAllBytes(png), out int w, out int h, out var pixels, out var error), error);
            Assert.Equal((1280, 720), (w, h));
            // one interface unit a pixel, origin at the centre, y up; rows are stored bottom first
            (int r, int g, int b) At(int x, int y)
            {
                uint px = pixels[(y + h / 2) * w + (x + w / 2)];
                return ((int)(px & 0xFF), (int)(px >> 8 & 0xFF), (int)(px >> 16 & 0xFF));
            }
            int Count(int x0, int y0, int x1, int y1, Func<(int r, int g, int b), bool> match)
            {
                int n = 0;
                for (int y = y0; y < y1; y++)
                    for (int x = x0; x < x1; x++)
                        if (match(At(x, y))) n++;
                return n;
            }
            static bool Green((int r, int g, int b) c) => c.g > 180 && c.r < 160 && c.b < 180;
            // the status line's text in the connected green; the rest of the window has none
            Assert.True(Count(-300, -225, 300, -185, Green) > 200, "connected status line");
            Assert.Equal(0, Count(-300, 150, 300, 300, Green));
            // the start button's orange middle
            var orange = At(-80, -110);
            Assert.True(Math.Abs(orange.r - 204) < 30 && Math.Abs(orange.g - 120) < 30 && Math.Abs(orange.b - 36) < 30, "start button " + orange);
        }
        finally
        {
            stop.Cancel();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
