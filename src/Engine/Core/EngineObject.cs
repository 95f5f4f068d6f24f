// Base of everything the engine owns: game objects, components and assets.
//
// Lifetime: Destroy marks an object and takes effect at the end of the current frame (or of the
// next frame when called between frames), or once `delaySeconds` of game time have passed;
// DestroyImmediate takes effect at once. A destroyed object compares equal to null with == and
// converts to false, while the C# reference stays valid, so "if (obj == null)" means "is it gone".
using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine;

public abstract class EngineObject
{
    static int s_nextId;

    string _name = "";
    internal bool _destroyed;
    internal bool _destroyPending;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextId);
    }

    /// <summary>Unique for the run of the process.</summary>
    public int InstanceId { get; private set; }

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    /// <summary>True once the object has actually been destroyed.</summary>
    public bool IsDestroyed => _destroyed;

    // ---- null semantics ----

    static bool IsAlive([NotNullWhen(true)] EngineObject? o) => o is not null && !o._destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aliveA = IsAlive(a), aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
    public override int GetHashCode() => InstanceId;
    public override string ToString() => $"{Name} ({GetType().Name})";

    // ---- destruction ----

    /// <summary>Destroys the object at the end of the frame, or after `delaySeconds` of game time.
    /// A game object takes its children and components with it.</summary>
    public static void Destroy(EngineObject? o, float delaySeconds = 0f)
    {
        if (!IsAlive(o)) return;
        if (o is Transform)
        {
            Debug.LogError("Destroying the Transform component is not allowed; destroy the game object instead.");
            return;
        }
        FrameLoop.ScheduleDestroy(o, delaySeconds);
    }

    /// <summary>Destroys the object now: OnDisable and OnDestroy run before this returns.</summary>
    public static void DestroyImmediate(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        if (o is Transform)
        {
            Debug.LogError("Destroying the Transform component is not allowed; destroy the game object instead.");
            return;
        }
        o.DestroyNow();
    }

    /// <summary>Tears the object down. Game objects and components override this.</summary>
    internal virtual void DestroyNow()
    {
        _destroyed = true;
        OnObjectDestroyed();
    }

    /// <summary>Called once when the object is destroyed; assets release what they hold here.</summary>
    protected virtual void OnObjectDestroyed() { }

    /// <summary>Keeps the root game object of `o` alive across scene loads (it moves to the
    /// "DontDestroyOnLoad" scene). Only root objects (or components on them) can be kept.</summary>
    public static void DontDestroyOnLoad(EngineObject? o)
    {
        if (!IsAlive(o)) return;
        GameObject? go = o as GameObject ?? (o as Component)?.GameObject;
        if (go is null)
        {
            Debug.LogWarning("DontDestroyOnLoad needs a game object or a component.");
            return;
        }
        if (go.Transform.Parent is not null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root game objects or components on root game objects.");
            return;
        }
        SceneManager.MoveToKeptScene(go);
    }

    // ---- copying ----

    /// <summary>Copies an object. A game object or component copies its whole object tree
    /// (see <see cref="Component.CopyFields"/>); the copy's root is named "Name(Clone)".</summary>
    public static T Instantiate<T>(T original) where T : EngineObject =>
        ObjectCloner.Instantiate(original, null, false, default, default);

    /// <summary>Copies under `parent`, keeping the original's local position, rotation and scale.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, false, default, default);

    public static T Instantiate<T>(T original, Transform? parent, bool instantiateInWorldSpace) where T : EngineObject =>
        instantiateInWorldSpace && original is GameObject or Component
            ? ObjectCloner.Instantiate(original, parent, true, WorldPosition(original), WorldRotation(original))
            : ObjectCloner.Instantiate(original, parent, false, default, default);

    /// <summary>Copies and places the copy's root at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject =>
        ObjectCloner.Instantiate(original, parent, true, position, rotation);

    static Vector3 WorldPosition(EngineObject o) => (o as GameObject)?.Transform.Position ?? ((Component)o).Transform.Position;
    static Quaternion WorldRotation(EngineObject o) => (o as GameObject)?.Transform.Rotation ?? ((Component)o).Transform.Rotation;

    /// <summary>Copy of a non-scene object (an asset). The default is a shallow member copy with a
    /// fresh instance id; assets holding native resources override this.</summary>
    protected virtual EngineObject CloneObject()
    {
        var copy = (EngineObject)MemberwiseClone();
        copy.InstanceId = Interlocked.Increment(ref s_nextId);
        copy._destroyPending = false;
        return copy;
    }

    internal EngineObject RunCloneObject() => CloneObject();

    // ---- finding ----

    /// <summary>First component (or game object) of type T on an active game object in a loaded scene.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : EngineObject
    {
        T? found = null;
        SceneManager.VisitObjects(includeInactive, go =>
        {
            if (go is T t) { found = t; return false; }
            foreach (var c in go._components)
                if (c is T tc && !c._destroyed) { found = tc; return false; }
            return true;
        });
        return found;
    }

    /// <summary>Every component (or game object) of type T on active game objects in loaded scenes.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : EngineObject
    {
        var list = new List<T>();
        SceneManager.VisitObjects(includeInactive, go =>
        {
            if (go is T t) list.Add(t);
            foreach (var c in go._components)
                if (c is T tc && !c._destroyed) list.Add(tc);
            return true;
        });
        return [.. list];
    }
}
