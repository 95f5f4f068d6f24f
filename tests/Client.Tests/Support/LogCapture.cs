using System.Collections.Concurrent;
using Engine;

namespace Client.Tests;

/// <summary>Records engine log lines while it lives. Without a marker it keeps the lines written
/// on the thread that made it (so parallel tests do not see each other's lines); with one it keeps
/// the lines of any thread (the network and download threads log too) that contain the marker.
/// <see cref="Lines"/> and <see cref="Errors"/> give the message without the client log's time
/// and kind prefix; the Has and Count checks look inside the whole line.</summary>
sealed class LogCapture : IDisposable
{
    readonly int _thread = Environment.CurrentManagedThreadId;
    readonly string? _marker;
    readonly ConcurrentQueue<(LogType Type, string Raw)> _entries = new();

    public LogCapture(string? marker = null)
    {
        _marker = marker;
        Debug.LogMessageReceived += OnLog;
    }

    public void Dispose() => Debug.LogMessageReceived -= OnLog;

    void OnLog(string message, string stackTrace, LogType type)
    {
        if (_marker == null ? Environment.CurrentManagedThreadId != _thread : !message.Contains(_marker, StringComparison.Ordinal)) return;
        _entries.Enqueue((type, message));
    }

    // DB writes "time -> Kind: message\n"; the message itself is what follows the kind.
    static string Unwrap(string line)
    {
        foreach (var prefix in new[] { DB.PrefixError, DB.PrefixWarning, DB.PrefixLog })
        {
            int i = line.IndexOf(prefix, StringComparison.Ordinal);
            if (i >= 0) return line[(i + prefix.Length)..].TrimEnd('\n');
        }
        return line;
    }

    public IReadOnlyList<(LogType type, string msg)> Lines => [.. _entries.Select(e => (e.Type, Unwrap(e.Raw)))];
    public IReadOnlyList<string> Errors => [.. _entries.Where(e => e.Type == LogType.Error).Select(e => Unwrap(e.Raw))];
    public string All => string.Join("\n", _entries.Select(e => e.Raw));

    public bool Has(string fragment) => _entries.Any(e => e.Raw.Contains(fragment, StringComparison.Ordinal));
    public bool Has(LogType type, string fragment) => _entries.Any(e => e.Type == type && e.Raw.Contains(fragment, StringComparison.Ordinal));
    public bool HasError(string fragment) => Has(LogType.Error, fragment);
    public int Count(string fragment) => _entries.Count(e => e.Raw.Contains(fragment, StringComparison.Ordinal));
}
