// A field or property: a getter and a setter stub, each compiled on first use.
using System.Linq.Expressions;
using System.Reflection;
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>A field or property: a getter and a setter stub, each compiled on first use.</summary>
sealed class Accessor
{
    public readonly string Name;        // "FixtureMain.field"
    public readonly MemberInfo Member;
    public readonly ArgSpec Spec;
    /// <summary>
    /// For properties the public accessors decide, so one with a private setter counts as
    /// read-only. Get and Set test these flags before any stub is compiled.
    /// </summary>
    public readonly bool CanRead, CanWrite;
    /// <summary>
    /// Null until first use. Get and Set read them without the lock; a thread that still sees null
    /// goes into the compile method, which looks again under the lock.
    /// </summary>
    CallStub? _get, _set;

    public Accessor(string name, MemberInfo member)
    {
        Name = name; Member = member;
        switch (member)
        {
            case FieldInfo f:
                Spec = ArgSpec.For(f.FieldType);
                CanRead = true;
                // A readonly or const field refuses writes.
                CanWrite = !f.IsInitOnly && !f.IsLiteral;
                break;
            case PropertyInfo p:
                Spec = ArgSpec.For(p.PropertyType);
                CanRead = p.GetGetMethod() is not null;
                CanWrite = p.GetSetMethod() is not null;
                break;
            default: throw new ArgumentException(member.ToString());
        }
    }

    /// <summary>
    /// Either accessor tells whether a property is static. One of them must be public, which holds
    /// because the compile methods run after the CanRead or CanWrite test.
    /// </summary>
    bool IsStatic => Member is FieldInfo { IsStatic: true } || Member is PropertyInfo p && (p.GetGetMethod() ?? p.GetSetMethod())!.IsStatic;

    /// <summary>
    /// Returns 1, the number of values pushed. The getter stub ignores its last two arguments,
    /// hence the zeros.
    /// </summary>
    public int Get(IntPtr L, ScriptRuntime rt, object? self)
    {
        if (!CanRead) throw new ScriptCallException("'" + Name + "' cannot be read");
        return (_get ?? CompileGet())(L, rt, self, 0, 0);
    }

    public int Set(IntPtr L, ScriptRuntime rt, object? self, int valueIndex)
    {
        if (!CanWrite) throw new ScriptCallException("'" + Name + "' is read-only");
        // Must come before the stub runs: the readers that Spec.Read builds on do not check the
        // value again.
        if (Spec.Match(rt, L, valueIndex) == 0)
            throw new ScriptCallException("bad value for '" + Name + "' (" + Spec + " expected, got " + ArgSpec.Describe(rt, L, valueIndex, Spec) + ")");
        return (_set ?? CompileSet())(L, rt, self, valueIndex, 1);
    }

    (ParameterExpression L, ParameterExpression rt, ParameterExpression self, ParameterExpression first, ParameterExpression nargs, Expression? target) Parameters()
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var rt = Expression.Parameter(typeof(ScriptRuntime), "rt");
        var self = Expression.Parameter(typeof(object), "self");
        var first = Expression.Parameter(typeof(int), "first");
        var nargs = Expression.Parameter(typeof(int), "nargs");
        // Expression trees want a null target for a static member; an instance member gets one
        // built from self.
        return (L, rt, self, first, nargs, IsStatic ? null : Overload.Target(self, Member.DeclaringType!));
    }

    CallStub CompileGet()
    {
        lock (this)
        {
            if (_get is not null) return _get;
            var (L, rt, self, first, nargs, target) = Parameters();
            // A const field's value is fetched once by reflection and baked into the stub as a
            // constant.
            Expression value = Member is FieldInfo { IsLiteral: true } lit
                ? Expression.Constant(lit.GetValue(null), lit.FieldType)
                : Expression.MakeMemberAccess(target, Member);
            var body = Expression.Block(typeof(int), ClrPush.Expr(rt, L, value), Expression.Constant(1));
            return _get = Expression.Lambda<CallStub>(body, L, rt, self, first, nargs).Compile();
        }
    }

    CallStub CompileSet()
    {
        lock (this)
        {
            if (_set is not null) return _set;
            var (L, rt, self, first, nargs, target) = Parameters();
            var assign = Expression.Assign(Expression.MakeMemberAccess(target, Member), Spec.Read(L, rt, first));
            // The assignment's own value is dropped; the 0 says that nothing was pushed.
            var body = Expression.Block(typeof(int), assign, Expression.Constant(0));
            return _set = Expression.Lambda<CallStub>(body, L, rt, self, first, nargs).Compile();
        }
    }
}
