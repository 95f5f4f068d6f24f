// The script-visible members of a C# type, built once per type by reflection and shared by every
// runtime: method groups (overloads by name), fields and properties (by id), the constructor
// group, the indexer and the operators. Each overload gets a call stub compiled from an
// expression tree on its first use; a stub reads its already checked arguments straight from the
// Lua stack, calls the member and pushes the results, so a call with numbers allocates nothing.
using System.Linq.Expressions;
using System.Reflection;
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>A compiled call: self is the checked target (null for statics), the script's
/// arguments start at <c>first</c>; returns the number of results pushed.</summary>
delegate int CallStub(IntPtr L, ScriptRuntime rt, object? self, int first, int nargs);

/// <summary>A refusal of a script call (bad arguments, unknown member): becomes a script error
/// with this message as it stands.</summary>
sealed class ScriptCallException(string message) : Exception(message);

sealed class Overload
{
    public readonly MethodBase Method;
    public readonly ArgSpec[] Params;   // the parameters the script passes (out parameters excluded)
    public readonly int Required;
    public readonly ArgSpec? Rest;      // element of a params array
    public readonly int Results;
    CallStub? _stub;

    public Overload(MethodBase method)
    {
        Method = method;
        var ps = method.GetParameters();
        var specs = new List<ArgSpec>();
        int required = 0, results = method is MethodInfo { ReturnType: var r } && r != typeof(void) ? 1 : 0;
        for (int i = 0; i < ps.Length; i++)
        {
            var p = ps[i];
            var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (p.ParameterType.IsByRef) results++;
            if (p.IsOut && p.ParameterType.IsByRef) continue;
            if (i == ps.Length - 1 && t.IsArray && p.IsDefined(typeof(ParamArrayAttribute)))
            {
                Rest = ArgSpec.For(t.GetElementType()!);
                continue;
            }
            specs.Add(ArgSpec.For(t));
            if (!p.IsOptional) required = specs.Count;
        }
        Params = [.. specs];
        Required = required;
        Results = results;
    }

    public static bool Supported(MethodBase m)
    {
        if (m.ContainsGenericParameters) return false;
        if (m is MethodInfo mi && mi.ReturnType != typeof(void) && (mi.ReturnType.IsByRef || !ArgSpec.Supported(mi.ReturnType))) return false;
        foreach (var p in m.GetParameters())
        {
            var t = p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType;
            if (!ArgSpec.Supported(t)) return false;
        }
        return true;
    }

    public int OutCount => Method.GetParameters().Count(p => p.IsOut && p.ParameterType.IsByRef);

    public bool Fits(int nargs) => nargs >= Required && (nargs <= Params.Length || Rest is not null);

    /// <summary>Sum of the arguments' fits, or 0 when one of them does not fit.</summary>
    public int Score(ScriptRuntime rt, IntPtr L, int first, int nargs)
    {
        int score = 1;
        for (int i = 0; i < nargs; i++)
        {
            var spec = i < Params.Length ? Params[i] : Rest!;
            int s = spec.Match(rt, L, first + i);
            if (s == 0) return 0;
            score += s;
        }
        return score;
    }

    /// <summary>The first argument that does not fit, or -1.</summary>
    public int Mismatch(ScriptRuntime rt, IntPtr L, int first, int nargs)
    {
        for (int i = 0; i < nargs; i++)
        {
            var spec = i < Params.Length ? Params[i] : Rest!;
            if (spec.Match(rt, L, first + i) == 0) return i;
        }
        return -1;
    }

    public ArgSpec SpecAt(int i) => i < Params.Length ? Params[i] : Rest!;

    public string Signature() =>
        "(" + string.Join(", ", Params.Select(p => p.ToString()).Concat(Rest is null ? [] : [Rest + "..."])) + ")";

    public CallStub Stub => _stub ?? Compile();

