// The script-visible members of a C# type, built once per type by reflection and shared by every
// runtime: method groups (overloads by name), fields and properties (by id), the constructor
// group, the indexer and the operators. Each overload gets a call stub compiled from an
// expression tree on its first use; a stub reads its already checked arguments straight from the
// Lua stack, calls the member and pushes the results, so a call with numbers allocates nothing.
using System.Linq.Expressions;
using System.Reflection;
using static Scripting.LuaNative;

namespace Scripting;

/// <summary>Every script-visible member of one type, by name.</summary>
sealed class ClrType
{
    /// <summary>
    /// Guards registration and building: s_byType, both counters and the replacement of both
    /// arrays. ById and Group read the arrays without it.
    /// </summary>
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
            // Registered before Build runs. The lock is reentrant, so a request for the same type
            // made on this thread during the build gets this instance instead of starting a second
            // one.
            s_byType[t] = ct;
            Volatile.Write(ref s_types, s_types);
            ct.Build();
            return ct;
        }
    }

    /// <summary>
    /// The id is the index given at registration and reaches here from a closure's upvalue. An id
    /// beyond the array throws, and an unassigned slot yields null.
    /// </summary>
    public static ClrType ById(long id) => Volatile.Read(ref s_types)[id];

    public static MemberGroup Group(long id) => Volatile.Read(ref s_groups)[id];

    /// <summary>
    /// Reached only through Build, so the caller holds s_lock. The id passed to the group must
    /// equal the slot it is stored in below, because Group looks it up by that index.
    /// </summary>
    static MemberGroup NewGroup(string name, Type owner, bool instance, IEnumerable<MethodBase> methods)
    {
        var g = new MemberGroup(s_groupCount, name, owner, instance, methods);
        if (s_groupCount == s_groups.Length)
        {
            // The larger array is filled before it is published, so a reader without the lock sees
            // either the old array or a complete copy. The 1025th group, for example, grows 1024
            // slots to 2048.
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
        // Stays null for int[,] or an unsupported element type, and element access in ClrDispatch
        // is then skipped.
        if (t.IsArray && t.GetArrayRank() == 1 && ArgSpec.Supported(t.GetElementType()!)) Element = ArgSpec.For(t.GetElementType()!);
    }

    /// <summary>
    /// An operator missing from this map, such as op_Equality, is dropped by Build: it has a
    /// special name, so it does not become a static method either.
    /// </summary>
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
        // Special names are let through here, unlike for instance methods, because operators carry
        // them. The IsSpecialName test below then discards static property accessors and unmapped
        // operators.
        foreach (var byName in t.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                     .Where(m => Overload.Supported(m)).GroupBy(m => m.Name))
        {
            if (s_operatorEvents.TryGetValue(byName.Key, out var ev))
                Operators.Add((ev, NewGroup(Name + "." + byName.Key, t, false, MostDerived(byName))));
            else if (!byName.First().IsSpecialName)
                StaticMethods[byName.Key] = NewGroup(Name + "." + byName.Key, t, false, MostDerived(byName));
        }

        var ctors = t.IsAbstract ? [] : t.GetConstructors(BindingFlags.Public | BindingFlags.Instance).Where(Overload.Supported).Cast<MethodBase>().ToList();
        // Reflection does not list a struct's implicit parameterless constructor, so DefaultOf<T>
        // takes its place. A struct declaring only (int, int) ends up with two overloads: that one
        // and the default value.
        if (t.IsValueType && !t.IsEnum && !ctors.Any(c => c.GetParameters().Length == 0))
            ctors.Add(typeof(ClrType).GetMethod(nameof(DefaultOf), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t));
        if (ctors.Count > 0 && !typeof(Delegate).IsAssignableFrom(t)) Constructor = NewGroup(Name, t, false, ctors);

        // Properties have an empty signature, so MostDerived leaves one per name, the one declared
        // deepest in the hierarchy.
        foreach (var p in t.GetProperties(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.FlattenHierarchy)
                     .Where(p => ArgSpec.Supported(p.PropertyType)).GroupBy(p => p.Name).Select(g => MostDerived(g).First()))
        {
            var accessor = p.GetGetMethod() ?? p.GetSetMethod();
            // Neither accessor is public, so scripts do not see the property.
            if (accessor is null) continue;
            if (p.GetIndexParameters().Length > 0)
            {
                if (accessor.IsStatic) continue;
                // The grouping above kept a single indexer per name, so the overloads are
                // collected again: this[int] and this[string] both land in the same group.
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
            // Properties were added first, and a name already taken keeps its id. Static and
            // instance names are checked separately.
            if (f.IsStatic ? StaticFieldIds.ContainsKey(f.Name) : FieldIds.ContainsKey(f.Name)) continue;
            Add(f.IsStatic, f.Name, f);
        }
    }

    static T DefaultOf<T>() where T : struct => default;

    void Add(bool isStatic, string name, MemberInfo m)
    {
        // The id is the list position before the append, so the first member gets 0. ClrDispatch
        // indexes these lists with it, so entries must never be removed or reordered.
        var list = isStatic ? StaticFields : Fields;
        (isStatic ? StaticFieldIds : FieldIds)[name] = list.Count;
        list.Add(new Accessor(Name + "." + name, m));
    }

    /// <summary>
    /// Expects members that share a name, since only signatures are compared. With Base.F(int),
    /// Base.F(string) and Derived.F(int), the deeper Derived.F(int) comes first, Base.F(int) is
    /// dropped as a duplicate and Base.F(string) stays.
    /// </summary>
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

    /// <summary>
    /// Counts the type and its base types: object gives 1, a class directly below it 2, null 0.
    /// </summary>
    static int Depth(Type? t) { int d = 0; for (; t is not null; t = t.BaseType) d++; return d; }

    /// <summary>
    /// Parameter types only, so a differing return type does not keep a hidden method alive.
    /// FullName is null for open generic parameters, hence the fallback to Name.
    /// </summary>
    static string Signature(MemberInfo m) => m switch
    {
        MethodBase mb => string.Join(",", mb.GetParameters().Select(p => p.ParameterType.FullName ?? p.ParameterType.Name)),
        _ => "",
    };

    // ---- arrays -------------------------------------------------------------------------------

    public object? ReadElement(IntPtr L, ScriptRuntime rt, int idx)
    {
        // Call only when Element is set, and after Element.Match has accepted the value, as
        // SetMember does. The reader is compiled on first use without a lock: threads racing here
        // may each compile one, and either works.
        var reader = _elementReader ??= BoxedReader(Element!);
        return ((Func<IntPtr, ScriptRuntime, int, object?>)reader)(L, rt, idx);
    }

    static Delegate BoxedReader(ArgSpec spec)
    {
        var L = Expression.Parameter(typeof(IntPtr), "L");
        var rt = Expression.Parameter(typeof(ScriptRuntime), "rt");
        var idx = Expression.Parameter(typeof(int), "idx");
        // The conversion to object boxes value types, which gives every element type the same
        // delegate signature and suits Array.SetValue.
        return Expression.Lambda<Func<IntPtr, ScriptRuntime, int, object?>>(
            Expression.Convert(spec.Read(L, rt, idx), typeof(object)), L, rt, idx).Compile();
    }
}
