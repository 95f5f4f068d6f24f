// One overload of a bound method: the method and the parameters the script passes.
using System.Linq.Expressions;
using System.Reflection;
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>
/// Describes one method or constructor to the binding and turns it into a compiled stub that reads
/// arguments from the Lua stack, makes the call and pushes the results. The constructor splits the
/// parameters into those the script passes, an optional params element and a count of results. Fits
/// has to be asked before Score or Mismatch, since they index past Params only on the strength of
/// it. The stub is built on first use and kept, so an overload that is never chosen costs no
/// compilation.
/// </summary>
sealed class Overload
{
    public readonly MethodBase Method;
    public readonly ArgSpec[] Params;   // the parameters the script passes (out parameters excluded)
    /// <summary>
    /// The least number of arguments: the position just after the last parameter without a default.
    /// A params array does not add to it.
    /// </summary>
    public readonly int Required;
    public readonly ArgSpec? Rest;      // element of a params array
    /// <summary>
    /// One for a non-void method return plus one for each by-reference parameter, whether out, ref
    /// or in.
    /// </summary>
    public readonly int Results;
    CallStub? _stub;

    /// <summary>
    /// For int F(int a, int b = 2, out int c) this gives two Params, Required 1 and Results 2.
    /// </summary>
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
            // An out parameter has been counted as a result above, but takes no argument from the
            // script.
            if (p.IsOut && p.ParameterType.IsByRef) continue;
            if (i == ps.Length - 1 && t.IsArray && p.IsDefined(typeof(ParamArrayAttribute)))
            {
                Rest = ArgSpec.For(t.GetElementType()!);
                continue;
            }
            specs.Add(ArgSpec.For(t));
            // Takes the count so far instead of adding one, so an optional parameter standing
            // before a required one has to be passed too.
            if (!p.IsOptional) required = specs.Count;
        }
        Params = [.. specs];
        Required = required;
        Results = results;
    }

    /// <summary>
    /// Tells whether a method can be bound: no open generic parameters, no by-reference return, and
    /// only types ArgSpec supports. By-reference parameters are judged by the type they point to.
    /// </summary>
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

    /// <summary>
    /// Counts out parameters only, not ref ones; MemberGroup sorts by it.
    /// </summary>
    public int OutCount => Method.GetParameters().Count(p => p.IsOut && p.ParameterType.IsByRef);

    public bool Fits(int nargs) => nargs >= Required && (nargs <= Params.Length || Rest is not null);

    /// <summary>Sum of the arguments' fits, or 0 when one of them does not fit.</summary>
    public int Score(ScriptRuntime rt, IntPtr L, int first, int nargs)
    {
        // Starts at 1 so that a call without arguments still scores above 0, which means "does not
        // fit". Two arguments matching with 2 and 3 give 6.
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

    /// <summary>
    /// The unlocked read serves calls after the first; Compile looks again under its lock, so
    /// threads racing here end up with one stub.
    /// </summary>
    public CallStub Stub => _stub ?? Compile();

    /// <summary>
    /// Builds the stub as an expression tree: by-reference values are read into variables first,
    /// then comes the call with the other arguments read in place, then the pushes, and last the
    /// count of pushed values.
    /// </summary>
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
            // Index into Params, which falls behind i when out parameters are skipped: in F(out
            // int a, int b), b has i = 1 but pos = 0 and is read from slot first.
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
                    // The count nargs - pos can be negative when optional arguments before the
                    // array were left out (1 passed, pos 2 gives -1); ReadRest turns that into an
                    // empty array.
                    value = Expression.Call(typeof(Overload).GetMethod(nameof(ReadRest), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(Rest.Type), Expression.Constant(reader), L, rt,
                        Expression.Add(first, Expression.Constant(pos)), Expression.Subtract(nargs, Expression.Constant(pos)));
                }
                else
                {
                    var idx = Expression.Add(first, Expression.Constant(pos));
                    value = Params[pos].Read(L, rt, idx);
                    // Decided at call time, as one stub serves every accepted argument count. An
                    // omitted argument's slot is not read at all.
                    if (p.IsOptional)
                        value = Expression.Condition(Expression.GreaterThan(nargs, Expression.Constant(pos)), value, DefaultOf(p, t));
                    pos++;
                }
                if (byRef)
                {
                    // The method needs a variable to write through, and its final value is pushed
                    // after the call.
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
            // The call runs as part of its own push, so the by-reference variables must be pushed
            // later, once the method has filled them. Lua sees the return value first, then these
            // in parameter order.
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

    /// <summary>
    /// Gives the value for an omitted argument. Where the metadata holds no usable default, or it
    /// cannot be converted, the type's zero value is used.
    /// </summary>
    static Expression DefaultOf(ParameterInfo p, Type t)
    {
        object? d = p.HasDefaultValue ? p.DefaultValue : null;
        if (d is null || d is DBNull || d == Missing.Value) return Expression.Default(t);
        try
        {
            // The constant is made in the underlying type and then converted: a default of 5 on an
            // int? parameter becomes an int constant wrapped as int?.
            var target = Nullable.GetUnderlyingType(t) ?? t;
            object v = target.IsEnum ? Enum.ToObject(target, d) : d.GetType() == target ? d : Convert.ChangeType(d, target, System.Globalization.CultureInfo.InvariantCulture);
            return Expression.Convert(Expression.Constant(v, target), t);
        }
        catch (Exception) { return Expression.Default(t); }
    }

    /// <summary>
    /// The cast succeeds only when T suits spec.Type; for value types they must be the same.
    /// </summary>
    internal static Func<IntPtr, ScriptRuntime, int, T> ElementReader<T>(ArgSpec spec) => (Func<IntPtr, ScriptRuntime, int, T>)ElementReader(spec);

    /// <summary>
    /// Compiles a new delegate at each call, so the result is worth keeping; a stub embeds its
    /// reader as a constant.
    /// </summary>
    internal static Delegate ElementReader(ArgSpec spec)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var rt = Expression.Parameter(typeof(ScriptRuntime), "rt");
        var idx = Expression.Parameter(typeof(int), "idx");
        var type = typeof(Func<,,,>).MakeGenericType(typeof(IntPtr), typeof(ScriptRuntime), typeof(int), spec.Type);
        return Expression.Lambda(type, spec.Read(L, rt, idx), L, rt, idx).Compile();
    }

    /// <summary>
    /// Found by name through reflection in Compile, so its name, its non-public static binding and
    /// its parameter order must stay in step with the call built there.
    /// </summary>
    static T[] ReadRest<T>(Func<IntPtr, ScriptRuntime, int, T> read, IntPtr L, ScriptRuntime rt, int start, int count)
    {
        if (count <= 0) return [];
        var a = new T[count];
        for (int i = 0; i < count; i++) a[i] = read(L, rt, start + i);
        return a;
    }
}
