// The serialised members of component types, found once per type by reflection: public fields,
// public properties with a getter and a setter, and non-public [SerializeField] fields, declared
// below the engine's base classes. Template field names match them ignoring case and a leading
// "_" or "m_", so "radius", "Radius" and "_radius" all name the same member; where a property and
// its backing field share a name the property wins. Also: the conversions between member values
// and their JSON form.
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Decides which members of a type a template can set or store, and converts simple values to and
/// from JSON. Members reflects over a type once and caches a map from normalised name to member;
/// Find looks up one name in it, and Written filters it down to the types IsSupported accepts.
/// Plain values go through ToPlain and FromPlain, with IsPlain telling callers which types those
/// two handle. Asset kinds and conversions between them are left to TemplateAssetTypes.
/// </summary>
public static class TemplateFields
{
    /// <summary>
    /// Guarded by locking the dictionary itself. The inner maps are read outside that lock, so they
    /// must not change once stored.
    /// </summary>
    static readonly Dictionary<Type, Dictionary<string, TemplateMember>> s_byType = new();
    /// <summary>
    /// Written holds this lock while Members takes the one on s_byType; code needing both must take
    /// them in the same order to avoid a deadlock.
    /// </summary>
    static readonly Dictionary<Type, TemplateMember[]> s_written = new();

    /// <summary>The key a field name is matched by: lower case, without a leading "m_" or "_".</summary>
    public static string Key(string name)
    {
        // Only one prefix is removed, and "m_" only in lower case: "m_Radius" gives "radius", but
        // "_m_radius" gives "m_radius".
        if (name.StartsWith("m_", StringComparison.Ordinal)) name = name[2..];
        else if (name.StartsWith('_')) name = name[1..];
        // Invariant, so keys do not depend on the machine's language; Turkish rules, for one,
        // lower "I" to a different letter.
        return name.ToLowerInvariant();
    }

    /// <summary>The member a template field names, or null.</summary>
    public static TemplateMember? Find(Type type, string fieldName) =>
        Members(type).GetValueOrDefault(Key(fieldName));

    /// <summary>The members written for a type (one per key, properties first).</summary>
    public static TemplateMember[] Written(Type type)
    {
        lock (s_written)
        {
            // The cached array itself is handed out, so callers must not alter it. The filter runs
            // only on the first call for a type, so asset kinds its members use should be
            // registered before that.
            if (s_written.TryGetValue(type, out var w)) return w;
            return s_written[type] = [.. Members(type).Values.Where(m => IsSupported(m.Type))];
        }
    }

