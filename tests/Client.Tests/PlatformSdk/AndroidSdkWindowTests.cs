using Xunit.Abstractions;

namespace Client.Tests.PlatformSdk;

/// <summary>The built client in its window on the Android profile: the stand-in SDK starts, the
/// welcome window is clicked through, the login view asks the SDK to log in and shows its user,
/// and the scripts' purchase comes back as a success. Needs a display (e.g. Xvfb).</summary>
public class AndroidSdkWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task The_login_view_shows_the_stand_in_SDKs_user_and_the_purchase_succeeds()
    {
        var dir = Path.Combine(Path.GetTempPath(), "sdk-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "login.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--platform", "android", "--frames", "330", "--data", Path.Combine(dir, "data"), "--screenshot", png,
                 "--click", "ui_sure_alertWin_com/ui_btnOk@150"],
                new Dictionary<string, string>
                {
                    ["GAMECLIENT_GAMESERVER"] = "",
                    // no web service in this test: the reports and the hot update go nowhere, quickly
                    ["GAMECLIENT_SERVICEHOST"] = "", ["GAMECLIENT_CDNHOST"] = "",
                });
            Assert.Contains("Q4SDKCallback.OnInitSuc() -------- ", log);
            Assert.Contains("SDKInterfaceAndroid.Login() -------- ", log);
            Assert.Contains("login: the view shows the SDK user 演示玩家", log);
            Assert.Contains("SDKInterfaceAndroid.Pay() -------- param=30 card_month 300", log);
            Assert.Contains("sdk_callback: payment succeeded for 月卡 礼包", log);
            // the stand-in's token, receipt and device id and the IMEI never reach the output
            foreach (var secret in new[] { "st-7d41c0b2e9", "standin-receipt", "standin-5f2c8e41a9d3", "860000000000001" })
                Assert.DoesNotContain(secret, log);

            var frame = SavedFrame.Load(png, 1280, 720);
            static bool Light((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
            // the name field (at 130 above the centre) holds the SDK user's name in light text
            Assert.True(frame.CountFromCentre(-170, 115, 170, 145, Light) > 30, "name field text");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
