/*
 * Exercises CSoundsManager and SoundPlayer on small sound bundles that the tests write themselves.
 * WriteSound puts a bundle on disk, Played asks the manager for it and calls Settle, which steps
 * frames and releases the gated load requests until the player exists. From then on volume, fading
 * and restarts are observed frame by frame through the driver. The manager and its light are
 * static, so the constructor starts with a new instance and Dispose clears both.
 */
using Client.PlatformServices;
using Client.Tests.Assets;
using Engine;
using Queue = CLoader.CLoaderManager;

namespace Client.Tests.PlatformServices;

[Collection("Loaders")]
public class SoundManagerTests : IDisposable
{
    readonly AssetTestEnv _env;
    /// <summary>
    /// Holds load requests back until ReleaseAll, so a load completes at a point chosen by the
    /// test.
    /// </summary>
    readonly GatedRequests _gates = new();
    readonly GameObject _light;
    readonly CSoundsManager _manager;

    public SoundManagerTests()
    {
        _env = new AssetTestEnv();
        // Lets a "SoundPlayer" component named in a bundle's template be created as the real type.
        ComponentTypeRegistry.Default.Register<SoundPlayer>();
        // Lists wav_rain.asset in a sub-package; the default-sound test relies on it.
        AssetTestEnv.WriteFile(Path.Combine(_env.Resources, "txt", "tb_subpackage_a_trans.txt"), "1|0|wav_rain.asset\n");
        _env.Facade().Queue.RequestFactory = _gates.Factory;
        _light = new GameObject("Directional light");
        // getInstance would otherwise hand back an earlier test's manager along with its cached
        // players.
        CSoundsManager.g_instance = null;
        _manager = CSoundsManager.getInstance();
        // Sound objects are placed under this light, which the music test checks through the
        // parent.
        CSoundsManager.mLight = _light;
    }

    public void Dispose()
    {
        CSoundsManager.g_instance = null;
        CSoundsManager.mLight = null;
        _env.Dispose();
    }

    /// <summary>A sound object bundle: the template `name` with a clip of `seconds` at `volume`.</summary>
    void WriteSound(string name, float volume, SoundPlayer.PlayerMode mode = SoundPlayer.PlayerMode.LOOP, float seconds = 2f, float interval = 0f)
    {
        var w = new BundleWriter();
        // The clip is mono at 8000 samples a second, so 0.1 seconds gives 800 samples.
        w.AddSound(name + "_clip", AudioClip.Create(name + "_clip", (int)(8000 * seconds), 1, 8000).ToWav());
        // The template refers to the clip by name, so both must use the same "_clip" suffix. With
        // playOnAwake off, only a call to play starts the sound.
        var root = new TemplateObject(name);
        root.AddComponent(new TemplateComponent("AudioSource")
            .Set("clip", TemplateValues.AssetRef(name + "_clip", "AudioClip"))
            .Set("volume", volume).Set("playOnAwake", false));
        root.AddComponent(new TemplateComponent("SoundPlayer").Set("playerMode", (int)mode).Set("interval", interval));
        w.AddTemplate(name, new TemplateDocument(name, root));
        Directory.CreateDirectory(GlobalPath.PATH_ASSETBUNDLE);
        w.WriteFile(_env.Local(name + ".asset"));
    }

    /// <summary>
    /// A finished request can lead to another one, so stepping and releasing alternate for four
    /// rounds; the last step lets the final release take effect.
    /// </summary>
    void Settle()
    {
        for (int i = 0; i < 4; i++) { _env.Driver.Step(); _gates.ReleaseAll(); }
        _env.Driver.Step();
    }

    /// <summary>
    /// Gives up after 200 frames with a failed assertion. The returned frame number lets a caller
    /// subtract two results to measure a pause in frames.
    /// </summary>
    int StepUntil(Func<bool> done)
    {
        for (int i = 0; i < 200 && !done(); i++) _env.Driver.Step();
        Assert.True(done());
        return _env.Driver.FrameCount;
    }

    /// <summary>
    /// Returns the player the manager has cached, and fails if loading left none. Note that Settle
    /// runs five frames, so the sound has already been going for a moment.
    /// </summary>
    SoundPlayer Played(string name)
    {
        _manager.playSound(name);
        Settle();
        return Assert.IsType<SoundPlayer>(_manager.getSound(name));
    }

    [Fact]
    public void Music_and_effects_play_at_their_authored_volume_times_their_own_factor()
    {
        WriteSound("wav_1_theme", 0.8f);
        WriteSound("wav_hit", 1f);
        // The music factor applies to "wav_1_theme" but not to "wav_hit": 0.8 * 0.5 = 0.4, while
        // the effect keeps its authored 1.
        _manager.bgVolume = 0.5f;
        var music = Played("wav_1_theme");
        var hit = Played("wav_hit");

        Assert.True(music.isPlay);
        Assert.Equal(0.4f, music.audioSource!.Volume, 4);
        Assert.Equal(1f, hit.audioSource!.Volume, 4);
        Assert.Same(music, _manager.m_curBGMusic);
        Assert.Same(_light.Transform, music.Transform.Parent);

        _manager.bgVolume = 0.25f;
        _manager.setSoundVolume("wav_hit", 0.1f);
        // Read before any step: setSoundVolume acts at once. The new music factor is checked after
        // the next frame, as 0.8 * 0.25 = 0.2.
        Assert.Equal(0.1f, hit.audioSource.Gain, 4);
        _env.Driver.Step();
        Assert.Equal(0.2f, music.audioSource.Gain, 4);
        Assert.Equal(1f, hit.audioSource.Gain, 4);   // a set volume lasts until the next frame
    }

