// Conversions between C# values and Lua values. Numbers: Lua integers are 64-bit, so every
// integral type up to long crosses exactly (an unsigned 32-bit uid arrives as a non-negative
// integer); ulong above long.MaxValue and 64-bit values meant for the wire cross as decimal text.
// Enumerations cross as their integer value, chars as their code. Floats become doubles.
// Script functions and tables come back as ScriptFunction and ScriptTable; everything else is
// a C# object reference (byte arrays included: a Lua string passed to a byte[] member converts).
using System.Globalization;
using System.Runtime.CompilerServices;
using KeraLua;

namespace Scripting;

public static class ScriptValue
{
    /// <summary>Decimal text of a 64-bit value, as the scripts receive 64-bit message values.</summary>
    public static string Int64ToText(long value) => value.ToString(CultureInfo.InvariantCulture);
    public static string UInt64ToText(ulong value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Parses decimal text from the scripts; false for anything that is not a plain integer.</summary>
    public static bool TryParseInt64(string? text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    public static bool TryParseUInt64(string? text, out ulong value) =>
        ulong.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    internal static long EnumToInt64(object e) =>
        Type.GetTypeCode(Enum.GetUnderlyingType(e.GetType())) is TypeCode.UInt64
            ? unchecked((long)System.Convert.ToUInt64(e, CultureInfo.InvariantCulture))
            : System.Convert.ToInt64(e, CultureInfo.InvariantCulture);

    // ---- push ---------------------------------------------------------------------------------

    /// <summary>Pushes a value without boxing for the primitive types.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Push<T>(ScriptRuntime rt, KeraLua.Lua L, T value) => Push(rt, L.Handle, value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void Push<T>(ScriptRuntime rt, IntPtr L, T value)
    {
        if (typeof(T) == typeof(int)) LuaNative.lua_pushinteger(L, Unsafe.As<T, int>(ref value));
        else if (typeof(T) == typeof(uint)) LuaNative.lua_pushinteger(L, Unsafe.As<T, uint>(ref value));
        else if (typeof(T) == typeof(long)) LuaNative.lua_pushinteger(L, Unsafe.As<T, long>(ref value));
        else if (typeof(T) == typeof(ulong))
        {
            ulong ul = Unsafe.As<T, ulong>(ref value);
            if (ul <= long.MaxValue) LuaNative.lua_pushinteger(L, (long)ul); else LuaNative.PushString(L, UInt64ToText(ul));
        }
        else if (typeof(T) == typeof(float)) LuaNative.lua_pushnumber(L, Unsafe.As<T, float>(ref value));
        else if (typeof(T) == typeof(double)) LuaNative.lua_pushnumber(L, Unsafe.As<T, double>(ref value));
        else if (typeof(T) == typeof(bool)) LuaNative.lua_pushboolean(L, Unsafe.As<T, bool>(ref value) ? 1 : 0);
        else if (typeof(T) == typeof(short)) LuaNative.lua_pushinteger(L, Unsafe.As<T, short>(ref value));
        else if (typeof(T) == typeof(ushort)) LuaNative.lua_pushinteger(L, Unsafe.As<T, ushort>(ref value));
        else if (typeof(T) == typeof(byte)) LuaNative.lua_pushinteger(L, Unsafe.As<T, byte>(ref value));
        else if (typeof(T) == typeof(sbyte)) LuaNative.lua_pushinteger(L, Unsafe.As<T, sbyte>(ref value));
        else if (typeof(T) == typeof(char)) LuaNative.lua_pushinteger(L, Unsafe.As<T, char>(ref value));
        else if (typeof(T) == typeof(string))
        {
            string? s = Unsafe.As<T, string?>(ref value);
            if (s is null) LuaNative.lua_pushnil(L); else LuaNative.PushString(L, s);
        }
        else PushObject(rt, L, value);
    }

    internal static void PushObject(ScriptRuntime rt, KeraLua.Lua L, object? value) => PushObject(rt, L.Handle, value);

    internal static void PushObject(ScriptRuntime rt, IntPtr L, object? value)
    {
        switch (value)
        {
            case null: LuaNative.lua_pushnil(L); break;
            case string s: LuaNative.PushString(L, s); break;
            case bool b: LuaNative.lua_pushboolean(L, b ? 1 : 0); break;
            case int i: LuaNative.lua_pushinteger(L, i); break;
            case uint u: LuaNative.lua_pushinteger(L, u); break;
            case long l: LuaNative.lua_pushinteger(L, l); break;
            case ulong ul:
                if (ul <= long.MaxValue) LuaNative.lua_pushinteger(L, (long)ul); else LuaNative.PushString(L, UInt64ToText(ul));
                break;
            case float f: LuaNative.lua_pushnumber(L, f); break;
            case double d: LuaNative.lua_pushnumber(L, d); break;
            case short sh: LuaNative.lua_pushinteger(L, sh); break;
            case ushort us: LuaNative.lua_pushinteger(L, us); break;
            case byte by: LuaNative.lua_pushinteger(L, by); break;
            case sbyte sb: LuaNative.lua_pushinteger(L, sb); break;
            case char c: LuaNative.lua_pushinteger(L, c); break;
            case decimal m: LuaNative.lua_pushnumber(L, (double)m); break;
            case Enum e: LuaNative.lua_pushinteger(L, EnumToInt64(e)); break;
            case ScriptReference r when ReferenceEquals(r.Runtime, rt) && r.IsValid:
                LuaNative.lua_rawgeti(L, LuaNative.RegistryIndex, r.Reference);
                break;
            case ScriptReference: LuaNative.lua_pushnil(L); break;
            default: rt.PushNetObject(L, value); break;
        }
    }

    // ---- pull ---------------------------------------------------------------------------------

    /// <summary>The value at a stack index as a C# object: null, bool, long, double, string,
    /// ScriptTable, ScriptFunction or the C# object a userdata stands for.</summary>
    internal static object? ToObject(ScriptRuntime rt, KeraLua.Lua L, int index) => ToObject(rt, L.Handle, index);

    internal static unsafe object? ToObject(ScriptRuntime rt, IntPtr L, int index)
    {
        switch (LuaNative.lua_type(L, index))
        {
            case LuaNative.TBoolean: return LuaNative.lua_toboolean(L, index) != 0;
            case LuaNative.TNumber:
                return LuaNative.lua_isinteger(L, index) != 0
                    ? (object)LuaNative.lua_tointegerx(L, index, null)
                    : LuaNative.lua_tonumberx(L, index, null);
            case LuaNative.TString: return LuaNative.ToText(L, index);
            case LuaNative.TTable: return new ScriptTable(rt, rt.RefCopy(L, index));
            case LuaNative.TFunction: return new ScriptFunction(rt, rt.RefCopy(L, index));
            case LuaNative.TUserData: return rt.ObjectAt(L, index);
            default: return null;
        }
    }

    /// <summary>The value at a stack index converted to T; T's zero value when it is not a value
    /// of that kind (numbers only from Lua numbers, booleans only from Lua booleans, text only
    /// from Lua strings). Floats convert to integral types by truncation.</summary>
    internal static T To<T>(ScriptRuntime rt, KeraLua.Lua L, int index)
    {
        var type = L.Type(index);
        if (typeof(T) == typeof(int)) { int v = type == LuaType.Number ? unchecked((int)ToInt64(L, index)) : 0; return Unsafe.As<int, T>(ref v); }
        if (typeof(T) == typeof(uint)) { uint v = type == LuaType.Number ? unchecked((uint)ToInt64(L, index)) : 0; return Unsafe.As<uint, T>(ref v); }
        if (typeof(T) == typeof(long)) { long v = type == LuaType.Number ? ToInt64(L, index) : 0; return Unsafe.As<long, T>(ref v); }
        if (typeof(T) == typeof(float)) { float v = type == LuaType.Number ? (float)L.ToNumber(index) : 0; return Unsafe.As<float, T>(ref v); }
        if (typeof(T) == typeof(double)) { double v = type == LuaType.Number ? L.ToNumber(index) : 0; return Unsafe.As<double, T>(ref v); }
        if (typeof(T) == typeof(bool)) { bool v = type == LuaType.Boolean && L.ToBoolean(index); return Unsafe.As<bool, T>(ref v); }
        if (typeof(T) == typeof(string)) { object? s = type == LuaType.String ? L.ToString(index, false) : null; return (T)s!; }
        if (typeof(T) == typeof(char))
        {
            char c = type switch
            {
                LuaType.Number => unchecked((char)ToInt64(L, index)),
                LuaType.String => L.ToString(index, false) is { Length: > 0 } s ? s[0] : '\0',
                _ => '\0',
            };
            return Unsafe.As<char, T>(ref c);
        }
        if (typeof(T) == typeof(byte[]))
        {
            object? b = type == LuaType.String ? L.ToBuffer(index, false) : rt.ObjectAt(L.Handle, index) as byte[];
            return (T)b!;
        }
        return Convert<T>(ToObject(rt, L, index));
    }

    /// <summary>Converts a pulled value (as ToObject gives it) to T; T's zero value when it does not fit.</summary>
    public static T Convert<T>(object? value)
    {
        if (value is T t) return t;
        if (value is null) return default!;
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        try
        {
            if (target.IsEnum && value is long or double)
                return (T)Enum.ToObject(target, value is long l ? l : (long)(double)value);
            if (value is long or double && target.IsPrimitive && target != typeof(bool))
            {
                if (target == typeof(float) || target == typeof(double))
                    return (T)System.Convert.ChangeType(value, target, CultureInfo.InvariantCulture);
                long n = value is long whole ? whole : (long)Math.Truncate((double)value);
                return (T)UncheckedNarrow(n, target);
            }
        }
        catch (Exception) { }
        return default!;
    }

    static object UncheckedNarrow(long n, Type target) => Type.GetTypeCode(target) switch
    {
        TypeCode.Int32 => unchecked((int)n),
        TypeCode.UInt32 => unchecked((uint)n),
        TypeCode.Int16 => unchecked((short)n),
        TypeCode.UInt16 => unchecked((ushort)n),
        TypeCode.Byte => unchecked((byte)n),
        TypeCode.SByte => unchecked((sbyte)n),
        TypeCode.UInt64 => unchecked((ulong)n),
        TypeCode.Char => unchecked((char)n),
        _ => n,
    };

    static long ToInt64(KeraLua.Lua L, int index)
    {
        if (L.IsInteger(index)) return L.ToInteger(index);
        double d = L.ToNumber(index);
        if (double.IsNaN(d)) return 0;
        if (d >= 9.2233720368547758e18) return long.MaxValue;
        if (d <= -9.2233720368547758e18) return long.MinValue;
        return (long)d;
    }
}
