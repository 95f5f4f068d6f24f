// Turns a live object tree back into a template document (the content builder writes templates
// this way). Members are those TemplateFields lists; references into the tree become path
// references, other engine objects and meshes, textures and materials become asset references by
// name (or by the name <paramref name="assetName"/> gives). Values that cannot be written are
// logged and left out.
using System.Collections;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Walks a live tree and produces the document TemplateInstantiator can read. WriteObject recurses
/// over objects and their components, and WriteValue recurses over the values in their members. The
/// top object is passed down unchanged, because InTree and PathOf measure references against it.
/// </summary>
public static class TemplateWriter
{
    /// <summary>A document with <paramref name="root"/> as its only root.</summary>
    public static TemplateDocument FromGameObject(GameObject root, Func<object, string?>? assetName = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        return new TemplateDocument(root.Name, WriteObject(root, root, assetName));
    }

    static TemplateObject WriteObject(GameObject go, GameObject root, Func<object, string?>? assetName)
    {
        var t = go.Transform;
        var o = new TemplateObject(go.Name)
        {
            Tag = go.Tag,
            Layer = go.Layer,
            Active = go.ActiveSelf,
            LocalPosition = t.LocalPosition,
            LocalEulerAngles = t.LocalEulerAngles,
            LocalScale = t.LocalScale,
        };
        foreach (var c in go._components)
        {
            // The transform is already saved in the object's own position, angles and scale, and
            // the reader skips an entry of that name.
            if (c is Transform || c._destroyed) continue;
            var tc = new TemplateComponent(ComponentTypeRegistry.NameOf(c.GetType()))
            {
                // A component that cannot be switched is written as enabled.
                Enabled = c switch { Behaviour b => b.Enabled, ISwitchableComponent s => s.Enabled, _ => true },
            };
            foreach (var m in TemplateFields.Written(c.GetType()))
            {
                // This state is already stored in the component's Enabled value above.
                if (m.Name is "Enabled" or "_enabled") continue;
                object? value;
                // A getter that throws costs only this member. Reflection wraps the error, so the
                // inner message is logged.
                try { value = m.Get(c); }
                catch (Exception e)
                {
                    Debug.LogWarning($"TemplateWriter: cannot read {c.GetType().Name}.{m.Name}: {e.InnerException?.Message ?? e.Message}");
                    continue;
                }
                // Null is left out, so on reading the member keeps what the component's
                // constructor set.
                if (value is null) continue;
                var node = WriteValue(value, root, assetName, $"{c.GetType().Name}.{m.Name}", 0);
                if (node is not null) tc.Fields[FieldName(m.Name)] = node;
            }
            o.Components.Add(tc);
        }
        foreach (var child in t._children)
            if (!child._destroyed) o.Children.Add(WriteObject(child.GameObject, root, assetName));
        return o;
    }

    /// <summary>The JSON field name of a member: lower camel case without "_" or "m_".</summary>
    static string FieldName(string member)
    {
        // "m_speed" and "_speed" both become "speed", and "MaxSpeed" becomes "maxSpeed". A name
        // that is only a prefix ends up empty, which the last line must not index.
        if (member.StartsWith("m_", StringComparison.Ordinal)) member = member[2..];
        else if (member.StartsWith('_')) member = member[1..];
        return member.Length == 0 ? member : char.ToLowerInvariant(member[0]) + member[1..];
    }

    static JsonNode? WriteValue(object? value, GameObject root, Func<object, string?>? assetName, string what, int depth)
    {
        if (value is null) return null;
        // Lists and nested objects add one level each. Values deeper than 8 are dropped without a
        // message, which also ends the recursion when objects refer to each other in a circle.
        if (depth > 8) return null;
        var type = value.GetType();
        if (TemplateFields.IsPlain(type)) return TemplateFields.FromPlain(value);
        // References inside the tree are tested before assets. An object outside it falls through
        // and may be written as an asset by name. The root gives the empty path, which the reader
        // takes as the first root.
        if (value is GameObject go && InTree(go, root)) return TemplateValues.ObjectRef(PathOf(go, root));
        if (value is Transform tr && InTree(tr.GameObject, root)) return TemplateValues.ObjectRef(PathOf(tr.GameObject, root));
        // The type name is added because a path alone names only the object. A component without
        // an owner does not match.
        if (value is Component comp && comp._gameObject is { } owner && InTree(owner, root))
            return TemplateValues.ComponentRef(PathOf(owner, root), comp.GetType().Name);
        if (TemplateAssetTypes.IsAsset(type))
        {
            if (value is EngineObject { IsDestroyed: true }) return null;
            // The caller's name comes first, then the engine object's own, then a public Name
            // property found by reflection.
            var name = assetName?.Invoke(value) ?? (value as EngineObject)?.Name ?? type.GetProperty("Name")?.GetValue(value) as string;
            if (string.IsNullOrEmpty(name))
            {
                Debug.LogWarning($"TemplateWriter: {what} refers to an asset without a name; left out.");
                return null;
            }
            return TemplateValues.AssetRef(name, AssetTypeName(type));
        }
        if (value is IList list)
        {
            var arr = new JsonArray();
            // An item that cannot be written becomes JSON null, so the items after it keep their
            // index.
            for (int i = 0; i < list.Count; i++) arr.Add(WriteValue(list[i], root, assetName, $"{what}[{i}]", depth + 1));
            return arr;
        }
        if (TemplateFields.IsSupported(type))
        {
            var obj = new JsonObject();
            foreach (var f in TemplateFields.PlainFields(type))
            {
                var node = WriteValue(f.GetValue(value), root, assetName, what + "." + f.Name, depth + 1);
                if (node is not null) obj[FieldName(f.Name)] = node;
            }
            return obj;
        }
        Debug.LogWarning($"TemplateWriter: {what} of type {type.Name} cannot be written; left out.");
        return null;
    }

    static string AssetTypeName(Type t) => TemplateAssetTypes.WrittenName(t);

    /// <summary>
    /// Climbs the parents until it meets the root's transform; the root counts as inside its own
    /// tree.
    /// </summary>
    static bool InTree(GameObject go, GameObject root)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t, root.Transform)) return true;
        return false;
    }

    /// <summary>
    /// The object must be inside the tree, as InTree checks, or the climb would run past the top.
    /// For a barrel on a turret the names come as Barrel, Turret and are reversed to
    /// "Turret/Barrel"; the root's name is not included.
    /// </summary>
    static string PathOf(GameObject go, GameObject root)
    {
        var parts = new List<string>();
        for (var t = go.Transform; !ReferenceEquals(t, root.Transform); t = t.Parent!) parts.Add(t.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
