using Engine;

namespace Client.Tests.Periphery;

/// <summary>Collects the engine log lines written on this thread while it is alive.</summary>
sealed class LogCapture : IDisposable
{
    readonly int m_thread = Environment.CurrentManagedThreadId;
    readonly List<(string Text, LogType Type)> m_entries = [];

    public LogCapture() => Debug.LogMessageReceived += OnLog;
    public void Dispose() => Debug.LogMessageReceived -= OnLog;

    void OnLog(string message, string stackTrace, LogType type)
    {
        if (Environment.CurrentManagedThreadId != m_thread) return;
        lock (m_entries) m_entries.Add((message, type));
    }

    public IReadOnlyList<string> Lines { get { lock (m_entries) return m_entries.Select(e => e.Text).ToList(); } }
    public IReadOnlyList<string> Errors { get { lock (m_entries) return m_entries.Where(e => e.Type == LogType.Error).Select(e => e.Text).ToList(); } }
    public string All => string.Join("\n", Lines);

    // Client lines carry a time and level prefix, so tests look for their text inside a line.
    public bool Has(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    public bool HasError(string fragment) => Errors.Any(l => l.Contains(fragment, StringComparison.Ordinal));
    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
}
