// Ray queries against the registered shapes. Collider components register their shape while they
// are enabled and active; before each query a component's shape takes its object's placement and
// layer. Disabled shapes and layers outside the mask are skipped; triggers are hit while
// QueriesHitTriggers is set. RaycastAll returns every hit sorted by distance, nearest first.
using System.Numerics;

namespace Engine;

public static class Physics
{
    public const int IgnoreRaycastLayer = 2;
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycastLayer);
    public const int AllLayers = -1;

    static readonly List<ColliderShape> s_colliders = [];
    static readonly List<RaycastHit> s_scratch = [];

    /// <summary>Whether queries report trigger colliders (true by default).</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    public static IReadOnlyList<ColliderShape> Shapes => s_colliders;

    public static void Register(ColliderShape c)
    {
        if (!s_colliders.Contains(c)) s_colliders.Add(c);
    }

    public static void Unregister(ColliderShape c) => s_colliders.Remove(c);

    /// <summary>Forgets every collider (scene change, tests).</summary>
    public static void Clear() => s_colliders.Clear();

    static bool Considered(ColliderShape c, int layerMask)
    {
        if (c.Component is { } owner) owner.SyncShape();
        return c.Enabled && (layerMask & (1 << (c.Layer & 31))) != 0 && (QueriesHitTriggers || !c.IsTrigger);
    }

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out hit, maxDistance, layerMask, null);

    /// <summary>Nearest hit, skipping the shape <paramref name="ignore"/> (a character's own capsule).</summary>
    internal static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, ColliderShape? ignore)
    {
        hit = default;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < s_colliders.Count; i++)
        {
            var c = s_colliders[i];
            if (ReferenceEquals(c, ignore) || !Considered(c, layerMask)) continue;
            if (c.Raycast(ray, out var h, best) && (!found || h.Distance < best))
            {
                hit = h; best = h.Distance; found = true;
            }
        }
        return found;
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(ray, out _, maxDistance, layerMask);

    /// <summary>Every hit along the ray (one per collider), nearest first.</summary>
    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        s_scratch.Clear();
        foreach (var c in s_colliders)
            if (Considered(c, layerMask) && c.Raycast(ray, out var h, maxDistance)) s_scratch.Add(h);
        s_scratch.Sort((a, b) => a.Distance.CompareTo(b.Distance));
        var result = s_scratch.ToArray();
        s_scratch.Clear();
        return result;
    }

    /// <summary>Every hit along the ray (one per collider), nearest first, into a list the caller
    /// keeps (cleared first), so a per-frame query allocates nothing; gives the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        results.Clear();
        foreach (var c in s_colliders)
            if (Considered(c, layerMask) && c.Raycast(ray, out var h, maxDistance)) results.Add(h);
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>True when something lies on the segment from start to end; the hit is the one nearest to start.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers)
    {
        var d = end - start;
        float len = d.Length();
        if (len <= 0f) { hit = default; return false; }
        return Raycast(new Ray(start, d), out hit, len, layerMask);
    }

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => Linecast(start, end, out _, layerMask);
}
