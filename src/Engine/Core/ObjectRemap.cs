// Maps objects of the original tree to their copies during Instantiate.
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>Maps objects of the original tree to their copies during Instantiate.</summary>
public sealed class ObjectRemap
{
    /// <summary>
    /// Compares keys by reference, so an Equals override cannot make two originals share one copy.
    /// </summary>
    readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of `o` when it belongs to the copied tree, otherwise `o` itself.</summary>
    public T? Remap<T>(T? o) where T : EngineObject =>
        o is not null && _map.TryGetValue(o, out var copy) ? (T)copy : o;

    /// <summary>The default field copy (see Component.CopyFields).</summary>
    public void CopySerializedFields(Component source, Component target)
    {
        // The fields are looked up on the source's type, so they can be set only on a target of
        // the same type; otherwise nothing is copied.
        if (source.GetType() != target.GetType()) return;
        foreach (var f in SerializedFields(source.GetType()))
        {
            try { f.SetValue(target, CopyValue(f.GetValue(source), 0)); }
            catch (Exception e) { Debug.LogError($"Instantiate: could not copy {source.GetType().Name}.{f.Name}: {e.Message}"); }
        }
    }

    /// <summary>
    /// Copies by kind of value: engine objects are remapped and never cloned here, strings are
    /// shared, and arrays, lists and serializable classes are rebuilt item by item. Visited objects
    /// are not remembered, so two fields holding the same list end up with two separate lists.
    /// </summary>
    object? CopyValue(object? value, int depth)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return Remap(eo);
            case string: return value;
        }
        var type = value.GetType();
        // A struct is returned whole, without a look inside, so a reference held in one of its
        // fields stays the same in the copy.
        if (type.IsValueType) return value;
        // Ends cycles. A serializable node whose field points to itself is copied at depths 0 to
        // 9, and the tenth copy gets null there. Engine objects, strings and value types are
        // handled above and still pass at this depth.
        if (depth >= 10) return null;
        if (value is Array array && type.GetArrayRank() == 1)
        {
            var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, src.Count)!;
            foreach (var item in src) copy.Add(CopyValue(item, depth + 1));
            return copy;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(type))
        {
            object copy;
            // The fallback creates the object without running a constructor or field initialisers,
            // so fields that are not copied hold their default values.
            try { copy = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (MissingMethodException) { copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type); }
            foreach (var f in PlainSerializedFields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), depth + 1));
            return copy;
        }
        // Reached when the runtime type is not copyable though the field's type is, such as a
        // subclass without the attribute, which is not inherited here. Original and copy then
        // share the object.
        return value;
    }

    static readonly Dictionary<Type, FieldInfo[]> s_fields = new();

    /// <summary>Copied fields of a component type: public or [SerializeField], not static,
    /// readonly, [NonSerialized] or of a type that is not copied; declared below the engine's bases.</summary>
    static FieldInfo[] SerializedFields(Type type)
    {
        lock (s_fields)
        {
            if (s_fields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Visits each level separately because reflection on a derived type does not return
            // the private fields of its bases.
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
                list.AddRange(Filter(t));
            return s_fields[type] = [.. list];
        }
    }

    static readonly Dictionary<Type, FieldInfo[]> s_plainFields = new();

    /// <summary>
    /// Like SerializedFields, but for plain classes, so the walk ends at object instead of at the
    /// engine's bases.
    /// </summary>
    static FieldInfo[] PlainSerializedFields(Type type)
    {
        lock (s_plainFields)
        {
            if (s_plainFields.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            for (var t = type; t is not null && t != typeof(object); t = t.BaseType) list.AddRange(Filter(t));
            return s_plainFields[type] = [.. list];
        }
    }

    static IEnumerable<FieldInfo> Filter(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .Where(f => (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute))
                        && IsCopiedType(f.FieldType, 0));

    /// <summary>
    /// Judges the declared type, and depth counts nested arrays and lists, not objects. An
    /// int[][][][] reaches int at depth 4 and is copied; one more level reaches depth 5 and the
    /// field is left out.
    /// </summary>
    static bool IsCopiedType(Type t, int depth)
    {
        if (depth > 4) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        // Comes before the class rule below, so fields of abstract engine types are accepted as
        // well.
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef) return false;
        if (t.IsValueType) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsCopiedType(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopiedType(t.GetGenericArguments()[0], depth + 1);
        return t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract;
    }
}
