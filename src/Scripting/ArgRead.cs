// The readers behind ArgSpec.Read; each one assumes its value was accepted.
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>The readers behind ArgSpec.Read; each one assumes its value was accepted.</summary>
static unsafe class ArgRead
{
    /// <summary>
    /// The null skips Lua's success flag, since Match has already seen that the number converts.
    /// </summary>
    public static long Integer(IntPtr L, int idx) => lua_tointegerx(L, idx, null);

    public static ulong UInt64(IntPtr L, int idx)
    {
        // Strings are the way in for values above long.MaxValue, because Match caps numbers there.
        // That cap also means the cast below meets no negative number.
        if (lua_type(L, idx) == TString && ScriptValue.TryParseUInt64(ToText(L, idx), out ulong u)) return u;
        return (ulong)lua_tointegerx(L, idx, null);
    }

    /// <summary>
    /// Match lets through one-byte strings, so the first character is the whole text; empty text
    /// would give '\0'.
    /// </summary>
    public static char Char(IntPtr L, int idx) =>
        lua_type(L, idx) == TString ? (ToText(L, idx) is { Length: > 0 } s ? s[0] : '\0') : (char)lua_tointegerx(L, idx, null);

    /// <summary>
    /// A string is taken as a member name, a number as the raw value. Both come back as a long,
    /// which ArgSpec.Read converts to the enum type.
    /// </summary>
    public static long EnumValue(Type enumType, IntPtr L, int idx) =>
        lua_type(L, idx) == TString
            ? ScriptValue.EnumToInt64(System.Enum.Parse(enumType, ToText(L, idx)!))
            : lua_tointegerx(L, idx, null);

    public static double Number(IntPtr L, int idx) => lua_tonumberx(L, idx, null);

    public static bool Bool(IntPtr L, int idx) => lua_toboolean(L, idx) != 0;

    /// <summary>
    /// Nil becomes null; a number, which Match accepts loosely, goes through ToText.
    /// </summary>
    public static string? Text(IntPtr L, int idx) => lua_type(L, idx) == TNil ? null : ToText(L, idx);

    public static byte[]? Bytes(ScriptRuntime rt, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TString => ToBytes(L, idx),
        TUserData => rt.ObjectAt(L, idx) as byte[],
        _ => null,
    };

    public static object? Any(ScriptRuntime rt, IntPtr L, int idx) => ScriptValue.ToObject(rt, L, idx);

    /// <summary>
    /// Nil gives null, in line with the score of 2 that Match gives it.
    /// </summary>
    public static ScriptFunction? Function(ScriptRuntime rt, IntPtr L, int idx) =>
        lua_type(L, idx) == TFunction ? new ScriptFunction(rt, rt.RefCopy(L, idx)) : null;

    public static ScriptTable? Table(ScriptRuntime rt, IntPtr L, int idx) =>
        lua_type(L, idx) == TTable ? new ScriptTable(rt, rt.RefCopy(L, idx)) : null;

    /// <summary>
    /// A script function is wrapped in a new delegate of the wanted type, while a delegate held in
    /// a userdata is handed back itself.
    /// </summary>
    public static Delegate? Delegate(Type delegateType, ScriptRuntime rt, IntPtr L, int idx) => lua_type(L, idx) switch
    {
        TFunction => ScriptDelegates.Create(delegateType, new ScriptFunction(rt, rt.RefCopy(L, idx))),
        TUserData => rt.ObjectAt(L, idx) as Delegate,
        _ => null,
    };

    public static object? Reference(ScriptRuntime rt, IntPtr L, int idx) => rt.ObjectAt(L, idx);
}
