using System.Numerics;
using Client.Tests.World;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Hud;

/// <summary>Assets by name (at once or held), a keep-alive pool as a dictionary, and a log of loads.</summary>
sealed class HudLoader : IAssetLoader
{
    public readonly Dictionary<string, Func<object?>> Sources = new();
    public readonly Dictionary<string, object> Kept = new();
    public readonly List<string> Loads = new();
    public readonly List<Action> Pending = new();
    public bool Hold { get; set; }

    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone = false, bool isCache = false, object? param = null, bool isShow = true)
    {
        Loads.Add(assetName);
        void Deliver() => eCall?.Invoke(assetName, Sources.TryGetValue(assetName, out var make) ? make() : null, param);
        if (Hold) Pending.Add(Deliver);
        else Deliver();
    }

    public void Release()
    {
        var p = Pending.ToArray();
        Pending.Clear();
        foreach (var d in p) d();
    }

    public T? LoadSync<T>(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) where T : class
    {
        Loads.Add(assetName);
        return Sources.TryGetValue(assetName, out var make) ? make() as T : null;
    }

    public GameObject? LoadByResources(string pathName) => null;
    public Texture2D? LoadTextureByResources(string pathName) => null;
    public byte[]? LoadTxtBytes(string name, string extension) => null;
    public object? GetDontDestroyObj(string key) => Kept.TryGetValue(key, out var o) ? o : null;
    public void CacheDontDestroyObj(string key, object obj) => Kept[key] = obj;
}

/// <summary>A fresh client on a frame driver with the world's layers, the scene skeleton's cameras
/// (world camera above and behind the origin, head camera beside it, the interface camera and its
/// containers), recorded script calls, assets by name, and the unit registry of the world fixture.</summary>
sealed class HudTestEnv : IDisposable
{
    public WorldTestEnv World { get; }
    public FrameDriver Driver => World.Driver;
    public ScriptGateFake Scripts { get; } = new();
    public HudLoader Assets { get; } = new();
    public Camera Main { get; }
    public Camera Head { get; }
    public Camera Ui { get; }
    public GameObject UiGame { get; }
    readonly LogCapture _log = new();

    public HudTestEnv(float delta = 0.1f)
    {
        EngineWorld.Reset();
        ClientComposition.Fresh();
        World = new WorldTestEnv(delta);
        ClientServices.Current.Scripts = Scripts;
        ClientServices.Current.Assets = Assets;
        BuiltInScenes.BuildInterface();
        Main = MakeCamera("Main Camera");
        Head = MakeCamera("Head Camera");
        new GameObject("Directional light");
        var skeleton = new GameObject("GameMain").AddComponent<CCamera>();
        Ui = skeleton.uiCamera!;
        UiGame = skeleton.uiGame!;
        UiGame.AddComponent<UIPanel>().depth = 3;
    }

    static Camera MakeCamera(string name)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(10f, 12f, -2f);
        go.Transform.EulerAngles = new Vector3(45f, 0f, 0f);
        var c = go.AddComponent<Camera>();
        c.FieldOfView = 60f;
        return c;
    }

    public LogCapture Log => _log;

    /// <summary>The own unit at (x, z) and further units, registered at once.</summary>
    public CAvatar Me(float x = 10.5f, float z = 10.5f) => World.Myself(1, x, z);

    public CAvatar Unit(uint uid, float x, float z)
    {
        var reg = CAvatarManager.getInstance();
        reg.CreateAvatar(World.Request(uid, "ava_m_" + uid, x, z));
        for (int i = 0; i < 5 && reg.GetCAvatar(uid) == null; i++) reg.onUpdate();
        return reg.GetCAvatar(uid)!;
    }

    /// <summary>Where a plate over world point <paramref name="p"/> lands in the local space of <paramref name="parent"/>.</summary>
    public Vector3 InterfacePoint(Vector3 p, Transform parent) =>
        parent.InverseTransformPoint(Ui.ViewportToWorldPoint(Main.WorldToViewportPoint(p)));

    public void Dispose()
    {
        _log.Dispose();
        World.Dispose();
        ClientComposition.Fresh();
        EngineWorld.Reset();
    }
}
