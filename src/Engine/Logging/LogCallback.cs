// Signature of the engine's log-message event: message, stack trace, type.
namespace Engine;

/// <summary>Signature of the engine's log-message event: message, stack trace, type.</summary>
public delegate void LogCallback(string message, string stackTrace, LogType type);
