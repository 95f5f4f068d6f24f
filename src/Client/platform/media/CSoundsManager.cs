// Music and sound effects by asset name. One player per name is cached; the manager loads a name
// through the asset loader on its first play, and scales every player by one of two volume
// factors: `bgVolume` for background music (clips named "wav_1_…") and `normalVolume` for the rest.
// It lives on the main camera's object; every player hangs under the scene light (`mLight`).
using Engine;
using Scripting;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Core.Logging;
using Client.Core.Cameras;
using Client.Assets;

namespace Client.PlatformServices;

public class CSoundsManager : Behaviour
{
    public static CSoundsManager? g_instance { get => ClientState.Current.Get<CSoundsManager>(); set => ClientState.Current.Set(value); }
    /// <summary>The parent of every sound player (the scene light), taken when the manager is first made.</summary>
    public static GameObject? mLight { get => ClientState.Current.Of<SoundsState>().Light; set => ClientState.Current.Of<SoundsState>().Light = value; }

    sealed class SoundsState { public GameObject? Light; }

    public const string BgMusicPrefix = SoundPlayer.BgMusicPrefix;
    public const string BuiltInFolder = "wav/";

    public readonly Dictionary<string, SoundPlayer> m_dicAudio = [];
    public SoundPlayer? m_curBGMusic;
    public bool soundOff;
    public bool isWeak;
    public float bgVolume = 1f;
    public float normalVolume = 1f;

    readonly EVENT_ELEMENT_LOAD m_onPlayLoaded, m_onSoundLoaded;
    readonly List<string> m_doomed = [];

    public CSoundsManager()
    {
        m_onPlayLoaded = OnPlayLoaded;
        m_onSoundLoaded = OnSoundLoaded;
    }

    /// <summary>The registered manager, made on the main camera's object when there is none.</summary>
    public static CSoundsManager getInstance()
    {
        if (g_instance != null) return g_instance;
        mLight = CCamera.getInstance()?.mLight;
        var host = ClientServices.Current.ManagerHost.Host();
        var manager = host.GetComponent<CSoundsManager>() ?? host.AddComponent<CSoundsManager>();
        g_instance = manager;
        return manager;
    }

