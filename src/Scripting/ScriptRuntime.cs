// One Lua 5.4 state and everything the client needs from it: running chunks, globals by dotted
// name, cached script functions, protected calls that report failures instead of throwing,
// the module searcher behind `require`, type registration and garbage-collector queries.
//
// Every call into the scripts goes through the state's message handler, which records the
// error text and a traceback; failures are raised through OnError and the caller gets an empty
// result. Nothing here throws into the caller once the runtime is constructed.
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;
using KeraLua;

namespace Scripting;

public sealed class ScriptRuntime : IDisposable
{
    static readonly ConditionalWeakTable<NLua.Lua, ScriptRuntime> s_byLua = new();
    static readonly FieldInfo s_translatorField =
        typeof(NLua.Lua).GetField("_translator", BindingFlags.NonPublic | BindingFlags.Instance)!;
    static readonly MethodInfo s_pushType =
        typeof(NLua.ObjectTranslator).GetMethod("PushType", BindingFlags.NonPublic | BindingFlags.Instance)!;

    readonly NLua.Lua _lua;
    readonly KeraLua.Lua _state;
    readonly object _translator;
    readonly KeraLua.LuaFunction _messageHandler;
    readonly KeraLua.LuaFunction _fetchModule;
    readonly int _handlerRef, _resolveRef, _assignRef, _wrapTypeRef, _installSearcherRef;
    readonly Dictionary<string, ScriptFunction> _functions = new(StringComparer.Ordinal);
    readonly List<Func<string, byte[]?>> _loaders = [];
    readonly ConcurrentQueue<int> _releasedRefs = new();
    string? _pendingMessage;
    bool _disposed;

    /// <summary>Raised for every failed protected call: (error message, traceback). Without a
    /// subscriber the failure is written to the engine log as an error.</summary>
    public event Action<string, string>? OnError;

