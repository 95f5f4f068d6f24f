// A callback that a widget calls: either a C# delegate, or a behaviour plus the name of one of its
// parameterless methods (what view templates store). Lists of them are what widgets expose as
// onClick, onChange, onFinished...; an entry marked one-shot is removed after it has run once.
//
// Executing a list allocates nothing and is safe against callbacks that add to or remove from
// the list they are called from.
using System.Reflection;
using Engine;

namespace Toolkit;

public sealed class EventDelegate
{
    /// <summary>The parameterless callback type.</summary>
    public delegate void Callback();

    Behaviour? _target;
    string? _methodName;
    Callback? _cachedCallback;
    bool _resolved;

    /// <summary>Removed from its list after it has run once (through <see cref="Execute(List{EventDelegate})"/>).</summary>
    public bool oneShot;

    public EventDelegate() { }

    public EventDelegate(Callback call) => Set(call);

    public EventDelegate(Behaviour target, string methodName) => Set(target, methodName);

    /// <summary>The behaviour whose method is called (null for a plain C# delegate).</summary>
    public Behaviour? target
    {
        get => _target;
        set { _target = value; Unresolve(); }
    }

    /// <summary>Name of the parameterless method of <see cref="target"/> to call.</summary>
    public string? methodName
    {
        get => _methodName;
        set { _methodName = value; Unresolve(); }
    }

    void Unresolve()
    {
        _cachedCallback = null;
        _resolved = false;
    }

    /// <summary>True when there is something to call: a delegate, or a target with a method name.</summary>
    public bool isValid =>
        (_cachedCallback is not null && _target is null) || (_target is not null && !string.IsNullOrEmpty(_methodName));

    /// <summary>Valid, and its target (if any) is alive and enabled.</summary>
    public bool isEnabled
    {
        get
        {
            if (!isValid) return false;
            if (_target is null) return true;
            return _target && _target.Enabled;
        }
    }

    public void Set(Callback call)
    {
        _target = null;
        _methodName = null;
        _cachedCallback = call;
        _resolved = true;
        // A delegate bound to a behaviour's method keeps its target so that it stops with it.
        if (call.Target is Behaviour b && call.Method.GetParameters().Length == 0)
        {
            _target = b;
            _methodName = call.Method.Name;
        }
    }

    public void Set(Behaviour target, string methodName)
    {
        _target = target;
        _methodName = methodName;
        Unresolve();
    }

    Callback? Resolve()
    {
        if (_resolved) return _cachedCallback;
        _resolved = true;
        _cachedCallback = null;
        if (_target is null || string.IsNullOrEmpty(_methodName)) return null;
        for (var t = _target.GetType(); t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(_methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is null || m.ReturnType != typeof(void)) continue;
            _cachedCallback = (Callback)Delegate.CreateDelegate(typeof(Callback), _target, m);
            break;
        }
        if (_cachedCallback is null)
            Debug.LogError($"EventDelegate: {_target.GetType().Name} has no parameterless method \"{_methodName}\"");
        return _cachedCallback;
    }

    /// <summary>Calls the callback. False when there was nothing to call (invalid, or the target
    /// is gone). An exception thrown by the callback is logged and counts as executed.</summary>
    public bool Execute()
    {
        if (_target is not null && !_target) return false;
        var call = Resolve();
        if (call is null) return false;
        try { call(); }
        catch (Exception e) { Debug.LogException(e); }
        return true;
    }

    /// <summary>Forgets the callback.</summary>
    public void Clear()
    {
        _target = null;
        _methodName = null;
        _cachedCallback = null;
        _resolved = false;
    }

    public bool Equals(Callback? call)
    {
        if (call is null) return false;
        if (_cachedCallback is not null && _cachedCallback == call) return true;
        return call.Target is Behaviour b && ReferenceEquals(b, _target) && call.Method.Name == _methodName;
    }

    public override string ToString() =>
        _target is not null ? $"{_target.GetType().Name}/{_methodName}" : _cachedCallback is not null ? _cachedCallback.Method.Name : "[delegate]";

    // ---- lists ----

    /// <summary>Runs every entry in order; one-shot entries are removed once they have run.
    /// Entries added while the list runs are run in the same pass.</summary>
    public static void Execute(List<EventDelegate>? list)
    {
        if (list is null) return;
        for (int i = 0; i < list.Count;)
        {
            var del = list[i];
            if (del is null)
            {
                list.RemoveAt(i);
                continue;
            }
            del.Execute();
            if (i >= list.Count) break;
            if (!ReferenceEquals(list[i], del)) continue; // the callback changed the list here
            if (del.oneShot)
            {
                list.RemoveAt(i);
                continue;
            }
            i++;
        }
    }

    /// <summary>True when at least one entry can be called.</summary>
    public static bool IsValid(List<EventDelegate>? list)
    {
        if (list is null) return false;
        foreach (var d in list)
            if (d is not null && d.isValid) return true;
        return false;
    }

    /// <summary>Makes the callback the list's only entry.</summary>
    public static EventDelegate Set(List<EventDelegate> list, Callback callback)
    {
        var del = new EventDelegate(callback);
        list.Clear();
        list.Add(del);
        return del;
    }

    public static void Set(List<EventDelegate> list, EventDelegate del)
    {
        list.Clear();
        list.Add(del);
    }

    /// <summary>Adds the callback unless it is already in the list (then returns that entry).</summary>
    public static EventDelegate Add(List<EventDelegate> list, Callback callback, bool oneShot = false)
    {
        foreach (var d in list)
            if (d is not null && d.Equals(callback)) return d;
        var del = new EventDelegate(callback) { oneShot = oneShot };
        list.Add(del);
        return del;
    }

    /// <summary>Adds a copy of the entry unless an equal one is already there.</summary>
    public static void Add(List<EventDelegate> list, EventDelegate ev, bool oneShot)
    {
        foreach (var d in list)
            if (d is not null && d.SameCall(ev)) return;
        var copy = new EventDelegate
        {
            _target = ev._target, _methodName = ev._methodName,
            _cachedCallback = ev._cachedCallback, _resolved = ev._resolved, oneShot = oneShot,
        };
        list.Add(copy);
    }

    public static void Add(List<EventDelegate> list, EventDelegate ev) => Add(list, ev, ev.oneShot);

    /// <summary>Removes the entry that calls the callback; true when one was removed.</summary>
    public static bool Remove(List<EventDelegate>? list, Callback callback)
    {
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } d && d.Equals(callback))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    public static bool Remove(List<EventDelegate>? list, EventDelegate ev)
    {
        if (list is null) return false;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { } d && (ReferenceEquals(d, ev) || d.SameCall(ev)))
            {
                list.RemoveAt(i);
                return true;
            }
        }
        return false;
    }

    internal bool SameCall(EventDelegate other)
    {
        if (ReferenceEquals(this, other)) return true;
        if (_target is not null || other._target is not null)
            return ReferenceEquals(_target, other._target) && _methodName == other._methodName;
        return _cachedCallback is not null && _cachedCallback == other._cachedCallback;
    }
}
