// The engine log: every message goes through here and is raised as an event inside the
// log call itself, on the calling thread. Safe to call from any thread.
using System.Diagnostics;

namespace Engine;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

public static class Debug
{
    static readonly object s_gate = new();
    static LogCallback[] s_handlers = [];

    /// <summary>Also echo every message to standard error (the App turns this on).</summary>
    public static bool EchoToConsole { get; set; }

    /// <summary>Raised synchronously inside each log call. Handlers that throw are ignored.</summary>
    public static event LogCallback LogMessageReceived
    {
        add { lock (s_gate) s_handlers = [.. s_handlers, value]; }
        remove
        {
            lock (s_gate)
            {
                int i = Array.IndexOf(s_handlers, value);
                if (i < 0) return;
                var list = s_handlers.ToList();
                list.RemoveAt(i);
                s_handlers = [.. list];
            }
        }
    }

    public static void Log(object? message) => Write(LogType.Log, message?.ToString() ?? "Null", null);
    public static void LogWarning(object? message) => Write(LogType.Warning, message?.ToString() ?? "Null", null);
    public static void LogError(object? message) => Write(LogType.Error, message?.ToString() ?? "Null", null);

    public static void LogException(Exception e) =>
        Write(LogType.Exception, e.GetType().Name + ": " + e.Message, e.StackTrace ?? "");

    static void Write(LogType type, string message, string? stack)
    {
        // Stack traces are only gathered for errors; ordinary lines stay cheap.
        stack ??= type is LogType.Error or LogType.Assert ? new StackTrace(2, false).ToString() : "";
        if (EchoToConsole) Console.Error.WriteLine($"[{type}] {message}");
        var handlers = s_handlers; // copy-on-write array: no lock while calling out
        foreach (var h in handlers)
        {
            try { h(message, stack, type); }
            catch { /* a failing log handler must never break the caller */ }
        }
    }
}
