// A named node of the scene: a Transform plus a list of components, a tag and a layer.
//
// Activation: ActiveSelf is the object's own switch; ActiveInHierarchy is true when it and all
// its ancestors are active. Components receive Awake/OnEnable/OnDisable synchronously inside
// SetActive and SetParent, parents before children. Handlers may re-enter (toggle this or
// another object); the pass then stops where the nested call took over.
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

public sealed class GameObject : EngineObject
{
    internal readonly List<Component> _components = new(4);
    internal readonly Transform _transform;
    internal Scene _scene;
    internal bool _activeSelf = true;
    internal bool _activeInHierarchy;
    internal bool _constructing;
    internal bool _destroying;
    internal bool _isAsset;     // a template kept outside any scene: never active in the hierarchy
    string _tag = "Untagged";
    int _layer;

    public GameObject() : this("New Game Object") { }

    public GameObject(string name) : this(name, Type.EmptyTypes) { }

    public GameObject(string name, params Type[] components)
    {
        Name = name;
        _transform = new Transform();
        _transform._gameObject = this;
        _components.Add(_transform);
        _scene = SceneManager.CreationScene;
        _scene.AddRoot(this);
        if (Lifecycle.IsConstructing) Lifecycle.AddConstructed(this);
        else _activeInHierarchy = true;
        foreach (var t in components) AddComponent(t);
    }

    public Transform Transform => _transform;

    /// <summary>The scene this object belongs to (the "DontDestroyOnLoad" scene for kept objects).</summary>
    public Scene Scene => _scene;

