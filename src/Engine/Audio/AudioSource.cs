// Plays clips. The source keeps its own clock: Time advances by the real time that passed times the
// pitch, a looping clip wraps, a non-looping one stops at its end (Time back to 0). One-shots play
// alongside the main clip and end on their own. A sound device, when attached, only mirrors this
// state. Disabling the source or deactivating its object stops it; PlayOnAwake plays the clip when
// the source becomes enabled.
using System.Numerics;

namespace Engine;

public sealed class AudioSource : Behaviour
{
    struct OneShot
    {
        public AudioClip Clip;
        public float Volume;
        public float Time;
        public int Voice;
    }

    [SerializeField] AudioClip? _clip;
    [SerializeField] bool _playOnAwake = true;
    [SerializeField] bool _loop;
    [SerializeField] float _volume = 1f;
    [SerializeField] float _pitch = 1f;
    [SerializeField] bool _mute;
    [SerializeField] float _spatialBlend;
    [SerializeField] AudioRolloffMode _rolloffMode;
    [SerializeField] float _minDistance = 1f;
    [SerializeField] float _maxDistance = 500f;

    bool _playing, _paused, _devicePaused;
    float _time;
    int _voice;
    float _sentVolume = -1f, _sentPitch = -1f;
    readonly List<OneShot> _oneShots = [];
    internal bool _listed;

    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            if (_playing) Stop();
            _clip = value;
        }
    }

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public bool Loop
    {
        get => _loop;
        set
        {
            if (_loop == value) return;
            _loop = value;
            if (_voice != 0) RestartVoice();
        }
    }

    /// <summary>0..1.</summary>
    public float Volume { get => _volume; set => _volume = Math.Clamp(value, 0f, 1f); }

    /// <summary>Playback speed (and pitch); 1 is normal. Negative values play as their size.</summary>
    public float Pitch { get => _pitch; set => _pitch = value; }

    public bool Mute { get => _mute; set => _mute = value; }

    /// <summary>0 plays flat, 1 fully in 3D (faded by the distance to the active listener).</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }

    public AudioRolloffMode RolloffMode { get => _rolloffMode; set => _rolloffMode = value; }

    /// <summary>Distance within which a 3D sound plays at full volume (at least 0.01).</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0.01f, value); }

    /// <summary>Distance where a linear roll-off reaches silence and a logarithmic one stops fading.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(_minDistance, value); }

    /// <summary>The gain the source plays at now, before the listener's volume: volume, mute and,
    /// for a 3D source, the distance roll-off mixed in by the spatial blend.</summary>
    public float Gain => EffectiveVolume(1f);

    /// <summary>True while the main clip or a one-shot plays (not while paused).</summary>
    public bool IsPlaying => (_playing && !_paused) || _oneShots.Count > 0;

    /// <summary>Seconds into the main clip.</summary>
    public float Time
    {
        get => _time;
        set
        {
            float length = _clip?.Length ?? 0f;
            _time = Math.Clamp(value, 0f, length);
            if (_voice != 0) RestartVoice();
        }
    }

    /// <summary>Position in sample frames.</summary>
    public int TimeSamples
    {
        get => _clip == null ? 0 : (int)(_time * _clip.Frequency);
        set { if (_clip != null) Time = value / (float)_clip.Frequency; }
    }

    /// <summary>Plays the clip from the start (a paused source resumes where it was).</summary>
    public void Play()
    {
        if (_clip == null)
        {
            Debug.LogWarning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }
        if (!IsActiveAndEnabled)
        {
            Debug.LogWarning($"Can not play a disabled audio source ('{Name}').");
            return;
        }
        if (_playing && _paused)
        {
            UnPause();
            return;
        }
        if (_playing) _time = 0f;
        _playing = true;
        _paused = false;
        RestartVoice();
        AudioSystem.Add(this);
    }

    /// <summary>Plays after <paramref name="delaySeconds"/> (game time).</summary>
    public void PlayDelayed(float delaySeconds)
    {
        if (delaySeconds <= 0f) { Play(); return; }
        StartRoutine(PlayLater(delaySeconds));
    }

    System.Collections.IEnumerator PlayLater(float delay)
    {
        yield return new WaitForSeconds(delay);
        Play();
    }

    /// <summary>Stops the main clip (one-shots keep playing) and rewinds it.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _time = 0f;
        StopVoice();
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        if (_voice != 0) { int v = _voice; AudioSystem.OnDevice(d => d.Pause(v)); }
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        if (_voice != 0) { int v = _voice; AudioSystem.OnDevice(d => d.Resume(v)); }
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null)
        {
            Debug.LogWarning("PlayOneShot was called with a null clip.");
            return;
        }
        if (!IsActiveAndEnabled) return;
        var shot = new OneShot { Clip = clip, Volume = Math.Clamp(volumeScale, 0f, 1f) };
        if (!_mute) shot.Voice = AudioSystem.Play(clip, EffectiveVolume(shot.Volume), MathF.Abs(_pitch), false);
        _oneShots.Add(shot);
        AudioSystem.Add(this);
    }

    /// <summary>Plays a clip at a world position through a temporary object that is destroyed when the clip ends.</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip == null)
        {
            Debug.LogWarning("PlayClipAtPoint was called with a null clip.");
            return;
        }
        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var source = go.AddComponent<AudioSource>();
        source._clip = clip;
        source._spatialBlend = 1f;
        source.Volume = volume;
        source.Play();
        Destroy(go, clip.Length * (Engine.Time.TimeScale < 0.01f ? 0.01f : Engine.Time.TimeScale));
    }

    protected override void OnEnable()
    {
        if (_playOnAwake && _clip != null) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        StopOneShots();
    }

    protected override void OnDestroy()
    {
        Stop();
        StopOneShots();
    }

    /// <summary>One frame of playing; false once nothing plays any more.</summary>
    internal bool Advance(float dt)
    {
        SyncPause();
        if (_playing && !_paused && _clip != null)
        {
            float length = _clip.Length;
            _time += dt * MathF.Abs(_pitch);
            if (_time >= length)
            {
                if (_loop && length > 0f) _time %= length;
                else Stop();
            }
            else if (_voice != 0) SendVoice();
        }
        for (int i = 0; i < _oneShots.Count; i++)
        {
            var s = _oneShots[i];
            s.Time += dt * MathF.Abs(_pitch);
            if (s.Time >= s.Clip.Length || s.Clip._destroyed)
            {
                if (s.Voice != 0) { int v = s.Voice; AudioSystem.OnDevice(d => d.Stop(v)); }
                _oneShots.RemoveAt(i--);
                continue;
            }
            _oneShots[i] = s;
        }
        return (_playing && _clip != null) || _oneShots.Count > 0;
    }

    float EffectiveVolume(float scale) => _mute ? 0f : _volume * scale * Attenuation();

    float Attenuation()
    {
        if (_spatialBlend <= 0f) return 1f;
        var listener = AudioListener.Active;
        if (listener is null) return 1f;
        float d = Vector3.Distance(Transform.Position, listener.Transform.Position);
        float min = _minDistance, max = MathF.Max(_maxDistance, min);
        float fall;
        if (d <= min) fall = 1f;
        else if (_rolloffMode == AudioRolloffMode.Linear) fall = max > min ? Math.Clamp(1f - (d - min) / (max - min), 0f, 1f) : 0f;
        else fall = min / MathF.Min(d, max);
        return 1f + (fall - 1f) * _spatialBlend;
    }

    void SyncPause()
    {
        bool hold = AudioListener.Pause;
        if (hold == _devicePaused) return;
        _devicePaused = hold;
        int main = _paused ? 0 : _voice;
        AudioSystem.OnDevice(d =>
        {
            if (main != 0) { if (hold) d.Pause(main); else d.Resume(main); }
            foreach (var s in _oneShots)
                if (s.Voice != 0) { if (hold) d.Pause(s.Voice); else d.Resume(s.Voice); }
        });
    }

    void SendVoice()
    {
        float v = EffectiveVolume(1f), p = MathF.Abs(_pitch);
        if (v == _sentVolume && p == _sentPitch) return;
        _sentVolume = v; _sentPitch = p;
        int voice = _voice;
        AudioSystem.OnDevice(d => d.SetVoice(voice, v, p));
    }

    void RestartVoice()
    {
        StopVoice();
        if (!_playing || _paused || _clip == null || !AudioSystem.HasDevice) return;
        // The device plays from the start; a source started part-way through stays silent until it loops.
        if (_time > 0f && !_loop) return;
        _voice = AudioSystem.Play(_clip, EffectiveVolume(1f), MathF.Abs(_pitch), _loop);
        _sentVolume = EffectiveVolume(1f);
        _sentPitch = MathF.Abs(_pitch);
    }

    void StopVoice()
    {
        if (_voice == 0) return;
        int v = _voice;
        _voice = 0;
        AudioSystem.OnDevice(d => d.Stop(v));
    }

    void StopOneShots()
    {
        foreach (var s in _oneShots)
            if (s.Voice != 0) { int v = s.Voice; AudioSystem.OnDevice(d => d.Stop(v)); }
        _oneShots.Clear();
    }
}
