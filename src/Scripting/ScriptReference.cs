// A Lua value held by the C# side through a registry reference of its runtime. The reference is
// released on Dispose, or (from the finalizer thread) queued and released by the runtime on its
// next call. Once the runtime is disposed every reference is dead and its operations do nothing.
using KeraLua;

namespace Scripting;

public abstract class ScriptReference : IDisposable
{
    int _ref;
    bool _released;

    private protected ScriptReference(ScriptRuntime runtime, int reference)
    {
        Runtime = runtime;
        _ref = reference;
    }

    public ScriptRuntime Runtime { get; }
    internal int Reference => _ref;

    /// <summary>False once released or once its runtime is disposed.</summary>
    public bool IsValid => !_released && !Runtime.IsDisposed;

    internal void Invalidate() { _released = true; GC.SuppressFinalize(this); }

    internal void Release()
    {
        if (_released) return;
        _released = true;
        Runtime.Unref(_ref);
        _ref = (int)LuaRegistry.Index;
        GC.SuppressFinalize(this);
    }

    public virtual void Dispose() => Release();

    ~ScriptReference()
    {
        if (!_released && !Runtime.IsDisposed) Runtime.QueueRelease(_ref);
    }

    public override bool Equals(object? obj) =>
        obj is ScriptReference o && IsValid && o.IsValid && ReferenceEquals(o.Runtime, Runtime) && RawEquals(o);

    bool RawEquals(ScriptReference o)
    {
        var L = Runtime.State;
        L.RawGetInteger(LuaRegistry.Index, _ref);
        L.RawGetInteger(LuaRegistry.Index, o._ref);
        bool eq = L.RawEqual(-1, -2);
        L.Pop(2);
        return eq;
    }

    public override int GetHashCode() => Runtime.GetHashCode();
}
