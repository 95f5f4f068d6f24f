using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Client.Tests.UI;

/// <summary>The built client in a real window against the demo game server: after the scripted
/// login the demo level shows the stick (bottom left) and the skill ring (bottom right); a
/// scripted drag of the stick upwards walks the own player away from the camera,
/// a scripted press of the ring's first button and the key 2 cast skills 1 and 2. The saved frame
/// shows the stick and the ring. Runs only with a display.</summary>
[Collection("Engine")]
public sealed partial class ControlsWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;
    // Where the views put them on a 1280 x 720 screen (pixels from the bottom left).
    const int StickX = 160, StickY = 150, SkillX = 1180, SkillY = 150;

    [GeneratedRegex(@"the stick walks the own player from \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\) toward .*, the camera looking along \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex Walks();

    [GeneratedRegex(@"the stick let go, the own player stands at \((-?[\d.]+), (-?[\d.]+), (-?[\d.]+)\)")]
    private static partial Regex LetGo();

    static float F(Group g) => float.Parse(g.Value, CultureInfo.InvariantCulture);

    static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    [WindowFact]
    public async Task A_dragged_stick_walks_the_own_player_and_the_skill_ring_casts()
    {
        var dir = Path.Combine(Path.GetTempPath(), "controls-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            var png = Path.Combine(dir, "frame.png");
            var log = await ClientWindowRun.RunAsync(output,
                ["--frames", "1000", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 // a tap just in front of the own player closes the login view
                 "--tap", "640,330@520",
                 "--drag", $"{I(StickX)},{I(StickY)}-{I(StickX)},{I(StickY + 120)}@640+60",
                 "--drag", $"{I(SkillX)},{I(SkillY)}-{I(SkillX)},{I(SkillY)}@820+3",
                 "--key", "Alpha2@860+2",
                 "--screenshot", png, "--data", Path.Combine(dir, "data"),
                 "--width", I(Width), "--height", I(Height)],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });

            Assert.Contains("demo_input: the stick and the skill ring are shown", log);
            var from = Walks().Match(log);
            var to = LetGo().Match(log);
            Assert.True(from.Success && to.Success, "the stick did not walk the own player");
            // Up the screen is away from the camera: the walk goes along the camera's forward axis
            // on the ground.
            var walked = new System.Numerics.Vector2(F(to.Groups[1]) - F(from.Groups[1]), F(to.Groups[3]) - F(from.Groups[3]));
            var look = System.Numerics.Vector2.Normalize(new System.Numerics.Vector2(F(from.Groups[4]), F(from.Groups[6])));
            float along = System.Numerics.Vector2.Dot(walked, look);
            Assert.True(along > 2f, $"the own player did not walk away from the camera: {walked} against {look}");
            Assert.True(along > 0.85f * walked.Length(), $"the own player walked sideways: {walked} against {look}");
            Assert.Contains("demo_skills: cast 1", log);
            Assert.Contains("demo_skills: cast 2", log);
            Assert.DoesNotContain("the skill ring is missing", log);

            // The frame: the stick's orange knob back at its home and the ring's red first button
            // (warm colours, unlike the ground, the sky and the walls).
            var frame = SavedFrame.Load(png, Width, Height);
            double Share(Func<uint, bool> test, int cx, int cy, int r)
            {
                int hit = 0, all = 0;
                for (int y = Height - cy - r; y <= Height - cy + r; y++)
                    for (int x = cx - r; x <= cx + r; x++) { all++; if (test(frame.At(x, y))) hit++; }
                return (double)hit / all;
            }
            bool Warm(uint c) => R(c) > G(c) + 60 && R(c) > B(c) + 100;
            Assert.True(Share(Warm, StickX, StickY, 12) > 0.8, "no stick knob at the bottom left");
            Assert.True(Share(Warm, SkillX, SkillY, 20) > 0.8, "no skill button at the bottom right");
            Assert.True(Share(Warm, StickX + 60, StickY + 120, 10) < 0.1, "the knob is not back at home");
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>As the Android edition (the mouse button is touch 0): a short press on the ground
    /// is a tap that the tap input hands to the scripts, which walk the own player there.</summary>
    [WindowFact]
    public async Task On_a_phone_a_tap_on_the_ground_walks_the_own_player_through_the_tap_input()
    {
        var dir = Path.Combine(Path.GetTempPath(), "controls-phone-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var server = new DemoServer.GameServer("演示");
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        var serving = server.RunAsync(stop.Token);
        try
        {
            var log = await ClientWindowRun.RunAsync(output,
                ["--platform", "android", "--frames", "700", "--click", "ui_sure_alertWin_com/ui_btnOk@150", "--click", "ui_login/ui_start@210",
                 "--drag", "900,300-900,300@560+3", "--data", Path.Combine(dir, "data"),
                 "--width", I(Width), "--height", I(Height)],
                new Dictionary<string, string> { ["GAMECLIENT_GAMESERVER"] = "127.0.0.1:" + port });
            Assert.Contains("demo_input: the stick and the skill ring are shown", log);
            Assert.Contains("demo_input: the tap walks the own player from", log);
            Assert.DoesNotContain("demo_world: tap at", log); // not the pointer's way
        }
        finally
        {
            stop.Cancel();
            try { await serving; } catch (OperationCanceledException) { }
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static int R(uint c) => (int)(c & 0xFF);
    static int G(uint c) => (int)(c >> 8 & 0xFF);
    static int B(uint c) => (int)(c >> 16 & 0xFF);
}
