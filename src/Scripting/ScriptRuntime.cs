// One Lua 5.4 state and everything the client needs from it: running chunks, globals by dotted
// name, calls by dotted name resolved at each call, protected calls that report failures instead
// of throwing, the module searcher behind `require`, type registration and garbage-collector
// queries.
//
// The scripts run in a sandbox: the base library without dofile and loadfile and with load
// limited to text chunks, string, table, math, utf8, coroutine, os.time/clock/date/difftime,
// debug.traceback, and require through the runtime's own searchers only. Every call from C#
// into the scripts (the outermost one on a thread) runs under a time budget: a count hook checks
// the clock every few thousand instructions, and once the budget is spent it arms the library's
// own lua_error as the hook, so the next instruction raises the error from native code and the
// call ends with a script error.
//
// Every call into the scripts goes through the state's message handler, which records the
// error text and a traceback; failures are raised through OnError and the caller gets an empty
// result. Nothing here throws into the caller once the runtime is constructed.
//
// Calls the other way, from the scripts into C#, go through the binding's own dispatch
// (ClrType, ClrDispatch): C# objects are full userdata holding a slot of this runtime's object
// table, with one metatable per C# type; a registered type is a global table of its static
// members. Reference objects keep one userdata while the scripts hold it, so identity compares
// hold; structs are boxed copies.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using KeraLua;
using static Scripting.LuaNative;

namespace Scripting;

public sealed unsafe class ScriptRuntime : IDisposable
{
    static readonly object s_idLock = new();
    static ScriptRuntime?[] s_runtimes = new ScriptRuntime?[16];
    static readonly long s_magic = 0x5343_0000_0000_0000 | (Random.Shared.NextInt64() & 0x0000_FFFF_FFFF_0000);

    readonly KeraLua.Lua _state;
    readonly KeraLua.LuaFunction _messageHandler;
    readonly KeraLua.LuaFunction _fetchModule;
    readonly int _handlerRef, _resolveRef, _assignRef, _installSearcherRef, _instanceMetaRef, _classTableRef, _cacheRef;
    readonly int _id;
    readonly long _magic;
    object?[] _objects = new object?[256];
    int[] _freeSlots = new int[64];
    int _freeCount, _usedSlots = 1;
    readonly Dictionary<object, int> _slotOf = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Type, int> _metaRefs = [];
    readonly Dictionary<string, int[]> _names = new(StringComparer.Ordinal);
    int _safeToStringRef;
    bool _budgetSpent;
    readonly List<Func<string, byte[]?>> _loaders = [];
    readonly ConcurrentQueue<int> _releasedRefs = new();
    string? _pendingMessage;
    bool _disposed;

    /// <summary>Raised for every failed protected call: (error message, traceback). Without a
    /// subscriber the failure is written to the engine log as an error.</summary>
    public event Action<string, string>? OnError;

