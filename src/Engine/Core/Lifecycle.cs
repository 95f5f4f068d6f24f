// The per-frame dispatch lists and the bookkeeping behind Awake/Start.
//
// Only behaviours whose type overrides Update (LateUpdate, FixedUpdate) are in that list; the
// check runs once per type. Lists are arrays with holes: removal clears a slot (O(1)), additions
// append, and the holes are squeezed out after a pass, so a pass is safe against any add or remove
// made by the code it calls and allocates nothing.
using System.Reflection;

namespace Engine;

[Flags]
internal enum BehaviourFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
}

internal enum DispatchKind
{
    Update = 0,
    LateUpdate = 1,
    FixedUpdate = 2,
}

internal static class Lifecycle
{
    internal static readonly BehaviourList Updates = new(DispatchKind.Update);
    internal static readonly BehaviourList LateUpdates = new(DispatchKind.LateUpdate);
    internal static readonly BehaviourList FixedUpdates = new(DispatchKind.FixedUpdate);

    static readonly List<Behaviour> s_pendingStart = new(64);
    static readonly Dictionary<Type, BehaviourFlags> s_flags = new();
    static readonly Dictionary<Type, Type[]> s_required = new();

    // ---- per-type facts ----

    internal static BehaviourFlags FlagsOf(Type type)
    {
        if (s_flags.TryGetValue(type, out var f)) return f;
        f = BehaviourFlags.None;
        if (Overrides(type, "Update")) f |= BehaviourFlags.Update;
        if (Overrides(type, "LateUpdate")) f |= BehaviourFlags.LateUpdate;
        if (Overrides(type, "FixedUpdate")) f |= BehaviourFlags.FixedUpdate;
        if (Overrides(type, "Start")) f |= BehaviourFlags.Start;
        s_flags[type] = f;
        return f;
    }

    static bool Overrides(Type type, string name)
    {
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    internal static Type[] RequiredComponents(Type type)
    {
        if (s_required.TryGetValue(type, out var r)) return r;
        r = [.. type.GetCustomAttributes<RequireComponentAttribute>(true).Select(a => a.Type)
            .Where(t => t != typeof(Transform) && typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)];
        s_required[type] = r;
        return r;
    }

    // ---- registration ----

    /// <summary>The behaviour is now enabled and active: queue its Start, or join its lists.</summary>
    internal static void Register(Behaviour b)
    {
        if (!b._started)
        {
            if (!b._startQueued)
            {
                b._startQueued = true;
                s_pendingStart.Add(b);
            }
            return;
        }
        var f = b._flags;
        if ((f & BehaviourFlags.Update) != 0) Updates.Add(b);
        if ((f & BehaviourFlags.LateUpdate) != 0) LateUpdates.Add(b);
        if ((f & BehaviourFlags.FixedUpdate) != 0) FixedUpdates.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        Updates.Remove(b);
        LateUpdates.Remove(b);
        FixedUpdates.Remove(b);
    }

    /// <summary>Runs Start for every behaviour waiting for it (including ones queued meanwhile).</summary>
    internal static void RunPendingStarts()
    {
        var list = s_pendingStart;
        if (list.Count == 0) return;
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            b._startQueued = false;
            if (!b._live || b._destroyed || b._started) continue;
            b._started = true;
            if ((b._flags & BehaviourFlags.Start) != 0)
            {
                try { b.RunStart(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            if (b._live) Register(b);
        }
        list.Clear();
    }

    // ---- construction scopes (copies and scene building) ----

    static int s_constructDepth;
    static readonly List<GameObject> s_constructed = new();

    internal static bool IsConstructing => s_constructDepth > 0;

    internal static void BeginConstruction() => s_constructDepth++;

    internal static void AddConstructed(GameObject go)
    {
        go._constructing = true;
        s_constructed.Add(go);
    }

    /// <summary>Ends a scope; the outermost one wakes everything built inside it, parents first.</summary>
    internal static void EndConstruction()
    {
        if (--s_constructDepth > 0) return;
        if (s_constructed.Count == 0) return;
        var built = s_constructed.ToArray();
        s_constructed.Clear();
        foreach (var go in built) go._constructing = false;
        foreach (var go in built)
        {
            if (go._destroyed) continue;
            var parent = go._transform._parent;
            GameObject.UpdateHierarchyActive(go, parent is null || parent._gameObject!._activeInHierarchy);
        }
    }

    internal static void Reset()
    {
        Updates.Clear();
        LateUpdates.Clear();
        FixedUpdates.Clear();
        foreach (var b in s_pendingStart) b._startQueued = false;
        s_pendingStart.Clear();
        s_constructDepth = 0;
        foreach (var go in s_constructed) go._constructing = false;
        s_constructed.Clear();
    }
}
