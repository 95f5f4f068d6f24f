// One parameter of a bound method as the dispatcher reads it: its type and how it is read.
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>
/// For classifies a C# type once into a kind, with a range where one applies. Match then scores a
/// Lua value against it at call time, and Read builds the expression that fetches the value through
/// ArgRead. Read relies on Match having returned more than 0 for the same value, so a change to
/// what one accepts needs the same change in the other.
/// </summary>
sealed class ArgSpec
{
    public readonly Type Type;
    public readonly ArgKind Kind;
    /// <summary>
    /// Inclusive bounds for numbers given to the Integer, UInt64, Char and Enum kinds; left at 0
    /// and not consulted for the others.
    /// </summary>
    public readonly long Min, Max;
    /// <summary>
    /// The spec of T when Type is T?, otherwise null.
    /// </summary>
    public readonly ArgSpec? Inner;
    readonly string _display;

    ArgSpec(Type type, ArgKind kind, long min = 0, long max = 0, ArgSpec? inner = null)
    {
        Type = type; Kind = kind; Min = min; Max = max; Inner = inner;
        _display = DisplayName(type);
    }

    /// <summary>
    /// Refuses types that cannot travel as an ordinary object or argument: pointers, ref structs
    /// such as Span, open generics and void. For does not make this test itself.
    /// </summary>
    public static bool Supported(Type t) =>
        !t.IsPointer && !t.IsByRefLike && !t.ContainsGenericParameters && t != typeof(void) && !t.IsFunctionPointer;

    public static ArgSpec For(Type t)
    {
        // Enums go first because Type.GetTypeCode reports an enum as its underlying type; further
        // down it would become a plain Integer and its member names would be refused.
        if (t.IsEnum)
        {
            var (min, max) = Range(Enum.GetUnderlyingType(t));
            return new ArgSpec(t, ArgKind.Enum, min, max);
        }
        if (Nullable.GetUnderlyingType(t) is { } inner) return new ArgSpec(t, ArgKind.Nullable, inner: For(inner));
        switch (Type.GetTypeCode(t))
        {
            case TypeCode.SByte: case TypeCode.Byte: case TypeCode.Int16: case TypeCode.UInt16:
            case TypeCode.Int32: case TypeCode.UInt32: case TypeCode.Int64:
                var (min, max) = Range(t);
                return new ArgSpec(t, ArgKind.Integer, min, max);
            // Lua integers are signed 64-bit, so the range for numbers stops at long.MaxValue;
            // larger values are matched as strings.
            case TypeCode.UInt64: return new ArgSpec(t, ArgKind.UInt64, 0, long.MaxValue);
            case TypeCode.Char: return new ArgSpec(t, ArgKind.Char, 0, char.MaxValue);
            case TypeCode.Single: return new ArgSpec(t, ArgKind.Single);
            case TypeCode.Double: return new ArgSpec(t, ArgKind.Double);
            case TypeCode.Decimal: return new ArgSpec(t, ArgKind.Decimal);
            case TypeCode.Boolean: return new ArgSpec(t, ArgKind.Bool);
            case TypeCode.String: return new ArgSpec(t, ArgKind.String);
        }
        if (t == typeof(byte[])) return new ArgSpec(t, ArgKind.Bytes);
        if (t == typeof(object)) return new ArgSpec(t, ArgKind.Object);
        if (t == typeof(ScriptFunction)) return new ArgSpec(t, ArgKind.Function);
        if (t == typeof(ScriptTable)) return new ArgSpec(t, ArgKind.Table);
        // Delegate and MulticastDelegate themselves have no signature to build a script callback
        // for, so they fall through to Reference.
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
            return new ArgSpec(t, ArgKind.Delegate);
        return new ArgSpec(t, ArgKind.Reference);
    }

    /// <summary>
    /// Gives byte 0 to 255, for example. The UInt64 arm serves enums based on ulong, and the last
    /// arm covers long.
    /// </summary>
    static (long, long) Range(Type t) => Type.GetTypeCode(t) switch
    {
        TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
        TypeCode.Byte => (byte.MinValue, byte.MaxValue),
        TypeCode.Int16 => (short.MinValue, short.MaxValue),
        TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
        TypeCode.Int32 => (int.MinValue, int.MaxValue),
        TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
        TypeCode.UInt64 => (0, long.MaxValue),
        _ => (long.MinValue, long.MaxValue),
    };

