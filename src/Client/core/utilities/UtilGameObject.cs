// Child lookups, copies and destruction of scene objects. A destroyed object counts as missing.
using Engine;

namespace Client.Core.Utilities;

public class UtilGameObject
{
    /// <summary>The object at the path <paramref name="name"/> ("a/b") under <paramref name="root"/>, or null.</summary>
    public static GameObject? GetChild(GameObject? root, string name)
    {
        if (root == null) return null;
        var t = root.Transform.Find(name);
        return t == null ? null : t.GameObject;
    }

    /// <summary>The child at <paramref name="index"/> (a bad index raises), or null for a missing root.</summary>
    public static GameObject? GetChild(GameObject? root, int index) =>
        root == null ? null : root.Transform.GetChild(index).GameObject;

    /// <summary>The path lookup under <paramref name="root"/>, else the same search under each
    /// child in order, recursively; null when nothing is found.</summary>
    public static GameObject? FindChild(GameObject? root, string name)
    {
        if (root == null) return null;
        var direct = GetChild(root, name);
        if (direct != null) return direct;
        foreach (var child in root.Transform)
        {
            var found = FindChild(child.GameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    public static T? GetChild<T>(GameObject? root, string name) where T : Component
    {
        var go = GetChild(root, name);
        return go == null ? null : go.GetComponent<T>();
    }

    public static T? FindChild<T>(GameObject? root, string name) where T : Component
    {
        var go = FindChild(root, name);
        return go == null ? null : go.GetComponent<T>();
    }

    /// <summary>Destroys the object's component of type <typeparamref name="T"/>: at the end of
    /// the frame while the application plays, at once otherwise.</summary>
    public static void RemoveComponent<T>(GameObject? go) where T : Component
    {
        if (go == null) return;
        var c = go.GetComponent<T>();
        if (c == null) return;
        if (Application.IsPlaying) EngineObject.Destroy(c);
        else EngineObject.DestroyImmediate(c);
    }

    public static void DestroySelf(EngineObject? obj) => EngineObject.Destroy(obj);

    public static void DestroySelf(EngineObject? obj, float delay) => EngineObject.Destroy(obj, delay);

    public static void DestroyImmediateSelf(EngineObject? obj) => EngineObject.DestroyImmediate(obj);

    /// <summary>Sets the layer on the object and every descendant, inactive ones included.</summary>
    public static void ChangeLayerRecursively(GameObject? root, int layer)
    {
        if (root == null) return;
        root.Layer = layer;
        foreach (var child in root.Transform) ChangeLayerRecursively(child.GameObject, layer);
    }

    /// <summary>The names from the top down to <paramref name="self"/> joined by "/"; without the
    /// root's name unless <paramref name="isIncludeRoot"/> (the root itself always gives its name).</summary>
    public static string GetFullPath(GameObject self, bool isIncludeRoot)
    {
        var names = new List<string>();
        for (Transform? t = self.Transform; t != null; t = t.Parent) names.Add(t.Name);
        if (!isIncludeRoot && names.Count > 1) names.RemoveAt(names.Count - 1);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>A copy under the same parent with the same name and the source's local placement.</summary>
    public static GameObject CopySelf(GameObject self)
    {
        var src = self.Transform;
        var copy = EngineObject.Instantiate(self, src.Parent);
        copy.Name = self.Name;
        copy.Transform.LocalPosition = src.LocalPosition;
        copy.Transform.LocalEulerAngles = src.LocalEulerAngles;
        copy.Transform.LocalScale = src.LocalScale;
        return copy;
    }
}
