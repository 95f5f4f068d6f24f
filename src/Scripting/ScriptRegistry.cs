// Registration lists: ordered arrays of registration functions, one per exported class, run
// once each in array order (the engine list first, then the client's, so a base class is always
// registered before the classes derived from it). A failing entry is reported and the rest go
// on. Registration can be spread over frames with RegisterNext.
namespace Scripting;

public sealed class ScriptRegistry
{
    readonly Action<ScriptRuntime>[] _entries;
    int _next;

    /// <summary>The lists concatenated in the order given.</summary>
    public ScriptRegistry(params Action<ScriptRuntime>[][] lists) => _entries = [.. lists.SelectMany(l => l)];

    public int Count => _entries.Length;
    public int Registered => _next;
    public bool IsDone => _next >= _entries.Length;

    /// <summary>Whole percentage of the entries registered so far (100 for an empty registry).</summary>
    public int Percent => _entries.Length == 0 ? 100 : _next * 100 / _entries.Length;

    /// <summary>Runs the next entry; false when every entry has run.</summary>
    public bool RegisterNext(ScriptRuntime runtime)
    {
        if (_next >= _entries.Length) return false;
        var entry = _entries[_next++];
        try { entry(runtime); }
        catch (Exception e) { runtime.Report("registration " + (_next - 1) + " failed: " + e.Message, e.StackTrace ?? ""); }
        return true;
    }

    public void RegisterAll(ScriptRuntime runtime)
    {
        while (RegisterNext(runtime)) { }
    }

    /// <summary>Starts again from the first entry (for a new runtime).</summary>
    public void Rewind() => _next = 0;

    // ---- helpers for writing the lists ----------------------------------------------------------

    /// <summary>An entry that registers T under its default (or the given) global name.</summary>
    public static Action<ScriptRuntime> Type<T>(string? globalName = null) => rt => rt.RegisterType(typeof(T), globalName);

    public static Action<ScriptRuntime> Type(System.Type type, string? globalName = null) => rt => rt.RegisterType(type, globalName);

    /// <summary>An entry that registers the bridge for a delegate type.</summary>
    public static Action<ScriptRuntime> Bridge<TDelegate>() where TDelegate : Delegate => rt => rt.RegisterDelegate<TDelegate>();
}
