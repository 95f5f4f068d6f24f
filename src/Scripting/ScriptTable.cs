// A script table held by reference. Reads and writes are raw (no metamethods run), so they can
// neither fail nor call into the scripts. Integer keys are Lua integers (1-based for sequences).
using System.Collections;
using KeraLua;

namespace Scripting;

public sealed class ScriptTable : ScriptReference, IEnumerable<KeyValuePair<object, object?>>
{
    internal ScriptTable(ScriptRuntime runtime, int reference) : base(runtime, reference) { }

    /// <summary>Every pair of the table a value stands for, in the runtime's iteration order (a
    /// table that a script passes to a C# member typed object arrives as a ScriptTable). Null
    /// when the value is no script table (or its runtime is gone). Nested tables come back as
    /// ScriptTable.</summary>
    public static List<KeyValuePair<object, object?>>? PairsOf(object? value)
    {
        if (value is ScriptTable table) return table.IsValid ? table.Snapshot() : null;
        return null;
    }

    public object? this[string key]
    {
        get => Get<object?>(key);
        set => Set(key, value);
    }

    public object? this[long index]
    {
        get => Get<object?>(index);
        set => Set(index, value);
    }

    /// <summary>The value under a key converted to T (T's zero value when missing or of another kind).</summary>
    public T Get<T>(string key) => GetCore<T>(L => L.PushString(key));
    public T Get<T>(long index) => GetCore<T>(L => L.PushInteger(index));

    public void Set(string key, object? value) => SetCore(L => L.PushString(key), value);
    public void Set(long index, object? value) => SetCore(L => L.PushInteger(index), value);

    /// <summary>The raw length (the border of its sequence part).</summary>
    public long Length
    {
        get
        {
            if (!IsValid) return 0;
            var L = Runtime.State;
            L.RawGetInteger(LuaRegistry.Index, Reference);
            long n = (long)L.RawLen(-1);
            L.Pop(1);
            return n;
        }
    }

    T GetCore<T>(Action<KeraLua.Lua> pushKey)
    {
        if (!IsValid) return default!;
        var L = Runtime.State;
        int top = L.GetTop();
        try
        {
            L.RawGetInteger(LuaRegistry.Index, Reference);
            pushKey(L);
            L.RawGet(-2);
            return ScriptValue.To<T>(Runtime, L, -1);
        }
        catch (Exception e) { Runtime.Abort(top, e); return default!; }
        finally { if (!Runtime.IsDisposed) L.SetTop(top); }
    }

    void SetCore(Action<KeraLua.Lua> pushKey, object? value)
    {
        if (!IsValid) return;
        var L = Runtime.State;
        int top = L.GetTop();
        try
        {
            L.RawGetInteger(LuaRegistry.Index, Reference);
            pushKey(L);
            ScriptValue.PushObject(Runtime, L, value);
            L.RawSet(-3);
        }
        catch (Exception e) { Runtime.Abort(top, e); }
        finally { if (!Runtime.IsDisposed) L.SetTop(top); }
    }

    /// <summary>A snapshot of every pair (keys as long, double, string, bool or references).</summary>
    public Dictionary<object, object?> ToDictionary()
    {
        var d = new Dictionary<object, object?>();
        foreach (var pair in this) d[pair.Key] = pair.Value;
        return d;
    }

    /// <summary>The sequence part 1..Length converted to T.</summary>
    public List<T> ToList<T>()
    {
        long n = Length;
        var list = new List<T>((int)Math.Min(n, 1 << 20));
        for (long i = 1; i <= n; i++) list.Add(Get<T>(i));
        return list;
    }

    /// <summary>Enumerates a snapshot taken when enumeration starts, so the table may change meanwhile.</summary>
    public IEnumerator<KeyValuePair<object, object?>> GetEnumerator() => Snapshot().GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    List<KeyValuePair<object, object?>> Snapshot()
    {
        var pairs = new List<KeyValuePair<object, object?>>();
        if (!IsValid) return pairs;
        var L = Runtime.State;
        int top = L.GetTop();
        try
        {
            L.RawGetInteger(LuaRegistry.Index, Reference);
            L.PushNil();
            while (L.Next(top + 1))
            {
                object? key = ScriptValue.ToObject(Runtime, L, -2);
                if (key is not null) pairs.Add(new(key, ScriptValue.ToObject(Runtime, L, -1)));
                L.Pop(1);
            }
        }
        catch (Exception e) { Runtime.Abort(top, e); }
        finally { if (!Runtime.IsDisposed) L.SetTop(top); }
        return pairs;
    }
}
