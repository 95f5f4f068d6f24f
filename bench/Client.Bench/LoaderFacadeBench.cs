// 500 small assets (one text asset a bundle, each bundle a file on disk) loaded through the loader
// facade: asynchronously through the load queue (at most three loads at a time, stepping frames
// until every callback has run) and synchronously. The temporary pool is emptied before each
// round, so every asset is read from its file. "Op/s" is assets per second; "Allocated" is bytes
// per asset (every thread).
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using Engine;

namespace Client.Bench;

[Config(typeof(PerAssetConfig))]
public class LoaderFacadeBench
{
    const int Assets = 500;
    string _folder = "";
    string[] _names = [];
    FrameDriver _driver = null!;
    CLoaderManager _facade = null!;
    int _answered;
    EVENT_ELEMENT_LOAD _onLoaded = null!;

    sealed class PerAssetConfig : ManualConfig
    {
        public PerAssetConfig()
        {
            AddColumn(StatisticColumn.OperationsPerSecond);
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "loader-bench-" + Guid.NewGuid().ToString("N"));
        _driver = new FrameDriver();
        Folders.PersistentDataPath = Path.Combine(_folder, "persistent");
        Folders.StreamingAssetsPath = Path.Combine(_folder, "streaming");
        Folders.DataPath = Path.Combine(_folder, "install", "Data");
        Folders.ResourcesPath = Path.Combine(_folder, "resources");
        Platform.Current = RuntimePlatform.Android;
        DB.IsActive = false;
        Directory.CreateDirectory(GlobalPath.PATH_ASSETBUNDLE);
        _names = new string[Assets];
        for (int i = 0; i < Assets; i++)
        {
            _names[i] = "bench_item_" + i;
            var w = new BundleWriter();
            w.AddText(_names[i], "item " + i + new string('x', 200));
            w.WriteFile(GlobalPath.PATH_ASSETBUNDLE + _names[i] + ".asset");
        }
        new GameObject("Main Camera");
        _facade = CLoaderManager.GetInstance();
        _onLoaded = (_, obj, _) => { if (obj != null) _answered++; };
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        FrameLoop.Reset();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [IterationSetup]
    public void EmptyPools() => _facade.CleanTempObjectPool();

    [Benchmark(OperationsPerInvoke = Assets)]
    public int LoadAsyn()
    {
        _answered = 0;
        foreach (var n in _names) _facade.LoadAsyn(n, _onLoaded, false, false, null, true);
        while (_answered < Assets) _driver.Step();
        return _answered;
    }

    [Benchmark(OperationsPerInvoke = Assets)]
    public int LoadSync()
    {
        int n = 0;
        foreach (var name in _names) if (_facade.LoadSync<TextAsset>(name) != null) n++;
        return n;
    }
}
