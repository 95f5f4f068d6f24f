// 10,000 DB.Log calls with the log component listening and the log file on: the line goes
// to the engine's log, the handler opens, appends and closes the file for each call.
// "Op/s" is calls per second; "Allocated" is bytes per call.
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using Engine;

namespace Client.Bench;

[Config(typeof(PerCallConfig))]
public class DBLogBench
{
    const int Calls = 10_000;
    string _folder = "";
    DB? _db;

    sealed class PerCallConfig : ManualConfig
    {
        public PerCallConfig()
        {
            AddColumn(StatisticColumn.OperationsPerSecond);
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "db-log-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _ = new FrameDriver();
        Folders.PersistentDataPath = _folder;
        Platform.Current = RuntimePlatform.Android;
        DB.IsActive = true;
        _db = DB.getInstance();
        _db.AddListener();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _db?.RemoveListener();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = Calls)]
    public void Log10000()
    {
        for (int i = 0; i < Calls; i++) DB.Log("a benchmark line of ordinary length");
    }
}
