namespace Engine.Tests.Assets;

/// <summary>Collects engine errors while alive. Tests that use it belong to the "Engine" collection.</summary>
public sealed class LogCapture : IDisposable
{
    public List<string> Errors { get; } = [];

    public LogCapture() => Debug.LogMessageReceived += OnLog;

    void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) lock (Errors) Errors.Add(message);
    }

    public void Dispose() => Debug.LogMessageReceived -= OnLog;
}