    CallStub Compile()
    {
        lock (this)
        {
            if (_stub is not null) return _stub;
            var L = Expression.Parameter(typeof(IntPtr), "L");
            var rt = Expression.Parameter(typeof(ScriptRuntime), "rt");
            var self = Expression.Parameter(typeof(object), "self");
            var first = Expression.Parameter(typeof(int), "first");
            var nargs = Expression.Parameter(typeof(int), "nargs");
            var vars = new List<ParameterExpression>();
            var body = new List<Expression>();
            var byRefs = new List<ParameterExpression>();
            var ps = Method.GetParameters();
            var callArgs = new Expression[ps.Length];
            int pos = 0;
            for (int i = 0; i < ps.Length; i++)
            {
                var p = ps[i];
                bool byRef = p.ParameterType.IsByRef;
                var t = byRef ? p.ParameterType.GetElementType()! : p.ParameterType;
                Expression value;
                if (byRef && p.IsOut)
                    value = Expression.Default(t);
                else if (Rest is not null && i == ps.Length - 1)
                {
                    var reader = ElementReader(Rest);
                    value = Expression.Call(typeof(Overload).GetMethod(nameof(ReadRest), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(Rest.Type), Expression.Constant(reader), L, rt,
                        Expression.Add(first, Expression.Constant(pos)), Expression.Subtract(nargs, Expression.Constant(pos)));
                }
                else
                {
                    var idx = Expression.Add(first, Expression.Constant(pos));
                    value = Params[pos].Read(L, rt, idx);
                    if (p.IsOptional)
                        value = Expression.Condition(Expression.GreaterThan(nargs, Expression.Constant(pos)), value, DefaultOf(p, t));
                    pos++;
                }
                if (byRef)
                {
                    var v = Expression.Variable(t, p.Name);
                    vars.Add(v);
                    body.Add(Expression.Assign(v, value));
                    byRefs.Add(v);
                    callArgs[i] = v;
                }
                else callArgs[i] = value;
            }
            Expression call = Method switch
            {
                ConstructorInfo ci => Expression.New(ci, callArgs),
                MethodInfo { IsStatic: true } mi => Expression.Call(mi, callArgs),
                MethodInfo mi => Expression.Call(Target(self, mi.DeclaringType!), mi, callArgs),
                _ => throw new NotSupportedException(Method.ToString()),
            };
            int count = 0;
            if (call.Type == typeof(void)) body.Add(call);
            else { body.Add(ClrPush.Expr(rt, L, call)); count++; }
            foreach (var v in byRefs) { body.Add(ClrPush.Expr(rt, L, v)); count++; }
            body.Add(Expression.Constant(count));
            var lambda = Expression.Lambda<CallStub>(Expression.Block(typeof(int), vars, body), L, rt, self, first, nargs);
            return _stub = lambda.Compile();
        }
    }

    /// <summary>The call target: the boxed value itself for structs, so that setters and
    /// mutating methods change the object the script holds.</summary>
    public static Expression Target(ParameterExpression self, Type declaring) =>
        declaring.IsValueType ? Expression.Unbox(self, declaring) : Expression.Convert(self, declaring);

    static Expression DefaultOf(ParameterInfo p, Type t)
    {
        object? d = p.HasDefaultValue ? p.DefaultValue : null;
        if (d is null || d is DBNull || d == Missing.Value) return Expression.Default(t);
        try
        {
            var target = Nullable.GetUnderlyingType(t) ?? t;
            object v = target.IsEnum ? Enum.ToObject(target, d) : d.GetType() == target ? d : Convert.ChangeType(d, target, System.Globalization.CultureInfo.InvariantCulture);
            return Expression.Convert(Expression.Constant(v, target), t);
        }
        catch (Exception) { return Expression.Default(t); }
    }

    internal static Func<IntPtr, ScriptRuntime, int, T> ElementReader<T>(ArgSpec spec) => (Func<IntPtr, ScriptRuntime, int, T>)ElementReader(spec);

    internal static Delegate ElementReader(ArgSpec spec)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var rt = Expression.Parameter(typeof(ScriptRuntime), "rt");
        var idx = Expression.Parameter(typeof(int), "idx");
        var type = typeof(Func<,,,>).MakeGenericType(typeof(IntPtr), typeof(ScriptRuntime), typeof(int), spec.Type);
        return Expression.Lambda(type, spec.Read(L, rt, idx), L, rt, idx).Compile();
    }

    static T[] ReadRest<T>(Func<IntPtr, ScriptRuntime, int, T> read, IntPtr L, ScriptRuntime rt, int start, int count)
    {
        if (count <= 0) return [];
        var a = new T[count];
        for (int i = 0; i < count; i++) a[i] = read(L, rt, start + i);
        return a;
    }
}

/// <summary>The overloads of one name: a method, a constructor, an indexer accessor or an operator.</summary>
sealed class MemberGroup
{
    public readonly int Id;
    public readonly string Name;        // "FixtureMain.Add", for messages
    public readonly Type Owner;
    public readonly bool IsInstance;
    public readonly Overload[] Overloads;
    public readonly bool MultiResult;

