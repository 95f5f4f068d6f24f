// The crash-report service as the client sees it. A phone build talks to the real service;
// here the phone profiles get CrashReportServiceStandIn, which keeps what it would send.
using Client.Core.Services;

namespace Client.Core.Logging;

public abstract class CrashReportService
{
    static CrashReportService? s_instance { get => ClientState.Current.Get<CrashReportService>(); set => ClientState.Current.Set(value); }

    /// <summary>The service of this run; created on first use, settable for start-up and tests.</summary>
    public static CrashReportService Instance
    {
        get => s_instance ??= new CrashReportServiceStandIn();
        set => s_instance = value;
    }

    public abstract void SetDebugMode(bool debug);
    public abstract void Start(string appId);
    public abstract void SetAutoReportLogLevel(LogSeverity level);
    public abstract void EnableExceptionHandler();
    public abstract void ConfigDefault(string? channel, string? version, string? user, int delay);
    public abstract void SetUserId(string? userId);
}
