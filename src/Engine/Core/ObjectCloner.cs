// Instantiate: copies an object tree (game objects, transforms, components and their serialised
// fields). The copy is built first without any life-cycle call; references that point into the
// original tree are remapped into the copy; then the copy wakes up (Awake, OnEnable) parents first.
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Engine;

/// <summary>
/// Builds a copy in two passes inside one construction scope of Lifecycle. CopyTree first creates
/// the objects and records each original with its copy in the remap and each component in the pairs
/// list. Only then are the fields copied, because a field may refer to an object anywhere in the
/// tree, including one created later. Placement follows, and closing the scope wakes the result.
/// Objects without a game object skip all this and are copied by RunCloneObject.
/// </summary>
internal static class ObjectCloner
{
    internal static T Instantiate<T>(T original, Transform? parent, bool placeInWorld, Vector3 position, Quaternion rotation)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original._destroyed) throw new ArgumentException("The object to copy has been destroyed.", nameof(original));
        if (parent is not null && parent._destroyed) parent = null;

        GameObject? source = original as GameObject ?? (original as Component)?._gameObject;
        if (source is null)
        {
            var copy = original.RunCloneObject();
            copy.Name = original.Name + "(Clone)";
            return (T)copy;
        }

        var remap = new ObjectRemap();
        var pairs = new List<(Component Source, Component Copy)>();
        GameObject root;
        Lifecycle.BeginConstruction();
        try
        {
            root = CopyTree(source, remap, pairs);
            root.Name = source.Name + "(Clone)";
            foreach (var (src, copy) in pairs)
            {
                // A component whose copying throws is logged and keeps what it has so far; the
                // others are still copied.
                try { copy.RunCopyFields(src, remap); }
                catch (Exception e) { Debug.LogException(e); }
            }
            var rt = root._transform;
            if (parent is not null) rt.SetParent(parent, false);
            if (placeInWorld)
            {
                rt.Position = position;
                rt.Rotation = rotation;
            }
            else if (parent is null)
            {
                // Without a parent the copy has only the source's local values, so the world pose
                // is written. An unrotated, unscaled source at local x 1 under a parent at x 10
                // gives a root at x 11.
                rt.Position = source._transform.Position;
                rt.Rotation = source._transform.Rotation;
            }
        }
        finally
        {
            // Must run on failure too: a depth left above zero would keep later scopes from waking
            // their objects.
            Lifecycle.EndConstruction();
        }
        // Looks up the original itself, so a caller who passed a component gets that component's
        // copy and not the root.
        return (T)(remap.Remap((EngineObject)original) ?? root);
    }

    static GameObject CopyTree(GameObject src, ObjectRemap remap, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.Name)
        {
            Tag = src.Tag,
        };
        go.Layer = src.Layer;
        go._activeSelf = src._activeSelf;
        go._transform.CopyLocal(src._transform);
        remap.Add(src, go);
        remap.Add(src._transform, go._transform);
        foreach (var c in src._components)
        {
            // The new game object already has its transform, filled by CopyLocal above.
            if (c is Transform || c._destroyed) continue;
            // Needs a parameterless constructor, public or not; a type without one makes the whole
            // Instantiate call throw.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            if (c is Behaviour b) ((Behaviour)copy)._enabled = b._enabled;
            go.Attach(copy);
            remap.Add(c, copy);
            pairs.Add((c, copy));
        }
        foreach (var child in src._transform._children)
        {
            if (child._destroyed) continue;
            var childCopy = CopyTree(child._gameObject!, remap, pairs);
            childCopy._transform.SetParent(go._transform, false);
        }
        return go;
    }
}
