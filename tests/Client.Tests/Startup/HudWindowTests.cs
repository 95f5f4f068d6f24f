using System.Globalization;
using System.Net;
using Xunit.Abstractions;

namespace Client.Tests.Startup;

/// <summary>The built client in a real window: after the scripted login every unit of the demo
/// level carries a head plate with its name and blood bar; a scripted press of F makes the own
/// player attack the nearest unit, whose bar drops while damage numbers rise over it. Runs only
/// with a display.</summary>
[Collection("Engine")]
public sealed class HudWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;

    [WindowFact]
    public async Task After_login_and_F_the_units_carry_plates_and_the_target_shows_damage_numbers()
    {
        var dir = Path.Combine(Path.GetTempPath(), "hud-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "742", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 "--tap", "700,300@520", "--key", "F@700", "--screenshot", png, "--data", Path.Combine(dir, "data"),
                 "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });

            Assert.Contains("demo_battle: the floating numbers are ready", log);
            Assert.Contains("demo_battle: the own player attacks unit", log);
            Assert.Contains("takes 12, 88 left", log); // the first hit reached the scripts

            var frame = SavedFrame.Load(png, Width, Height);
            // Plates: the bars' red heads (and yellow trailing backs) over the units.
            int red = 0, numbers = 0;
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    uint c = frame.At(x, y);
                    int r = (int)(c & 0xFF), g = (int)(c >> 8 & 0xFF), b = (int)(c >> 16 & 0xFF);
                    if (r > 180 && g < 60 && b < 60) red++;
                    if (r > 220 && g > 170 && g < 240 && b < 90) numbers++; // the numbers' gold (and the back bars)
                }
            output.WriteLine($"red {red}, gold {numbers}");
            Assert.True(red > 4 * 40, "no blood bars: " + red + " red pixels");
            Assert.True(numbers > 100, "no damage number: " + numbers + " gold pixels");
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
