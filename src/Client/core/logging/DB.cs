// Logging facade of the client layer, and the component that keeps the local log file and
// uploads errors. Every subsystem logs through the three static calls; each writes one line
// with a time prefix to the engine's log, gated by IsActive. Once the component exists and
// listens, every message of the engine's log (ours, the engine's own, uncaught exceptions)
// is appended to the log file and each new error is sent once to the log service while the
// upload switch IsActiveHttp is on. The handlers never throw and tolerate nested log calls.
using Engine;
using Client.Core.Configuration;
using Client.Core.Services;

namespace Client.Core.Logging;

public partial class DB
{
    public const string PrefixLog = " -> Log: ";
    public const string PrefixWarning = " -> Warning: ";
    public const string PrefixError = " -> Error: 打印信息，不是报错： ";

    /// <summary>Substrings that keep an error or exception from being uploaded.</summary>
    public static List<string> ignoreList =
    [
        "Failed to open file",
        "Unable to open archive file",
        "WWW.AssetBundle is null",
        "Non-convex MeshCollider",
        "is denied",
        "An invalid object handle was used",
        "public.netimpl.aoievent:73",
    ];

    public static DB? mInstance { get => ClientState.Current.Get<DB>(); set => ClientState.Current.Set(value); }
    public static int HTTP_COUNT_MAX { get => States.HTTP_COUNT_MAX; set => States.HTTP_COUNT_MAX = value; }
    public static int HTTP_INTERVAL { get => States.HTTP_INTERVAL; set => States.HTTP_INTERVAL = value; }
    public static bool IsActive { get => States.IsActive; set => States.IsActive = value; }
    public static bool IsActiveHttp { get => States.IsActiveHttp; set => States.IsActiveHttp = value; }
    public static string LOG_FILE_PATH { get => States.LOG_FILE_PATH; set => States.LOG_FILE_PATH = value; }
    public static int LOG_FILE_SIZE { get => States.LOG_FILE_SIZE; set => States.LOG_FILE_SIZE = value; }

    /// <summary>Local wall clock of the line prefixes, the file header and the rotated names.</summary>
    static DateTime LocalNow() => ClientServices.Current.Clock.UtcNow.ToLocalTime();

    public static void Log(object? pMessage) => Write(LogType.Log, PrefixLog, pMessage);
    public static void Log(object? pMessage, int pChannel) => Write(LogType.Log, PrefixLog, pMessage);
    public static void LogWarning(object? pMessage) => Write(LogType.Warning, PrefixWarning, pMessage);
    public static void LogWarning(object? pMessage, int pChannel) => Write(LogType.Warning, PrefixWarning, pMessage);
    public static void LogError(object? pMessage) => Write(LogType.Error, PrefixError, pMessage);
    public static void LogError(object? pMessage, int pChannel) => Write(LogType.Error, PrefixError, pMessage);

    /// <summary>An error written to the engine's log (and so to the log file) even while the log
    /// switch or debug output is off: script errors must always reach the file.</summary>
    public static void LogErrorAlways(object? pMessage)
    {
        if (IsActive && s_debugEnabled) { LogError(pMessage); return; }
        var line = FormatLine(LocalNow(), PrefixError, pMessage);
        mInstance?.MarkOwnError();
        Debug.LogError(line);
        // With debug output off the component ignores the engine's log: write the file directly.
        if (!s_debugEnabled) mInstance?.LogCallbackHandlerLocal(line, "", LogType.Error);
    }

    /// <summary>The line that a call writes to the engine's log: time, prefix, message, "\n".</summary>
    public static string FormatLine(DateTime now, string prefix, object? message)
    {
        Span<char> date = stackalloc char[64];
        now.TryFormat(date, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        return string.Concat(date[..n], prefix, message?.ToString() ?? "", "\n");
    }

    static void Write(LogType type, string prefix, object? message)
    {
        if (!IsActive || !s_debugEnabled) return;
        var line = FormatLine(LocalNow(), prefix, message);
        switch (type)
        {
            case LogType.Log: Debug.Log(line); break;
            case LogType.Warning: Debug.LogWarning(line); break;
            default:
                // The marker makes the upload pass over this very line, which the engine hands
                // to the handler on this thread before LogError returns.
                mInstance?.MarkOwnError();
                Debug.LogError(line);
                break;
        }
    }

    /// <summary>Appends <paramref name="item"/> to <see cref="ignoreList"/> unless it is there already.</summary>
    public static void AddIgnoreItem(string item)
    {
        lock (s_gate)
        {
            if (item != null && !ignoreList.Contains(item)) ignoreList.Add(item);
        }
    }

    /// <summary>The engine's name of a log type.</summary>
    public static string TypeName(LogType type) => type switch
    {
        LogType.Error => "Error",
        LogType.Assert => "Assert",
        LogType.Warning => "Warning",
        LogType.Log => "Log",
        LogType.Exception => "Exception",
        _ => type.ToString(),
    };

    static readonly object s_gate = new();
    static string? s_lastFolder { get => States.s_lastFolder; set => States.s_lastFolder = value; }
    static string s_lastPath { get => States.s_lastPath; set => States.s_lastPath = value; }
    [ThreadStatic] static bool t_reportingFileFailure;

    /// <summary>The log file's path for this message: "" in the editor; the parent of the data
    /// folder on the Windows edition; the persistent data folder everywhere else.</summary>
    static string LogFilePath()
    {
        if (GlobalPath.IsEditor) return "";
        string folder = GlobalPath.IsWindowsPlayer
            ? Path.GetDirectoryName(Folders.DataPath) ?? Folders.DataPath
            : Folders.PersistentDataPath;
        if (!ReferenceEquals(folder, s_lastFolder))
        {
            s_lastPath = folder + DBLogFile.FileName;
            s_lastFolder = folder;
        }
        return s_lastPath;
    }

    /// <summary>Writes one message of the engine's log to the log file.</summary>
    static volatile bool s_fileFailureReported;

    public void LogCallbackHandlerLocal(string condition, string stackTrace, LogType type)
    {
        if (type is LogType.Assert or LogType.Warning or LogType.Log && !IsActive) return;
        try
        {
            string path;
            lock (s_gate) path = LOG_FILE_PATH = LogFilePath();
            if (path.Length == 0) return;
            DBLogFile.Append(path, TypeName(type), condition ?? "", stackTrace ?? "", LOG_FILE_SIZE, LocalNow());
            s_fileFailureReported = false; // written again: a later failure is news
        }
        catch (Exception e)
        {
            // Reported once per run of failures, not on every message; the report itself comes
            // back through here and must not loop.
            if (t_reportingFileFailure || s_fileFailureReported) return;
            s_fileFailureReported = true;
            t_reportingFileFailure = true;
            try { Debug.LogError("DB: the log file cannot be written: " + e.Message); }
            finally { t_reportingFileFailure = false; }
        }
    }

    /// <summary>The engine log's event handler: the log file, then the upload.</summary>
    public void LogCallbackHandler(string condition, string stackTrace, LogType type)
    {
        LogCallbackHandlerLocal(condition, stackTrace, type);
        LogCallbackHandlerHttp(condition, stackTrace, type);
    }

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public int HTTP_COUNT_MAX = 1000;
        public int HTTP_INTERVAL = 1;
        public bool IsActive = true;
        public bool IsActiveHttp;
        public string LOG_FILE_PATH = "";
        public int LOG_FILE_SIZE = 10485760;
        public string? s_lastFolder;
        public string s_lastPath = "";
    }
}