    public static string DisplayName(Type t)
    {
        // Works from the outside in: int? gives "int?", and a Dictionary of string to int[] gives
        // "Dictionary<string, int[]>".
        if (Nullable.GetUnderlyingType(t) is { } n) return DisplayName(n) + "?";
        return Type.GetTypeCode(t) switch
        {
            TypeCode.SByte => "sbyte", TypeCode.Byte => "byte", TypeCode.Int16 => "short", TypeCode.UInt16 => "ushort",
            TypeCode.Int32 when !t.IsEnum => "int", TypeCode.UInt32 when !t.IsEnum => "uint",
            TypeCode.Int64 when !t.IsEnum => "long", TypeCode.UInt64 when !t.IsEnum => "ulong",
            TypeCode.Char => "char", TypeCode.Single => "float", TypeCode.Double => "double", TypeCode.Decimal => "decimal",
            TypeCode.Boolean => "bool", TypeCode.String => "string",
            _ => t == typeof(object) ? "object"
                : t.IsArray ? DisplayName(t.GetElementType()!) + "[]"
                : t.IsGenericType ? GenericBaseName(t) + "<" + string.Join(", ", t.GetGenericArguments().Select(DisplayName)) + ">"
                : ScriptRuntime.DefaultGlobalName(t),
        };
    }

    // A type nested in a generic one (Dictionary<K, V>.KeyCollection) is generic without a
    // backtick in its own name.
    static string GenericBaseName(Type t)
    {
        // Cuts the arity mark: "List`1" becomes "List".
        int tick = t.Name.IndexOf('`');
        return tick >= 0 ? t.Name[..tick] : t.Name;
    }

    public override string ToString() => _display;

    // ---- checking -----------------------------------------------------------------------------

    /// <summary>How well the value at idx fits: 0 not at all, 1 loosely (by coercion), 2 well,
    /// 3 exactly.</summary>
    public unsafe int Match(ScriptRuntime rt, IntPtr L, int idx)
    {
        int t = lua_type(L, idx);
        switch (Kind)
        {
            case ArgKind.Integer:
            case ArgKind.UInt64:
            case ArgKind.Char:
            case ArgKind.Enum:
                if (t == TNumber)
                {
                    int isnum;
                    // Lua also converts a float with a whole value. For a byte, 3 scores 3, 3.0
                    // scores 2, and both 3.5 and 256 score 0.
                    long v = lua_tointegerx(L, idx, &isnum);
                    if (isnum == 0 || v < Min || v > Max) return 0;
                    return lua_isinteger(L, idx) != 0 ? 3 : 2;
                }
                // A string can still suit UInt64, Char or Enum. Plain Integer falls to the last
                // return, so "5" is refused for an int although Lua itself could coerce it.
                if (t != TString) return 0;
                if (Kind == ArgKind.UInt64) return ScriptValue.TryParseUInt64(ToText(L, idx), out _) ? 2 : 0;
                // The length is in bytes, so a character that takes two bytes in UTF-8 is refused.
                if (Kind == ArgKind.Char) return lua_rawlen(L, idx) == 1 ? 2 : 0;
                // The name must match one member exactly, including case; a comma-separated list
                // of flags does not pass.
                if (Kind == ArgKind.Enum) return System.Enum.IsDefined(Type, ToText(L, idx) ?? "") ? 2 : 0;
                return 0;
            case ArgKind.Single:
            case ArgKind.Double:
            case ArgKind.Decimal:
                // The mirror of the integer case: 3 scores 2 here but 3 for an int, while 3.5
                // scores 3 here and 0 for an int.
                return t != TNumber ? 0 : lua_isinteger(L, idx) != 0 ? 2 : 3;
            case ArgKind.Bool:
                // Lua truthiness is not applied: nil and 0 are refused.
                return t == TBoolean ? 3 : 0;
            case ArgKind.String:
                // A number scores lowest, so a numeric parameter that accepts it fits better than
                // a string one.
                return t switch { TString => 3, TNil => 2, TNumber => 1, _ => 0 };
            case ArgKind.Bytes:
                return t switch { TString => 3, TNil => 2, TUserData => rt.ObjectAt(L, idx) is byte[] ? 3 : 0, _ => 0 };
            case ArgKind.Object:
                // Takes anything, nil included, at the lowest passing score, so a more specific
                // type that fits well ranks above it.
                return 1;
            case ArgKind.Function:
                return t switch { TFunction => 3, TNil => 2, _ => 0 };
            case ArgKind.Table:
                return t switch { TTable => 3, TNil => 2, _ => 0 };
            case ArgKind.Delegate:
                return t switch { TFunction => 3, TNil => 2, TUserData => Type.IsInstanceOfType(rt.ObjectAt(L, idx)) ? 3 : 0, _ => 0 };
            case ArgKind.Nullable:
                // Nil is an exact fit here, above the 2 it scores for a reference type; other
                // values score as they would for the inner type.
                return t == TNil ? 3 : Inner!.Match(rt, L, idx);
            default:
                // Nil cannot become a struct, but it can stand for a null reference.
                if (t == TNil) return Type.IsValueType ? 0 : 2;
                if (t != TUserData) return 0;
                object? o = rt.ObjectAt(L, idx);
                if (o is null) return 0;
                // The exact class beats a base class or interface: a derived object scores 2 for
                // its base type.
                return o.GetType() == Type ? 3 : Type.IsInstanceOfType(o) ? 2 : 0;
        }
    }

