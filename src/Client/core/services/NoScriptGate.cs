// The script gate of a client without a script host: every call is answered as a host without a
// state answers it (a warning, no result), and queued events are dropped.
using Scripting;
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class NoScriptGate : IScriptGate
{
    /// <summary>The script-host warning for a call made while no script state runs.</summary>
    public const string NoStateWarning = "m_luastate is null, callfunction returned;";

    public object? CallFunctionByName(string name, object? argument)
    {
        DB.LogWarning(NoStateWarning);
        return null;
    }

    public void CallFunction(string name, object?[]? args) => DB.LogWarning(NoStateWarning);

    public void CallFunction<T1, T2>(string name, T1 a1, T2 a2) => DB.LogWarning(NoStateWarning);

    public void QueueEvent(string eventId, object? value) => DB.LogWarning(NoStateWarning);

    public ScriptRuntime? Runtime => null;

    public Engine.GameObject? HostObject => null;

    public void Start(string mainModule) => DB.LogWarning("no script host: " + mainModule + " does not run");

    public IFrameTick EventQueue { get; } = new NoEvents();

    public void Drop() { }

    sealed class NoEvents : IFrameTick
    {
        public void Tick() { }
    }
}
