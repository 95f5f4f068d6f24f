// Builds game-object trees from template documents. Objects are made first, then their components
// by type name (the registry first, then the engine's own component types), then the fields are set
// by reflection (see TemplateFields), so references to objects and components anywhere in the tree
// resolve; assets are asked of the resolver by name and the member's type. Everything built wakes
// up (Awake, OnEnable) only once the whole tree is complete. Unknown types, unknown fields, values
// that do not fit and unresolved references are logged as warnings and skipped.
//
// A template asset is a tree built the same way but kept outside every scene and never active in
// the hierarchy: it is what Instantiate copies, and its own components never wake.
using System.Collections;
using System.Reflection;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns template documents into live object trees, and stored data documents into data assets.
/// Build runs the stages over one shared Context: MakeObject recurses through the objects and fills
/// its root list, id tables and component list, then SetFields walks that component list once the
/// objects exist. TryConvert turns a JSON node into a value of the member's type, calling itself
/// for list items and nested objects and handing references to TryAsset and TryReference.
/// CreateData reuses the same conversion without any objects. Between Lifecycle.BeginConstruction
/// and EndConstruction nothing built should be treated as awake.
/// </summary>
public static class TemplateInstantiator
{
    /// <summary>
    /// Holds the roots of template assets. MoveToAssets puts them here after taking them out of the
    /// scene they were made in.
    /// </summary>
    static readonly Scene s_assets = new("Templates");

    /// <summary>Where component type names are looked up first.</summary>
    public static ComponentTypeRegistry Registry { get; set; } = ComponentTypeRegistry.Default;

    /// <summary>Builds the document's first root as a live object (under <paramref name="parent"/> when given).</summary>
    public static GameObject? Instantiate(TemplateDocument document, Func<string, Type, object?>? assetResolver = null, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (document.Root is null)
        {
            Debug.LogError($"Template '{document.Name}' has no objects.");
            return null;
        }
        var roots = Build(document, assetResolver, onlyFirst: true, asAsset: false, parent);
        // Build returns an empty array when it refused the template, so null here means an error
        // is already logged.
        return roots.Length > 0 ? roots[0] : null;
    }

    /// <summary>Builds every root of the document (a scene) as live objects of the scene being made.</summary>
    public static GameObject[] InstantiateAll(TemplateDocument document, Func<string, Type, object?>? assetResolver = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        return Build(document, assetResolver, onlyFirst: false, asAsset: false, null);
    }

    /// <summary>Builds the document's first root as a template asset: outside every scene, never active
    /// in the hierarchy (its own ActiveSelf stays as the document says), ready to be copied by Instantiate.</summary>
    public static GameObject? CreateTemplate(TemplateDocument document, Func<string, Type, object?>? assetResolver = null)
    {
        ArgumentNullException.ThrowIfNull(document);
        if (document.Root is null)
        {
            Debug.LogError($"Template '{document.Name}' has no objects.");
            return null;
        }
        var roots = Build(document, assetResolver, onlyFirst: true, asAsset: true, null);
        return roots.Length > 0 ? roots[0] : null;
    }

    /// <summary>True for a template asset (or an object inside one).</summary>
    public static bool IsTemplate(GameObject go) => go.Transform.Root.GameObject._isAsset;

    /// <summary>The component type a template names, or null.</summary>
    public static Type? ResolveType(string name) => Registry.ResolveComponent(name);

    /// <summary>
    /// Working state of one Build or CreateData call, thrown away afterwards, so ids from one
    /// document cannot be seen by another.
    /// </summary>
    sealed class Context
    {
        public required string Source;
        public required Func<string, Type, object?>? Resolver;
        /// <summary>
        /// A root is added only after its whole subtree is made. Path references start their search
        /// here, so the list must be filled before fields are set.
        /// </summary>
        public readonly List<GameObject> Roots = [];
        /// <summary>
        /// Object and component ids live in separate tables, and TryReference asks this one first,
        /// so an object wins over a component with the same id.
        /// </summary>
        public readonly Dictionary<string, GameObject> ObjectIds = new(StringComparer.Ordinal);
        public readonly Dictionary<string, Component> ComponentIds = new(StringComparer.Ordinal);
        /// <summary>
        /// Components made from document entries, parents before children, with the path used in
        /// log messages. SetFields runs in this order.
        /// </summary>
        public readonly List<(TemplateComponent Data, Component Component, string Path)> Components = [];
    }