    /// <summary>How long one call from C# into the scripts may run before it is ended with a
    /// script error (nested calls count toward the outermost one). Zero or less: no limit.</summary>
    public TimeSpan CallBudget { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The clock of the call budget; the monotonic clock unless a test sets its own.</summary>
    public Func<TimeSpan> BudgetClock { get; set; } = static () => Stopwatch.GetElapsedTime(0);

    /// <summary>The error text of a call ended by the time budget.</summary>
    public const string BudgetExceeded = "script call ran past its time budget and was stopped";

    public ScriptRuntime()
    {
        _state = new KeraLua.Lua();
        _state.Encoding = Encoding.UTF8;
        lock (s_idLock)
        {
            int id = Array.IndexOf(s_runtimes, null, 1);
            if (id < 0) { id = s_runtimes.Length; Array.Resize(ref s_runtimes, id * 2); }
            s_runtimes[id] = this;
            _id = id;
        }
        _magic = s_magic | (uint)_id;

        _messageHandler = MessageHandler;
        _fetchModule = FetchModule;
        _state.PushCFunction(_messageHandler);
        _handlerRef = _state.Ref(LuaRegistry.Index);

        if (_state.LoadString(HelperChunk, "=scripting") != LuaStatus.OK)
            throw new InvalidOperationException("script runtime helpers failed: " + _state.ToString(-1));
        lua_pushlightuserdata(_state.Handle, ClrDispatch.ErrorToken);
        if (_state.PCall(1, 1, 0) != LuaStatus.OK)
            throw new InvalidOperationException("script runtime helpers failed: " + _state.ToString(-1));
        _resolveRef = TakeField("resolve");
        _assignRef = TakeField("assign");
        _installSearcherRef = TakeField("installSearcher");
        _instanceMetaRef = TakeField("instanceMeta");
        _classTableRef = TakeField("classTable");
        _safeToStringRef = TakeField("safeToString");
        _state.Pop(1);
        lua_sethook(_state.Handle, (void*)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&BudgetHook, MaskCount, HookInterval);
        // userdata by slot, weak so that the scripts alone decide when an object is let go
        _state.NewTable();
        _state.NewTable();
        _state.PushString("v");
        _state.SetField(-2, "__mode");
        _state.SetMetaTable(-2);
        _cacheRef = _state.Ref(LuaRegistry.Index);
    }

    internal static ScriptRuntime ById(long id) =>
        Volatile.Read(ref s_runtimes)[id] ?? throw new InvalidOperationException("the script runtime is gone");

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

    /// <summary>The script function at a dotted name now, or null when there is none. The
    /// reference holds that function: a later reassignment of the name is not seen through it
    /// (call by name for that: <see cref="CallNamed{T1, T2}"/>).</summary>
    public ScriptFunction? GetFunction(string dottedName)
    {
        if (_disposed) return null;
        if (!PushResolved(dottedName, out int top)) return null;
        ScriptFunction? fn = null;
        if (_state.Type(-1) == LuaType.Function) fn = new ScriptFunction(this, _state.Ref(LuaRegistry.Index), dottedName);
        _state.SetTop(top);
        return fn;
    }

    // ---- calls by dotted name -----------------------------------------------------------------

    const int MaxPreparedNames = 4096;

    // The name's parts as registry references of their strings, made on the name's first call.
    int[] PreparedName(string dottedName)
    {
        if (_names.TryGetValue(dottedName, out var parts)) return parts;
        if (_names.Count >= MaxPreparedNames)
        {
            foreach (var old in _names.Values) foreach (int r in old) Unref(r);
            _names.Clear();
        }
        var split = dottedName.Split('.', StringSplitOptions.RemoveEmptyEntries);
        parts = new int[split.Length];
        var L = _state.Handle;
        for (int i = 0; i < split.Length; i++)
        {
            PushString(L, split[i]);
            parts[i] = luaL_ref(L, RegistryIndex);
        }
        _names[dottedName] = parts;
        return parts;
    }

    // Pushes the message handler and the function found at the name by raw gets down the tables
    // from the globals; false (stack restored) when there is no function there.
    bool BeginNamed(string dottedName, out int top)
    {
        top = 0;
        if (_disposed || string.IsNullOrEmpty(dottedName)) return false;
        if (!_releasedRefs.IsEmpty) DrainReleased();
        var parts = PreparedName(dottedName);
        var L = _state.Handle;
        top = lua_gettop(L);
        if (parts.Length == 0 || lua_checkstack(L, parts.Length + 4) == 0) return false;
        lua_rawgeti(L, RegistryIndex, _handlerRef);
        lua_rawgeti(L, RegistryIndex, RidxGlobals);
        int t = lua_type(L, -1);
        for (int i = 0; i < parts.Length; i++)
        {
            if (t != TTable) { lua_settop(L, top); return false; }
            lua_rawgeti(L, RegistryIndex, parts[i]);
            t = lua_rawget(L, -2);
        }
        if (t != TFunction) { lua_settop(L, top); return false; }
        if (parts.Length > 0)
        {
            lua_copy(L, -1, top + 2);
            lua_settop(L, top + 2);
        }
        return true;
    }

    /// <summary>Calls the function found at the dotted name at this moment; results are dropped.</summary>
    public ScriptCallStatus CallNamed(string dottedName)
    {
        if (!BeginNamed(dottedName, out int top)) return ScriptCallStatus.Missing;
        return FinishCall(top, 0, 0) ? ScriptCallStatus.Done : ScriptCallStatus.Failed;
    }

    /// <summary>As CallNamed, with two arguments pushed by type (numbers, booleans and texts
    /// without boxing).</summary>
    public ScriptCallStatus CallNamed<T1, T2>(string dottedName, T1 a1, T2 a2)
    {
        if (!BeginNamed(dottedName, out int top)) return ScriptCallStatus.Missing;
        try { ScriptValue.Push(this, _state, a1); ScriptValue.Push(this, _state, a2); }
        catch (Exception e) { Abort(top, e); return ScriptCallStatus.Failed; }
        return FinishCall(top, 2, 0) ? ScriptCallStatus.Done : ScriptCallStatus.Failed;
    }

    /// <summary>As CallNamed, with the array's elements as the arguments (none for null).</summary>
    public ScriptCallStatus CallNamed(string dottedName, object?[]? args)
    {
        if (!BeginNamed(dottedName, out int top)) return ScriptCallStatus.Missing;
        int n = args?.Length ?? 0;
        try
        {
            if (n > 0 && lua_checkstack(_state.Handle, n + 1) == 0) throw new InvalidOperationException("too many arguments");
            for (int i = 0; i < n; i++) ScriptValue.PushObject(this, _state, args![i]);
        }
        catch (Exception e) { Abort(top, e); return ScriptCallStatus.Failed; }
        return FinishCall(top, n, 0) ? ScriptCallStatus.Done : ScriptCallStatus.Failed;
    }

    /// <summary>Calls the function at the dotted name with exactly one argument (null passes nil)
    /// and gives its first result.</summary>
    public ScriptCallStatus InvokeNamed(string dottedName, object? arg, out object? result)
    {
        result = null;
        if (!BeginNamed(dottedName, out int top)) return ScriptCallStatus.Missing;
        try { ScriptValue.PushObject(this, _state, arg); }
        catch (Exception e) { Abort(top, e); return ScriptCallStatus.Failed; }
        if (!FinishCall(top, 1, 1, keepResults: true)) return ScriptCallStatus.Failed;
        try { result = ScriptValue.ToObject(this, _state, top + 2); }
        catch (Exception e) { Abort(top, e); return ScriptCallStatus.Failed; }
        _state.SetTop(top);
        return ScriptCallStatus.Done;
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
    /// table of its static methods, with its static fields and properties, its constructor (call
    /// the table: <c>CByteBuffer()</c>) and its nested types reached by name; an enumeration
    /// becomes a table of its integer values.</summary>
    public bool RegisterType(Type type, string? globalName = null)
    {
        if (_disposed) return false;
        if (type.IsGenericTypeDefinition) { Report("cannot register open generic type " + type, ""); return false; }
        globalName ??= DefaultGlobalName(type);
        int top = BeginHelper(_assignRef);
        _state.PushString(globalName);
        try { PushTypeTable(_state.Handle, type, 0); }
        catch (Exception e) { _state.SetTop(top); Report("registering " + type + " failed: " + e.Message, e.StackTrace ?? ""); return false; }
        return FinishCall(top, 2, 0);
    }

    void PushTypeTable(IntPtr L, Type type, int depth)
    {
        if (lua_checkstack(L, 16) == 0) throw new InvalidOperationException("stack overflow");
        if (type.IsEnum)
        {
            _state.NewTable();
            foreach (var f in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            {
                _state.PushInteger(ScriptValue.EnumToInt64(f.GetValue(null)!));
                _state.SetField(-2, f.Name);
            }
            return;
        }
        var ct = ClrType.Of(type);
        int top = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, _classTableRef);
        _state.NewTable();   // the class table, holding the nested types
        if (depth < 8)
        {
            foreach (var nested in type.GetNestedTypes(System.Reflection.BindingFlags.Public))
            {
                if (nested.IsGenericTypeDefinition) continue;
                PushTypeTable(L, nested, depth + 1);
                _state.SetField(-2, nested.Name);
            }
        }
        PushString(L, ct.Name);
        PushGroups(L, ct.StaticMethods, LuaShim.Available);
        PushIds(L, ct.StaticFieldIds, ct.StaticFields, read: true);
        PushIds(L, ct.StaticFieldIds, ct.StaticFields, read: false);
        PushClosure(L, ClrDispatch.StaticGet, ct.Id);
        PushClosure(L, ClrDispatch.StaticSet, ct.Id);
        if (ct.Constructor is { } ctor) { PushClosure(L, ClrDispatch.Call, ctor.Id); lua_pushboolean(L, ctor.MultiResult ? 1 : 0); }
        else { lua_pushnil(L); lua_pushnil(L); }
        lua_pushboolean(L, LuaShim.Available ? 1 : 0);
        CallHelper(L, top, 11);
    }

    // Pushes two tables: name -> C closure of the group, and name -> true for groups with
    // several results (out parameters).
    // (Works on the running thread, which may be a coroutine: only raw table operations.)
    // With raising set, the entries are the native closures that raise their own errors.
    void PushGroups(IntPtr L, Dictionary<string, MemberGroup> groups, bool raising)
    {
        lua_createtable(L, 0, groups.Count);
        lua_createtable(L, 0, 0);
        foreach (var (name, g) in groups)
        {
            PushString(L, name);
            if (raising) LuaShim.PushCall(L, ClrDispatch.Call, g.Id, _id);
            else PushClosure(L, ClrDispatch.Call, g.Id);
            lua_rawset(L, -4);
            if (!g.MultiResult) continue;
            PushString(L, name);
            lua_pushboolean(L, 1);
            lua_rawset(L, -3);
        }
    }

    void PushIds(IntPtr L, Dictionary<string, int> ids, List<Accessor> accessors, bool read)
    {
        lua_createtable(L, 0, ids.Count);
        foreach (var (name, id) in ids)
        {
            if (read ? !accessors[id].CanRead : !accessors[id].CanWrite) continue;
            PushString(L, name);
            lua_pushinteger(L, id);
            lua_rawset(L, -3);
        }
    }

    void PushClosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn, long id)
    {
        lua_pushinteger(L, id);
        lua_pushinteger(L, _id);
        lua_pushcclosure(L, fn, 2);
    }

    void PushClosure(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> fn)
    {
        lua_pushinteger(L, _id);
        lua_pushcclosure(L, fn, 1);
    }

    // Calls the helper at top+1 with the nargs values above it; leaves its one result at top+1.
    void CallHelper(IntPtr L, int top, int nargs)
    {
        if (lua_pcallk(L, nargs, 1, 0, IntPtr.Zero, IntPtr.Zero) != 0)
        {
            string message = ToText(L, -1) ?? "helper failed";
            lua_settop(L, top);
            throw new InvalidOperationException(message);
        }
    }

    /// <summary>Prepares the bridge that turns a script function passed to a C# member expecting
    /// <typeparamref name="TDelegate"/> into a protected, exception-free delegate. (Bridges of
    /// other delegate types are built on their first use.)</summary>
    public void RegisterDelegate<TDelegate>() where TDelegate : Delegate => RegisterDelegate(typeof(TDelegate));

    public bool RegisterDelegate(Type delegateType)
    {
        try
        {
            ScriptDelegates.Prepare(delegateType);
            return true;
        }
        catch (Exception e)
        {
            Report("no bridge for " + delegateType + ": " + e.Message, e.StackTrace ?? "");
            return false;
        }
    }

    // ---- C# objects ---------------------------------------------------------------------------

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct ObjectBox { public long Magic; public int Slot; public int Unused; }

    /// <summary>The C# object a value on the stack stands for, or null when it is not one of ours.</summary>
    internal object? ObjectAt(IntPtr L, int idx)
    {
        // Only a full userdata has both an address and a length of our box's size (a light
        // userdata has no length, a string no address).
        var box = (ObjectBox*)lua_touserdata(L, idx);
        if (box is null || lua_rawlen(L, idx) != (ulong)sizeof(ObjectBox) || box->Magic != _magic) return null;
        var objects = _objects;
        return (uint)box->Slot < (uint)objects.Length ? objects[box->Slot] : null;
    }

    /// <summary>Pushes a C# object as the scripts see it: the same userdata for the same reference
    /// object while the scripts keep it, a new one for every struct value.</summary>
    internal void PushNetObject(IntPtr L, object o)
    {
        var type = o.GetType();
        bool byReference = !type.IsValueType;
        if (lua_checkstack(L, 24) == 0) throw new InvalidOperationException("stack overflow");
        if (byReference && _slotOf.TryGetValue(o, out int cached))
        {
            lua_rawgeti(L, RegistryIndex, _cacheRef);
            if (lua_rawgeti(L, -1, cached) == TUserData)
            {
                lua_copy(L, -1, -2);
                lua_pop(L, 1);
                return;
            }
            lua_pop(L, 2);
        }
        int meta = MetaTableOf(L, type);
        int slot = AllocSlot(o);
        var box = (ObjectBox*)lua_newuserdatauv(L, (nuint)sizeof(ObjectBox), 0);
        box->Magic = _magic;
        box->Slot = slot;
        box->Unused = 0;
        lua_rawgeti(L, RegistryIndex, meta);
        lua_setmetatable(L, -2);
        if (!byReference) return;
        _slotOf[o] = slot;
        lua_rawgeti(L, RegistryIndex, _cacheRef);
        lua_pushvalue(L, -2);
        lua_rawseti(L, -2, slot);
        lua_pop(L, 1);
    }

    int AllocSlot(object o)
    {
        int slot;
        if (_freeCount > 0) slot = _freeSlots[--_freeCount];
        else
        {
            slot = _usedSlots++;
            if (slot >= _objects.Length) Array.Resize(ref _objects, _objects.Length * 2);
        }
        _objects[slot] = o;
        return slot;
    }

    /// <summary>The collector let a userdata go: its slot is free again.</summary>
    internal void FreeSlot(IntPtr L, int idx)
    {
        if (lua_type(L, idx) != TUserData || lua_rawlen(L, idx) != (ulong)sizeof(ObjectBox)) return;
        var box = (ObjectBox*)lua_touserdata(L, idx);
        if (box->Magic != _magic) return;
        int slot = box->Slot;
        box->Slot = 0;
        if (slot <= 0 || slot >= _objects.Length) return;
        var o = _objects[slot];
        _objects[slot] = null;
        if (o is not null && !o.GetType().IsValueType && _slotOf.TryGetValue(o, out int current) && current == slot) _slotOf.Remove(o);
        if (_freeCount == _freeSlots.Length) Array.Resize(ref _freeSlots, _freeSlots.Length * 2);
        _freeSlots[_freeCount++] = slot;
    }

    /// <summary>Objects the scripts currently hold (for tests and diagnostics).</summary>
    internal int LiveObjects => _usedSlots - 1 - _freeCount;

    // The registry reference of a type's instance metatable, built on the type's first object.
    int MetaTableOf(IntPtr L, Type type)
    {
        if (_metaRefs.TryGetValue(type, out int r)) return r;
        var ct = ClrType.Of(type);
        int top = lua_gettop(L);
        lua_rawgeti(L, RegistryIndex, _instanceMetaRef);
        PushString(L, ct.Name);
        bool raising = LuaShim.Available;
        PushGroups(L, ct.Methods, raising);
        PushIds(L, ct.FieldIds, ct.Fields, read: true);
        PushIds(L, ct.FieldIds, ct.Fields, read: false);
        PushClosure(L, ClrDispatch.Get, ct.Id);
        PushClosure(L, ClrDispatch.Set, ct.Id);
        PushClosure(L, ClrDispatch.Eq);
        PushClosure(L, ClrDispatch.ToStr);
        PushClosure(L, ClrDispatch.Gc);
        lua_createtable(L, 0, ct.Operators.Count);
        foreach (var (ev, g) in ct.Operators)
        {
            PushString(L, ev);
            PushClosure(L, ClrDispatch.Call, g.Id);
            lua_rawset(L, -3);
        }
        if (typeof(Delegate).IsAssignableFrom(type) && ct.Methods.TryGetValue("Invoke", out var invoke)) PushClosure(L, ClrDispatch.Call, invoke.Id);
        else lua_pushnil(L);
        if (raising)
        {
            // helper at top+1, then name, methods (top+3), multi, getters (top+5), setters (top+6)
            LuaShim.PushAccess(L, true, ClrDispatch.Get, ct.Id, _id, top + 3, top + 5);
            LuaShim.PushAccess(L, false, ClrDispatch.Set, ct.Id, _id, top + 3, top + 6);
        }
        else { lua_pushnil(L); lua_pushnil(L); }
        CallHelper(L, top, 14);
        r = luaL_ref(L, RegistryIndex);
        _metaRefs[type] = r;
        return r;
    }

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
        bool outermost = t_callDepth == 0, spent = false;
        if (outermost) ArmBudget();
        t_callDepth++;
        try { status = _state.PCall(nargs, nresults, top + 1); }
        finally
        {
            t_callDepth--;
            if (outermost) spent = DisarmBudget();
        }
        if (spent && status == LuaStatus.OK)
        {
            // The script caught the budget's error and returned: the call still failed.
            _state.SetTop(top);
            Report(BudgetExceeded, "");
            return false;
        }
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
            string message = DescribeError(p, 1);
            _pendingMessage = message;
            L.Traceback(L, message, 1);
        }
        catch (Exception e)
        {
            L.PushString("error while reporting a script error: " + e.Message);
        }
        return 1;
    }

    // The text of an error value. Nothing here may raise a Lua error (this runs in managed code):
    // a value's __tostring runs in a protected call, and its own failure becomes part of the text.
    string DescribeError(IntPtr L, int index)
    {
        if (_budgetSpent) return BudgetExceeded;
        int type = lua_type(L, index);
        switch (type)
        {
            case TString:
            case TNumber:
                lua_pushvalue(L, index);
                string text = ToText(L, -1) ?? "";
                lua_pop(L, 1);
                return text;
            case TNil:
                return "nil";
            case TUserData when ObjectAt(L, index) is Exception e:
                return e.GetType().Name + ": " + e.Message;
        }
        int top = lua_gettop(L);
        if (lua_checkstack(L, 4) == 0) return TypeName(type) + " error value";
        lua_rawgeti(L, RegistryIndex, _safeToStringRef);
        lua_pushvalue(L, index);
        string result;
        if (lua_pcallk(L, 1, 2, 0, IntPtr.Zero, IntPtr.Zero) != 0)
            result = "a " + TypeName(type) + " error value that could not be described: " + (ToText(L, -1) ?? "");
        else if (lua_type(L, -2) == TString)
            result = ToText(L, -2) ?? "";
        else
            result = "a " + TypeName(type) + " error value whose __tostring failed: " + (lua_type(L, -1) == TString ? ToText(L, -1) : TypeName(lua_type(L, -1)));
        lua_settop(L, top);
        return result;
    }

    // ---- time budget --------------------------------------------------------------------------

    const int HookInterval = 4096;
    [ThreadStatic] static ScriptRuntime? t_budgetRuntime;
    [ThreadStatic] static TimeSpan t_deadline;

    void ArmBudget()
    {
        _budgetSpent = false;
        if (CallBudget <= TimeSpan.Zero) { t_budgetRuntime = null; return; }
        t_deadline = BudgetClock() + CallBudget;
        t_budgetRuntime = this;
    }

    bool DisarmBudget()
    {
        t_budgetRuntime = null;
        if (!_budgetSpent) return false;
        _budgetSpent = false;
        if (!_disposed) lua_sethook(_state.Handle, (void*)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, void>)&BudgetHook, MaskCount, HookInterval);
        return true;
    }

    // Every HookInterval instructions of any thread of the state. Once the running call's budget
    // is spent, the library's lua_error becomes this thread's hook for the next instruction.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void BudgetHook(IntPtr L, IntPtr ar)
    {
        var rt = t_budgetRuntime;
        if (rt is null) return;
        try
        {
            if (rt.BudgetClock() < t_deadline) return;
        }
        catch (Exception) { return; }
        rt._budgetSpent = true;
        lua_sethook(L, NativeLuaError, MaskCount, 1);
    }

    internal void Report(string message, string traceback)
    {
        var handler = OnError;
        if (handler is null) { Engine.Debug.LogError(message + "\n" + traceback); return; }
        try { handler(message, traceback); }
        catch (Exception e) { Engine.Debug.LogException(e); }
    }

    // ---- references ---------------------------------------------------------------------------

    internal int RefCopy(KeraLua.Lua L, int index) => RefCopy(L.Handle, index);

    // The registry is shared by every thread of the state, so a coroutine's value is referenced
    // from the coroutine itself.
    internal int RefCopy(IntPtr L, int index)
    {
        lua_pushvalue(L, index);
        return luaL_ref(L, RegistryIndex);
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
        _names.Clear();
        _disposed = true;
        _state.Dispose();   // runs the collector's finalizers, which still need this runtime's id
        lock (s_idLock) s_runtimes[_id] = null;
    }

    const string HelperChunk = """
        local ERR = ...
        local type, rawget, rawset, setmetatable, load, error, pairs, pcall, tostring, select =
          type, rawget, rawset, setmetatable, load, error, pairs, pcall, tostring, select
        local gmatch = string.gmatch
        local package = package
        local H = {}
        -- The sandbox: no files, no processes, no native libraries, no binary chunks.
        do
          local G, loaded = _G, package.loaded
          G.dofile, G.loadfile = nil, nil
          G.load = function(chunk, name, mode, ...)
            if select("#", ...) > 0 then return load(chunk, name, "t", (...)) end
            return load(chunk, name, "t")
          end
          G.io, loaded.io = nil, nil
          local os = G.os
          local safeOs = { time = os.time, clock = os.clock, date = os.date, difftime = os.difftime }
          G.os, loaded.os = safeOs, safeOs
          local safeDebug = { traceback = G.debug.traceback }
          G.debug, loaded.debug = safeDebug, safeDebug
          package.loadlib, package.cpath, package.path, package.searchpath = nil, nil, nil, nil
          package.searchers = {}
        end
        function H.safeToString(e)
          local ok, s = pcall(tostring, e)
          if ok and type(s) == "string" then return s end
          return nil, s
        end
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
        -- Calls into C# never raise errors themselves: a failed call returns ERR and the message,
        -- and these wrappers raise it from Lua, at the script's position.
        local function wrap1(cf)
          return function(...)
            local r, e = cf(...)
            if r == ERR then error(e, 2) end
            return r
          end
        end
        local function pass(r, ...)
          if r == ERR then error((...), 2) end
          return r, ...
        end
        local function wrapN(cf)
          return function(...) return pass(cf(...)) end
        end
        function H.instanceMeta(name, raw, multi, getters, setters, get, set, eq, tostr, gc, ops, call, nindex, nnewindex)
          local mt = { __name = name, __metatable = name, __eq = eq, __tostring = tostr, __gc = gc }
          for ev, cf in pairs(ops) do
            local f = wrap1(cf)
            if ev == "__unm" then mt[ev] = function(a) return f(a) end else mt[ev] = f end
          end
          if call then mt.__call = wrap1(call) end
          -- Native access: the method table holds closures that raise their own errors.
          if nindex then
            mt.__index, mt.__newindex = nindex, nnewindex
            return mt
          end
          local methods = {}
          for k, cf in pairs(raw) do methods[k] = multi[k] and wrapN(cf) or wrap1(cf) end
          mt.__index = function(o, k)
            local m = methods[k]
            if m ~= nil then return m end
            local r, e = get(o, getters[k], k)
            if r == ERR then error(e, 2) end
            return r
          end
          mt.__newindex = function(o, k, v)
            local r, e = set(o, setters[k], k, v)
            if r == ERR then error(e, 2) end
          end
          return mt
        end
        function H.classTable(t, name, raw, multi, getters, setters, get, set, ctor, ctorMulti, raising)
          for k, cf in pairs(raw) do rawset(t, k, raising and cf or (multi[k] and wrapN(cf) or wrap1(cf))) end
          local mt = { __name = name, __metatable = name }
          mt.__tostring = function() return name end
          mt.__index = function(_, k)
            local id = getters[k]
            if id == nil then return nil end
            local r, e = get(id, k)
            if r == ERR then error(e, 2) end
            return r
          end
          mt.__newindex = function(_, k, v)
            local r, e = set(setters[k], k, v)
            if r == ERR then error(e, 2) end
          end
          if ctor and ctorMulti then
            mt.__call = function(_, ...) return pass(ctor(...)) end
          elseif ctor then
            mt.__call = function(_, ...)
              local r, e = ctor(...)
              if r == ERR then error(e, 2) end
              return r
            end
          end
          return setmetatable(t, mt)
        end
        function H.installSearcher(fetch)
          local searchers = package.searchers
          searchers[#searchers + 1] = (function(name)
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