    protected override void Awake()
    {
        if (g_instance == null) g_instance = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    static bool Skip(string? name) => string.IsNullOrEmpty(name) || name == "nil";

    /// <summary>Plays a sound by asset name (its kind's default while its sub-package is missing):
    /// the cached player, or a load that plays it when it completes.</summary>
    public void playSound(string sname)
    {
        if (Skip(sname)) return;
        string name = CDefaultAssetManager.getInstance().CheckAsset(sname);
        if (m_dicAudio.TryGetValue(name, out var cached))
        {
            if (cached != null)
            {
                cached.play();
                NoteBackgroundMusic(name);
            }
            return;
        }
        Load(name, m_onPlayLoaded, null);
    }

    void Load(string name, EVENT_ELEMENT_LOAD done, object? param)
    {
        bool keep = name.StartsWith(BgMusicPrefix, StringComparison.Ordinal) && CLoaderCache.GetInstance().IsCacheWav();
        CLoaderManager.GetInstance().LoadAsyn(name, done, true, keep, param, true);
    }

    void OnPlayLoaded(string assetName, object? obj, object? param)
    {
        try
        {
            if (obj == null)
            {
                DB.LogError("CSoundsManager.lAsynCallBack Error : obj is null");
                return;
            }
            if (m_dicAudio.Remove(assetName, out var old) && old != null) Destroy(old.GameObject);
            if (obj is not GameObject go || go.IsAsset)
            {
                DB.LogError("CSoundsManager.lAsynCallBack Error : " + assetName + " is not an object of the scene");
                return;
            }
            var player = go.GetComponent<SoundPlayer>();
            if (player?.audioSource == null || player.audioSource.Clip == null) return;
            m_dicAudio[assetName] = player;
            player.play();
            NoteBackgroundMusic(assetName);
        }
        catch (Exception e)
        {
            DB.LogError("CSoundsManager.lAsynCallBack Error : " + e.Message);
        }
    }

    void NoteBackgroundMusic(string name)
    {
        if (!string.IsNullOrEmpty(name) && name.StartsWith(BgMusicPrefix, StringComparison.Ordinal))
            m_curBGMusic = m_dicAudio.GetValueOrDefault(name);
    }

    /// <summary>Stops a sound, found under the same name `playSound` played it as.</summary>
    public void stopSound(string _name)
    {
        if (Skip(_name)) return;
        string name = CDefaultAssetManager.getInstance().CheckAsset(_name);
        if (m_dicAudio.TryGetValue(name, out var player) && player != null) player.stop();
    }

    public void removeSound(string _name)
    {
        if (Skip(_name) || !m_dicAudio.Remove(_name, out var player)) return;
        if (ReferenceEquals(m_curBGMusic, player)) m_curBGMusic = null;
        if (player != null) Destroy(player.GameObject);
    }

    /// <summary>Drops the entry of a player (the fade's end) and destroys its object.</summary>
    internal void RemovePlayer(SoundPlayer player)
    {
        m_doomed.Clear();
        foreach (var (key, value) in m_dicAudio)
            if (ReferenceEquals(value, player)) m_doomed.Add(key);
        foreach (var key in m_doomed) m_dicAudio.Remove(key);
        m_doomed.Clear();
        if (ReferenceEquals(m_curBGMusic, player)) m_curBGMusic = null;
        if (player != null) Destroy(player.GameObject);
    }

    public void setSoundVolume(string _name, float _value)
    {
        if (!Skip(_name) && m_dicAudio.TryGetValue(_name, out var player) && player != null) player.setVolume(_value);
    }

    public SoundPlayer? getSound(string _name) => Skip(_name) ? null : m_dicAudio.GetValueOrDefault(_name);

    /// <summary>Forgets every entry; no object is destroyed.</summary>
    public void clear()
    {
        m_dicAudio.Clear();
        m_curBGMusic = null;
    }

    public void StopAll()
    {
        foreach (var player in m_dicAudio.Values)
            if (player != null) player.stop();
    }

    public void RePlay()
    {
        if (m_curBGMusic != null) m_curBGMusic.play();
    }

    public void SetSoundWeak(bool isWeak)
    {
        var manager = g_instance;
        if (manager != null) manager.isWeak = isWeak;
    }

    /// <summary>Destroys every sound object under the scene light, inactive ones too, and forgets
    /// their entries so that the next `playSound` of such a name loads it again.</summary>
    public void ClearWavGameObject()
    {
        var root = mLight;
        if (root == null) return;
        foreach (var player in root.GetComponentsInChildren<SoundPlayer>(true))
            if (player != null) DestroyImmediate(player.GameObject);
        m_doomed.Clear();
        foreach (var (key, value) in m_dicAudio)
            if (value == null) m_doomed.Add(key);
        foreach (var key in m_doomed) m_dicAudio.Remove(key);
        m_doomed.Clear();
    }

    /// <summary>Plays a built-in sound object ("wav/" + name), made and cached on first use.</summary>
    public void PlaySoundByResource(string pStrSoundName)
    {
        if (Skip(pStrSoundName)) return;
        if (m_dicAudio.TryGetValue(pStrSoundName, out var cached) && cached != null)
        {
            cached.play();
            return;
        }
        if (!PathGuard.IsPlainRelative(pStrSoundName))
        {
            DB.LogError("CSoundsManager.PlaySoundByResource: refused the name \"" + pStrSoundName + "\"");
            return;
        }
        var template = Resources.Load<GameObject>(BuiltInFolder + pStrSoundName);
        if (template == null)
        {
            DB.LogError("CSoundsManager.PlaySoundByResource: no built-in sound \"" + BuiltInFolder + pStrSoundName + "\"");
            return;
        }
        var go = Instantiate(template);
        go.Name = pStrSoundName;
        var player = go.GetComponent<SoundPlayer>();
        if (player == null)
        {
            DB.LogError("CSoundsManager.PlaySoundByResource: \"" + pStrSoundName + "\" carries no sound player");
            Destroy(go);
            return;
        }
        m_dicAudio[pStrSoundName] = player;
        player.play();
    }

    /// <summary>Loads a sound object and hands its player to callback(player, args); it is neither cached nor played.</summary>
    public void LoadSound(string sname, ScriptFunction? callback, object? args)
    {
        if (callback == null || Skip(sname)) return;
        Load(sname, m_onSoundLoaded, new SoundRequest(callback, args));
    }

    sealed record SoundRequest(ScriptFunction Callback, object? Args);

    void OnSoundLoaded(string assetName, object? obj, object? param)
    {
        try
        {
            if (obj == null)
            {
                DB.LogError("CSoundsManager.LoadSoundCallBack Error : obj is null");
                return;
            }
            if (obj is not GameObject go || go.IsAsset)
            {
                DB.LogError("CSoundsManager.LoadSoundCallBack Error : " + assetName + " is not an object of the scene");
                return;
            }
            var player = go.GetComponent<SoundPlayer>();
            if (player?.audioSource == null || player.audioSource.Clip == null || param is not SoundRequest request) return;
            request.Callback.Call(player, request.Args);
        }
        catch (Exception e)
        {
            DB.LogError("CSoundsManager.LoadSoundCallBack Error : " + e.Message);
        }
    }

    /// <summary>Destroys a sound's object at the end of the frame.</summary>
    public void RecyleSound(SoundPlayer? sound)
    {
        if (sound != null) Destroy(sound.GameObject);
    }
}
