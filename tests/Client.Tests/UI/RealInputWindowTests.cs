using TestSupport;
using Xunit.Abstractions;

namespace Client.Tests.UI;

/// <summary>The built client in its window, driven by real X input through xdotool as a player
/// would: quick clicks (press and release within one frame), a held click, quickly typed letters,
/// Chinese characters through the window's character input, Backspace and the wheel. Needs a
/// display (e.g. Xvfb) and xdotool. It runs alone: real pointer and keys go to whatever window
/// is under the pointer, so no other client window may open over it meanwhile.</summary>
[Collection("RealInput")]
public class RealInputWindowTests(ITestOutputHelper output)
{
    [RealInputFact]
    public async Task QuickClicksTypedTextAndTheWheelReachTheInterface()
    {
        // Window tests of other classes may open a window over this one at any moment and take
        // the real pointer and keys; a run that lost its input that way is run once more.
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await RunOnceAsync();
                return;
            }
            catch (Xunit.Sdk.XunitException e) when (attempt < 3)
            {
                output.WriteLine($"attempt {attempt} failed, running again: {e.Message}");
            }
        }
    }

    async Task RunOnceAsync()
    {
        var dir = Path.Combine(Path.GetTempPath(), "real-input-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "login.png");
            string log;
            await using (var client = ClientWindowSession.Start(output,
                ["--frames", "4000", "--data", Path.Combine(dir, "data"), "--screenshot", png]))
            {
                await client.WaitForLogAsync("ui_first: the welcome window is open");
                // one quick click on the welcome window's button (window pixels, top left)
                await client.XdotoolAsync("mousemove", "--window", "WINDOW", "640", "460", "click", "1");
                await client.WaitForLogAsync("ui_first: entering the game (ok)");
                await client.WaitForLogAsync("login view: ready");

                // a held click on the second server, a quick one in the name field
                await client.XdotoolAsync("mousemove", "--window", "WINDOW", "640", "353", "mousedown", "1", "sleep", "0.15", "mouseup", "1");
                await client.XdotoolAsync("mousemove", "--window", "WINDOW", "640", "230", "click", "1");
                await client.XdotoolAsync("type", "--delay", "5", "abc");
                await client.WaitForLogAsync("login view: the name has 3 characters");
                // Characters outside the keyboard map: xdotool maps each to a spare key code just
                // before pressing it, and now and then the key press overtakes the new mapping on
                // the X server's side; such a character is typed again.
                await TypeAsync(client, "中", 4);
                await TypeAsync(client, "文", 5);
                await client.XdotoolAsync("key", "BackSpace");
                await client.WaitForLogAsync("login view: the name has 4 characters", times: 2);
                await client.XdotoolAsync("click", "4"); // wheel up over the name field
                await client.WaitForLogAsync("login view: scroll 0.1 over the name field");
                await client.XdotoolAsync("mousemove", "--window", "WINDOW", "640", "470", "click", "1");
                await client.WaitForLogAsync("starts on");

                // after login the B key opens the bag: the wheel and fast drags scroll its list
                await client.XdotoolAsync("key", "b");
                await client.WaitForLogAsync("bag: the list holds 10000 items");
                await client.XdotoolAsync("mousemove", "--window", "WINDOW", "1110", "300", "click", "--repeat", "20", "--delay", "30", "5");
                for (int drag = 0; drag < 4; drag++)
                {
                    var moves = new List<string> { "mousemove", "--window", "WINDOW", "1110", "600", "mousedown", "1" };
                    for (int y = 525; y >= 150; y -= 75)
                        moves.AddRange(["sleep", "0.03", "mousemove", "--window", "WINDOW", "1110", y.ToString()]);
                    moves.AddRange(["mouseup", "1"]);
                    await client.XdotoolAsync([.. moves]);
                }
                await client.WaitForLogAsync("bag: item 20 is shown");
                log = await client.FinishAsync();
            }
            Assert.Contains("login: abc中 starts on 演示二服", log);

            var frame = SavedFrame.Load(png, 1280, 720);
            static bool Bright((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
            // the name field (360 × 44 at y 130 from the centre) shows its text
            Assert.True(frame.CountFromCentre(-170, 110, 170, 150, Bright) > 50, "text in the name field");
            // the bag's list (280 × 460 around (470, -20)) shows item rows with their labels
            static bool Row((int R, int G, int B) c) => Math.Abs(c.R - 41) < 12 && Math.Abs(c.G - 51) < 12 && Math.Abs(c.B - 92) < 14;
            Assert.True(frame.CountFromCentre(340, -240, 600, 200, Row) > 40_000, "item rows");
            Assert.True(frame.CountFromCentre(340, -240, 600, 200, Bright) > 1_000, "item labels");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static async Task TypeAsync(ClientWindowSession client, string character, int count)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            await client.XdotoolAsync("type", "--delay", "150", character);
            if (await client.TryWaitForLogAsync($"login view: the name has {count} characters", 5)) return;
        }
        Assert.Fail($"\"{character}\" never reached the name field:\n{client.Log}");
    }
}
