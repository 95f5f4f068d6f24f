// 200 effects a frame taken from their pools, started with a play order, run one frame and
// recycled back to their pools, then one more frame: the per-frame cost of a busy battle's
// effects in steady state. The pools are filled once by the preload; the shown limit is raised so
// every effect takes and gives back a slot. "Op/s" is effects per second; "Allocated" is bytes
// per effect (none expected).
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using Client.Effects;
using Engine;

namespace Client.Bench;

/// <summary>
/// Setup replaces the asset services with in-memory ones, fills the pools and runs the measured
/// method three times. Each run gives back everything it took, so the next one finds the pools as
/// full as before.
/// </summary>
[Config(typeof(PerEffectConfig))]
public class EffectPoolBench
{
    const int Effects = 200;
    /// <summary>
    /// The length must stay 4, because the benchmark picks a name with i &amp; 3. Each name is then
    /// taken 50 times a run, out of 200 preloaded.
    /// </summary>
    static readonly string[] Names = ["efx_hit", "efx_fly", "efx_buff", "efx_burst"];
    FrameDriver _driver = null!;
    CEfxManager _manager = null!;
    /// <summary>
    /// Filled anew in each run and allocated only once, so that keeping track of the effects adds
    /// nothing to the allocation figure.
    /// </summary>
    readonly FXController[] _taken = new FXController[Effects];

    sealed class PerEffectConfig : ManualConfig
    {
        public PerEffectConfig()
        {
            AddColumn(StatisticColumn.OperationsPerSecond);
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    sealed class Templates : IAssetLoader
    {
        /// <summary>
        /// Calls back before returning. With no callback, no object is built either, since the
        /// null-conditional call skips its arguments.
        /// </summary>
        public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone = false, bool isCache = false, object? param = null, bool isShow = true) =>
            eCall?.Invoke(assetName, Make(assetName, isShow), param);

        /// <summary>
        /// Gives a GameObject only; for another type the cast yields null.
        /// </summary>
        public T? LoadSync<T>(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) where T : class => Make(assetName, isShow) as T;

        static GameObject Make(string name, bool isShow)
        {
            var root = new GameObject(name);
            var data = root.AddComponent<FXControllerData>();
            data.duration = 100f;
            for (int i = 0; i < 2; i++)
            {
                var sparks = new GameObject("sparks" + i);
                sparks.Transform.SetParent(root.Transform, false);
                sparks.AddComponent<ParticleSystem>();
            }
            // Hidden only after the children and components are in place, so the whole tree is
            // switched off together.
            root.SetActive(isShow);
            return root;
        }

        public GameObject? LoadByResources(string pathName) => null;
        public Texture2D? LoadTextureByResources(string pathName) => null;
        public byte[]? LoadTxtBytes(string name, string extension) => null;
        public object? GetDontDestroyObj(string key) => null;
    }

    sealed class Containers : IEffectAssets
    {
        /// <summary>
        /// These initialisers create game objects, so an instance may be made only after the frame
        /// driver has set up the engine.
        /// </summary>
        readonly Transform _using = new GameObject("UsingGoContainer").Transform, _cache = new GameObject("CacheGoContainer").Transform;
        public string CheckAsset(string assetName) => assetName;
        public string ReplaceToDefault(string assetName) => assetName;
        public string DefaultEffectName => "default_efx";
        public string DefaultTextureName => "";
        public object? GetTempObj(string key) => null;
        public void AddUsingGoContainer(GameObject go) => go.Transform.SetParent(_using, false);
        public void AddCacheGoContainer(GameObject go) => go.Transform.SetParent(_cache, false);
    }

    [GlobalSetup]
    public void Setup()
    {
        _driver = new FrameDriver(1f / 30f);
        ClientState.Reset();
        WorldLayers.Define();
        DB.IsActive = false;
        ClientServices.Current = new ClientServices { Assets = new Templates(), EffectAssets = new Containers() };
        new GameObject("TimeManager").AddComponent<TimeManager>();
        _manager = new GameObject("Main Camera").AddComponent<CEfxManager>();
        CEfxManager.g_instance = _manager;
        // Ten times what one run shows at once, 2000 against 200, so the limit does not turn
        // effects away.
        _manager.MAX_SHOW_COUNT = 10 * Effects;
        foreach (var name in Names) _manager.preLoadEfx(name, Effects, false);
        for (int i = 0; i < 3; i++) TakePlayRecycle();
    }

    [Benchmark(OperationsPerInvoke = Effects)]
    public void TakePlayRecycle()
    {
        for (int i = 0; i < Effects; i++)
        {
            var fx = _manager.getEffect(Names[i & 3], null, false)!;
            var order = fx.efxOrder!;
            // The order is filled in before createAndPlay, which starts the effect. Its 5 seconds
            // far outlast the single step of 1/30 s, so the effects are still running when they
            // are recycled.
            order.pos = new System.Numerics.Vector3(i, 0, i);
            order.layer = "Effect";
            order.duration = 5f;
            _manager.createAndPlay(fx);
            _taken[i] = fx;
        }
        _driver.Step();
        // Recycled only after the step, so that every effect has lived through one engine frame.
        for (int i = 0; i < Effects; i++) _taken[i].Recycle(true);
        _driver.Step();
    }
}
