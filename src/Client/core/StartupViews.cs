// The views of the start-up (transition, alert windows, loading bar): made from the built-in
// store's "ui/" templates, placed under an interface container, found by view name, their
// children found by name, destroyed by view name. This is the window manager's part of the job
// for these few views until the window manager exists; the views' widgets are reached through
// the helpers at the end, in one place.
using System.Numerics;
using Engine;

public static class StartupViews
{
    sealed class View(GameObject root)
    {
        public readonly GameObject Root = root;
        public readonly Dictionary<string, GameObject> Children = new(StringComparer.Ordinal);
    }

    static readonly Dictionary<string, View> s_views = new(StringComparer.Ordinal);

    /// <summary>A new object tree of the built-in view "ui/" + name, or null when there is none.</summary>
    public static GameObject? Instantiate(string assetName)
    {
        var template = Resources.Load<GameObject>("ui/" + assetName);
        if (template != null) return EngineObject.Instantiate(template);
        return BuiltInViews.Build(assetName);
    }

    /// <summary>Shows the view when it exists, otherwise makes it under the named container
    /// ("Container_Main" when none is named), scale 1 at position 0, and registers every
    /// descendant whose name begins with "ui_".</summary>
    public static GameObject? Create(string assetName, string viewName, string? container)
    {
        var existing = Find(viewName);
        if (existing != null) { existing.SetActive(true); return existing; }
        var go = Instantiate(assetName);
        if (go == null)
        {
            DB.LogError("Can not find the ui resource : ui/" + assetName);
            return null;
        }
        go.Name = viewName;
        var parent = Container(container ?? "Container_Main");
        if (parent == null) DB.LogError("Can not find the ui parent : " + (container ?? "Container_Main"));
        go.Transform.SetParent(parent?.Transform, false);
        go.Transform.LocalScale = Vector3.One;
        go.Transform.LocalPosition = Vector3.Zero;
        var view = new View(go);
        Register(go.Transform, view.Children);
        s_views[viewName] = view;
        go.SetActive(true);
        return go;
    }

    static void Register(Transform t, Dictionary<string, GameObject> into)
    {
        foreach (var child in t)
        {
            if (child.Name.StartsWith("ui_", StringComparison.Ordinal)) into.TryAdd(child.Name, child.GameObject);
            Register(child, into);
        }
    }

    /// <summary>The container object by name under the interface root, or null.</summary>
    public static GameObject? Container(string name)
    {
        var cam = CCamera.m_inst;
        if (cam != null)
        {
            var known = name switch
            {
                "Container_Game" => cam.uiGame, "Container_Main" => cam.uiMain, "Container_Alert" => cam.uiAlert,
                "Container_Float" => cam.uiFloat, "Container_Mask" => cam.uiMask, _ => null,
            };
            if (known != null) return known;
        }
        return GameObject.Find(name);
    }

    public static GameObject? Find(string viewName)
    {
        if (!s_views.TryGetValue(viewName, out var view)) return null;
        if (view.Root != null) return view.Root;
        s_views.Remove(viewName);
        return null;
    }

    public static bool Exists(string viewName) => Find(viewName) != null;

    /// <summary>A registered child of the view, or the descendant at that path; null when missing.</summary>
    public static GameObject? Child(string viewName, string childName)
    {
        if (Find(viewName) == null) return null;
        var view = s_views[viewName];
        if (view.Children.TryGetValue(childName, out var go) && go != null) return go;
        return view.Root.Transform.Find(childName)?.GameObject;
    }

    /// <summary>Destroys the view (at once) and forgets it.</summary>
    public static void Destroy(string viewName)
    {
        var go = Find(viewName);
        s_views.Remove(viewName);
        if (go != null) EngineObject.DestroyImmediate(go);
    }

    /// <summary>Forgets every view (tests).</summary>
    public static void Reset() => s_views.Clear();

    // ---- widgets ---------------------------------------------------------------------------

    public static void SetText(GameObject? go, string text)
    {
        var label = go == null ? null : go.GetComponent<StartupLabel>();
        if (label != null) label.text = text ?? "";
    }

    public static string? GetText(GameObject? go) => go == null ? null : go.GetComponent<StartupLabel>()?.text;

    /// <summary>Sets the load type and the texture name; an empty or absent name clears the texture.</summary>
    public static void SetTexture(GameObject? go, string? name, int loadType)
    {
        var tex = go == null ? null : go.GetComponent<StartupTexture>();
        if (tex == null) return;
        tex.m_loadType = loadType;
        tex.textureName = string.IsNullOrEmpty(name) ? null : name;
    }

    public static void SetReloadOnStart(GameObject? go, bool reload)
    {
        var tex = go == null ? null : go.GetComponent<StartupTexture>();
        if (tex != null) tex.m_reloadOnStart = reload;
    }

    /// <summary>Replaces the button's click handlers by one.</summary>
    public static void SetClick(GameObject? go, Action<GameObject> handler)
    {
        var button = go == null ? null : go.GetComponent<StartupButton>();
        if (button == null) return;
        button.onClick.Clear();
        button.onClick.Add(handler);
    }

    /// <summary>The loading bar component of a view, added when the view has none.</summary>
    public static StartupProgress ProgressOf(GameObject view)
    {
        var bar = view.GetComponentInChildren<StartupProgress>(true);
        return bar ?? view.AddComponent<StartupProgress>();
    }
}
