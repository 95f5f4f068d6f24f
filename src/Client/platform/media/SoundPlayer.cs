// One sound object: the audio source on its object and how it plays (once, looping, or again after
// a pause). While its object is active it keeps the source's volume at the authored volume times
// the manager's factor for its kind (background music: clips named "wav_1_…"; everything else), or,
// in the manager's fade mode, turns it down by 0.03 a frame and has the manager drop it at silence.
using Engine;
using Client.Core.Logging;

namespace Client.PlatformServices;

public class SoundPlayer : Behaviour
{
    public enum PlayerMode { ONCE = 0, LOOP = 1, INTER = 2 }

    public const string BgMusicPrefix = "wav_1_";
    public const float FadeStep = 0.03f;

    public PlayerMode playerMode;
    public AudioSource? audioSource;
    public bool isPlayAwake;
    public float interval;

    bool m_isPlay;
    float m_volume = 1f;
    bool m_isBgMusic;
    double m_restartAt = double.NaN;   // game time an idle INTER player starts again

    /// <summary>The clip's name; "" without a clip.</summary>
    public string clipName => audioSource != null && audioSource.Clip != null ? audioSource.Clip.Name : "";

    /// <summary>Started and neither stopped nor finished.</summary>
    public bool isPlay => m_isPlay;

    /// <summary>The source's own volume as authored.</summary>
    public float authoredVolume => m_volume;

    public string getClipName() => clipName;

    protected override void Awake()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null)
        {
            audioSource = GameObject.AddComponent<AudioSource>();
            audioSource.PlayOnAwake = false;
        }
        audioSource.Loop = playerMode == PlayerMode.LOOP;
        if (isPlayAwake && audioSource.Clip != null) audioSource.Play();
        m_volume = audioSource.Volume;
    }

    protected override void Start()
    {
        var parent = CSoundsManager.mLight;
        if (parent != null) Transform.SetParent(parent.Transform, true);
    }

    /// <summary>Starts the sound at its kind's volume; refused while sound is off. A player without a
    /// clip cannot play: that is logged and nothing changes.</summary>
    public void play()
    {
        var manager = CSoundsManager.g_instance;
        if (manager != null && manager.soundOff) return;
        if (this == null || GameObject == null) return;
        if (audioSource == null || audioSource.Clip == null)
        {
            DB.LogError("SoundPlayer.play: '" + Name + "' has no clip to play");
            return;
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        m_isBgMusic = audioSource.Clip.Name.StartsWith(BgMusicPrefix, StringComparison.Ordinal);
        audioSource.Volume = m_volume * Factor(manager);
        audioSource.Play();
        m_restartAt = double.NaN;
        m_isPlay = true;
    }

    public void stop()
    {
        m_isPlay = false;
        if (audioSource != null) audioSource.Stop();
        if (this != null && !GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>Sets the source's volume; the next frame puts the kind's volume back unless fading.</summary>
    public void setVolume(float _value)
    {
        if (audioSource != null) audioSource.Volume = _value;
    }

    public void setMode(PlayerMode _mode)
    {
        playerMode = _mode;
        if (audioSource != null) audioSource.Loop = _mode == PlayerMode.LOOP;
    }

    public void setMode(int _mode) => setMode((PlayerMode)_mode);

    public void SetSpatialBlend(float blend) { if (audioSource != null) audioSource.SpatialBlend = blend; }
    public void Set3DVolumeRolloff(int mode) { if (audioSource != null) audioSource.RolloffMode = (AudioRolloffMode)mode; }
    public void Set3DDistanceMin(float dis) { if (audioSource != null) audioSource.MinDistance = dis; }
    public void Set3DDistanceMax(float dis) { if (audioSource != null) audioSource.MaxDistance = dis; }
    public void SetPosition(float x, float y, float z) => Transform.Position = new System.Numerics.Vector3(x, y, z);

    protected override void Update()
    {
        var source = audioSource;
        if (source == null) return;
        switch (playerMode)
        {
            case PlayerMode.INTER:
                if (source.IsPlaying || source.Clip == null) m_restartAt = double.NaN;
                else if (double.IsNaN(m_restartAt)) m_restartAt = Time.GameTimeAsDouble + interval;
                else if (Time.GameTimeAsDouble + Time.Tolerance >= m_restartAt)
                {
                    m_restartAt = double.NaN;
                    source.Play();
                }
                break;
            case PlayerMode.ONCE:
                if (!source.IsPlaying)
                {
                    m_isPlay = false;
                    GameObject.SetActive(false);
                    return;
                }
                break;
        }
        var manager = CSoundsManager.g_instance;
        if (manager != null && manager.isWeak)
        {
            if (source.Volume > 0f) source.Volume -= FadeStep;
            else manager.RemovePlayer(this);
            return;
        }
        source.Volume = m_volume * Factor(manager);
    }

    float Factor(CSoundsManager? manager) =>
        manager == null ? 1f : m_isBgMusic ? manager.bgVolume : manager.normalVolume;
}
