/*
 * Runs audio sources on a simulated clock, without sound hardware. Each test creates a source with
 * a one-second silent clip, advances the frame driver in steps of 0.1 s and reads IsPlaying, Time
 * or Gain. One test puts a recording device behind the static AudioSystem.Device to see which
 * calls the source's state changes produce. The world is static as well and is reset after each
 * test.
 */
using System.Numerics;

namespace Engine.Tests.Audio;

[Collection("Engine")]
public class AudioSourceTests : IDisposable
{
    readonly FrameDriver _driver = new(0.1f);

    public void Dispose()
    {
        EngineWorld.Reset();
    }

    /// <summary>
    /// 8000 mono samples at 8000 Hz last exactly one second; the clip goes through WAV encoding and
    /// decoding on the way.
    /// </summary>
    static AudioClip OneSecond(string name = "beep") => AudioClip.FromWav(name, SoundAsset.EncodeWav16(new short[8000], 1, 8000))!;

    static AudioSource Source(AudioClip clip, bool loop = false)
    {
        var s = new GameObject("speaker").AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AOneSecondClipStopsAfterASecondUnlessLooping(bool loop)
    {
        var s = Source(OneSecond(), loop);
        Assert.Equal((8000, 1, 8000), (s.Clip!.Samples, s.Clip.Channels, s.Clip.Frequency));
        s.Play();
        _driver.Step(9);
        // Nine steps reach 0.9 s, inside the clip. Two more make 1.1 s: a looping source wraps to
        // 0.1, another has stopped and reads 0.
        Assert.True(s.IsPlaying);
        Assert.Equal(0.9f, s.Time, 3);
        _driver.Step(2);
        Assert.Equal(loop, s.IsPlaying);
        Assert.Equal(loop ? 0.1f : 0f, s.Time, 3);
    }

    [Fact]
    public void PauseStopPitchAndListenerPause()
    {
        var s = Source(OneSecond());
        s.Pitch = 2f;
        s.Play();
        _driver.Step(2);
        // Pitch scales the playback clock: 2 steps × 0.1 s × 2 = 0.4 s.
        Assert.Equal(0.4f, s.Time, 3);
        s.Pause();
        _driver.Step(3);
        Assert.False(s.IsPlaying);
        Assert.Equal(0.4f, s.Time, 3);
        s.Play(); // resumes
        // The listener's pause is static and holds the time of a source that was told to play; it
        // has to be switched off again for the clock to move on.
        AudioListener.Pause = true;
        _driver.Step(3);
        Assert.Equal(0.4f, s.Time, 3);
        AudioListener.Pause = false;
        _driver.Step();
        // Continues from 0.4 and not from the start: one step at pitch 2 adds 0.2.
        Assert.Equal(0.6f, s.Time, 3);
        s.Stop();
        Assert.Equal((false, 0f), (s.IsPlaying, s.Time));
        s.Play();
        // Deactivating the object ends playback without a call to Stop.
        s.GameObject.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void OneShotsAndClipAtPointEndOnTheirOwn()
    {
        var s = Source(OneSecond());
        // 2400 samples at 8000 Hz give 0.3 s, so four steps run past the end.
        s.PlayOneShot(AudioClip.Create("short", 2400, 1, 8000), 0.5f); // 0.3 s
        Assert.True(s.IsPlaying);
        _driver.Step(4);
        Assert.False(s.IsPlaying);

        AudioSource.PlayClipAtPoint(OneSecond(), new Vector3(1, 2, 3));
        var temp = GameObject.Find("One shot audio")!;
        Assert.Equal(new Vector3(1, 2, 3), temp.Transform.Position);
        Assert.True(temp.GetComponent<AudioSource>()!.IsPlaying);
        _driver.Step(11);
        // The local still holds its reference; the engine's equality operator is what reports a
        // destroyed object as null. Assert.Null would look at the reference itself.
        Assert.True(temp == null);
    }

    /// <summary>
    /// Records each forwarded call as text, in order. A call is noted before the optional throw,
    /// and handles count up from 1 across clips and voices together.
    /// </summary>
    sealed class FakeDevice(bool throws = false) : IAudioDevice
    {
        public readonly List<string> Calls = [];
        int _next;
        public bool IsAvailable => true;
        public float MasterVolume { get; set; } = 1f;
        int Do(string call) { Calls.Add(call); if (throws) throw new InvalidOperationException("no device"); return ++_next; }
        public int LoadClip(AudioClip clip) => Do("load " + clip.Name);
        public void UnloadClip(int clipHandle) => Do("unload");
        public int Play(int clipHandle, float volume, float pitch, bool loop) => Do($"play {volume} {loop}");
        public void Stop(int voice) => Do("stop");
        public void Pause(int voice) => Do("pause");
        public void Resume(int voice) => Do("resume");
        public void SetVoice(int voice, float volume, float pitch) => Do($"set {volume}");
        public void Update() { }
        public void Close() { }
    }

    [Fact]
    public void DeviceMirrorsTheStateAndAFailingDeviceStaysSilent()
    {
        var device = new FakeDevice();
        AudioSystem.Device = device;
        var s = Source(OneSecond());
        s.Volume = 0.5f;
        s.Play();
        s.Pause();
        s.UnPause();
        s.Mute = true;
        _driver.Step();
        _driver.Step(10);
        // Muting reaches the device as volume 0 in the next frame. The ten frames after it add
        // only the final "stop", at 1.1 s of a one-second clip, so an unchanged volume is not sent
        // again.
        Assert.Equal(["load beep", "play 0.5 False", "pause", "resume", "set 0", "stop"], device.Calls);

        using var log = new LogCapture();
        AudioSystem.Device = new FakeDevice(throws: true);
        var t = Source(OneSecond("other"));
        t.Play();
        _driver.Step(5);
        // Playing state and time come from the source's own clock, so they advance although each
        // recorded device call throws.
        Assert.True(t.IsPlaying);
        Assert.Equal(0.5f, t.Time, 3);
    }

    /// <summary>
    /// Expected gain is (1 - blend) + blend × rolloff, with distances from 1 to 10. Logarithmic at
    /// distance 4 gives 1/4, and at blend 0.5 that makes 0.5 + 0.125 = 0.625; beyond 10 it stays at
    /// 1/10. Linear at 5.5 gives (10 - 5.5) / 9 = 0.5, and past 10 it is 0.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 0f, 4f, 1f)]      // flat: distance does not count
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 0.5f, 1f)]    // inside the minimum distance
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 4f, 0.25f)]   // min / distance
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 40f, 0.1f)]   // stops fading at the maximum
    [InlineData(AudioRolloffMode.Logarithmic, 0.5f, 4f, 0.625f)]
    [InlineData(AudioRolloffMode.Linear, 1f, 5.5f, 0.5f)]       // halfway from 1 to 10
    [InlineData(AudioRolloffMode.Linear, 1f, 12f, 0f)]
    public void ASourceMixesAtItsVolumeFadedByItsDistanceToTheListener(AudioRolloffMode mode, float blend, float distance, float gain)
    {
        var ears = new GameObject("ears").AddComponent<AudioListener>();
        var s = Source(OneSecond());
        s.Volume = 0.8f;
        s.SpatialBlend = blend;
        s.RolloffMode = mode;
        s.MinDistance = 1f;
        s.MaxDistance = 10f;
        // Placed relative to the listener, so the offset along z is the whole distance.
        s.Transform.Position = ears.Transform.Position + new Vector3(0, 0, distance);
        Assert.Equal(0.8f * gain, s.Gain, 4);
        s.Mute = true;
        Assert.Equal(0f, s.Gain);
        s.Mute = false;
        ears.Enabled = false;                                        // no listener: full volume
        // With the listener disabled, each row must give the plain volume 0.8, whatever its blend
        // and distance.
        Assert.Equal(0.8f, s.Gain, 4);
    }
}
