// A hot update of 200 files of 50 KB from the demo web service on loopback (an Android release
// build in external test on Wi-Fi: no prompt): permission, version, the lists, then every file
// through the socket download client into a temporary file, MD5-checked and renamed, stepping
// frames until progress 1. Beside it, in the same run, a plain HttpClient fetching the same files
// one after the other into files. Each round starts from an empty bundle folder and mini version
// 0. "Op/s" is files per second; "Allocated" is bytes per file (every thread).
using System.Net;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using Client.Update;
using Engine;

namespace Client.Bench;

/// <summary>
/// With OperationsPerInvoke set to Files, BenchmarkDotNet divides time and bytes of one whole
/// update by 200, which makes the added column files per second.
/// </summary>
[Config(typeof(PerFileConfig))]
public class HotUpdateBench
{
    const int Files = 200;
    const int FileSize = 50 * 1024;
    string _folder = "", _web = "";
    FrameDriver _driver = null!;
    readonly CancellationTokenSource _stop = new();
    HttpClient _http = null!;
    int _port;
    /// <summary>
    /// Cleared at the start of HotUpdate and set by either of its callbacks, which ends the
    /// stepping loop.
    /// </summary>
    bool _done;

    sealed class PerFileConfig : ManualConfig
    {
        public PerFileConfig()
        {
            AddColumn(StatisticColumn.OperationsPerSecond);
            AddDiagnoser(MemoryDiagnoser.Default);
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        // The random name keeps runs apart, and everything the benchmark writes lies below it, so
        // Cleanup can delete one tree.
        _folder = Path.Combine(Path.GetTempPath(), "hotupdate-bench-" + Guid.NewGuid().ToString("N"));
        _web = Path.Combine(_folder, "web");
        var files = Path.Combine(_web, "data", "kxvernew", "a", "1", "assets");
        Directory.CreateDirectory(files);
        Directory.CreateDirectory(Path.Combine(_web, "data", "kxvernew", "a", "1", "lua"));
        var list = new System.Text.StringBuilder();
        // A fixed seed gives the same file bodies, and so the same checksums, in each run.
        var random = new Random(5);
        for (int i = 0; i < Files; i++)
        {
            var body = new byte[FileSize];
            random.NextBytes(body);
            File.WriteAllBytes(Path.Combine(files, "f" + i + ".asset"), body);
            // One line per file: name, size in bytes and lower-case MD5, for example
            // f0.asset|51200| followed by 32 hex digits. The hash is taken from the same bytes
            // that were just written.
            list.Append("f" + i + ".asset|" + FileSize + "|" + Convert.ToHexStringLower(MD5.HashData(body)) + "\n");
        }
        File.WriteAllText(Path.Combine(files, "_FileList.txt"), list.ToString());
        File.WriteAllText(Path.Combine(_web, "data", "kxvernew", "a", "1", "lua", "_FileList.txt"), "");
        File.WriteAllText(Path.Combine(_web, "hotfix_version.txt"), "1|10000 KB|1|1||2");
        var service = new DemoWeb.WebService(_ => { }, _web);
        // Port 0 lets the system pick a free port; the returned number goes into the test host
        // setting and the plain client's addresses.
        _port = service.Start(IPAddress.Loopback, 0);
        // The server runs in the background for the life of the benchmark process and is told to
        // stop by _stop in Cleanup.
        _ = Task.Run(() => service.RunAsync(_stop.Token));

        _driver = new FrameDriver();
        // The folders, platform and settings file are all in place before GameData is initialised
        // at the end of Setup; keep that order.
        Folders.PersistentDataPath = Path.Combine(_folder, "persistent");
        Folders.StreamingAssetsPath = Path.Combine(_folder, "streaming");
        Folders.DataPath = Path.Combine(_folder, "install", "Data");
        Folders.ResourcesPath = Path.Combine(_folder, "resources");
        Directory.CreateDirectory(Path.Combine(_folder, "resources", "txt"));
        File.WriteAllText(Path.Combine(_folder, "resources", "txt", "data_game.txt"),
            "{\"bigVersion\":\"1\",\"miniVersion\":\"0\",\"packgeType\":4,\"platformMacro\":13,\"external_test\":1}");
        Platform.Current = RuntimePlatform.Android;
        DB.IsActive = false;
        DeploymentSettings.Set(DeploymentSettings.KeyTestHost, "127.0.0.1:" + _port);
        ClientServices.Current = new ClientServices();
        GameData.getInstance().Init(null);
        _http = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _stop.Cancel();
        _http.Dispose();
        FrameLoop.Reset();
        // A file still held open must not fail a finished run, so an IOException leaves the folder
        // behind.
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }

    /// <summary>
    /// Runs before each iteration, outside the measured time. With an iteration setup
    /// BenchmarkDotNet by default invokes the benchmark once per iteration, so no update finds the
    /// files of the one before.
    /// </summary>
    [IterationSetup]
    public void Fresh()
    {
        var bundles = GlobalPath.PATH_ASSETBUNDLE;
        if (Directory.Exists(bundles)) Directory.Delete(bundles, true);
        Directory.CreateDirectory(bundles);
        GameData.getInstance().Save(GameData.key_miniVersion, "0");
    }

    [Benchmark(OperationsPerInvoke = Files)]
    public int HotUpdate()
    {
        _done = false;
        // The second callback ends the loop whatever its argument, so the loop does not wait for
        // progress 1 once it has fired.
        CHotfixManagerNew.getInstance().BeginHotfix((p, s, d, t) => { if (p >= 1f) _done = true; }, _ => _done = true);
        while (!_done)
        {
            _driver.Step();
            // Frames are stepped without sleeping; yielding gives the server's threads a chance to
            // run on a busy machine.
            Thread.Yield();
        }
        return Directory.GetFiles(GlobalPath.PATH_ASSETBUNDLE).Length;
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Files)]
    public int PlainHttpClient()
    {
        // Mirrors the assets folder made below _web in Setup; change both together.
        string root = "http://127.0.0.1:" + _port + "/data/kxvernew/a/1/assets/";
        for (int i = 0; i < Files; i++)
        {
            // Returning at the headers lets the body stream straight into the file instead of
            // being buffered in memory first. This path checks no MD5 and renames nothing.
            using var response = _http.GetAsync(root + "f" + i + ".asset", HttpCompletionOption.ResponseHeadersRead).GetAwaiter().GetResult();
            response.EnsureSuccessStatusCode();
            using var body = response.Content.ReadAsStream();
            using var file = File.Create(GlobalPath.PATH_ASSETBUNDLE + "f" + i + ".asset");
            body.CopyTo(file);
        }
        return Directory.GetFiles(GlobalPath.PATH_ASSETBUNDLE).Length;
    }
}
