using DemoHall;
using DemoWeb;
using Xunit.Abstractions;

namespace Client.Tests.PlatformPc;

/// <summary>The built client in its window, started with the demo hall's start parameters: it logs
/// in through the demo PC channel service (HTTPS, pinned certificate), the login view shows the
/// hall player's name, and the scripts' purchase goes to the hall and comes back. Needs a
/// display (e.g. Xvfb).</summary>
public class HallWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task The_client_started_by_the_hall_shows_the_logged_in_player()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hall-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        using var hall = new HallWebSocketServer();
        using var web = new PcChannelService(_ => { });
        int hallPort = hall.Start();
        string pc = "127.0.0.1:" + web.Start();
        try
        {
            var png = Path.Combine(dir, "login.png");
            string[] own = ["--frames", "330", "--data", Path.Combine(dir, "data"), "--screenshot", png, "--click", "ui_sure_alertWin_com/ui_btnOk@150"];
            var log = await ClientWindowRun.RunAsync(output,
                HallClientLauncher.Arguments(own, hallPort, HallClientLauncher.DemoOpenId, HallClientLauncher.DemoOpenKey, HallClientLauncher.DemoPfKey),
                new Dictionary<string, string>
                {
                    ["GAMECLIENT_GAMESERVER"] = "",
                    ["GAMECLIENT_PCSCHEME"] = "https://", ["GAMECLIENT_PCPACKAGEHOST"] = pc, ["GAMECLIENT_PCPAYHOST"] = pc,
                    ["GAMECLIENT_PCCDNHOST"] = pc, ["GAMECLIENT_PCREPORTHOST"] = pc, ["GAMECLIENT_PCCERTPIN"] = web.Fingerprint,
                });
            Assert.Contains("PCChannalAPI.Login() -------- ", log);
            Assert.Contains("login: the view shows the SDK user 大厅玩家", log);
            Assert.Contains("收到大厅消息：" + HallWebSocketServer.PayDone, log);
            Assert.Contains(hall.Received, m => m.StartsWith("{\"cmd\":\"pay\"", StringComparison.Ordinal));
            foreach (var secret in new[] { HallClientLauncher.DemoOpenKey, HallClientLauncher.DemoPfKey })
                Assert.DoesNotContain(secret, log);

            var frame = SavedFrame.Load(png, 1280, 720);
            static bool Light((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
            // the name field (at 130 above the centre) holds the player's name in light text
            Assert.True(frame.CountFromCentre(-170, 115, 170, 145, Light) > 30, "name field text");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
