using Engine;
using Queue = CLoader.CLoaderManager;

namespace Client.Tests.Assets;

/// <summary>The loaders keep process-wide state (folders, pools, singletons): their tests run alone.</summary>
[CollectionDefinition("Loaders", DisableParallelization = true)]
public class LoadersCollection;

/// <summary>Fresh folders, a frame driver, a main camera object and fresh loader singletons.
/// The profile is Android unless a test changes it; the built-in store holds the given lists.</summary>
sealed class AssetTestEnv : ClientTestEnv
{
    public FrameDriver Driver { get; }

    public AssetTestEnv(RuntimePlatform platform = RuntimePlatform.Android, int packageType = 4)
        : base("asset-tests", platform, Path.Combine("install", "Data"))
    {
        Driver = new FrameDriver();
        WriteFile(Path.Combine(Resources, "txt", "data_game.txt"),
            "{\"bigVersion\":\"3\",\"auditVersion\":\"1.0.0.1000\",\"packgeType\":" + packageType + "}");
        // A fresh client without single-file downloads.
        ClientComposition.Fresh().AssetDownloads = null;
        GameData.getInstance().Init(null);
        CaptureLog();
        new GameObject("Main Camera");
    }

    public string Local(string file) => Path.Combine(GlobalPath.PATH_ASSETBUNDLE, file);
    public string Shipped(string file) => Path.Combine(Streaming, "assets", file);

    /// <summary>A bundle whose main asset is the text <paramref name="text"/> under <paramref name="name"/>.</summary>
    public static byte[] TextBundle(string name, string text)
    {
        var w = new BundleWriter();
        w.AddText(name, text);
        return w.ToArray();
    }

    public string WriteLocalBundle(string name, string? text = null)
    {
        var path = Local(name + ".asset");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, TextBundle(name, text ?? "content of " + name));
        return path;
    }

    /// <summary>The facade (and its queue on the main camera) with the loaders' debug log on.</summary>
    public (CLoaderManager Facade, Queue Queue) Facade()
    {
        var f = CLoaderManager.GetInstance();
        f.Queue.isDebugMode = true;
        return (f, f.Queue);
    }

}

/// <summary>Bundle requests that finish only when the test says so; counts every request made.</summary>
sealed class GatedRequests
{
    public readonly List<Gate> Made = [];
    public int Running => Made.Count(g => !g.IsDone);
    public int MaxRunning;

    public Func<string, bool, CLoader.BundleRequest> Factory => (address, raw) =>
    {
        var g = new Gate(address, raw);
        Made.Add(g);
        MaxRunning = Math.Max(MaxRunning, Running);
        return g;
    };

    public Gate For(string assetName) => Made.First(g => g.Address.Contains(assetName + ".asset", StringComparison.Ordinal) && !g.IsDone);

    public void ReleaseAll() { foreach (var g in Made) g.Finish(); }

    public sealed class Gate(string address, bool raw) : CLoader.BundleRequest
    {
        public string Address { get; } = address;
        bool _released;
        BundleFile? _bundle;
        byte[]? _bytes;
        string? _error;

        /// <summary>Finishes the request now: the file is read as the real request would.</summary>
        public void Finish()
        {
            if (_released) return;
            _released = true;
            var file = CLoader.CLoaderPath.ToFilePath(Address);
            if (!File.Exists(file)) { _error = "file not found: " + file; return; }
            if (raw) _bytes = File.ReadAllBytes(file);
            else _bundle = BundleFile.LoadFromFile(file);
        }

        public override bool IsDone => _released;
        public override string? Error => _error;
        public override BundleFile? Bundle => _bundle;
        public override byte[]? Bytes => _bytes;
    }
}

/// <summary>One record per callback call.</summary>
sealed class Calls
{
    public readonly List<(string Name, object? Obj, object? Param)> List = [];
    public void On(string name, object? obj, object? param) => List.Add((name, obj, param));
    public EVENT_ELEMENT_LOAD Callback => On;
}
