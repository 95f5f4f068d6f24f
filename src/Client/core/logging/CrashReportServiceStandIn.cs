// Stand-in for the phone crash-report service: records its configuration and, once its
// exception handler is on, every engine log entry at or above the report level. Nothing leaves
// the process.
using Engine;

namespace Client.Core.Logging;

public sealed class CrashReportServiceStandIn : CrashReportService
{
    readonly object m_gate = new();
    readonly List<string> m_reports = [];
    bool m_hooked;

    public bool DebugMode { get; private set; }
    public string? AppId { get; private set; }
    public bool Started => AppId != null;
    public LogSeverity ReportLevel { get; private set; } = LogSeverity.LogError;
    public bool ExceptionHandlerOn => m_hooked;
    public (string? Channel, string? Version, string? User, int Delay) Defaults { get; private set; }
    public string? UserId { get; private set; }

    /// <summary>The messages the service would have reported.</summary>
    public IReadOnlyList<string> Reports { get { lock (m_gate) return [.. m_reports]; } }

    public override void SetDebugMode(bool debug) => DebugMode = debug;
    public override void Start(string appId) => AppId = appId;
    public override void SetAutoReportLogLevel(LogSeverity level) => ReportLevel = level;
    public override void ConfigDefault(string? channel, string? version, string? user, int delay) =>
        Defaults = (channel, version, user, delay);
    public override void SetUserId(string? userId) => UserId = userId;

    public override void EnableExceptionHandler()
    {
        if (m_hooked) return;
        m_hooked = true;
        Debug.LogMessageReceived += OnLog;
    }

    /// <summary>Stops listening to the log.</summary>
    public void Close()
    {
        if (!m_hooked) return;
        m_hooked = false;
        Debug.LogMessageReceived -= OnLog;
    }

    void OnLog(string message, string stackTrace, LogType type)
    {
        var severity = type switch
        {
            LogType.Exception => LogSeverity.LogException,
            LogType.Error => LogSeverity.LogError,
            LogType.Assert => LogSeverity.LogAssert,
            LogType.Warning => LogSeverity.LogWarning,
            _ => LogSeverity.Log,
        };
        if (severity < ReportLevel) return;
        lock (m_gate) m_reports.Add(message);
    }
}
