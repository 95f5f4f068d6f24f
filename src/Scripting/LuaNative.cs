// The few Lua C entry points that the binding calls directly to avoid the per-call copies of
// the managed wrapper (it encodes every pushed text into a new array). Same native library.
using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;

namespace Scripting;

static unsafe partial class LuaNative
{
    const string Library = "lua54";

    [LibraryImport(Library)]
    [UnmanagedCallConv(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static partial IntPtr lua_pushlstring(IntPtr L, byte* s, nuint len);

    /// <summary>Pushes a text as UTF-8 without allocating for texts up to 512 bytes.</summary>
    public static void PushString(KeraLua.Lua L, string s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length);
        if (max <= 512)
        {
            byte* buffer = stackalloc byte[max];
            int n = Encoding.UTF8.GetBytes(s, new Span<byte>(buffer, max));
            lua_pushlstring(L.Handle, buffer, (nuint)n);
            return;
        }
        byte[] rented = ArrayPool<byte>.Shared.Rent(max);
        try
        {
            int n = Encoding.UTF8.GetBytes(s, rented);
            fixed (byte* p = rented) lua_pushlstring(L.Handle, p, (nuint)n);
        }
        finally { ArrayPool<byte>.Shared.Return(rented); }
    }
}
