// The asset kinds templates know: which "type" text names which class, what is written back for
// it, and which conversions let one kind stand for another. The asset types fill it, through
// [TemplateAsset] and [TemplateAssetConversion] (the engine's own are read from its assembly on
// first use) or by calling Register, so the template reader and writer need not know them.
using System.Reflection;

namespace Engine;

public static class TemplateAssetTypes
{
    static readonly object s_gate = new();
    static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal) { ["GameObject"] = typeof(GameObject) };
    static readonly Dictionary<Type, string> s_writtenAs = [];
    static readonly Dictionary<(Type From, Type To), Func<object, object?>> s_conversions = [];
    static readonly HashSet<Assembly> s_scanned = [];

    /// <summary>Registers <paramref name="type"/> under <paramref name="typeNames"/> (its class name
    /// when neither names nor <paramref name="writtenAs"/> are given); references to it are written
    /// with <paramref name="writtenAs"/> (the first name when null).</summary>
    public static void Register(Type type, string? writtenAs = null, params string[] typeNames)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (typeNames.Length == 0 && writtenAs == null) typeNames = [type.Name];
        lock (s_gate)
        {
            foreach (var n in typeNames) s_byName[n] = type;
            s_writtenAs[type] = writtenAs ?? typeNames[0];
        }
    }

    /// <summary>Lets an asset of one type stand for a member of another.</summary>
    public static void RegisterConversion<TFrom, TTo>(Func<TFrom, TTo?> convert) where TFrom : class where TTo : class
    {
        ArgumentNullException.ThrowIfNull(convert);
        lock (s_gate) s_conversions[(typeof(TFrom), typeof(TTo))] = o => convert((TFrom)o);
    }

    /// <summary>Registers the [TemplateAsset] classes and [TemplateAssetConversion] methods of an assembly (once).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (s_gate) if (!s_scanned.Add(assembly)) return;
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null) continue;
            if (t.GetCustomAttribute<TemplateAssetAttribute>() is { } a) Register(t, a.WrittenAs, a.TypeNames);
            foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.GetCustomAttribute<TemplateAssetConversionAttribute>() == null) continue;
                var ps = m.GetParameters();
                if (ps.Length != 1 || m.ReturnType == typeof(void))
                {
                    Debug.LogError($"TemplateAssetTypes: {t.Name}.{m.Name} is not a conversion of one argument; ignored");
                    continue;
                }
                var method = m;
                lock (s_gate) s_conversions[(ps[0].ParameterType, m.ReturnType)] = o => method.Invoke(null, [o]);
            }
        }
    }

    static void EnsureEngineTypes() => RegisterAssembly(typeof(TemplateAssetTypes).Assembly);

    /// <summary>The class a reference's "type" text names, or null.</summary>
    public static Type? ByName(string? name)
    {
        if (name is null) return null;
        EnsureEngineTypes();
        lock (s_gate) return s_byName.GetValueOrDefault(name);
    }

    /// <summary>Engine objects and the registered kinds.</summary>
    public static bool IsAsset(Type t)
    {
        if (typeof(EngineObject).IsAssignableFrom(t)) return true;
        EnsureEngineTypes();
        lock (s_gate) return s_writtenAs.ContainsKey(t);
    }

    /// <summary>Whether a member of this type is filled through a conversion rather than directly.</summary>
    public static bool IsConverted(Type t)
    {
        EnsureEngineTypes();
        lock (s_gate)
        {
            foreach (var key in s_conversions.Keys) if (key.To == t) return true;
        }
        return false;
    }

    /// <summary>The "type" text written for a reference to an asset of this type.</summary>
    public static string WrittenName(Type t)
    {
        EnsureEngineTypes();
        lock (s_gate) return s_writtenAs.GetValueOrDefault(t) ?? t.Name;
    }

    internal static Func<object, object?>? Conversion(Type from, Type to)
    {
        EnsureEngineTypes();
        lock (s_gate)
        {
            foreach (var kv in s_conversions)
                if (kv.Key.From.IsAssignableFrom(from) && to.IsAssignableFrom(kv.Key.To)) return kv.Value;
        }
        return null;
    }
}
