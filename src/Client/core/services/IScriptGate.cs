// What the client's services ask of the script host: calls into the scripts by dotted name, the
// queue of interface events for "HandleEvent", and the running state whose tables they fill.
using Scripting;

namespace Client.Core.Services;

public interface IScriptGate
{
    /// <summary>Calls a script function with exactly one argument (null passes nil); its first
    /// result, or null when there is no state, no such function, or the call failed.</summary>
    object? CallFunctionByName(string name, object? argument);

    /// <summary>Calls a script function with the arguments in order; results are dropped.</summary>
    void CallFunction(string name, object?[]? args);

    /// <summary>Calls a script function with two arguments, without an argument array.</summary>
    void CallFunction<T1, T2>(string name, T1 a1, T2 a2);

    /// <summary>Queues an event (id, value) for "HandleEvent", delivered late in the frame.</summary>
    void QueueEvent(string eventId, object? value);

    /// <summary>The running script state, or null while there is none.</summary>
    ScriptRuntime? Runtime { get; }

    /// <summary>The script host's scene object, or null while there is no host.</summary>
    Engine.GameObject? HostObject { get; }

    /// <summary>Starts a new script state that runs <paramref name="mainModule"/> and its global `main`.</summary>
    void Start(string mainModule);

    /// <summary>The current host's delivery of queued events, for the per-frame driver's late tick.</summary>
    IFrameTick EventQueue { get; }

    /// <summary>Forgets the current host (re-login): the next use makes a new one.</summary>
    void Drop();
}
