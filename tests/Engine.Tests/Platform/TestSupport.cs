/*
 * Gives the tests a throw-away folder and a recorder for the engine's errors, both of which undo
 * their effect in Dispose.
 */
using System.Collections.Concurrent;

namespace Engine.Tests.PlatformLayer;

/// <summary>A fresh folder under the temp directory, removed on dispose.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    /// <summary>
    /// Creates the parent folders and returns the full path; with null text the file itself is not
    /// written. System.IO is spelt out because this class's own Path and File hide those names.
    /// </summary>
    public string File(string relative, string? text = null)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        if (text != null) System.IO.File.WriteAllText(full, text);
        return full;
    }
    /// <summary>
    /// A folder that cannot be deleted is left behind, so that clean-up never fails a test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, true); } catch { } }
}

/// <summary>Collects the engine's error messages while it lives.</summary>
sealed class ErrorLog : IDisposable
{
    readonly ConcurrentQueue<string> _errors = new();
    public ErrorLog() => Debug.LogMessageReceived += OnLog;
    void OnLog(string message, string stack, LogType type) { if (type is LogType.Error or LogType.Exception) _errors.Enqueue(message); }
    public IReadOnlyCollection<string> Errors => _errors;
    public bool Any(string fragment) => _errors.Any(e => e.Contains(fragment, StringComparison.Ordinal));
    /// <summary>
    /// The event is static and would otherwise keep this object alive and collecting into later
    /// tests.
    /// </summary>
    public void Dispose() => Debug.LogMessageReceived -= OnLog;
}
