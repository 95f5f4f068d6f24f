using Engine;

namespace Client.Tests.Core;

/// <summary>Records the log lines written on the creating thread while it lives, so tests that
/// run in parallel do not see each other's lines.</summary>
internal sealed class UtilLogCapture : IDisposable
{
    readonly int _thread = Environment.CurrentManagedThreadId;
    readonly List<(LogType type, string message)> _lines = [];

    public UtilLogCapture() => Debug.LogMessageReceived += OnLog;

    void OnLog(string message, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId != _thread) return;
        lock (_lines) _lines.Add((type, Unwrap(message)));
    }

    // DB writes "time -> Kind: message\n"; the tests compare the message itself.
    static string Unwrap(string line)
    {
        foreach (var prefix in new[] { DB.PrefixError, DB.PrefixWarning, DB.PrefixLog })
        {
            int i = line.IndexOf(prefix, StringComparison.Ordinal);
            if (i >= 0) return line[(i + prefix.Length)..].TrimEnd('\n');
        }
        return line;
    }

    public IReadOnlyList<(LogType type, string message)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.type == LogType.Error).Select(l => l.message);

    public void Dispose() => Debug.LogMessageReceived -= OnLog;
}

/// <summary>A fresh folder under the system's temporary folder, removed afterwards.</summary>
internal sealed class UtilTempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("utiltest_").FullName;

    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try { Directory.Delete(Path, true); } catch (IOException) { }
    }
}
