/*
 * Splits script traffic by kind: CallFunctionByName returns what Answer gives and leaves no
 * record, both CallFunction overloads go through Record into Calls, and QueueEvent only appends to
 * Queued.
 */
using Scripting;

namespace Client.Tests;

/// <summary>A script gate whose answers the test gives and whose calls it records.</summary>
sealed class ScriptGateFake : IScriptGate
{
    public Func<string, object?, object?> Answer { get; set; } = (_, _) => null;
    public Action<string, object?[]>? OnCall { get; set; }
    public readonly List<(string Name, object?[] Args)> Calls = [];
    public readonly List<(string Id, object? Value)> Queued = [];
    public ScriptRuntime? Runtime { get; set; }
    public Engine.GameObject? HostObject { get; set; }
    public readonly List<string> Started = [];
    public IFrameTick EventQueue { get; set; } = new ActionTick(() => { });

    public void Start(string mainModule) => Started.Add(mainModule);

    public void Drop() { }

    public object? CallFunctionByName(string name, object? argument) => Answer(name, argument);

    /// <summary>
    /// A null argument array is recorded as an empty one, so tests can index Args without a null
    /// check.
    /// </summary>
    public void CallFunction(string name, object?[]? args) => Record(name, args ?? []);

    public void CallFunction<T1, T2>(string name, T1 a1, T2 a2) => Record(name, [a1, a2]);

    public void QueueEvent(string eventId, object? value) => Queued.Add((eventId, value));

    void Record(string name, object?[] args)
    {
        // Recorded before OnCall runs, so the handler already finds its own call in Calls.
        Calls.Add((name, args));
        OnCall?.Invoke(name, args);
    }
}