    /// <summary>What the value at idx is, for a refusal: "table", "number with no integer
    /// representation", "integer out of range", "FixtureMain".</summary>
    public static unsafe string Describe(ScriptRuntime rt, IntPtr L, int idx, ArgSpec? expected)
    {
        int t = lua_type(L, idx);
        // The second half looks through a nullable, so an int? refusal is explained like an int
        // one.
        if (t == TNumber && expected is { Kind: ArgKind.Integer or ArgKind.UInt64 or ArgKind.Char or ArgKind.Enum }
            || t == TNumber && expected is { Kind: ArgKind.Nullable, Inner.Kind: ArgKind.Integer or ArgKind.UInt64 or ArgKind.Char or ArgKind.Enum })
        {
            int isnum;
            // Meant for a value that Match refused: once the conversion works, the range is the
            // remaining reason and is not tested again. For a byte, 2.5 has no integer
            // representation and 300 is out of range.
            long v = lua_tointegerx(L, idx, &isnum);
            if (isnum == 0) return "number with no integer representation";
            return "integer " + v.ToString(CultureInfo.InvariantCulture) + " out of range";
        }
        // Names the C# type of a wrapped object; a userdata with no object behind it falls back to
        // the Lua type name.
        if (t == TUserData && rt.ObjectAt(L, idx) is { } o) return DisplayName(o.GetType());
        return TypeName(t);
    }

    // ---- reading (after Match accepted the value) ---------------------------------------------

    /// <summary>An expression reading the argument at idx as this parameter's type.</summary>
    public Expression Read(Expression L, Expression rt, Expression idx)
    {
        // Nothing is read here; the tree runs later inside the compiled stub. Each branch must
        // yield exactly Type, because expression trees do not add implicit conversions.
        switch (Kind)
        {
            case ArgKind.Integer:
                // Expression.Convert does not check for overflow, so it is the Min and Max test in
                // Match that keeps the narrowing from dropping bits.
                return Expression.Convert(Expression.Call(Reader(nameof(ArgRead.Integer)), L, idx), Type);
            case ArgKind.UInt64:
                return Expression.Call(Reader(nameof(ArgRead.UInt64)), L, idx);
            case ArgKind.Char:
                return Expression.Call(Reader(nameof(ArgRead.Char)), L, idx);
            case ArgKind.Enum:
            {
                var underlying = System.Enum.GetUnderlyingType(Type);
                var raw = Expression.Call(Reader(nameof(ArgRead.EnumValue)), Expression.Constant(Type), L, idx);
                // Goes from long to the underlying type, then to the enum: for a byte enum, 3L
                // becomes (byte)3 and then the member.
                return Expression.Convert(Expression.Convert(raw, underlying), Type);
            }
            case ArgKind.Single:
            case ArgKind.Double:
            case ArgKind.Decimal:
                return Expression.Convert(Expression.Call(Reader(nameof(ArgRead.Number)), L, idx), Type);
            case ArgKind.Bool:
                return Expression.Call(Reader(nameof(ArgRead.Bool)), L, idx);
            case ArgKind.String:
                return Expression.Call(Reader(nameof(ArgRead.Text)), L, idx);
            case ArgKind.Bytes:
                return Expression.Call(Reader(nameof(ArgRead.Bytes)), rt, L, idx);
            case ArgKind.Object:
                return Expression.Call(Reader(nameof(ArgRead.Any)), rt, L, idx);
            case ArgKind.Function:
                return Expression.Call(Reader(nameof(ArgRead.Function)), rt, L, idx);
            case ArgKind.Table:
                return Expression.Call(Reader(nameof(ArgRead.Table)), rt, L, idx);
            case ArgKind.Delegate:
                return Expression.Convert(Expression.Call(Reader(nameof(ArgRead.Delegate)), Expression.Constant(Type), rt, L, idx), Type);
            case ArgKind.Nullable:
                // One branch runs, so the inner reader does not meet nil. The idx expression is
                // evaluated in the test and again in the inner read, so it must be free of side
                // effects, such as a plain parameter.
                return Expression.Condition(
                    Expression.Equal(Expression.Call(typeof(LuaNative).GetMethod(nameof(lua_type))!, L, idx), Expression.Constant(TNil)),
                    Expression.Default(Type),
                    Expression.Convert(Inner!.Read(L, rt, idx), Type));
            default:
                // Casts a class or unboxes a struct. Match has refused nil for value types, so the
                // unboxing does not meet it.
                return Expression.Convert(Expression.Call(Reader(nameof(ArgRead.Reference)), rt, L, idx), Type);
        }
    }

    /// <summary>
    /// Looks up by name alone, so a second public static overload of a reader in ArgRead would make
    /// GetMethod throw for an ambiguous match.
    /// </summary>
    static MethodInfo Reader(string name) => typeof(ArgRead).GetMethod(name, BindingFlags.Public | BindingFlags.Static)!;
}