    static GameObject[] Build(TemplateDocument doc, Func<string, Type, object?>? resolver, bool onlyFirst, bool asAsset, Transform? parent)
    {
        var ctx = new Context { Source = doc.Name, Resolver = resolver };
        // Must be paired with EndConstruction, which sits in the finally block so that a refused
        // template also closes the construction.
        Lifecycle.BeginConstruction();
        try
        {
            // With onlyFirst the later roots are not made at all, so a reference to one of them
            // ends as a warning.
            foreach (var root in doc.Roots)
            {
                var go = MakeObject(root, null, "", ctx);
                ctx.Roots.Add(go);
                if (onlyFirst) break;
            }
            // A separate pass after all the objects exist: a field on the first object may point
            // to the last one, whose id or path would not be found if fields were set while
            // objects were being made.
            foreach (var (data, component, path) in ctx.Components) SetFields(data, component, path, ctx);
            foreach (var root in ctx.Roots)
            {
                // Template assets ignore the parent. A parent destroyed in the meantime is ignored
                // too, and the object then stays a root.
                if (asAsset) MoveToAssets(root);
                else if (parent is not null && !parent.IsDestroyed) root.Transform.SetParent(parent, false);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A field that no reader handles (an abstract type, a value of a kind nobody expects)
            // refuses the whole template: what was built of it is taken down before it wakes.
            var why = (e as TargetInvocationException)?.InnerException?.Message ?? e.Message;
            Debug.LogError($"Template '{ctx.Source}' is refused: {e.GetType().Name}: {why}");
            // Runs before EndConstruction in the finally block. The list is then cleared, so
            // callers get an empty result instead of destroyed objects.
            foreach (var root in ctx.Roots) EngineObject.DestroyImmediate(root);
            ctx.Roots.Clear();
        }
        finally
        {
            Lifecycle.EndConstruction();
        }
        return [.. ctx.Roots];
    }

    /// <summary>
    /// Marks the root as a template asset and moves it to the template scene. Only the root carries
    /// the flag, which is why IsTemplate climbs to the root before testing it.
    /// </summary>
    static void MoveToAssets(GameObject root)
    {
        root._isAsset = true;
        // The old scene must drop the root before SetScene runs, because SetScene overwrites the
        // _scene field this line uses to find it.
        root._scene.RemoveRoot(root);
        SetScene(root, s_assets);
        s_assets.AddRoot(root);
    }

    /// <summary>
    /// Sets the scene on the object and, recursively, on its descendants, since each object stores
    /// its own scene field.
    /// </summary>
    static void SetScene(GameObject go, Scene scene)
    {
        go._scene = scene;
        foreach (var child in go._transform._children) SetScene(child._gameObject!, scene);
    }

    /// <summary>
    /// Makes one object with its components, then its children by recursion. The path leaves out
    /// the root's name: under root "Tank", the child "Turret" gets "Turret" and its child "Barrel"
    /// gets "Turret/Barrel". The root itself has the empty path.
    /// </summary>
    static GameObject MakeObject(TemplateObject data, Transform? parent, string path, Context ctx)
    {
        var go = new GameObject(data.Name) { Tag = data.Tag };
        // The cast to uint checks both ends at once: -1 becomes 4294967295 and fails, just as 32
        // does. A layer outside 0..31 is dropped without a warning and the new object's own layer
        // stays.
        if ((uint)data.Layer <= 31u) go.Layer = data.Layer;
        // Written straight to the field, so no activation code runs while the object is half
        // built.
        go._activeSelf = data.Active;
        // The parent is set before the local position, angles and scale, so the document's values
        // are the last ones written.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = data.LocalPosition;
        go.Transform.LocalEulerAngles = data.LocalEulerAngles;
        go.Transform.LocalScale = data.LocalScale;
        // A missing or empty id registers nothing. With a duplicate, references go to the object
        // made first, and the later object is still built.
        if (data.Id is { Length: > 0 } id && !ctx.ObjectIds.TryAdd(id, go))
            Debug.LogWarning($"Template '{ctx.Source}': the id '{id}' is used twice; '{path}' keeps the first.");

        foreach (var c in data.Components)
        {
            // The object already has its transform, filled from the object's own position, angles
            // and scale above, so an entry with this name must not create a second one.
            if (c.Type == "Transform") continue;
            var type = ResolveType(c.Type);
            if (type is null)
            {
                Debug.LogWarning($"Template '{ctx.Source}': unknown component type '{c.Type}' on '{Describe(path, data.Name)}'; skipped.");
                continue;
            }
            Component component;
            // nonPublic lets a type with a private parameterless constructor be made. A
            // constructor that throws costs only this component: it is neither attached nor
            // listed, so its fields are not set and its id stays unknown.
            try { component = (Component)Activator.CreateInstance(type, nonPublic: true)!; }
            catch (Exception e)
            {
                Debug.LogWarning($"Template '{ctx.Source}': cannot create '{c.Type}' on '{Describe(path, data.Name)}': {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}");
                continue;
            }
            go.Attach(component);
            switch (component)
            {
                // Behaviours take the state through the field, so no enable logic runs during
                // construction. This case comes first, so a Behaviour that is also switchable uses
                // it; other switchable components go through their property.
                case Behaviour b: b._enabled = c.Enabled; break;
                case ISwitchableComponent s: s.Enabled = c.Enabled; break;
            }
            // A repeated component id keeps the first component, here without a warning.
            if (c.Id is { Length: > 0 } cid) ctx.ComponentIds.TryAdd(cid, component);
            // Only components named in the document are listed. Those attached below because
            // another component requires them get no SetFields call and keep what their
            // constructor gave them.
            ctx.Components.Add((c, component, path));
        }
        // Components a type requires and the template left out.
        foreach (var c in go._components.ToArray())
            foreach (var req in Lifecycle.RequiredComponents(c.GetType()))
                if (go.GetComponent(req) is null)
                    go.Attach((Component)Activator.CreateInstance(req, nonPublic: true)!);

        foreach (var child in data.Children)
            MakeObject(child, go.Transform, path.Length == 0 ? child.Name : path + "/" + child.Name, ctx);
        return go;
    }

    /// <summary>
    /// The root's path is empty, so log messages fall back to the object's name.
    /// </summary>
    static string Describe(string path, string name) => path.Length == 0 ? name : path;

    /// <summary>Builds a data asset from its stored document ({"type": name, "fields": {...}}): the
    /// type from the registry (it must derive from DataAsset), the fields as a component's, asset
    /// references through the resolver. Null (logged) for an unknown or unfit type.</summary>
    public static DataAsset? CreateData(JsonObject document, string source, Func<string, Type, object?>? assetResolver = null)
    {
        var typeName = (string?)document["type"] ?? "";
        var type = Registry.Resolve(typeName);
        // An abstract type is turned away here because it could not be constructed below.
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            Debug.LogError($"Data asset '{source}': '{typeName}' is not a known data asset type.");
            return null;
        }
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        asset.Name = source;
        // This context has no roots and no ids, so a "ref" field in a data asset cannot resolve:
        // it is logged and the field is skipped. Asset references work as usual.
        var ctx = new Context { Source = source, Resolver = assetResolver };
        if (document["fields"] is JsonObject fields)
            foreach (var (name, node) in fields)
            {
                var member = TemplateFields.Find(type, name);
                if (member is null)
                {
                    Debug.LogWarning($"Data asset '{source}': {typeName} has no field '{name}'; skipped.");
                    continue;
                }
                try
                {
                    // On false the cause is already logged and the member keeps the value the
                    // constructor gave it.
                    if (TryConvert(node, member.Type, ctx, $"{typeName}.{name}", out var value)) member.Set(asset, value);
                }
                catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or InvalidCastException or OverflowException or TargetInvocationException)
                {
                    Debug.LogWarning($"Data asset '{source}': {typeName}.{name}: {(e as TargetInvocationException)?.InnerException?.Message ?? e.Message}; skipped.");
                }
            }
        return asset;
    }


    /// <summary>
    /// Fills one component from its JSON fields. A field that fails leaves the member at its
    /// earlier value, and the remaining fields are still set.
    /// </summary>
    static void SetFields(TemplateComponent data, Component component, string path, Context ctx)
    {
        var type = component.GetType();
        foreach (var (name, node) in data.Fields)
        {
            var member = TemplateFields.Find(type, name);
            if (member is null)
            {
                Debug.LogWarning($"Template '{ctx.Source}': {data.Type} on '{Describe(path, component.GameObject.Name)}' has no field '{name}'; skipped.");
                continue;
            }
            try
            {
                if (!TryConvert(node, member.Type, ctx, $"{data.Type}.{name}", out var value)) continue;
                // A property setter may run user code here. What it throws arrives wrapped in
                // TargetInvocationException, so the log shows the inner message.
                member.Set(component, value);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or ArgumentException or InvalidCastException or OverflowException or TargetInvocationException)
            {
                var why = (e as TargetInvocationException)?.InnerException?.Message ?? e.Message;
                Debug.LogWarning($"Template '{ctx.Source}': {data.Type}.{name} on '{Describe(path, component.GameObject.Name)}': {why}; skipped.");
            }
        }
    }

    /// <summary>The value of a field; false (logged) when a reference cannot be resolved.</summary>
    static bool TryConvert(JsonNode? node, Type type, Context ctx, string what, out object? value)
    {
        value = null;
        // Reference objects are recognised by their key before the target type is looked at.
        // Tested later, {"asset": "Rock"} could be read as a nested object with a field called
        // asset.
        if (node is JsonObject obj && obj.ContainsKey("asset")) return TryAsset((string?)obj["asset"] ?? "", (string?)obj["type"], type, ctx, what, out value);
        if (node is JsonObject r && r.ContainsKey("ref")) return TryReference((string?)r["ref"] ?? "", (string?)r["component"], type, ctx, what, out value);
        if (node is null)
        {
            // An explicit JSON null resets the member: an int becomes 0, a class reference becomes
            // null. Leaving the field out of the document keeps the present value instead.
            value = type.IsValueType ? Activator.CreateInstance(type) : null;
            return true;
        }
        if (TemplateFields.IsPlain(type))
        {
            value = TemplateFields.ToPlain(node, type);
            return true;
        }
        if (type.IsArray || (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (node is not JsonArray arr) throw new FormatException($"expected a list, got {node.ToJsonString()}");
            var list = TemplateFields.NewList(type, arr.Count, out var element);
            for (int i = 0; i < arr.Count; i++)
            {
                // The result is ignored on purpose of position: an unresolved item leaves null in
                // its place, so three references with the second missing give first, null, third,
                // and the later indexes do not shift.
                TryConvert(arr[i], element, ctx, $"{what}[{i}]", out var item);
                // Adding null to a List of a value type through IList throws, so the element's
                // default is used.
                if (item is null && element.IsValueType) item = Activator.CreateInstance(element);
                if (type.IsArray) list[i] = item;
                else list.Add(item);
            }
            value = list;
            return true;
        }
        // Short form of an asset reference: a bare string on an asset member is the asset's name,
        // and the member's type alone says what to look for.
        if (node is JsonValue text && text.TryGetValue(out string? assetName) && IsAssetType(type))
            return TryAsset(assetName, null, type, ctx, what, out value);
        if (node is JsonObject plain && TemplateFields.IsSupported(type))
        {
            object instance;
            // A type without a parameterless constructor is made without running any constructor,
            // so fields the JSON leaves out stay zero or null there, not at their initial values.
            try { instance = Activator.CreateInstance(type, nonPublic: true)!; }
            catch (MissingMethodException) { instance = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type); }
            // Both the C# names and the JSON keys go through TemplateFields.Key, so they meet in
            // one spelling. Two fields with the same key make ToDictionary throw
            // ArgumentException, and the callers then skip the outer field.
            var fields = TemplateFields.PlainFields(type).ToDictionary(f => TemplateFields.Key(f.Name), StringComparer.Ordinal);
            foreach (var (key, child) in plain)
            {
                if (!fields.TryGetValue(TemplateFields.Key(key), out var f))
                {
                    Debug.LogWarning($"Template '{ctx.Source}': {what} ({type.Name}) has no field '{key}'; skipped.");
                    continue;
                }
                // The instance is held as object, so for a struct SetValue changes the boxed copy,
                // and that same box is returned.
                if (TryConvert(child, f.FieldType, ctx, what + "." + key, out var v)) f.SetValue(instance, v);
            }
            value = instance;
            return true;
        }
        throw new FormatException($"cannot read {type.Name} from {node.ToJsonString()}");
    }

    static bool IsAssetType(Type t) => TemplateAssetTypes.IsAsset(t);

    /// <summary>
    /// Gets an asset by name from the resolver and makes it fit the member, converting if needed.
    /// False means a warning was logged and the member should be left alone.
    /// </summary>
    static bool TryAsset(string name, string? typeName, Type memberType, Context ctx, string what, out object? value)
    {
        value = null;
        // An empty name means no asset on purpose, so it succeeds with null and the member is
        // cleared.
        if (name.Length == 0) return true;
        Type wanted = memberType;
        // The member's type normally decides what is asked for. Where it is too general, is not an
        // asset type or is reached by conversion, the type named in the document is used, or the
        // member's type if that name is unknown.
        if (!IsAssetType(memberType) || TemplateAssetTypes.IsConverted(memberType) || memberType == typeof(EngineObject) || memberType == typeof(object))
            wanted = TemplateFields.AssetTypeByName(typeName) ?? memberType;
        object? found = null;
        if (ctx.Resolver is { } resolve)
        {
            // A resolver that throws is logged and treated as not finding the asset, so one bad
            // asset does not stop the build.
            try { found = resolve(name, wanted); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (found is null)
        {
            Debug.LogWarning($"Template '{ctx.Source}': {what}: asset '{name}' ({typeName ?? wanted.Name}) not found.");
            return false;
        }
        if (!memberType.IsInstanceOfType(found))
        {
            // The asset may be of another type than the member. Without a conversion between the
            // two, or if it gives null, the reference fails below.
            var convert = TemplateFields.Conversion(found.GetType(), memberType);
            found = convert?.Invoke(found);
            if (found is null || !memberType.IsInstanceOfType(found))
            {
                Debug.LogWarning($"Template '{ctx.Source}': {what}: asset '{name}' is not a {memberType.Name}.");
                return false;
            }
        }
        value = found;
        return true;
    }

    /// <summary>
    /// Finds an object, then picks what the member needs from it. "#id" uses the id tables,
    /// "/Root/a/b" starts at a named root, and any other text is a path from the first root, not
    /// from the object holding the field. The empty text is the first root itself.
    /// </summary>
    static bool TryReference(string reference, string? componentType, Type memberType, Context ctx, string what, out object? value)
    {
        value = null;
        GameObject? go = null;
        Component? byId = null;
        if (reference.StartsWith('#'))
        {
            string id = reference[1..];
            // A component id also yields its object, so a member of type GameObject or Transform
            // can be filled from it.
            if (!ctx.ObjectIds.TryGetValue(id, out go) && ctx.ComponentIds.TryGetValue(id, out byId)) go = byId.GameObject;
        }
        else if (reference.StartsWith('/'))
        {
            var rest = reference[1..];
            // For "/Tank/Turret/Barrel" the rest is "Tank/Turret/Barrel" and slash is 4, giving
            // root "Tank" and the path "Turret/Barrel". For "/Tank" slash is -1 and the root
            // itself is meant.
            int slash = rest.IndexOf('/');
            var rootName = slash < 0 ? rest : rest[..slash];
            var root = ctx.Roots.FirstOrDefault(r => r.Name == rootName);
            go = root is null ? null : slash < 0 ? root : root.Transform.Find(rest[(slash + 1)..])?.GameObject;
        }
        else if (ctx.Roots.Count > 0)
            go = reference.Length == 0 ? ctx.Roots[0] : ctx.Roots[0].Transform.Find(reference)?.GameObject;
        if (go is null)
        {
            Debug.LogWarning($"Template '{ctx.Source}': {what}: no object at '{reference}'.");
            return false;
        }
        object? target;
        // Order matters. A named component type comes first, then the exact component behind an
        // id, which tells apart two components of one type on the same object. After that the
        // member's type chooses the object, its transform or a component.
        if (componentType is { Length: > 0 }) target = go.GetComponent(componentType);
        else if (byId is not null && memberType.IsInstanceOfType(byId)) target = byId;
        else if (memberType.IsAssignableFrom(typeof(GameObject))) target = go;
        else if (memberType == typeof(Transform)) target = go.Transform;
        else if (typeof(Component).IsAssignableFrom(memberType)) target = go.GetComponent(memberType);
        else target = null;
        // Checked again because a component found by name may not fit the member's type.
        if (target is null || !memberType.IsInstanceOfType(target))
        {
            Debug.LogWarning($"Template '{ctx.Source}': {what}: '{reference}' has no {componentType ?? memberType.Name}.");
            return false;
        }
        value = target;
        return true;
    }

    /// <summary>A resolver over the built-in store (Resources.Load by name and type).</summary>
    public static object? ResolveFromResources(string name, Type type) => Resources.Load(name, type);
}
