namespace Engine.Tests.Assets;

/// <summary>Collects engine errors while alive. Tests that use it belong to the "Engine" collection.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _errors = [];

    /// <summary>A snapshot: other threads may log while a test reads it.</summary>
    public List<string> Errors
    {
        get { lock (_errors) return [.. _errors]; }
    }

    public LogCapture() => Debug.LogMessageReceived += OnLog;

    void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) lock (_errors) _errors.Add(message);
    }

    public void Dispose() => Debug.LogMessageReceived -= OnLog;
}
