/*
 * Subscribes to the static log event on construction and unsubscribes on disposal, so a test holds
 * it in a using and reads what was logged in between.
 */
namespace Engine.Tests;

/// <summary>Collects engine log messages while alive.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(LogType Type, string Message)> Entries = new();

    public LogCapture() => Debug.LogMessageReceived += OnLog;

    void OnLog(string message, string stackTrace, LogType type)
    {
        lock (Entries) Entries.Add((type, message));
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    public void Dispose() => Debug.LogMessageReceived -= OnLog;
}
