// The native closures of native/luashim.c, which call the binding's managed entry points and
// raise their failures as Lua errors from native code (a Lua error must never be raised across
// managed frames). Loaded once per process from the program's folder; when the library is not
// there (no C compiler at build time), the binding raises from small Lua wrappers instead.
using System.Runtime.InteropServices;
using static Scripting.LuaNative;

namespace Scripting;

static unsafe class LuaShim
{
    [StructLayout(LayoutKind.Sequential)]
    struct Api
    {
        public void* TouserData, Type, PushValue, RawGet, SetTop, Rotate, Concat, Error, Where, ErrorToken;
    }

    public static readonly bool Available;
    public static readonly delegate* unmanaged[Cdecl]<IntPtr, int> Call, Index, NewIndex;

    static LuaShim()
    {
        try
        {
            string dir = Path.GetDirectoryName(typeof(LuaShim).Assembly.Location) is { Length: > 0 } d ? d : AppContext.BaseDirectory;
            string path = Path.Combine(dir, "libluashim.so");
            if (!File.Exists(path) || !NativeLibrary.TryLoad(path, out var shim)) return;
            var lua = NativeLibrary.Load("lua54", typeof(LuaShim).Assembly, null);
            var api = new Api
            {
                TouserData = Export(lua, "lua_touserdata"), Type = Export(lua, "lua_type"),
                PushValue = Export(lua, "lua_pushvalue"), RawGet = Export(lua, "lua_rawget"),
                SetTop = Export(lua, "lua_settop"), Rotate = Export(lua, "lua_rotate"),
                Concat = Export(lua, "lua_concat"), Error = Export(lua, "lua_error"),
                Where = Export(lua, "luaL_where"), ErrorToken = ClrDispatch.ErrorToken,
            };
            ((delegate* unmanaged[Cdecl]<Api*, void>)Export(shim, "shim_init"))(&api);
            Call = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>>)Export(shim, "shim_call_fn"))();
            Index = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>>)Export(shim, "shim_index_fn"))();
            NewIndex = ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int>>)Export(shim, "shim_newindex_fn"))();
            Available = true;
        }
        catch (Exception e)
        {
            Engine.Debug.LogWarning("script binding: native closures unavailable (" + e.Message + "); errors are raised from Lua wrappers");
            Available = false;
        }
    }

    static void* Export(IntPtr lib, string name) => (void*)NativeLibrary.GetExport(lib, name);

    /// <summary>Pushes the closure that calls a managed entry with upvalues (id, runtime id).</summary>
    public static void PushCall(IntPtr L, delegate* unmanaged[Cdecl]<IntPtr, int> entry, long id, long runtimeId)
    {
        lua_pushinteger(L, id);
        lua_pushinteger(L, runtimeId);
        lua_pushlightuserdata(L, entry);
        lua_pushcclosure(L, Call, 3);
    }

    /// <summary>Pushes an __index (or __newindex) closure of a type: the method table at
    /// <paramref name="methodsIdx"/> and the member ids by name at <paramref name="idsIdx"/>.</summary>
    public static void PushAccess(IntPtr L, bool index, delegate* unmanaged[Cdecl]<IntPtr, int> entry, long typeId, long runtimeId, int methodsIdx, int idsIdx)
    {
        lua_pushinteger(L, typeId);
        lua_pushinteger(L, runtimeId);
        lua_pushlightuserdata(L, entry);
        lua_pushvalue(L, methodsIdx);
        lua_pushvalue(L, idsIdx);
        lua_pushcclosure(L, index ? Index : NewIndex, 5);
    }
}
