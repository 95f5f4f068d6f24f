/*
 * Builds a small client world for the effect tests, with fakes in place of asset loading.
 * Constructing EffectsEnv resets the shared client state, installs the fakes in
 * ClientServices.Current and only then adds the time and effect managers. A test registers a
 * template with Effect, then Start takes an instance from the manager, fills its order and plays
 * it; loads end up in EffectLoader, which builds the object from the template. Since the state is
 * static, each environment has to be disposed before another one is built.
 */
using System.Numerics;
using Engine;
using Scripting;

namespace Client.Tests.Effects;

/// <summary>Effect templates by name, loaded at once or held until the test releases them.</summary>
sealed class EffectLoader : IAssetLoader
{
    public readonly Dictionary<string, Func<GameObject>> Templates = new();
    public readonly Dictionary<string, object> Objects = new();
    public readonly List<Action> Pending = new();
    public readonly List<string> Loads = new();
    public bool Hold { get; set; }

    /// <summary>
    /// The object is built inside Deliver, so a held load looks its name up at release time and
    /// still finds a template registered in between. An unknown name is delivered too, with null as
    /// the object.
    /// </summary>
    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone = false, bool isCache = false, object? param = null, bool isShow = true)
    {
        Loads.Add(assetName);
        void Deliver() => eCall?.Invoke(assetName, Make(assetName, isShow), param);
        if (Hold) Pending.Add(Deliver);
        else Deliver();
    }

    public object? GetDontDestroyObj(string key) => null;

    public void Release()
    {
        // The queue is copied and emptied before the callbacks run, because a callback may load
        // again. While Hold is on, such a load waits for the next Release instead of changing the
        // list being walked.
        var p = Pending.ToArray();
        Pending.Clear();
        foreach (var d in p) d();
    }

    object? Make(string name, bool isShow)
    {
        // An entry in Objects wins over a template of the same name and is handed out as the same
        // instance each time, with isShow ignored. A template gives a new object per load.
        if (Objects.TryGetValue(name, out var o)) return o;
        if (!Templates.TryGetValue(name, out var make)) return null;
        var go = make();
        go.Name = name;
        go.SetActive(isShow);
        return go;
    }

    public T? LoadSync<T>(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) where T : class
    {
        // Hold does not delay this path, and an object that is not a T comes back as null.
        Loads.Add(assetName);
        return Make(assetName, isShow) as T;
    }

    public GameObject? LoadByResources(string pathName) => null;
    public readonly List<string> TextureLoads = new();
    public Func<string, Texture2D?> BuiltInTextures { get; set; } = _ => null;

    public Texture2D? LoadTextureByResources(string pathName)
    {
        TextureLoads.Add(pathName);
        return BuiltInTextures(pathName);
    }
    public byte[]? LoadTxtBytes(string name, string extension) => null;
}

sealed class EffectAssetsFake : IEffectAssets
{
    public readonly Dictionary<string, string> Defaults = new();
    public readonly Dictionary<string, object> Temp = new();
    public readonly GameObject Using = new("UsingGoContainer"), Cache = new("CacheGoContainer");
    public string CheckAsset(string assetName) => assetName;
    /// <summary>
    /// A name without an entry in Defaults maps to itself, so replacement is off unless a test asks
    /// for it.
    /// </summary>
    public string ReplaceToDefault(string assetName) => Defaults.GetValueOrDefault(assetName, assetName);
    public string DefaultEffectName { get; set; } = "efx_default";
    public string DefaultTextureName { get; set; } = "tu_default";
    public object? GetTempObj(string key) => Temp.GetValueOrDefault(key);
    public void AddUsingGoContainer(GameObject go) => go.Transform.SetParent(Using.Transform, false);
    public void AddCacheGoContainer(GameObject go) => go.Transform.SetParent(Cache.Transform, false);
}

/// <summary>A fresh engine world on a frame driver, a fresh client state with the effect manager
/// on its own object, a loader of effect templates and the world's layers.</summary>
sealed class EffectsEnv : IDisposable
{
    public FrameDriver Driver { get; }
    public EffectLoader Loader { get; } = new();
    public EffectAssetsFake Assets { get; }
    public CEfxManager Manager { get; }
    public LogCapture Log { get; } = new();

    public EffectsEnv(float delta = 0.1f)
    {
        Driver = new FrameDriver(delta);
        ClientState.Reset();
        WorldLayers.Define();
        Assets = new EffectAssetsFake();
        // Set before the two components are added, so that code run as they wake already finds the
        // fakes.
        ClientServices.Current = new ClientServices { Assets = Loader, EffectAssets = Assets };
        new GameObject("TimeManager").AddComponent<TimeManager>();
        Manager = new GameObject("Main Camera").AddComponent<CEfxManager>();
        CEfxManager.g_instance = Manager;
    }

    /// <summary>Registers an effect asset: a root with its data and one particle system below it.</summary>
    public void Effect(string name, float duration = 2f, bool loop = false, bool removeParent = true, bool dontRecycle = false, bool trail = false)
    {
        // Only the recipe is stored here. It runs once per load, so instances share neither
        // objects nor materials.
        Loader.Templates[name] = () =>
        {
            var root = new GameObject(name);
            var data = root.AddComponent<FXControllerData>();
            data.duration = duration;
            data.IsLoop = loop;
            data.remove_parent = removeParent;
            data.dontRecycle = dontRecycle;
            var sparks = new GameObject("sparks");
            sparks.Transform.SetParent(root.Transform, false);
            sparks.AddComponent<ParticleSystem>();
            if (trail)
            {
                var t = new GameObject("trail");
                t.Transform.SetParent(root.Transform, false);
                t.AddComponent<TrailRenderer>().Time = 0.5f;
                // the trail bookkeeping comes with the material fix-up
                data.mListMaterial = [new Material("Mobile/Diffuse")];
                data.mListShader = ["dalko|Mobile/Diffuse"];
            }
            return root;
        };
    }

    /// <summary>Takes an instance and starts it with a fresh order filled by <paramref name="fill"/>.</summary>
    public FXController? Start(string name, bool force = false, Action<EfxOrder>? fill = null)
    {
        var fx = Manager.getEffect(name, null, force);
        if (fx == null) return null;
        // The order has to be complete before createAndPlay, which places the instance from it.
        // fill runs after isForce is set and can therefore override it.
        fx.efxOrder!.isForce = force;
        fill?.Invoke(fx.efxOrder!);
        Manager.createAndPlay(fx);
        return fx;
    }

    /// <summary>
    /// A name that was never pooled counts as 0 rather than failing.
    /// </summary>
    public int Pooled(string name) => Manager.unUseList.TryGetValue(name, out var p) ? p.Count : 0;

    public void Dispose()
    {
        Log.Dispose();
        ClientState.Reset();
        ClientServices.Current = new ClientServices();
    }
}
