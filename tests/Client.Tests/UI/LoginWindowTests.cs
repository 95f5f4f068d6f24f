using System.Net;
using Xunit.Abstractions;

namespace Client.Tests.UI;

/// <summary>The built client in its real window (a child process) against the demo game server
/// on loopback: scripted clicks enter from the welcome window and press start; the screenshot
/// shows the login view's status line in the connected colour. Needs a display (e.g. Xvfb).</summary>
public class LoginWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task TheWindowShowsTheConnectedStateAfterStartIsClicked()
    {
        using var stop = new CancellationTokenSource();
        var game = new DemoServer.GameServer("你好，窗口测试");
        int port = game.Start(IPAddress.Loopback, 0);
        _ = Task.Run(() => game.RunAsync(stop.Token));
        var dir = Path.Combine(Path.GetTempPath(), "login-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "login.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "300", "--data", Path.Combine(dir, "data"), "--screenshot", png,
                 "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210"],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });
            Assert.Contains("net_demo: 已连接服务器：你好，窗口测试", log);

            var frame = SavedFrame.Load(png, 1280, 720);
            static bool Green((int R, int G, int B) c) => c.G > 180 && c.R < 160 && c.B < 180;
            // the status line's text in the connected green; the rest of the window has none
            Assert.True(frame.CountFromCentre(-300, -225, 300, -185, Green) > 200, "connected status line");
            // (inside the view: behind it the client has entered the demo level, whose grass is green)
            Assert.Equal(0, frame.CountFromCentre(-300, 150, 300, 255, Green));
            // the start button's orange middle
            var orange = frame.FromCentre(-80, -110);
            Assert.True(Math.Abs(orange.R - 204) < 30 && Math.Abs(orange.G - 120) < 30 && Math.Abs(orange.B - 36) < 30, "start button " + orange);
        }
        finally
        {
            stop.Cancel();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
