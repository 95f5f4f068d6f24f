/// <summary>Levels of the crash-report service's automatic reports, lowest first.</summary>

namespace Client.Core.Logging;

public enum LogSeverity
{
    Log = 0,
    LogDebug = 1,
    LogInfo = 2,
    LogWarning = 3,
    LogAssert = 4,
    LogError = 5,
    LogException = 6,
}