    public MemberGroup(int id, string name, Type owner, bool isInstance, IEnumerable<MethodBase> methods)
    {
        Id = id; Name = name; Owner = owner; IsInstance = isInstance;
        // The fewer out parameters, the earlier: FindObject(key) before FindObject(key, out kind).
        Overloads = [.. methods.Select(m => new Overload(m)).OrderBy(o => o.OutCount).ThenBy(o => o.Params.Length)];
        MultiResult = Overloads.Any(o => o.Results > 1);
    }

    public int Invoke(IntPtr L, ScriptRuntime rt)
    {
        int top = lua_gettop(L);
        object? self = null;
        int first = 1;
        if (IsInstance)
        {
            self = top >= 1 ? rt.ObjectAt(L, 1) : null;
            if (self is null || !Owner.IsInstanceOfType(self))
                throw new ScriptCallException("calling '" + Name + "' needs an object of type " + ArgSpec.DisplayName(Owner)
                    + " before ':' (got " + (top >= 1 ? ArgSpec.Describe(rt, L, 1, null) : "no value") + ")");
            first = 2;
        }
        int nargs = top - first + 1;
        var o = Pick(rt, L, first, nargs);
        // A C function always has room for 20 values (LUA_MINSTACK); asking costs a transition.
        if (o.Results + 4 > 20 && lua_checkstack(L, o.Results + 4) == 0) throw new ScriptCallException("stack overflow calling '" + Name + "'");
        return o.Stub(L, rt, self, first, nargs);
    }

    Overload Pick(ScriptRuntime rt, IntPtr L, int first, int nargs)
    {
        if (Overloads.Length == 1)
        {
            var only = Overloads[0];
            if (!only.Fits(nargs)) throw CountError(only, nargs);
            int bad = only.Mismatch(rt, L, first, nargs);
            if (bad >= 0) throw ArgError(only, rt, L, first, bad);
            return only;
        }
        Overload? best = null, fitting = null;
        int bestScore = 0, fits = 0;
        foreach (var o in Overloads)
        {
            if (!o.Fits(nargs)) continue;
            fits++;
            fitting = o;
            int s = o.Score(rt, L, first, nargs);
            if (s > bestScore) { best = o; bestScore = s; }
        }
        if (best is not null) return best;
        if (fits == 1) throw ArgError(fitting!, rt, L, first, fitting!.Mismatch(rt, L, first, nargs));
        throw NoOverload(rt, L, first, nargs);
    }

    // (Kept out of Pick: a lambda capturing Pick's parameters would allocate on every call.)
    ScriptCallException NoOverload(ScriptRuntime rt, IntPtr L, int first, int nargs)
    {
        var got = string.Join(", ", Enumerable.Range(0, Math.Max(nargs, 0)).Select(i => ArgSpec.Describe(rt, L, first + i, null)));
        return new("no overload of '" + Name + "' takes (" + got + "); there are "
            + string.Join(", ", Overloads.Select(o => o.Signature())));
    }

    ScriptCallException CountError(Overload o, int nargs) =>
        new("'" + Name + "' takes " + (o.Rest is not null ? "at least " + o.Required
            : o.Required == o.Params.Length ? o.Required.ToString() : o.Required + " to " + o.Params.Length)
            + " argument(s) " + o.Signature() + ", got " + nargs);

    ScriptCallException ArgError(Overload o, ScriptRuntime rt, IntPtr L, int first, int i)
    {
        var spec = o.SpecAt(i);
        return new("bad argument #" + (i + 1) + " to '" + Name + "' (" + spec + " expected, got "
            + ArgSpec.Describe(rt, L, first + i, spec) + ")");
    }
}

/// <summary>A field or property: a getter and a setter stub, each compiled on first use.</summary>
sealed class Accessor
{
    public readonly string Name;        // "FixtureMain.field"
    public readonly MemberInfo Member;
    public readonly ArgSpec Spec;
    public readonly bool CanRead, CanWrite;
    CallStub? _get, _set;