    public ScriptRuntime()
    {
        _lua = new NLua.Lua();
        _state = _lua.State;
        _state.Encoding = Encoding.UTF8;
        _translator = s_translatorField.GetValue(_lua)!;
        s_byLua.AddOrUpdate(_lua, this);

        _messageHandler = MessageHandler;
        _fetchModule = FetchModule;
        _state.PushCFunction(_messageHandler);
        _handlerRef = _state.Ref(LuaRegistry.Index);

        if (_state.LoadString(HelperChunk, "=scripting") != LuaStatus.OK || _state.PCall(0, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException("script runtime helpers failed: " + _state.ToString(-1));
        _resolveRef = TakeField("resolve");
        _assignRef = TakeField("assign");
        _wrapTypeRef = TakeField("wrapType");
        _installSearcherRef = TakeField("installSearcher");
        _state.Pop(1);
    }

    int TakeField(string name)
    {
        _state.GetField(-1, name);
        return _state.Ref(LuaRegistry.Index);
    }

    public bool IsDisposed => _disposed;

    /// <summary>Kilobytes in use by the Lua heap (the collector's "count"); 0 once disposed.</summary>
    public int MemoryKB => _disposed ? 0 : _state.GarbageCollector(LuaGC.Count, 0);

    /// <summary>A full collection of the Lua heap.</summary>
    public void FullGC()
    {
        if (!_disposed) _state.GarbageCollector(LuaGC.Collect, 0);
    }

    // ---- chunks -------------------------------------------------------------------------------

    /// <summary>Compiles and runs Lua source; returns its results, or an empty array on failure.</summary>
    public object?[] DoString(string code, string chunkName = "chunk") =>
        DoBytes(Encoding.UTF8.GetBytes(code), chunkName);

    /// <summary>Compiles and runs a text chunk given as bytes; results or an empty array.</summary>
    public object?[] DoBytes(byte[] chunk, string chunkName)
    {
        using var fn = LoadChunk(chunk, chunkName);
        if (fn is null) return [];
        fn.TryCall(null, out var results);
        return results;
    }

    /// <summary>Compiles a text chunk without running it; null (after OnError) on a syntax error.
    /// Precompiled bytecode is refused: only source text is loaded.</summary>
    public ScriptFunction? LoadChunk(byte[] chunk, string chunkName)
    {
        if (_disposed) return null;
        DrainReleased();
        int top = _state.GetTop();
        if (_state.LoadBuffer(chunk, chunkName, "t") != LuaStatus.OK)
        {
            string msg = _state.ToString(-1) ?? "syntax error";
            _state.SetTop(top);
            Report(msg, msg);
            return null;
        }
        return new ScriptFunction(this, _state.Ref(LuaRegistry.Index));
    }

    // ---- globals ------------------------------------------------------------------------------

    /// <summary>The value at a dotted global name ("a.b" is the field b of the global table a).</summary>
    public object? this[string dottedName]
    {
        get => GetGlobal(dottedName);
        set => SetGlobal(dottedName, value);
    }

    public object? GetGlobal(string dottedName)
    {
        if (!PushResolved(dottedName, out int top)) return null;
        object? value = ScriptValue.ToObject(this, _state, -1);
        _state.SetTop(top);
        return value;
    }

    /// <summary>Sets a global by dotted name, creating the missing intermediate tables.</summary>
    public bool SetGlobal(string dottedName, object? value)
    {
        if (_disposed) return false;
        int top = BeginHelper(_assignRef);
        _state.PushString(dottedName);
        ScriptValue.PushObject(this, _state, value);
        return FinishCall(top, 2, 0);
    }

    /// <summary>The script function at a dotted name, or null when there is none. Hits are cached
    /// per name as registry references; a later reassignment of the name in the scripts is not
    /// seen until <see cref="ClearFunctionCache"/>.</summary>
    public ScriptFunction? GetFunction(string dottedName)
    {
        if (_disposed) return null;
        if (_functions.TryGetValue(dottedName, out var cached)) return cached;
        if (!PushResolved(dottedName, out int top)) return null;
        ScriptFunction? fn = null;
        if (_state.Type(-1) == LuaType.Function)
        {
            fn = new ScriptFunction(this, _state.Ref(LuaRegistry.Index), dottedName);
            _functions[dottedName] = fn;
        }
        _state.SetTop(top);
        return fn;
    }

    /// <summary>Forgets every cached function (their references are released).</summary>
    public void ClearFunctionCache()
    {
        foreach (var fn in _functions.Values) fn.Release();
        _functions.Clear();
    }

    /// <summary>The table at a dotted name, or null.</summary>
    public ScriptTable? GetTable(string dottedName) => GetGlobal(dottedName) as ScriptTable;

    /// <summary>A new empty table.</summary>
    public ScriptTable? NewTable()
    {
        if (_disposed) return null;
        _state.NewTable();
        return new ScriptTable(this, _state.Ref(LuaRegistry.Index));
    }

    // Pushes the value at a dotted name; false (stack restored) when it is nil or the lookup failed.
    bool PushResolved(string dottedName, out int top)
    {
        top = 0;
        if (_disposed) return false;
        DrainReleased();
        top = BeginHelper(_resolveRef);
        _state.PushString(dottedName);
        if (!FinishCall(top, 1, 1, keepResults: true)) return false;
        if (_state.Type(-1) == LuaType.Nil) { _state.SetTop(top); return false; }
        return true;
    }

    // ---- module searcher ----------------------------------------------------------------------

    /// <summary>Adds a script loader consulted by <c>require</c> right after the preload searcher.
    /// The loader gets the module name ("ui.login") and returns the chunk's bytes, or null when it
    /// does not have the module. Loaders are asked in the order they were added; the chunk is
    /// compiled as text under the chunk name "@" + module name.</summary>
    public void AddSearcher(Func<string, byte[]?> loader)
    {
        if (_disposed) return;
        _loaders.Add(loader);
        if (_loaders.Count > 1) return;
        int top = BeginHelper(_installSearcherRef);
        _state.PushCFunction(_fetchModule);
        FinishCall(top, 1, 0);
    }

    int FetchModule(IntPtr p)
    {
        var L = KeraLua.Lua.FromIntPtr(p);
        try
        {
            string name = L.ToString(1) ?? "";
            foreach (var loader in _loaders)
            {
                byte[]? bytes = loader(name);
                if (bytes is null) continue;
                L.PushBuffer(bytes);
                return 1;
            }
            L.PushNil();
            return 1;
        }
        catch (Exception e)
        {
            L.PushBoolean(false);
            L.PushString("script loader failed: " + e.Message);
            return 2;
        }
    }

    // ---- types --------------------------------------------------------------------------------

    static readonly HashSet<string> s_flatNamespaces = ["Engine", "Toolkit", "Scripting", "System", "System.Collections.Generic"];

    /// <summary>The global name a type is registered under by default: its name with its declaring
    /// types ("Outer.Inner"), prefixed by its namespace unless that is one of the engine, toolkit
    /// or system namespaces ("CLoader.CPoolManager", but "GameObject").</summary>
    public static string DefaultGlobalName(Type type)
    {
        string name = type.Name;
        for (var t = type.DeclaringType; t is not null; t = t.DeclaringType) name = t.Name + "." + name;
        string? ns = type.Namespace;
        return string.IsNullOrEmpty(ns) || s_flatNamespaces.Contains(ns) ? name : ns + "." + name;
    }

    /// <summary>Makes a type visible to the scripts under a (dotted) global name. A class becomes a
    /// table whose static members, constructor (call the table: <c>CByteBuffer()</c>) and nested
    /// types the scripts reach by name; an enumeration becomes a table of its integer values.</summary>
    public bool RegisterType(Type type, string? globalName = null)
    {
        if (_disposed) return false;
        if (type.IsGenericTypeDefinition) { Report("cannot register open generic type " + type, ""); return false; }
        globalName ??= DefaultGlobalName(type);
        int top = BeginHelper(_assignRef);
        _state.PushString(globalName);
        try { PushTypeTable(type, 0); }
        catch (Exception e) { _state.SetTop(top); Report("registering " + type + " failed: " + e.Message, e.StackTrace ?? ""); return false; }
        return FinishCall(top, 2, 0);
    }

    void PushTypeTable(Type type, int depth)
    {
        if (type.IsEnum)
        {
            _state.NewTable();
            foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            {
                _state.PushInteger(ScriptValue.EnumToInt64(f.GetValue(null)!));
                _state.SetField(-2, f.Name);
            }
            return;
        }
        // The wrapper: a table that forwards to the type's proxy and holds the nested types itself.
        _state.RawGetInteger(LuaRegistry.Index, _wrapTypeRef);
        s_pushType.Invoke(_translator, [_state, type]);
        _state.NewTable();
        if (depth < 8)
        {
            foreach (var nested in type.GetNestedTypes(BindingFlags.Public))
            {
                if (nested.IsGenericTypeDefinition) continue;
                PushTypeTable(nested, depth + 1);
                _state.SetField(-2, nested.Name);
            }
        }
        if (_state.PCall(2, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException(_state.ToString(-1));
    }

    /// <summary>Registers the bridge that turns a script function passed to a C# member expecting
    /// <typeparamref name="TDelegate"/> into a protected, exception-free delegate.</summary>
    public void RegisterDelegate<TDelegate>() where TDelegate : Delegate => RegisterDelegate(typeof(TDelegate));

    public bool RegisterDelegate(Type delegateType)
    {
        try
        {
            _lua.RegisterLuaDelegateType(delegateType, ScriptDelegates.NLuaBridgeType(delegateType));
            return true;
        }
        catch (Exception e)
        {
            Report("no bridge for " + delegateType + ": " + e.Message, e.StackTrace ?? "");
            return false;
        }
    }

    /// <summary>Pushes a C# value or object onto the stack the way the scripts see it.</summary>
    internal void PushNetObject(object o) => _lua.Push(o);

    internal object? PullNetObject(KeraLua.Lua L, int index)
    {
        L.PushCopy(index);
        if (L.Handle != _state.Handle) L.XMove(_state, 1);
        object? o = _lua.Pop();
        if (o is NLua.LuaBase b) { b.Dispose(); return null; }
        return o;
    }

    internal static ScriptRuntime? FromNLua(NLua.Lua lua) => s_byLua.TryGetValue(lua, out var rt) ? rt : null;

    // ---- protected calls ----------------------------------------------------------------------

    internal KeraLua.Lua State => _state;

    [ThreadStatic] static int t_callDepth;

    /// <summary>True while this thread runs script code. A C# member called from there should
    /// report a failure without throwing: the binding carries an exception into the scripts by a
    /// long jump over the member's frames, after which the .NET runtime cannot walk this thread's
    /// stack until the outermost script call has returned, and a garbage collection meanwhile
    /// aborts the process. (Inside a script coroutine the exception is lost altogether.)</summary>
    public static bool InScriptCall => t_callDepth > 0;

    // Pushes the message handler, then the function from the registry; returns the old top.
    internal int BeginCall(int functionRef)
    {
        if (!_releasedRefs.IsEmpty) DrainReleased();
        int top = _state.GetTop();
        _state.RawGetInteger(LuaRegistry.Index, _handlerRef);
        _state.RawGetInteger(LuaRegistry.Index, functionRef);
        return top;
    }

    int BeginHelper(int helperRef) => BeginCall(helperRef);

    /// <summary>Protected call of the function at top+2 with its arguments; on success the results
    /// stay on the stack when asked to (the caller restores the top), otherwise the stack is restored.</summary>
    internal bool FinishCall(int top, int nargs, int nresults, bool keepResults = false)
    {
        _pendingMessage = null;
        LuaStatus status;
        t_callDepth++;
        try { status = _state.PCall(nargs, nresults, top + 1); }
        finally { t_callDepth--; }
        if (status != LuaStatus.OK)
        {
            string trace = _state.ToString(-1, false) ?? "";
            string message = _pendingMessage ?? trace;
            _pendingMessage = null;
            _state.SetTop(top);
            Report(message, trace);
            return false;
        }
        if (!keepResults) _state.SetTop(top);
        return true;
    }

    internal void Abort(int top, Exception e)
    {
        if (!_disposed) _state.SetTop(top);
        Report(e.GetType().Name + ": " + e.Message, e.StackTrace ?? "");
    }

    int MessageHandler(IntPtr p)
    {
        var L = KeraLua.Lua.FromIntPtr(p);
        try
        {
            string message = DescribeError(L, 1);
            _pendingMessage = message;
            L.Traceback(L, message, 1);
        }
        catch (Exception e)
        {
            L.PushString("error while reporting a script error: " + e.Message);
        }
        return 1;
    }

    string DescribeError(KeraLua.Lua L, int index)
    {
        switch (L.Type(index))
        {
            case LuaType.String:
            case LuaType.Number:
                return L.ToString(index, false) ?? "";
            case LuaType.UserData:
                if (PullNetObject(L, index) is Exception e)
                {
                    while (e.InnerException is not null && e is NLua.Exceptions.LuaException) e = e.InnerException;
                    return e.GetType().Name + ": " + e.Message;
                }
                goto default;
            case LuaType.Nil:
                return "nil";
            default:
                return L.ToString(index, true) ?? L.TypeName(L.Type(index));
        }
    }

    internal void Report(string message, string traceback)
    {
        var handler = OnError;
        if (handler is null) { Engine.Debug.LogError(message + "\n" + traceback); return; }
        try { handler(message, traceback); }
        catch (Exception e) { Engine.Debug.LogException(e); }
    }

    // ---- references ---------------------------------------------------------------------------

    internal int RefCopy(KeraLua.Lua L, int index)
    {
        L.PushCopy(index);
        if (L.Handle != _state.Handle) L.XMove(_state, 1);
        return _state.Ref(LuaRegistry.Index);
    }

    /// <summary>Called from any thread (finalizers): the reference is released on the next call.</summary>
    internal void QueueRelease(int reference) => _releasedRefs.Enqueue(reference);

    internal void Unref(int reference)
    {
        if (!_disposed) _state.Unref(LuaRegistry.Index, reference);
    }

    void DrainReleased()
    {
        while (_releasedRefs.TryDequeue(out int r)) Unref(r);
    }

    public void Dispose()
    {
        if (_disposed) return;
        foreach (var fn in _functions.Values) fn.Invalidate();
        _functions.Clear();
        _disposed = true;
        s_byLua.Remove(_lua);
        _lua.Dispose();
    }

    const string HelperChunk = """
        local type, rawget, rawset, setmetatable, load, error = type, rawget, rawset, setmetatable, load, error
        local gmatch, insert = string.gmatch, table.insert
        local H = {}
        function H.resolve(path)
          local v = _G
          for part in gmatch(path, "[^%.]+") do
            if type(v) ~= "table" then return nil end
            v = v[part]
            if v == nil then return nil end
          end
          return v
        end
        function H.assign(path, value)
          local parts = {}
          for part in gmatch(path, "[^%.]+") do parts[#parts + 1] = part end
          if #parts == 0 then error("empty global name", 0) end
          local t = _G
          for i = 1, #parts - 1 do
            local n = rawget(t, parts[i])
            if n == nil then n = {}; rawset(t, parts[i], n) end
            if type(n) ~= "table" then error("'" .. parts[i] .. "' of '" .. path .. "' is not a table", 0) end
            t = n
          end
          rawset(t, parts[#parts], value)
        end
        function H.wrapType(proxy, nested)
          return setmetatable(nested, {
            __index = proxy,
            __newindex = proxy,
            __call = function(_, ...) return proxy(...) end,
            __tostring = function() return tostring(proxy) end,
          })
        end
        function H.installSearcher(fetch)
          insert(package.searchers, 2, function(name)
            local chunk, err = fetch(name)
            if chunk == false then error(err, 0) end
            if chunk == nil then return "\n\tno module '" .. name .. "' in the script loader" end
            local f, msg = load(chunk, "@" .. name, "t")
            if not f then error("error loading module '" .. name .. "':\n\t" .. msg, 0) end
            return f, name
          end)
        end
        return H
        """;
}
