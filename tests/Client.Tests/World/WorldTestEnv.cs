using System.Numerics;
using Client.World;
using Engine;
using Scripting;

namespace Client.Tests.World;

/// <summary>Script calls as the world made them.</summary>
sealed class RecordingScripts : IWorldScripts
{
    public readonly List<(string Name, object?[] Args)> Calls = new();
    public int Memory { get; set; }
    public int Collections;
    public void Call(string name, object?[] args) => Calls.Add((name, (object?[])args.Clone()));
    public ScriptTable? NewTable() => null;
    public int MemoryKB => Memory;
    public void CollectAll() => Collections++;
    public IEnumerable<object?[]> Of(string name) => Calls.Where(c => c.Name == name).Select(c => c.Args);
}

/// <summary>Loads answered from a table of templates, at once or when the test releases them; the pool as a list.</summary>
sealed class FakeAssets : IWorldAssets
{
    public readonly Dictionary<string, Func<object?>> Sources = new();
    public readonly List<string> Requests = new();
    public readonly List<(string Key, GameObject Go, bool Inactive)> Pooled = new();
    public readonly List<Action> Pending = new();
    public bool Hold { get; set; }
    public int Sweeps;

    public string CheckAsset(string assetName) => assetName;
    public bool IsCacheAvatar() => true;

    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD callback, bool isClone, bool isCache, object? param, bool isShow)
    {
        Requests.Add(assetName);
        void Deliver()
        {
            object? obj = Sources.TryGetValue(assetName, out var make) ? make() : null;
            callback(assetName, obj, param);
        }
        if (Hold) Pending.Add(Deliver);
        else Deliver();
    }

    public void Release()
    {
        var p = Pending.ToArray();
        Pending.Clear();
        foreach (var d in p) d();
    }

    public object? LoadShader(string shaderSpec) => Shader.Find(shaderSpec.Split('|')[^1]);
    public void GCAll() => Sweeps++;
    public void CacheGameObject(string key, GameObject go, bool isUnActive)
    {
        if (isUnActive) go.SetActive(false);
        Pooled.Add((key, go, isUnActive));
    }
    public void AddUsingGoContainer(GameObject go) { }
    public void CacheDontDestroyObj(string key, object obj) { }
    public void RecycleEffects(GameObject root, bool onlyDetachable) { }
    public void PreLoadEfx(string effectName, int count, bool cache) { }
    public void PreLoadEfxASync(string effectName, int count, Action<int> done, bool cache) => done(count);

    /// <summary>The temporary pool.</summary>
    public readonly Dictionary<string, object> Temp = new();
    public object? GetTempObj(string name) => Temp.GetValueOrDefault(name);
    /// <summary>Synchronous loads answered from <see cref="Sources"/> at once.</summary>
    public object? LoadSync(string assetName, bool isClone, bool isCache, bool isShow)
    {
        Requests.Add(assetName);
        return Sources.TryGetValue(assetName, out var make) ? make() : null;
    }
    public string DefaultTextureName { get; set; } = "tu_default";
}

/// <summary>A fresh engine world on a frame driver with the world's layers, a ground on "Map",
/// fake assets and recorded script calls, and fresh world singletons.</summary>
sealed class WorldTestEnv : IDisposable
{
    public FrameDriver Driver { get; }
    public RecordingScripts Scripts { get; } = new();
    public FakeAssets Assets { get; } = new();
    readonly List<(string Message, LogType Type)> _log = new();

    public WorldTestEnv(float delta = 0.1f)
    {
        Driver = new FrameDriver(delta);
        Physics.Clear();
        WorldLayers.Define();
        WorldServices.Scripts = Scripts;
        WorldServices.Assets = Assets;
        CAvatarManager.g_instance = null;
        CRayCastManager.g_instance = null;
        CPlayerStep.g_instance = null;
        CJoySystem.g_instance = null;
        CAPathUtil.Reset();
        CSceneManager.m_tmpMapMask = -1;
        Debug.LogMessageReceived += OnLog;
    }

    void OnLog(string message, string stack, LogType type) => _log.Add((message, type));

    public bool Logged(LogType type, string fragment) => _log.Any(l => l.Type == type && l.Message.Contains(fragment, StringComparison.Ordinal));
    public int ErrorCount => _log.Count(l => l.Type is LogType.Error or LogType.Exception);

    /// <summary>The pointer ray dispatch on a camera of its own ("Main Camera" at the origin, facing +z).</summary>
    public CRayCastManager RayCasts()
    {
        var go = new GameObject("Main Camera");
        go.AddComponent<Engine.Camera>();
        return CRayCastManager.g_instance = go.AddComponent<CRayCastManager>();
    }

    /// <summary>A flat ground on "Map" with its top at <paramref name="y"/> over [x0, x1] x [z0, z1].</summary>
    public GameObject Ground(float y, float x0 = -50, float x1 = 150, float z0 = -50, float z1 = 150, string name = "ground")
    {
        var go = new GameObject(name) { Layer = WorldLayers.Map };
        var box = go.AddComponent<BoxCollider>();
        go.Transform.Position = new Vector3((x0 + x1) / 2, y - 0.5f, (z0 + z1) / 2);
        box.Size = new Vector3(x1 - x0, 1f, z1 - z0);
        return go;
    }

    /// <summary>A unit model template: root with a few bones.</summary>
    public static GameObject Model(string name, params string[] bones)
    {
        var root = new GameObject(name);
        var parent = root.Transform;
        foreach (var b in bones)
        {
            var child = new GameObject(b).Transform;
            child.SetParent(parent, false);
            parent = child;
        }
        return root;
    }

    /// <summary>Fake models: every asset name gives a new model of that name.</summary>
    public void ModelsByName() { }

    public CAvatarData Request(uint uid, string asset, float x, float z, int type = (int)AvatarType.MONSTER)
    {
        if (!Assets.Sources.ContainsKey(asset)) Assets.Sources[asset] = () => Model(asset, "Bip001 Spine1", "Bip001 Head");
        return new CAvatarData { uid = uid, assetPath = asset, posX = x, posZ = z, avaType = type };
    }

    /// <summary>Registers the own player at (x, z) at once.</summary>
    public CAvatar Myself(uint uid = 1, float x = 10.5f, float z = 10.5f)
    {
        var reg = CAvatarManager.getInstance();
        reg.CreateMyself(Request(uid, "ava_p_me", x, z, (int)AvatarType.PLAYER));
        var me = reg.GetCAvatar(uid)!;
        reg.SetMyself(me);
        return me;
    }

    public void Dispose()
    {
        Debug.LogMessageReceived -= OnLog;
        WorldServices.Reset();
        CAvatarManager.g_instance = null;
        CAPathUtil.Reset();
    }
}