    public Accessor(string name, MemberInfo member)
    {
        Name = name; Member = member;
        switch (member)
        {
            case FieldInfo f:
                Spec = ArgSpec.For(f.FieldType);
                CanRead = true;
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

    bool IsStatic => Member is FieldInfo { IsStatic: true } || Member is PropertyInfo p && (p.GetGetMethod() ?? p.GetSetMethod())!.IsStatic;

    public int Get(IntPtr L, ScriptRuntime rt, object? self)
    {
        if (!CanRead) throw new ScriptCallException("'" + Name + "' cannot be read");
        return (_get ?? CompileGet())(L, rt, self, 0, 0);
    }

    public int Set(IntPtr L, ScriptRuntime rt, object? self, int valueIndex)
    {
        if (!CanWrite) throw new ScriptCallException("'" + Name + "' is read-only");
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
        return (L, rt, self, first, nargs, IsStatic ? null : Overload.Target(self, Member.DeclaringType!));
    }

    CallStub CompileGet()
    {
        lock (this)
        {
            if (_get is not null) return _get;
            var (L, rt, self, first, nargs, target) = Parameters();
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
            var body = Expression.Block(typeof(int), assign, Expression.Constant(0));
            return _set = Expression.Lambda<CallStub>(body, L, rt, self, first, nargs).Compile();
        }
    }
}

/// <summary>Pushing a result of a known static type.</summary>
static class ClrPush
{
    static readonly MethodInfo s_push = typeof(ScriptValue).GetMethods(BindingFlags.NonPublic | BindingFlags.Static)
        .Single(m => m.Name == nameof(ScriptValue.Push) && m.GetParameters()[1].ParameterType == typeof(IntPtr));
    static readonly MethodInfo s_pushObject = typeof(ScriptValue).GetMethods(BindingFlags.NonPublic | BindingFlags.Static)
        .Single(m => m.Name == nameof(ScriptValue.PushObject) && m.GetParameters()[1].ParameterType == typeof(IntPtr));

    public static Expression Expr(Expression rt, Expression L, Expression value)
    {
        var t = value.Type;
        if (t.IsEnum) { t = Enum.GetUnderlyingType(t); value = Expression.Convert(value, t); }
        if (t.IsPrimitive || t == typeof(string))
            return Expression.Call(s_push.MakeGenericMethod(t), rt, L, value);
        return Expression.Call(s_pushObject, rt, L, Expression.Convert(value, typeof(object)));
    }
}

/// <summary>Every script-visible member of one type, by name.</summary>
sealed class ClrType
{
    static readonly object s_lock = new();
    static readonly Dictionary<Type, ClrType> s_byType = [];
    static ClrType[] s_types = new ClrType[64];
    static MemberGroup[] s_groups = new MemberGroup[1024];
    static int s_typeCount, s_groupCount;

    public readonly int Id;
    public readonly Type Type;
    public readonly string Name;
    public readonly Dictionary<string, MemberGroup> Methods = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MemberGroup> StaticMethods = new(StringComparer.Ordinal);
    public readonly List<Accessor> Fields = [];
    public readonly List<Accessor> StaticFields = [];
    public readonly Dictionary<string, int> FieldIds = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> StaticFieldIds = new(StringComparer.Ordinal);
    public readonly List<(string Event, MemberGroup Group)> Operators = [];
    public MemberGroup? Constructor, IndexGet, IndexSet;
    public readonly ArgSpec? Element;     // arrays: the element rule
    Delegate? _elementReader;

    public static ClrType Of(Type t)
    {
        lock (s_lock)
        {
            if (s_byType.TryGetValue(t, out var ct)) return ct;
            ct = new ClrType(t, s_typeCount);
            if (s_typeCount == s_types.Length) Array.Resize(ref s_types, s_types.Length * 2);
            s_types[s_typeCount++] = ct;
            s_byType[t] = ct;
            Volatile.Write(ref s_types, s_types);
            ct.Build();
            return ct;
        }
    }

    public static ClrType ById(long id) => Volatile.Read(ref s_types)[id];

    public static MemberGroup Group(long id) => Volatile.Read(ref s_groups)[id];

    static MemberGroup NewGroup(string name, Type owner, bool instance, IEnumerable<MethodBase> methods)
    {
        var g = new MemberGroup(s_groupCount, name, owner, instance, methods);
        if (s_groupCount == s_groups.Length)
        {
            var grown = new MemberGroup[s_groups.Length * 2];
            Array.Copy(s_groups, grown, s_groups.Length);
            Volatile.Write(ref s_groups, grown);
        }
        s_groups[s_groupCount++] = g;
        return g;
    }

    ClrType(Type t, int id)
    {
        Type = t; Id = id;
        Name = ArgSpec.DisplayName(t);
        if (t.IsArray && t.GetArrayRank() == 1 && ArgSpec.Supported(t.GetElementType()!)) Element = ArgSpec.For(t.GetElementType()!);
    }

    static readonly Dictionary<string, string> s_operatorEvents = new()
    {
        ["op_Addition"] = "__add", ["op_Subtraction"] = "__sub", ["op_Multiply"] = "__mul", ["op_Division"] = "__div",
        ["op_Modulus"] = "__mod", ["op_UnaryNegation"] = "__unm", ["op_LessThan"] = "__lt", ["op_LessThanOrEqual"] = "__le",
    };

    void Build()
    {
        var t = Type;
        // Instance methods, the most derived of each signature (a method hidden with 'new' once).
        foreach (var byName in t.GetMethods(BindingFlags.Public | BindingFlags.Instance)
                     .Where(m => !m.IsSpecialName && Overload.Supported(m)).GroupBy(m => m.Name))
            Methods[byName.Key] = NewGroup(Name + "." + byName.Key, t, true, MostDerived(byName));
        foreach (var byName in t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                     .Where(m => Overload.Supported(m)).GroupBy(m => m.Name))
        {
            if (s_operatorEvents.TryGetValue(byName.Key, out var ev))
                Operators.Add((ev, NewGroup(Name + "." + byName.Key, t, false, MostDerived(byName))));
            else if (!byName.First().IsSpecialName)
                StaticMethods[byName.Key] = NewGroup(Name + "." + byName.Key, t, false, MostDerived(byName));
        }

        var ctors = t.IsAbstract ? [] : t.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(Overload.Supported).Cast<MethodBase>().ToList();
        if (t.IsValueType && !t.IsEnum && !ctors.Any(c => c.GetParameters().Length == 0))
            ctors.Add(typeof(ClrType).GetMethod(nameof(DefaultOf), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t));
        if (ctors.Count > 0 && !typeof(Delegate).IsAssignableFrom(t)) Constructor = NewGroup(Name, t, false, ctors);

        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                     .Where(p => ArgSpec.Supported(p.PropertyType)).GroupBy(p => p.Name).Select(g => MostDerived(g).First()))
        {
            var accessor = p.GetGetMethod() ?? p.GetSetMethod();
            if (accessor is null) continue;
            if (p.GetIndexParameters().Length > 0)
            {
                if (accessor.IsStatic) continue;
                var getters = t.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(x => x.Name == p.Name && x.GetIndexParameters().Length > 0);
                var gets = getters.Select(x => x.GetGetMethod()).OfType<MethodInfo>().Where(Overload.Supported).ToList();
                var sets = getters.Select(x => x.GetSetMethod()).OfType<MethodInfo>().Where(Overload.Supported).ToList();
                if (gets.Count > 0) IndexGet = NewGroup(Name + "[]", t, true, gets);
                if (sets.Count > 0) IndexSet = NewGroup(Name + "[]", t, true, sets);
                continue;
            }
            Add(accessor.IsStatic, p.Name, p);
        }
        foreach (var f in t.GetFields(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy))
        {
            if (!ArgSpec.Supported(f.FieldType)) continue;
            if (f.IsStatic ? StaticFieldIds.ContainsKey(f.Name) : FieldIds.ContainsKey(f.Name)) continue;
            Add(f.IsStatic, f.Name, f);
        }
    }

    static T DefaultOf<T>() where T : struct => default;

    void Add(bool isStatic, string name, MemberInfo m)
    {
        var list = isStatic ? StaticFields : Fields;
        (isStatic ? StaticFieldIds : FieldIds)[name] = list.Count;
        list.Add(new Accessor(Name + "." + name, m));
    }

    static IEnumerable<T> MostDerived<T>(IEnumerable<T> members) where T : MemberInfo
    {
        var list = members.ToList();
        var keep = new List<T>();
        foreach (var m in list.OrderByDescending(m => Depth(m.DeclaringType)))
        {
            string sig = Signature(m);
            if (!keep.Any(k => Signature(k) == sig)) keep.Add(m);
        }
        return keep;
    }

    static int Depth(Type? t) { int d = 0; for (; t is not null; t = t.BaseType) d++; return d; }

    static string Signature(MemberInfo m) => m switch
    {
        MethodBase mb => string.Join(",", mb.GetParameters().Select(p => p.ParameterType.FullName ?? p.ParameterType.Name)),
        _ => "",
    };

    // ---- arrays -------------------------------------------------------------------------------

    public object? ReadElement(IntPtr L, ScriptRuntime rt, int idx)
    {
        var reader = _elementReader ??= BoxedReader(Element!);
        return ((Func<IntPtr, ScriptRuntime, int, object?>)reader)(L, rt, idx);
    }

    static Delegate BoxedReader(ArgSpec spec)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var rt = Expression.Parameter(typeof(ScriptRuntime), "rt");
        var idx = Expression.Parameter(typeof(int), "idx");
        return Expression.Lambda<Func<IntPtr, ScriptRuntime, int, object?>>(
            Expression.Convert(spec.Read(L, rt, idx), typeof(object)), L, rt, idx).Compile();
    }
}