    /// <summary>True for a template kept outside every scene (never active, never drawn); false for an object of a scene.</summary>
    public bool IsAsset => _isAsset;

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? "Untagged" : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>0..31. Other values are refused with a logged error.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31u)
            {
                Debug.LogError($"A game object can only be in one layer. The layer needs to be in the range [0...31], got {value}.");
                return;
            }
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy =>
        _activeInHierarchy ||
        (_constructing && !_destroying && !_isAsset && _activeSelf && (_transform._parent is null || _transform._parent._gameObject!.ActiveInHierarchy));

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        _activeSelf = value;
        var parent = _transform._parent;
        UpdateHierarchyActive(this, parent is null || parent._gameObject!._activeInHierarchy);
    }

    /// <summary>Brings ActiveInHierarchy of `go` and its subtree in line with the switches,
    /// running OnEnable/OnDisable (and first Awake) on the way. Safe against re-entry.</summary>
    internal static void UpdateHierarchyActive(GameObject go, bool parentActive)
    {
        bool want = parentActive && go._activeSelf && !go._isAsset && !go._constructing && !go._destroying && !go._destroyed;
        if (go._activeInHierarchy == want) return;
        go._activeInHierarchy = want;

        int n = go._components.Count;
        var comps = ArrayPool<Component>.Shared.Rent(n);
        go._components.CopyTo(comps);
        try
        {
            for (int i = 0; i < n; i++)
            {
                if (go._activeInHierarchy != want) return; // a handler re-entered and took over
                var c = comps[i];
                if (c._destroyed || !ReferenceEquals(c._gameObject, go)) continue;
                c.SetHierarchyActive(want);
            }
        }
        finally
        {
            Array.Clear(comps, 0, n);
            ArrayPool<Component>.Shared.Return(comps);
        }

        var children = go._transform._children;
        int m = children.Count;
        if (m == 0) return;
        var kids = ArrayPool<Transform>.Shared.Rent(m);
        children.CopyTo(kids);
        try
        {
            for (int i = 0; i < m; i++)
            {
                if (go._activeInHierarchy != want) return;
                var child = kids[i];
                if (!ReferenceEquals(child._parent, go._transform)) continue;
                UpdateHierarchyActive(child._gameObject!, want);
            }
        }
        finally
        {
            Array.Clear(kids, 0, m);
            ArrayPool<Transform>.Shared.Return(kids);
        }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type. On an active object its Awake and OnEnable run
    /// before this returns; on an inactive one they wait until it becomes active.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_destroyed || _destroying) throw new InvalidOperationException($"The game object '{Name}' has been destroyed.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        if (type == typeof(Transform))
            throw new ArgumentException("A game object always has exactly one Transform.", nameof(type));

        foreach (var req in Lifecycle.RequiredComponents(type))
            if (GetComponent(req) is null) AddComponent(req);

        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        Attach(c);
        if (_activeInHierarchy) c.SetHierarchyActive(true);
        return c;
    }

    /// <summary>Adds a component of the type named as templates name it (the class name), for
    /// callers that cannot name a type (the scripts); null, with an error, for an unknown name.</summary>
    public Component? AddComponent(string typeName)
    {
        var type = ComponentTypeRegistry.Default.ResolveComponent(typeName);
        if (type is null)
        {
            Debug.LogError($"AddComponent: '{typeName}' is not a component type.");
            return null;
        }
        return AddComponent(type);
    }

    /// <summary>Adds a freshly made component without any life-cycle call (copies, scene building).</summary>
    internal void Attach(Component c)
    {
        c._gameObject = this;
        _components.Add(c);
        c.OnAttached();
    }

    public T? GetComponent<T>() where T : class
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i]._destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var comps = _components;
        for (int i = 0; i < comps.Count; i++)
            if (type.IsInstanceOfType(comps[i]) && !comps[i]._destroyed) return comps[i];
        return null;
    }

    /// <summary>Looks a component up by its type's name (or full name).</summary>
    public Component? GetComponent(string typeName)
    {
        foreach (var c in _components)
            if (!c._destroyed && (c.GetType().Name == typeName || c.GetType().FullName == typeName)) return c;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public bool TryGetComponent(Type type, [NotNullWhen(true)] out Component? component)
    {
        component = GetComponent(type);
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>Appends this object's components of type T to `results` (not cleared first).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) results.Add(t);
    }

    public Component[] GetComponents(Type type) =>
        [.. _components.Where(c => !c._destroyed && type.IsInstanceOfType(c))];

    /// <summary>This object first, then its descendants depth-first. Inactive objects are
    /// skipped unless `includeInactive`.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        FindInChildren<T>(this, includeInactive);

    static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.ActiveInHierarchy) return null;
        var found = go.GetComponent<T>();
        if (found is not null) return found;
        foreach (var child in go._transform._children)
        {
            found = FindInChildren<T>(child._gameObject!, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return [.. list];
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in _transform._children)
            child._gameObject!.GetComponentsInChildren(includeInactive, results);
    }

    /// <summary>This object first, then its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = _transform; t is not null; t = t._parent)
        {
            var go = t._gameObject!;
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = _transform; t is not null; t = t._parent)
        {
            var go = t._gameObject!;
            if (includeInactive || go.ActiveInHierarchy) go.GetComponents(list);
        }
        return [.. list];
    }

    // ---- finding ----

    /// <summary>Finds an active object by name, or by path "root/child/grandchild" ("/root/..."
    /// anchors the first name at a root).</summary>
    public static GameObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        if (nameOrPath.Contains('/'))
        {
            string path = nameOrPath;
            bool rootOnly = path[0] == '/';
            if (rootOnly) path = path[1..];
            int slash = path.IndexOf('/');
            string first = slash < 0 ? path : path[..slash];
            string rest = slash < 0 ? "" : path[(slash + 1)..];
            GameObject? result = null;
            SceneManager.VisitObjects(false, go =>
            {
                if (rootOnly && go._transform._parent is not null) return true;
                if (go.Name != first) return true;
                var t = rest.Length == 0 ? go._transform : go._transform.Find(rest);
                if (t is not null && t._gameObject!.ActiveInHierarchy) { result = t._gameObject; return false; }
                return true;
            });
            return result;
        }
        GameObject? hit = null;
        SceneManager.VisitObjects(false, go =>
        {
            if (go.Name == nameOrPath) { hit = go; return false; }
            return true;
        });
        return hit;
    }

    public static GameObject? FindWithTag(string tag)
    {
        GameObject? hit = null;
        SceneManager.VisitObjects(false, go =>
        {
            if (go.CompareTag(tag)) { hit = go; return false; }
            return true;
        });
        return hit;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        SceneManager.VisitObjects(false, go =>
        {
            if (go.CompareTag(tag)) list.Add(go);
            return true;
        });
        return [.. list];
    }

    // ---- messages ----

    /// <summary>Calls the method named `methodName` (no parameter, or one taking `value`) on every
    /// behaviour of this object, disabled ones included. Nothing happens on an inactive object.</summary>
    public void SendMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!ActiveInHierarchy) return;
        if (!Messages.Send(this, methodName, value) && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>SendMessage to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        if (!ActiveInHierarchy) return;
        if (!Broadcast(this, methodName, value) && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver!");
    }

    public void BroadcastMessage(string methodName, SendMessageOptions options) => BroadcastMessage(methodName, null, options);

    static bool Broadcast(GameObject go, string methodName, object? value)
    {
        if (!go.ActiveInHierarchy) return false;
        bool any = Messages.Send(go, methodName, value);
        var kids = go._transform._children.ToArray();
        foreach (var child in kids)
            if (!child._destroyed) any |= Broadcast(child._gameObject!, methodName, value);
        return any;
    }

    /// <summary>SendMessage to this object and each of its ancestors.</summary>
    public void SendMessageUpwards(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool any = false;
        for (var t = _transform; t is not null; t = t._parent)
            if (t._gameObject!.ActiveInHierarchy) any |= Messages.Send(t._gameObject, methodName, value);
        if (!any && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    // ---- destruction ----

    internal override void DestroyNow()
    {
        if (_destroyed || _destroying) return;
        MarkDestroying(this);
        // OnDisable for everything that was enabled, then OnDestroy for everything that woke up.
        var parent = _transform._parent;
        UpdateHierarchyActive(this, parent is not null && parent._gameObject!._activeInHierarchy);
        CallOnDestroy(this);
        if (parent is not null) parent._children.Remove(_transform);
        else _scene.RemoveRoot(this);
        MarkDestroyed(this);
    }

    static void MarkDestroying(GameObject go)
    {
        go._destroying = true;
        foreach (var child in go._transform._children) MarkDestroying(child._gameObject!);
    }

    static void CallOnDestroy(GameObject go)
    {
        foreach (var c in go._components.ToArray())
            if (!c._destroyed) c.OnDestroying();
        foreach (var child in go._transform._children.ToArray())
            CallOnDestroy(child._gameObject!);
    }

    static void MarkDestroyed(GameObject go)
    {
        go._destroyed = true;
        foreach (var c in go._components) c._destroyed = true;
        foreach (var child in go._transform._children) MarkDestroyed(child._gameObject!);
    }
}

public enum SendMessageOptions
{
    RequireReceiver = 0,
    DontRequireReceiver = 1,
}