    static Dictionary<string, TemplateMember> Members(Type type)
    {
        lock (s_byType)
        {
            if (s_byType.TryGetValue(type, out var found)) return found;
            var map = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
            // DeclaredOnly with a walk up the base types, because reflection on a derived class
            // does not return the private fields of its bases, and [SerializeField] fields are
            // often private.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            var chain = new List<Type>();
            // Runs from the derived class towards its bases. As TryAdd keeps the first entry for a
            // key, a derived member hides a base member of the same key.
            for (var t = type; t is not null && !IsEngineBase(t); t = t.BaseType) chain.Add(t);
            // Properties go in before any field, so that values pass through their setters.
            // TrailRenderer's Time and _time share the key "time"; Time wins, and its setter turns
            // a negative value into 0.
            foreach (var t in chain)
                foreach (var p in t.GetProperties(flags))
                {
                    // Indexers are out, and both accessors must be public: a read-only property
                    // such as PointCount is not a template field.
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || p.SetMethod is not { IsPublic: true }) continue;
                    map.TryAdd(Key(p.Name), new TemplateMember(p));
                }
            foreach (var t in chain)
                foreach (var f in t.GetFields(flags))
                {
                    if (f.IsStatic || f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute))) continue;
                    // A non-public field takes part only when it is marked [SerializeField].
                    if (!f.IsPublic && !f.IsDefined(typeof(SerializeFieldAttribute))) continue;
                    if (f.Name.Contains('<')) continue; // compiler-made backing fields
                    map.TryAdd(Key(f.Name), new TemplateMember(f));
                }
            return s_byType[type] = map;
        }
    }

    /// <summary>
    /// Only these exact types end the walk. Classes between them and a component, such as
    /// StripRenderer, still contribute members, which is how a trail gets its widths and colours.
    /// </summary>
    static bool IsEngineBase(Type t) =>
        t == typeof(object) || t == typeof(EngineObject) || t == typeof(Component) || t == typeof(Behaviour);

    /// <summary>Lets an asset of one type stand for a member of another (height-field bytes for a height field).</summary>
    public static void RegisterAssetConversion<TFrom, TTo>(Func<TFrom, TTo?> convert) where TFrom : class where TTo : class =>
        TemplateAssetTypes.RegisterConversion(convert);

    internal static Func<object, object?>? Conversion(Type from, Type to) => TemplateAssetTypes.Conversion(from, to);

    /// <summary>The asset type an asset-reference "type" text names, for members not typed as an asset.</summary>
    public static Type? AssetTypeByName(string? name) => TemplateAssetTypes.ByName(name);

    internal static bool IsSupported(Type t, int depth = 0)
    {
        // Each array, list or nullable layer adds one level. An int inside four nested lists is
        // tested at depth 4 and passes; inside five it reaches depth 5 and is refused.
        if (depth > 4) return false;
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect)) return true;
        if (t == typeof(AnimationCurve)) return true;
        if (TemplateAssetTypes.IsAsset(t)) return true;
        if (Nullable.GetUnderlyingType(t) is { } inner) return IsSupported(inner, depth + 1);
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSupported(t.GetElementType()!, depth + 1);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSupported(t.GetGenericArguments()[0], depth + 1);
        // The type's own fields are not examined here. Abstract types are refused since they
        // cannot be instantiated.
        return t.IsDefined(typeof(SerializableAttribute), false) && !typeof(Delegate).IsAssignableFrom(t) && !t.IsAbstract;
    }

    /// <summary>The plain serialised fields of a [Serializable] class or struct.</summary>
    internal static IEnumerable<FieldInfo> PlainFields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute)) && !f.Name.Contains('<'));

    /// <summary>A plain value (no references) from JSON; throws FormatException when it does not fit.</summary>
    internal static object? ToPlain(JsonNode? node, Type t)
    {
        // For a nullable type JSON null stays null; anything else is read as the underlying type.
        if (Nullable.GetUnderlyingType(t) is { } inner) return node is null ? null : ToPlain(node, inner);
        // For other value types null means the default, so an int becomes 0; reference types get
        // null.
        if (node is null) return t.IsValueType ? Activator.CreateInstance(t) : null;
        // Accepts any JSON for a text: the number 5 gives "5", and an object gives its JSON
        // source.
        if (t == typeof(string)) return node is JsonValue sv && sv.TryGetValue(out string? s) ? s : node.ToJsonString();
        if (t == typeof(bool))
        {
            if (node is JsonValue bv && bv.TryGetValue(out bool b)) return b;
            // Numbers work as flags: 0 is false, any other value true.
            return TemplateValues.ToFloat(node) != 0f;
        }
        if (t.IsEnum)
        {
            // Names match without regard to case, and an unknown one throws instead of falling
            // back to a default.
            if (node is JsonValue ev && ev.TryGetValue(out string? name))
                return Enum.TryParse(t, name, true, out var e) ? e : throw new FormatException($"'{name}' is not a value of {t.Name}");
            return Enum.ToObject(t, Convert.ToInt64(Number(node)));
        }
        // float and double must be handled before the branch below: both are primitive, and it
        // would refuse their fractions.
        if (t == typeof(float)) return TemplateValues.ToFloat(node);
        if (t == typeof(double)) return Number(node);
        if (t.IsPrimitive || t == typeof(decimal))
        {
            double d = Number(node);
            // For whole-number types 3.0 is accepted as 3, while 3.5 throws instead of being
            // rounded silently. A value outside the type's range, such as 300 for a byte, makes
            // ChangeType throw as well.
            if (t != typeof(char) && d != Math.Floor(d)) throw new FormatException($"{d} is not a whole number");
            return Convert.ChangeType(d, t, System.Globalization.CultureInfo.InvariantCulture);
        }
        if (t == typeof(Vector2)) return TemplateValues.ToVector2(node);
        if (t == typeof(Vector3)) return TemplateValues.ToVector3(node);
        if (t == typeof(Vector4)) return TemplateValues.ToVector4(node);
        // The element count decides the meaning: three numbers are Euler angles, anything else is
        // read as a quaternion.
        if (t == typeof(Quaternion))
            return node is JsonArray { Count: 3 } ? EulerMath.FromEuler(TemplateValues.ToVector3(node)) : TemplateValues.ToQuaternion(node);
        if (t == typeof(Color)) return TemplateValues.ToColor(node);
        if (t == typeof(Color32)) return (Color32)TemplateValues.ToColor(node);
        // Order is x, y, width, height, the same as FromPlain writes.
        if (t == typeof(Rect)) { var v = TemplateValues.ToVector4(node); return new Rect(v.X, v.Y, v.Z, v.W); }
        if (t == typeof(AnimationCurve)) return TemplateValues.ToCurve(node);
        // Lists, assets and [Serializable] classes end up here, so callers should ask IsPlain
        // first.
        throw new FormatException($"cannot read {t.Name} from {node.ToJsonString()}");
    }

    static double Number(JsonNode node)
    {
        if (node is JsonValue v)
        {
            if (v.TryGetValue(out double d)) return d;
            // Tried as well because a node created in code from an Int64, as FromPlain does for
            // integers, may not be readable as a double.
            if (v.TryGetValue(out long l)) return l;
            // Numbers written as text are accepted, with a point as the decimal sign whatever the
            // machine's culture: "1.5" gives 1.5.
            if (v.TryGetValue(out string? s) && double.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out d)) return d;
        }
        throw new FormatException($"expected a number, got {node.ToJsonString()}");
    }

    internal static bool IsPlain(Type t)
    {
        // Only one step is needed, as a nullable cannot wrap another nullable.
        if (Nullable.GetUnderlyingType(t) is { } inner) t = inner;
        // Keep this in step with ToPlain and FromPlain: for a type listed only here, ToPlain
        // throws and FromPlain's last arm gives null.
        return t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Vector2) || t == typeof(Vector3)
               || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color) || t == typeof(Color32) || t == typeof(Rect) || t == typeof(AnimationCurve);
    }

    /// <summary>A plain value as JSON.</summary>
    internal static JsonNode? FromPlain(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        Enum e => JsonValue.Create(e.ToString()),
        Vector2 v => TemplateValues.FromVector2(v),
        Vector3 v => TemplateValues.FromVector3(v),
        Vector4 v => TemplateValues.FromVector4(v),
        Quaternion q => TemplateValues.FromQuaternion(q),
        Color c => TemplateValues.FromColor(c),
        Color32 c => TemplateValues.FromColor(c),
        Rect r => TemplateValues.FromVector4(new Vector4(r.X, r.Y, r.Width, r.Height)),
        AnimationCurve c => TemplateValues.FromCurve(c),
        decimal m => JsonValue.Create(m),
        IConvertible n => JsonValue.Create(Convert.ToInt64(n, System.Globalization.CultureInfo.InvariantCulture)),
        _ => null,
    };

    /// <summary>
    /// The two results are filled differently. For count 3 an array already has three default
    /// elements to set by index, and its Add throws; a list has room for three but Count 0, so
    /// elements must be added.
    /// </summary>
    internal static IList NewList(Type listOrArray, int count, out Type element)
    {
        if (listOrArray.IsArray)
        {
            element = listOrArray.GetElementType()!;
            return Array.CreateInstance(element, count);
        }
        // Expects a generic list type with its element as the first argument; other types must be
        // ruled out before the call.
        element = listOrArray.GetGenericArguments()[0];
        return (IList)Activator.CreateInstance(listOrArray, count)!;
    }
}
