// Sound output through raylib's audio device. Clips are loaded from their WAV bytes as sounds;
// each playing voice is an alias of its clip's sound, so one clip can play several times at once.
// Looping voices are restarted in Update when they end. Everything fails soft: without a sound
// device (or when the native side throws) the device turns unavailable and the engine plays on
// silently.
using Raylib_cs;

namespace Engine;

/// <summary>
/// Plays clips through integer handles: LoadClip turns a clip into a native sound, Play makes a
/// voice from it, and the voice methods look that voice up again. Instances come from TryOpen, so
/// the native device is ready before any other call. Update has to be called regularly, since it
/// restarts looping voices and releases finished ones. Native calls after opening are guarded, and
/// a caught failure clears _open, after which LoadClip and Play return 0 and Update does nothing.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice
{
    sealed class Voice
    {
        public Sound Alias;
        public int Clip;
        public bool Loop;
        public bool Paused;
    }

    /// <summary>
    /// Handles are counted up from 1 and not reused, so 0 can mean failure and a stale handle finds
    /// no entry.
    /// </summary>
    readonly Dictionary<int, Sound> _clips = [];
    readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Filled and emptied within one Update; a field so that the list is reused between calls.
    /// </summary>
    readonly List<int> _ended = [];
    int _nextClip, _nextVoice;
    float _master = 1f;
    bool _open;

    RaylibAudioDevice() => _open = true;

    /// <summary>Opens the sound device; null (logged as a warning) when there is none.</summary>
    public static RaylibAudioDevice? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioDevice();
            Debug.LogWarning("Audio: no sound device; sound stays silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException)
        {
            Debug.LogWarning($"Audio: the sound device cannot be opened ({e.Message}); sound stays silent.");
        }
        return null;
    }

    public bool IsAvailable => _open;

    public float MasterVolume
    {
        get => _master;
        set
        {
            // A value of 1.5 becomes 1; if the volume is already 1, the next line returns without
            // a native call.
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _master) return;
            _master = v;
            Safely(() => Raylib.SetMasterVolume(v));
        }
    }

    public int LoadClip(AudioClip clip)
    {
        if (!_open) return 0;
        int handle = 0;
        Safely(() =>
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            if (!Raylib.IsWaveValid(wave))
            {
                Debug.LogWarning($"Audio: clip '{clip.Name}' could not be read by the sound device.");
                return;
            }
            var sound = Raylib.LoadSoundFromWave(wave);
            // The sound holds its own copy of the samples, so the wave can be freed at once.
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(sound)) return;
            // Reached only after every native step has succeeded; an early return or a caught
            // exception leaves the handle at 0.
            handle = ++_nextClip;
            _clips[handle] = sound;
        });
        return handle;
    }

    public void UnloadClip(int clipHandle)
    {
        if (!_clips.Remove(clipHandle, out var sound)) return;
        // Aliases share the sample data of the clip's sound, so its voices must stop before that
        // sound is unloaded. The loop walks a copy because Stop removes entries from _voices.
        foreach (var (id, v) in _voices.ToArray())
            if (v.Clip == clipHandle) Stop(id);
        Safely(() => Raylib.UnloadSound(sound));
    }

    public int Play(int clipHandle, float volume, float pitch, bool loop)
    {
        if (!_open || !_clips.TryGetValue(clipHandle, out var sound)) return 0;
        int handle = 0;
        Safely(() =>
        {
            var alias = Raylib.LoadSoundAlias(sound);
            Raylib.SetSoundVolume(alias, Math.Clamp(volume, 0f, 1f));
            // A pitch of zero or below falls back to 1, the normal speed.
            Raylib.SetSoundPitch(alias, pitch > 0f ? pitch : 1f);
            Raylib.PlaySound(alias);
            handle = ++_nextVoice;
            _voices[handle] = new Voice { Alias = alias, Clip = clipHandle, Loop = loop };
        });
        return handle;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Safely(() =>
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        });
    }

    public void Pause(int voice)
    {
        // Unknown handles and repeated pauses are ignored, so the flag changes only together with
        // a native call.
        if (!_voices.TryGetValue(voice, out var v) || v.Paused) return;
        v.Paused = true;
        Safely(() => Raylib.PauseSound(v.Alias));
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused) return;
        v.Paused = false;
        Safely(() => Raylib.ResumeSound(v.Alias));
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out var v)) return;
        Safely(() =>
        {
            Raylib.SetSoundVolume(v.Alias, Math.Clamp(volume, 0f, 1f));
            Raylib.SetSoundPitch(v.Alias, pitch > 0f ? pitch : 1f);
        });
    }

    public void Update()
    {
        if (!_open || _voices.Count == 0) return;
        try
        {
            foreach (var (id, v) in _voices)
            {
                // raylib reports a paused sound as not playing; without the Paused test, a paused
                // voice would be restarted or released here.
                if (v.Paused || Raylib.IsSoundPlaying(v.Alias)) continue;
                if (v.Loop) Raylib.PlaySound(v.Alias);
                else _ended.Add(id);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Debug.LogWarning($"Audio: the sound device failed ({e.Message}); sound stays silent.");
            _open = false;
        }
        // Stop changes _voices, so it waits until the enumeration is over. Voices collected before
        // a caught failure are released too.
        foreach (var id in _ended) Stop(id);
        _ended.Clear();
    }

    public void Close()
    {
        if (!_open) return;
        // Voices go first, then the clips whose samples they share, and the device last.
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var id in _clips.Keys.ToArray()) UnloadClip(id);
        Safely(Raylib.CloseAudioDevice);
        _open = false;
    }

    void Safely(Action call)
    {
        try { call(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidOperationException or AccessViolationException)
        {
            Debug.LogWarning($"Audio: the sound device failed ({e.Message}); sound stays silent.");
            _open = false;
        }
    }
}
