/*
 * Plays the demo from start-up to the login view and works its interface with simulated mouse
 * clicks. The constructor copies the built sound bundles into the environment's streaming folder,
 * which has to happen before the start-up runs. The test then waits for the login music, moves the
 * music slider and compares the player's gain before and after. Nothing advances by itself: frames
 * run only through the driver, so every wait is a loop of steps.
 */
using System.Numerics;
using Client.PlatformServices;
using Client.Tests.Startup;
using Engine;
using Toolkit;

namespace Client.Tests.PlatformServices;

/// <summary>The demo's login view on the real start-up with the built sound bundles shipped: its
/// music plays, and the settings view's sliders set the music and effect volumes.</summary>
[Collection("Engine")]
public sealed class DemoMusicTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the streaming folder's path is known
    /// when the bundles are copied.
    /// </summary>
    readonly StartupEnv _env = new(RuntimePlatform.Windows);

    public DemoMusicTests()
    {
        Screen.Feed(1280, 720, 96f, false);
        var built = Path.Combine(Path.GetDirectoryName(BuiltPrograms.Client)!, "StreamingAssets", "assets");
        var shipped = Path.Combine(_env.Streaming, "assets");
        Directory.CreateDirectory(shipped);
        foreach (var f in Directory.GetFiles(built, "wav_*.asset")) File.Copy(f, Path.Combine(shipped, Path.GetFileName(f)));
    }

    public void Dispose() => _env.Dispose();

    // Bundles are read on worker threads: frames are stepped until done, within 30 s.
    bool StepUntil(Func<bool> done)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!done())
        {
            if (DateTime.UtcNow > deadline) return false;
            _env.Driver.Step();
            Thread.Yield();
        }
        return true;
    }

    /// <summary>
    /// Projects the widget's world position through the interface camera, then spends one frame
    /// each on moving, pressing and releasing, so that the press and the release are seen as
    /// separate changes at that spot.
    /// </summary>
    void Click(string view, string name)
    {
        var go = CMonUIManager.getInstance().getGameObject(name, view) ?? throw new InvalidOperationException(name + " is missing");
        var cam = CCamera.m_inst!.uiRoot!.Transform.Find("Camera")!.GameObject.GetComponent<UICamera>()!.cachedCamera!;
        var p = cam.WorldToScreenPoint(go.Transform.Position);
        InputFeed.SetMousePosition(new Vector2(p.X, p.Y));
        _env.Driver.Step();
        InputFeed.SetMouseButton(0, true);
        _env.Driver.Step();
        InputFeed.SetMouseButton(0, false);
        _env.Driver.Step();
    }

    [Fact]
    public void The_login_music_plays_and_the_settings_sliders_set_the_volumes()
    {
        Assert.True(_env.RunToFirstView());
        Click(CLoginManager.AlertView, "ui_btnOk");
        Assert.True(StepUntil(() => CSoundsManager.g_instance?.getSound("wav_1_login") is { isPlay: true }), "the login music does not play");
        var music = CSoundsManager.g_instance!.getSound("wav_1_login")!;
        // This is the gain before the slider is touched. Moving the music factor to 0.25 must give
        // 0.6 * 0.25 = 0.15 below.
        Assert.Equal(0.6f, music.audioSource!.Gain, 3);

        Click("ui_login", "ui_settingsBtn");
        var slider = CMonUIManager.getInstance().getComponent("ui_music", "ui_settings", "UISlider") as UISlider;
        Assert.NotNull(slider);
        slider.value = 0.25f;
        // The slider's value travels to the manager and from there to the playing source during
        // frames, so the gain is read only after stepping.
        _env.Driver.Step(2);
        Assert.Equal(0.25f, CSoundsManager.g_instance.bgVolume, 3);
        Assert.Equal(0.15f, music.audioSource.Gain, 3);

        Click("ui_settings", "ui_close");
        // Only the music slider was moved, so the effects volume is still reported as 1.00.
        Assert.True(_env.Logged(LogType.Log, "settings: music 0.25, effects 1.00"));
        _env.Driver.Step(2);
        Assert.Null(CMonUIManager.getInstance().getGameObject("ui_settings", "ui_settings"));
    }
}