    [Fact]
    public void Fade_mode_silences_in_34_frames_then_drops_the_entry_by_its_key()
    {
        WriteSound("wav_wind", 1f);
        var wind = Played("wav_wind");
        wind.GameObject.Name = "renamed";          // the entry is found by its key, not the object's name
        _manager.SetSoundWeak(true);

        _env.Driver.Step(33);
        Assert.True(wind.audioSource!.Volume > 0f);
        _env.Driver.Step();
        Assert.Equal(0f, wind.audioSource.Volume);
        // Silence and removal are separate steps: the entry outlives the frame that reaches 0 and
        // is gone two frames later.
        Assert.NotNull(_manager.getSound("wav_wind"));
        _env.Driver.Step(2);
        Assert.Null(_manager.getSound("wav_wind"));
        // The variable still holds a reference; the engine's own == reports a destroyed object as
        // null, which a plain reference check would not.
        Assert.True(wind == null);
    }

    [Fact]
    public void After_clearing_the_sound_objects_the_next_play_loads_and_plays_again()
    {
        WriteSound("wav_bell", 1f);
        var first = Played("wav_bell");
        _manager.ClearWavGameObject();
        Assert.True(first == null);
        Assert.Null(_manager.getSound("wav_bell"));

        // The cache entry went together with its object, so this play has to load the bundle again
        // and must not return the destroyed player.
        var second = Played("wav_bell");
        Assert.True(second.isPlay);
        Assert.True(second.audioSource!.IsPlaying);
    }

    [Fact]
    public void Once_players_deactivate_at_their_end_and_interval_players_start_again_after_the_pause()
    {
        // At 1/30 second a frame, a clip of 0.1 seconds lasts about three frames, so both sounds
        // end soon after they start.
        WriteSound("wav_click", 1f, SoundPlayer.PlayerMode.ONCE, seconds: 0.1f);
        WriteSound("wav_drip", 1f, SoundPlayer.PlayerMode.INTER, seconds: 0.1f, interval: 0.5f);
        var click = Played("wav_click");
        var drip = Played("wav_drip");

        int stoppedAt = StepUntil(() => !drip.audioSource!.IsPlaying);
        Assert.False(click.isPlay);
        Assert.False(click.GameObject.ActiveSelf);
        // The interval player's object has to stay active because it will start itself again,
        // whereas the once player is finished.
        Assert.True(drip.GameObject.ActiveSelf);
        // Half a second (15 frames of 1/30 s) after it went quiet it plays again.
        int restartedAt = StepUntil(() => drip.audioSource!.IsPlaying);
        Assert.Equal(15, restartedAt - stoppedAt);

        _manager.playSound("wav_click");           // replaying the cached player wakes its object
        Assert.True(click.GameObject.ActiveSelf);
        Assert.True(click.audioSource!.IsPlaying);
    }

    [Fact]
    public void A_sound_played_as_its_default_is_stopped_by_its_own_name()
    {
        WriteSound("wav_default", 1f);
        // The default's bundle is written and named before the request, since the fallback is
        // looked up when a sound cannot be supplied.
        CDefaultAssetManager.getInstance().default_wav = "wav_default";
        _manager.playSound("wav_rain");            // its sub-package is not here: the default plays
        Settle();
        var shown = Assert.IsType<SoundPlayer>(_manager.getSound("wav_default"));
        Assert.True(shown.isPlay);
        // The player is stored under the default's name only. Stopping "wav_rain" must therefore
        // lead to the sound that was played in its place.
        Assert.Null(_manager.getSound("wav_rain"));

        _manager.stopSound("wav_rain");
        Assert.False(shown.isPlay);
    }

    [Fact]
    public void Refusals_and_failures_are_logged_and_change_nothing()
    {
        WriteSound("wav_step", 1f);
        // None of these three names yields a sound: the text "nil", an empty name and a bundle
        // that was never written. An entry left in m_dicAudio would later pass for a cached
        // player.
        _manager.playSound("nil");
        _manager.playSound("");
        _manager.playSound("wav_missing");
        Settle();
        Assert.Empty(_manager.m_dicAudio);
        Assert.True(_env.Logged(LogType.Error, "CSoundsManager.lAsynCallBack Error : obj is null"));

        _manager.PlaySoundByResource("no_such_sound");
        // A name that steps out of the folder is turned down with its own message, not reported as
        // a missing sound.
        _manager.PlaySoundByResource("../escape");
        Assert.Empty(_manager.m_dicAudio);
        Assert.True(_env.Logged(LogType.Error, "no built-in sound \"wav/no_such_sound\""));
        Assert.True(_env.Logged(LogType.Error, "refused the name \"../escape\""));

        var bare = new GameObject("bare").AddComponent<SoundPlayer>();
        bare.play();
        Assert.False(bare.isPlay);
        Assert.True(_env.Logged(LogType.Error, "'bare' has no clip to play"));

        var step = Played("wav_step");
        // The looping sound is stopped first; otherwise isPlay would still be true from Played.
        // With soundOff set, play leaves it false but keeps the object active.
        step.stop();
        _manager.soundOff = true;
        step.play();
        Assert.False(step.isPlay);
        Assert.True(step.GameObject.ActiveSelf);
    }
}
