// Something attached to a game object. Behaviour (with the life-cycle methods) and Transform
// derive from it; engine components (renderers, colliders...) derive from it directly.
using System.Diagnostics.CodeAnalysis;

namespace Engine;

public abstract class Component : EngineObject
{
    internal GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException($"The component {GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject._transform;

    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null) _gameObject.Name = value;
            else base.Name = value;
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => GameObject.GetComponent(type);
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => GameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.SendMessage(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver) => GameObject.BroadcastMessage(methodName, value, options);

    /// <summary>Copies this component's state from `source` when Instantiate copies an object tree.
    /// The default copies public fields and [SerializeField] fields declared below the engine's base
    /// classes (values, strings, engine-object references, arrays and lists of those, [Serializable]
    /// classes), remapping references into the copied tree. Override to copy private state; call
    /// base to keep the default. `remap` maps any object of the original tree to its copy.</summary>
    protected virtual void CopyFields(Component source, ObjectRemap remap) => remap.CopySerializedFields(source, this);

    internal void RunCopyFields(Component source, ObjectRemap remap) => CopyFields(source, remap);

    /// <summary>Called once right after the component is attached (before any life-cycle call).</summary>
    internal virtual void OnAttached() { }

    /// <summary>The owner became active (true) or inactive (false) in the hierarchy. Engine
    /// components override this to register with their systems.</summary>
    internal virtual void SetHierarchyActive(bool active) { }

    /// <summary>Called while the component is being destroyed, after it was deactivated.</summary>
    internal virtual void OnDestroying() { }

    internal override void DestroyNow()
    {
        if (_destroyed) return;
        var go = _gameObject;
        if (go is null)
        {
            base.DestroyNow();
            return;
        }
        if (go._activeInHierarchy) SetHierarchyActive(false);
        OnDestroying();
        go._components.Remove(this);
        base.DestroyNow();
    }
}
