using System.Collections.Concurrent;
using Engine;

namespace Client.Tests;

/// <summary>What every client fixture sets up the same way: a fresh engine world
/// (<see cref="EngineWorld.Reset"/>), fresh persistent, streaming, built-in store and install data
/// folders under the temp directory, the platform profile, a fresh client
/// composed as the program composes it (<see cref="ClientComposition.Fresh"/>), and the engine log
/// once the fixture calls <see cref="CaptureLog"/>. All undone on dispose.</summary>
abstract class ClientTestEnv : IDisposable
{
    public string Root { get; }
    public string Persistent => Path.Combine(Root, "persistent");
    public string Streaming => Path.Combine(Root, "streaming");
    public string Resources => Path.Combine(Root, "resources");
    public string Data { get; }

    readonly ConcurrentQueue<(LogType Type, string Message)> _log = new();
    bool _capturing;

    protected ClientTestEnv(string tag, RuntimePlatform platform, string dataFolder)
    {
        EngineWorld.Reset();
        Root = Path.Combine(Path.GetTempPath(), tag + "-" + Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Root, dataFolder);
        foreach (var d in new[] { Persistent, Streaming, Resources, Data }) Directory.CreateDirectory(d);
        Folders.PersistentDataPath = Persistent;
        Folders.StreamingAssetsPath = Streaming;
        Folders.ResourcesPath = Resources;
        Folders.DataPath = Data;
        Platform.Current = platform;
    }

    /// <summary>Starts recording the engine log.</summary>
    protected void CaptureLog()
    {
        if (_capturing) return;
        _capturing = true;
        Debug.LogMessageReceived += OnLog;
    }

    void OnLog(string message, string stack, LogType type) => _log.Enqueue((type, message));

    public IReadOnlyList<(LogType Type, string Message)> Log => [.. _log];
    public bool Logged(LogType type, string fragment) => _log.Any(l => l.Type == type && l.Message.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => _log.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    public void ClearLog() => _log.Clear();

    public static void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>What the fixture undoes before the shared part (its own engine state).</summary>
    protected virtual void Undo() { }

    public void Dispose()
    {
        if (_capturing) Debug.LogMessageReceived -= OnLog;
        Undo();
        ClientComposition.Fresh();
        EngineWorld.Reset();
        try { Directory.Delete(Root, true); } catch { /* best effort */ }
    }
}
