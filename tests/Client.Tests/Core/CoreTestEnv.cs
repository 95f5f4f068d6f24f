using System.Collections.Concurrent;
using Engine;

namespace Client.Tests.Core;

/// <summary>The core services keep process-wide state (folders, platform, the data store, the
/// log switches): their tests run alone.</summary>
[CollectionDefinition("CoreServices", DisableParallelization = true)]
public class CoreServicesCollection;

/// <summary>Fresh folders under the temp directory for the persistent, streaming, data and
/// built-in store folders; every core static back to its start value. Undone on dispose.</summary>
sealed class CoreTestEnv : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "core-tests-" + Guid.NewGuid().ToString("N"));
    public string Persistent => Path.Combine(Root, "persistent");
    public string Streaming => Path.Combine(Root, "streaming");
    public string Resources => Path.Combine(Root, "resources");
    public string Data => Path.Combine(Root, "install", "Data");

    readonly ConcurrentQueue<(string Message, LogType Type)> _log = new();

    public CoreTestEnv(string? builtIn = "{\"bigVersion\":\"3\",\"auditVersion\":\"1.0.0.2345\",\"packgeType\":4}")
    {
        foreach (var d in new[] { Persistent, Streaming, Resources, Data }) Directory.CreateDirectory(d);
        Folders.PersistentDataPath = Persistent;
        Folders.StreamingAssetsPath = Streaming;
        Folders.ResourcesPath = Resources;
        Folders.DataPath = Data;
        Platform.Current = RuntimePlatform.Android;
        if (builtIn != null) WriteFile(Path.Combine(Resources, "txt", "data_game.txt"), builtIn);
        ResetStatics();
        Debug.LogMessageReceived += OnLog;
    }

    /// <summary>A fresh client, composed as the program composes it.</summary>
    public static void ResetStatics() => ClientComposition.Fresh();

    void OnLog(string message, string stack, LogType type) => _log.Enqueue((message, type));

    public IReadOnlyList<(string Message, LogType Type)> Log => [.. _log];
    public bool Logged(LogType type, string fragment) => _log.Any(l => l.Type == type && l.Message.Contains(fragment, StringComparison.Ordinal));
    public void ClearLog() => _log.Clear();

    public static void WriteFile(string path, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>A data store read from the built-in table, with the local values given.</summary>
    public static GameData StoreWith(params (string Key, object? Value)[] values)
    {
        var data = GameData.getInstance();
        data.Init(null);
        foreach (var (k, v) in values) data.Save(k, v);
        return data;
    }

    public void Dispose()
    {
        Debug.LogMessageReceived -= OnLog;
        ResetStatics();
        Folders.ResetToDefaults();
        Platform.Reset();
        try { Directory.Delete(Root, true); } catch { /* best effort */ }
    }
}
