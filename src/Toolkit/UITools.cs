// Helpers shared by widgets and the code above them: adding children on the parent's layer,
// bounds of widgets relative to a node, depths and hierarchy paths.
using System.Numerics;
using Engine;

namespace Toolkit;

public static class UITools
{
    /// <summary>A new empty child of `parent`, on its layer, at the parent's origin.</summary>
    public static GameObject AddChild(GameObject parent, string name = "GameObject")
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>A copy of `prefab` under `parent`, moved to the parent's layer (the whole tree)
    /// with the prefab's local position and rotation and a local scale of one.</summary>
    public static GameObject AddChild(GameObject parent, GameObject prefab)
    {
        var go = EngineObject.Instantiate(prefab, parent.Transform);
        go.Name = prefab.Name;
        go.Transform.LocalScale = Vector3.One;
        SetLayer(go, parent.Layer);
        foreach (var r in go.GetComponentsInChildren<UIRect>(true)) r.ParentHasChanged();
        return go;
    }

    public static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform) SetLayer(child.GameObject, layer);
    }

    /// <summary>The highest widget depth under `go`, plus one.</summary>
    public static int CalculateNextDepth(GameObject go)
    {
        int depth = -1;
        foreach (var w in go.GetComponentsInChildren<UIWidget>(true)) depth = Math.Max(depth, w.depth);
        return depth + 1;
    }

    /// <summary>Bounds of the widgets on and under `content` in the local space of `relativeTo`
    /// (inactive ones too when asked); empty bounds at the origin when there are none.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content, bool considerInactive = false)
    {
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var w2l = relativeTo.WorldToLocalMatrix;
        foreach (var w in content.GameObject.GetComponentsInChildren<UIWidget>(considerInactive))
        {
            if (!considerInactive && !w.IsActiveAndEnabled) continue;
            foreach (var c in w.worldCorners)
            {
                var p = Vector3.Transform(c, w2l);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                any = true;
            }
        }
        if (!any) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = new Bounds((min + max) * 0.5f, Vector3.Zero);
        b.SetMinMax(min, max);
        return b;
    }

    /// <summary>Names from the child of the scene root down to `go`, joined with "/" (the root's
    /// own name is left out; a root object gives its own name).</summary>
    public static string GetHierarchy(GameObject go)
    {
        var t = go.Transform;
        if (t.Parent is null) return go.Name;
        var names = new List<string>();
        for (; t.Parent is not null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Activates or deactivates, and for activation refreshes the panels below.</summary>
    public static void SetActive(GameObject go, bool state)
    {
        go.SetActive(state);
        if (!state) return;
        foreach (var p in go.GetComponentsInChildren<UIPanel>(false)) p.Refresh();
    }
}
