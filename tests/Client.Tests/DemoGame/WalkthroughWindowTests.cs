using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Client.Tests.DemoGame;

/// <summary>The built client plays the demo game's loop by itself ("--walkthrough") against the
/// demo web service and the demo game server started here: a first start with the update prompt,
/// the login view with the typed name, the loading bar, the world, a walk, an attack, a death,
/// the bag, log-out and log-in again, and the close button's question, whose answer quits. Each
/// stage's screenshot shows what the stage is about, and the log has the game's events in order.
/// Runs only with a display.</summary>
[Collection("Engine")]
public sealed partial class WalkthroughWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;
    static string WebRoot => Path.Combine(Path.GetDirectoryName(BuiltPrograms.Client)!, "DemoWebContent");

    [GeneratedRegex(@"walkthrough: the keys walked the own player from (-?[\d.]+),(-?[\d.]+) to (-?[\d.]+),(-?[\d.]+)")]
    private static partial Regex KeysWalked();

    [GeneratedRegex(@"demo_game: unit \d+ plays (\w+), knocked back ([\d.]+)")]
    private static partial Regex Fallen();

    [GeneratedRegex(@"walkthrough: the number rises over unit (\d+) at screen \((-?\d+), (-?\d+)\)")]
    private static partial Regex NumberAt();

    static bool White((int R, int G, int B) c) => c.R > 200 && c.G > 200 && c.B > 200;
    static bool Grass((int R, int G, int B) c) => c.G > c.R + 10 && c.G > c.B + 10;
    static bool Orange((int R, int G, int B) c) => Math.Abs(c.R - 204) < 30 && Math.Abs(c.G - 120) < 30 && Math.Abs(c.B - 36) < 30;
    static bool Dark((int R, int G, int B) c) => c.R < 70 && c.G < 70 && c.B < 90;

    static double Share(SavedFrame f, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test) =>
        (double)f.CountFromCentre(x0, y0, x1, y1, test) / ((x1 - x0) * (y1 - y0));

    // A unit stands in the middle of the frame (the own player, whom the camera follows).
    static void UnitInTheMiddle(SavedFrame f, string stage) =>
        Assert.True(Share(f, -6, -20, 6, 10, c => !Grass(c)) > 0.5, stage + ": no unit in the middle");

    [WindowFact]
    public async Task The_walkthrough_plays_the_loop_from_the_first_start_to_the_quit_question()
    {
        var dir = Path.Combine(Path.GetTempPath(), "walkthrough-window-" + Guid.NewGuid().ToString("N"));
        var shots = Path.Combine(dir, "shots");
        Directory.CreateDirectory(dir);
        using var stop = new CancellationTokenSource();
        var web = new DemoWeb.WebService(_ => { }, WebRoot);
        int webPort = web.Start(IPAddress.Loopback, 0);
        var webRun = Task.Run(() => web.RunAsync(stop.Token));
        var server = new DemoServer.GameServer("演示", new DemoServer.DemoWorld(new DemoServer.WorldOptions { Monsters = 5, Bots = 2 }));
        int gamePort = server.Start(IPAddress.Loopback, 0);
        var serving = server.RunAsync(stop.Token);
        try
        {
            var log = await ClientWindowRun.RunAsync(output,
                ["--walkthrough", shots, "--data", Path.Combine(dir, "data"), "--frames", "20000",
                 "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
                new Dictionary<string, string>
                {
                    ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + gamePort.ToString(CultureInfo.InvariantCulture),
                    ["GAMECLIENT_TESTHOST"] = "127.0.0.1:" + webPort.ToString(CultureInfo.InvariantCulture),
                    ["GAMECLIENT_INTROMOVIE"] = "intro",
                });

            // The game's events, in the order the loop plays them.
            string[] events =
            [
                "walkthrough: stage 01_update shot",
                "hotfix finish : 1",
                "walkthrough: stage 03_login shot",
                "demo_game: logging in as 旅人",
                "demo_game: logged in as 旅人 (1)",
                "walkthrough: stage 04_loading shot",
                "demo_game: the own player 旅人 (1) appears",
                "demo_game: 怪物1 (1000) appears",
                "walkthrough: stage 05_world shot",
                "walkthrough: stage 06_walk shot",
                "demo_game: the own player attacks unit",
                "demo_game: unit 1 hits unit",
                "walkthrough: stage 07_attack shot",
                "demo_game: the own player's attack kills unit",
                "walkthrough: stage 08_death shot",
                "goes back to the pool",
                "bag: the list holds 10000 items",
                "walkthrough: stage 09_bag shot",
                "demo_game: logging out",
                "demo_game: logged out",
                "demo_game: the world is cleared, the login view is shown again",
                "walkthrough: stage 10_logout shot",
                "demo_game: 旅人 starts again",
                "demo_game: logged in as 旅人 (1)",
                "demo_game: the own player 旅人 (1) appears",
                "walkthrough: stage 11_relogin shot",
                "close: the scripts ask the player first",
                "walkthrough: stage 12_quit shot",
                "walkthrough: done, ",
            ];
            int at = 0;
            foreach (var e in events)
            {
                int next = log.IndexOf(e, at, StringComparison.Ordinal);
                Assert.True(next >= 0, "the log lacks, after what came before: " + e);
                at = next + e.Length;
            }
            // No error on the way (the engine's "打印信息，不是报错" lines are information: here the
            // missing PC first package and the effects that the demo level does not have).
            Assert.DoesNotContain(log.Split('\n'), l => l.Contains("[Error]") && !l.Contains("打印信息，不是报错"));
            // The re-login made each unit once: no uid was registered twice.
            Assert.DoesNotContain("is already registered", log);

            SavedFrame Shot(string name) => SavedFrame.Load(Path.Combine(shots, name + ".png"), Width, Height);

            // The update prompt: its text in the middle.
            Assert.True(Shot("01_update").CountFromCentre(-290, -60, 290, 140, White) > 300, "no update prompt");

            // The intro movie (when ffmpeg can play it; else it ends at once): its colour bars.
            if (log.Contains("walkthrough: stage 02_intro shot", StringComparison.Ordinal))
            {
                var intro = Shot("02_intro");
                // (the red bar on the left, the blue one right of the middle; a diagonal sweeps across them)
                Assert.True(Share(intro, -620, -340, -460, 0, c => c is { R: > 200, G: < 60, B: < 60 }) > 0.6, "no intro movie's red bar");
                Assert.True(Share(intro, 20, -340, 200, -260, c => c is { R: < 60, G: < 60, B: > 200 }) > 0.6, "no intro movie's blue bar");
            }
            else Assert.Contains("intro: the movie is over", log);

            // The login view: the typed name in its field, the orange start button.
            var loginView = Shot("03_login");
            Assert.True(loginView.CountFromCentre(-180, 115, 180, 145, White) > 30, "no name in the name field");
            Assert.True(Orange(loginView.FromCentre(-80, -110)), "no start button");

            // The loading bar across the bottom.
            Assert.True(Share(Shot("04_loading"), -390, -308, 390, -292, Dark) > 0.6, "no loading bar");

            // The world: the login view gone, the own player in the middle; after the walk the
            // camera has moved with it (most of the frame differs) and it stands in the middle again.
            var world = Shot("05_world");
            var walked = Shot("06_walk");
            UnitInTheMiddle(world, "world");
            UnitInTheMiddle(walked, "walk");
            Assert.False(Orange(world.FromCentre(-80, -110)), "the login view is still shown over the world");
            int differ = 0;
            for (int y = 0; y < Height; y += 4)
                for (int x = 0; x < Width; x += 4)
                {
                    var (a, b) = (world.RgbAt(x, y), walked.RgbAt(x, y));
                    if (Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 40) differ++;
                }
            output.WriteLine($"pixels that differ after the walk: {differ} of {Width * Height / 16}");
            Assert.True(differ > Width * Height / 16 / 10, "the camera did not move with the walk");

            // The keys walked the own player on (the stick's keys).
            var keys = KeysWalked().Match(log);
            Assert.True(keys.Success, "the keys' walk was not reported");
            float F(int g) => float.Parse(keys.Groups[g].Value, CultureInfo.InvariantCulture);
            Assert.True(MathF.Abs(F(3) - F(1)) + MathF.Abs(F(4) - F(2)) > 0.5f, "the keys did not walk the own player: " + keys.Value);

            // The attack: the damage number over its target.
            var number = NumberAt().Match(log);
            Assert.True(number.Success, "no hit on a target was reported");
            int tx = int.Parse(number.Groups[2].Value, CultureInfo.InvariantCulture) - Width / 2;
            int ty = int.Parse(number.Groups[3].Value, CultureInfo.InvariantCulture) - Height / 2;
            var attack = Shot("07_attack");
            Assert.True(NumberPixels(attack, tx, ty) > 20, $"no number over the target at {tx}, {ty} from the centre");

            // The killed target plays its death clip and was thrown back by the blow.
            var fallen = Fallen().Match(log);
            Assert.True(fallen.Success, "the death was not reported");
            Assert.Equal("death", fallen.Groups[1].Value);
            Assert.True(float.Parse(fallen.Groups[2].Value, CultureInfo.InvariantCulture) > 0.3f, "no knock-back: " + fallen.Value);

            // The bag's list on the right, its entries' names in white.
            var bag = Shot("09_bag");
            Assert.True(bag.CountFromCentre(340, -240, 600, 210, White) > 500, "no bag list");

            // Logged out: the login view again; logged in again: gone, the own player in the middle.
            Assert.True(Orange(Shot("10_logout").FromCentre(-80, -110)), "no login view after the log-out");
            var again = Shot("11_relogin");
            Assert.False(Orange(again.FromCentre(-80, -110)), "the login view stays after the log-in again");
            UnitInTheMiddle(again, "relogin");

            // The close button's question and its two buttons.
            var quit = Shot("12_quit");
            Assert.True(quit.CountFromCentre(-100, 25, 100, 55, White) > 100, "no quit question");
            Assert.True(Orange(quit.FromCentre(-135 - 60, -100)) && Orange(quit.FromCentre(135 - 60, -100)), "no quit buttons");
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { await webRun; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The floating number's pixels in a box over the target (x, y from the centre, y up).
    static int NumberPixels(SavedFrame f, int x, int y) =>
        f.CountFromCentre(Math.Max(-Width / 2, x - 160), Math.Max(-Height / 2, y - 20), Math.Min(Width / 2, x + 160), Math.Min(Height / 2, y + 160),
            c => c.R > 200 && c.G is >= 150 and <= 235 && c.B < 60); // the numbers' gold (the bar's trailing back is paler)
}
