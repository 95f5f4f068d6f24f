// Maps clip paths onto the transforms under a root ("" is the root itself, "a/b" a grandchild),
// remembering what each path found until that transform is destroyed or moves out of the tree.
using System.Numerics;

namespace Engine;

internal sealed class TransformTarget : IAnimationTarget
{
    readonly Dictionary<string, Transform?> _byPath = new(StringComparer.Ordinal);
    Transform _root;

    public TransformTarget(Transform root) => _root = root;

    public Transform Root
    {
        get => _root;
        set
        {
            if (ReferenceEquals(_root, value)) return;
            _root = value;
            _byPath.Clear();
        }
    }

    Transform? Find(string path)
    {
        if (path.Length == 0) return _root;
        if (_byPath.TryGetValue(path, out var t) && t is not null && !t.IsDestroyed && t.IsChildOf(_root)) return t;
        t = _root.Find(path);
        _byPath[path] = t;
        return t;
    }

    public bool TryGetLocal(string path, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = Find(path);
        if (t is null)
        {
            position = default; rotation = Quaternion.Identity; scale = Vector3.One;
            return false;
        }
        position = t.LocalPosition;
        rotation = t.LocalRotation;
        scale = t.LocalScale;
        return true;
    }

    public void SetLocal(string path, Vector3 position, Quaternion rotation, Vector3 scale, bool hasPosition, bool hasRotation, bool hasScale)
    {
        var t = Find(path);
        if (t is null) return;
        if (hasPosition) t.LocalPosition = position;
        if (hasRotation) t.LocalRotation = rotation;
        if (hasScale) t.LocalScale = scale;
    }
}
