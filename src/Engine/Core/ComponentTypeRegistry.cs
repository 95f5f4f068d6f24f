// Maps component type names in templates to C# types. The name is the class name; a type is
// registered by an explicit call or, for every type of an assembly marked [ComponentType], by scanning it.
using System.Reflection;

namespace Engine;

public sealed class ComponentTypeRegistry
{
    readonly Dictionary<string, Type> _byName = [];
    readonly object _gate = new();

    /// <summary>The registry the template reader uses.</summary>
    public static ComponentTypeRegistry Default { get; } = new();

    /// <summary>Registers a type under its class name; false (logged) when another type has that name.</summary>
    public bool Register(Type type)
    {
        lock (_gate)
        {
            if (_byName.TryGetValue(type.Name, out var existing))
            {
                if (existing == type) return true;
                Debug.LogError($"ComponentTypeRegistry: '{type.Name}' is already registered as {existing.FullName}; {type.FullName} ignored");
                return false;
            }
            _byName[type.Name] = type;
            return true;
        }
    }

    public bool Register<T>() => Register(typeof(T));

    /// <summary>Registers every class of the assembly marked [ComponentType]; the number registered.</summary>
    public int RegisterAssembly(Assembly assembly)
    {
        int n = 0;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
            if (t != null && t.IsClass && !t.IsAbstract && t.GetCustomAttribute<ComponentTypeAttribute>() != null && Register(t)) n++;
        return n;
    }

    public Type? Resolve(string name)
    {
        lock (_gate) return _byName.GetValueOrDefault(name);
    }

    public bool IsRegistered(string name) => Resolve(name) != null;

    /// <summary>The component type a name stands for: a registered one, else the engine's own
    /// public component class of that name (Transform excepted: every object has one).</summary>
    public Type? ResolveComponent(string name)
    {
        var t = Resolve(name);
        if (t != null) return t;
        s_engineTypes ??= typeof(Component).Assembly.GetTypes()
            .Where(x => x.IsPublic && x.IsClass && !x.IsAbstract && typeof(Component).IsAssignableFrom(x) && x != typeof(Transform))
            .ToDictionary(x => x.Name, StringComparer.Ordinal);
        return s_engineTypes.GetValueOrDefault(name);
    }

    static Dictionary<string, Type>? s_engineTypes;

    public static string NameOf(Type type) => type.Name;
}
