// Instantiate: copies an object tree (game objects, transforms, components and their serialised
// fields). The copy is built first without any life-cycle call; references that point into the
// original tree are remapped into the copy; then the copy wakes up (Awake, OnEnable) parents first.
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>Maps objects of the original tree to their copies during Instantiate.</summary>
public sealed class ObjectRemap
{
    readonly Dictionary<EngineObject, EngineObject> _map = new(ReferenceEqualityComparer.Instance);

    internal void Add(EngineObject original, EngineObject copy) => _map[original] = copy;

    /// <summary>The copy of `o` when it belongs to the copied tree, otherwise `o` itself.</summary>
    public T? Remap<T>(T? o) where T : EngineObject =>
        o is not null && _map.TryGetValue(o, out var copy) ? (T)copy : o;

    /// <summary>The default field copy (see Component.CopyFields).</summary>
    public void CopySerializedFields(Component source, Component target)
    {
        if (source.GetType() != target.GetType()) return;
        foreach (var f in SerializedFields(source.GetType()))
        {
            try { f.SetValue(target, CopyValue(f.GetValue(source), 0)); }
            catch (Exception e) { Debug.LogError($"Instantiate: could not copy {source.GetType().Name}.{f.Name}: {e.Message}"); }
        }
    }

    object? CopyValue(object? value, int depth)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return Remap(eo);
            case string: return value;
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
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
            try { copy = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (MissingMethodException) { copy = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type); }
            foreach (var f in PlainSerializedFields(type)) f.SetValue(copy, CopyValue(f.GetValue(value), depth + 1));
            return copy;
        }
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
            for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
                list.AddRange(Filter(t));
            return s_fields[type] = [.. list];
        }
    }

    static readonly Dictionary<Type, FieldInfo[]> s_plainFields = new();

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

    static bool IsCopiedType(Type t, int depth)
    {
        if (depth > 4) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        if (typeof(Delegate).IsAssignableFrom(t) || t.IsPointer || t.IsByRef) return false;
        if (t.IsValueType) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsCopiedType(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsCopiedType(t.GetGenericArguments()[0], depth + 1);
        return t.IsClass && t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract;
    }
}

internal static class ObjectCloner
{
    internal static T Instantiate<T>(T original, Transform? parent, bool placeInWorld, Vector3 position, Quaternion rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        if (parent is not null && parent._destroyed) parent = null;

        GameObject? source = original as GameObject ?? (original as Component)?._gameObject;
        if (source is null)
        {
            var copy = original.RunCloneObject();
            copy.Name = original.Name + "(Clone)";
            return (T)copy;
        }

        var remap = new ObjectRemap();
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject root;
        Lifecycle.BeginConstruction();
        try
        {
            root = CopyTree(source, remap, pairs);
            root.Name = source.Name + "(Clone)";
            foreach (var (src, copy) in pairs)
            {
                try { copy.RunCopyFields(src, remap); }
                catch (Exception e) { Debug.LogException(e); }
            }
            var rt = root._transform;
            if (parent is not null) rt.SetParent(parent, false);
            if (placeInWorld)
            {
                rt.Position = position;
                rt.Rotation = rotation;
            }
            else if (parent is null)
            {
                rt.Position = source._transform.Position;
                rt.Rotation = source._transform.Rotation;
            }
        }
        finally
        {
            Lifecycle.EndConstruction();
        }
        return (T)(remap.Remap((EngineObject)original) ?? root);
    }

    static GameObject CopyTree(GameObject src, ObjectRemap remap, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.Name)
        {
            Tag = src.Tag,
        };
        go.Layer = src.Layer;
        go._activeSelf = src._activeSelf;
        go._transform.CopyLocal(src._transform);
        remap.Add(src, go);
        remap.Add(src._transform, go._transform);
        foreach (var c in src._components)
        {
            if (c is Transform || c._destroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b) ((Behaviour)copy)._enabled = b._enabled;
            go.Attach(copy);
            remap.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src._transform._children)
        {
            if (child._destroyed) continue;
            var childCopy = CopyTree(child._gameObject!, remap, pairs);
            childCopy._transform.SetParent(go._transform, false);
        }
        return go;
    }
}
