// Logging facade of the client layer. Every subsystem logs through here.
using Engine;

public static partial class DB
{
    /// <summary>Master switch: when off, nothing is logged.</summary>
    public static bool IsActive = true;

    public static void Log(object? message) { if (IsActive) Debug.Log(message); }
    public static void LogWarning(object? message) { if (IsActive) Debug.LogWarning(message); }
    public static void LogError(object? message) { if (IsActive) Debug.LogError(message); }
}
