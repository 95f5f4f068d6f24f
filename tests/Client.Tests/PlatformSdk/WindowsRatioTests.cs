/*
 * Drives the WindowsRatio component with simulated input: window sizes go in through Screen.Feed,
 * keys through InputFeed. SetResolution and SetUIScale are called directly, while key forwarding
 * happens only inside a frame run by Driver.Step. Results are read back from the pending screen
 * request, the script gate's queue, or the scales and alphas under the UI root. Screen, Platform,
 * InputFeed and UIInput.selection are static, so the class sits in the "Engine" collection, whose
 * tests xunit does not run side by side.
 */
using System.Numerics;
using Client.PlatformServices;
using Client.Tests.Startup;
using Engine;
using Toolkit;

namespace Client.Tests.PlatformSdk;

/// <summary>The Windows window helper: pressed keys to the scripts, the 16:9 lock and the
/// interface rescale of wide windows.</summary>
[Collection("Engine")]
public sealed class WindowsRatioTests
{
    /// <summary>
    /// One side is kept and the other follows from 16:9. 2560 x 1080 keeps its width and gets 2560
    /// * 9 / 16 = 1440; 1280 x 1024 keeps its height and gets 1024 * 16 / 9 = 1820.4, cut to 1820.
    /// Zeros mark sizes that are 16:9 already and must raise no request.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080, 2560, 1440)]
    [InlineData(1280, 1024, 1820, 1024)]
    [InlineData(1920, 1080, 0, 0)]
    [InlineData(1280, 720, 0, 0)]
    public void The_lock_shortens_the_longer_side_to_16_9(int w, int h, int lockedW, int lockedH)
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        var ratio = new GameObject("PCChannalAPI").AddComponent<WindowsRatio>();
        env.Driver.Step();
        Screen.Feed(w, h, 96, false);
        ratio.SetResolution();
        Assert.Equal(lockedW > 0, Screen.TryTakeRequest(out int rw, out int rh, out bool full));
        if (lockedW > 0)
        {
            Assert.Equal((lockedW, lockedH, false), (rw, rh, full));
            Assert.True(env.Logged(LogType.Log, "SetResolution " + lockedW + " x " + lockedH));
        }
    }

    [Fact]
    public void Keys_pressed_in_a_frame_reach_the_scripts_lowest_code_first_unless_a_text_input_is_focused()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        var gate = new ScriptGateFake();
        ClientServices.Current.Scripts = gate;
        new GameObject("PCChannalAPI").AddComponent<WindowsRatio>();
        InputFeed.SetKey(KeyCode.Escape, true);
        InputFeed.SetKey(KeyCode.Home, true);
        env.Driver.Step();
        Assert.Equal([("ANY_KEY_DOWN", (object?)(int)KeyCode.Escape), ("ANY_KEY_DOWN", (int)KeyCode.Home)], gate.Queued);
        env.Driver.Step(); // held, not pressed again
        Assert.Equal(2, gate.Queued.Count);

        // Both keys go up for a frame first, so that the next Escape is a new press. If it were
        // still held, the unchanged count would say nothing about the focused input.
        InputFeed.SetKey(KeyCode.Escape, false);
        InputFeed.SetKey(KeyCode.Home, false);
        env.Driver.Step();
        // The selection is static, so the finally block clears it; otherwise the Android check
        // below would pass because of the focus and not the platform.
        UIInput.selection = new GameObject("field").AddComponent<UIInput>();
        try
        {
            InputFeed.SetKey(KeyCode.Escape, true);
            env.Driver.Step();
            Assert.Equal(2, gate.Queued.Count);
        }
        finally { UIInput.selection = null; }

        Platform.Current = RuntimePlatform.Android;
        InputFeed.SetKey(KeyCode.Escape, false);
        env.Driver.Step();
        InputFeed.SetKey(KeyCode.Escape, true);
        env.Driver.Step();
        Assert.Equal(2, gate.Queued.Count);
    }

    [Fact]
    public void Wide_windows_scale_the_interface_down_and_nudge_each_panel()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        var ratio = new GameObject("PCChannalAPI").AddComponent<WindowsRatio>();
        ratio.SetUIScale(); // no skeleton yet: nothing
        env.LoadSkeleton();
        var root = CCamera.m_inst!.uiRoot!.Transform;
        foreach (var name in new[] { "panel a", "panel b" })
        {
            var go = new GameObject(name);
            go.Transform.Parent = root;
            go.AddComponent<UIPanel>();
        }
        // The two panels added last are the last in child order, so [^2] and [^1] are "panel a"
        // and "panel b". Starting from 0.5 leaves room for a nudge of 0.001 either way.
        var panels = Enumerable.Range(0, root.ChildCount).Select(i => root.GetChild(i).GetComponent<UIPanel>()).Where(p => p != null).ToList();
        foreach (var p in panels) p!.alpha = 0.5f;

        Screen.Feed(2560, 1440, 96, false);
        ratio.SetUIScale();
        Assert.Equal(new Vector3(0.5f), root.GetChild(0).LocalScale);
        Assert.Equal(0.499f, panels[^2]!.alpha, 4);
        Assert.Equal(0.501f, panels[^1]!.alpha, 4);
        Assert.Equal(2560, ratio.lastScaleWidth);

        // A smaller window must bring the scale back to exactly 1, neither keeping the earlier 0.5
        // nor enlarging the interface.
        Screen.Feed(1024, 768, 96, false);
        ratio.SetUIScale();
        Assert.Equal(Vector3.One, root.GetChild(0).LocalScale);
    }
}
