// Pushing a result of a known static type.
using System.Linq.Expressions;
using System.Reflection;
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>Pushing a result of a known static type.</summary>
static class ClrPush
{
    /// <summary>
    /// Reflection looks for the one overload whose second parameter is a raw IntPtr state. Single
    /// throws during type initialization if none or several match.
    /// </summary>
    static readonly MethodInfo s_push = typeof(ScriptValue).GetMethods(BindingFlags.NonPublic | BindingFlags.Static)
        .Single(m => m.Name == nameof(ScriptValue.Push) && m.GetParameters()[1].ParameterType == typeof(IntPtr));
    static readonly MethodInfo s_pushObject = typeof(ScriptValue).GetMethods(BindingFlags.NonPublic | BindingFlags.Static)
        .Single(m => m.Name == nameof(ScriptValue.PushObject) && m.GetParameters()[1].ParameterType == typeof(IntPtr));

    public static Expression Expr(Expression rt, Expression L, Expression value)
    {
        var t = value.Type;
        // An enum is pushed as its underlying number, so a byte-backed enum takes the same
        // Push<byte> path as a plain byte.
        if (t.IsEnum) { t = Enum.GetUnderlyingType(t); value = Expression.Convert(value, t); }
        if (t.IsPrimitive || t == typeof(string))
            return Expression.Call(s_push.MakeGenericMethod(t), rt, L, value);
        // Anything else is boxed or upcast to object, whatever its static type.
        return Expression.Call(s_pushObject, rt, L, Expression.Convert(value, typeof(object)));
    }
}
