// Scene loading. A load destroys every root object except those kept by DontDestroyOnLoad (they
// live in the "DontDestroyOnLoad" scene), builds the new scene from the first source that knows
// its name, then raises SceneLoaded. Objects made while a scene builds wake up (Awake, OnEnable)
// only once the whole scene is built.
//
// LoadScene called inside a frame takes effect at the end of that frame (after deferred
// destroys); called between frames it takes effect at once. LoadSceneAsync builds the scene
// after a few frames of progress.
namespace Engine;

public static class SceneManager
{
    /// <summary>Scenes described in code, registered by name.</summary>
    sealed class CodeScenes : ISceneSource
    {
        public readonly Dictionary<string, Action<Scene>> Builders = new(StringComparer.Ordinal);
        public bool HasScene(string name) => Builders.ContainsKey(name);

        public bool TryBuild(string name, Scene scene)
        {
            if (!Builders.TryGetValue(name, out var build)) return false;
            build(scene);
            return true;
        }
    }

    public const string KeptSceneName = "DontDestroyOnLoad";

    static readonly CodeScenes s_code = new();
    static readonly List<ISceneSource> s_sources = [s_code];
    static Scene s_active = NewInitialScene();
    static Scene s_kept = new(KeptSceneName) { IsLoaded = true };
    static Scene? s_building;
    static string? s_pendingLoad;
    static readonly List<SceneLoadOperation> s_asyncLoads = new();

    static Scene NewInitialScene() => new("Untitled") { IsLoaded = true };

    /// <summary>The scene new objects go into.</summary>
    public static Scene ActiveScene => s_active;

    /// <summary>Where kept objects live.</summary>
    public static Scene DontDestroyOnLoadScene => s_kept;

    /// <summary>Raised after a scene is built and its objects are awake.</summary>
    public static event Action<Scene>? SceneLoaded;

    internal static Scene CreationScene => s_building ?? s_active;

    /// <summary>Registers (or replaces) a scene described in code: `build` creates its root objects.</summary>
    public static void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        s_code.Builders[name] = build;
    }

    /// <summary>Adds a source of scenes, asked after the code scenes and earlier sources.</summary>
    public static void AddSource(ISceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!s_sources.Contains(source)) s_sources.Add(source);
    }

    public static void RemoveSource(ISceneSource source)
    {
        if (!ReferenceEquals(source, s_code)) s_sources.Remove(source);
    }

    public static bool SceneExists(string name)
    {
        if (string.IsNullOrEmpty(name)) return false;
        foreach (var s in s_sources)
            if (s.HasScene(name)) return true;
        return false;
    }

    /// <summary>Loads a scene by name (see the file header for when it takes effect). An unknown
    /// name is logged as an error and changes nothing.</summary>
    public static void LoadScene(string name)
    {
        if (!SceneExists(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not known to any scene source.");
            return;
        }
        if (FrameLoop.IsInFrame) s_pendingLoad = name;
        else LoadNow(name);
    }

    /// <summary>Loads a scene over a few frames; the returned operation reports progress and
    /// completes once the scene is loaded. An unknown name gives an operation that is already done.</summary>
    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        if (!SceneExists(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not known to any scene source.");
            op.Finish();
            return op;
        }
        s_asyncLoads.Add(op);
        return op;
    }

    internal static void LoadNow(string name)
    {
        s_pendingLoad = null;
        var old = s_active;
        foreach (var root in old._roots.ToArray())
            if (!root._destroyed) root.DestroyNow();
        old.IsLoaded = false;

        var scene = new Scene(name);
        s_active = scene;
        s_building = scene;
        Lifecycle.BeginConstruction();
        try
        {
            bool built = false;
            foreach (var source in s_sources.ToArray())
            {
                if (!source.HasScene(name)) continue;
                if (source.TryBuild(name, scene)) { built = true; break; }
            }
            if (!built) Debug.LogError($"Scene '{name}' could not be built.");
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            s_building = null;
            scene.IsLoaded = true;
            Lifecycle.EndConstruction();
        }
        var handlers = SceneLoaded;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<Scene>)h)(scene); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Advances asynchronous loads once a frame (end of frame).</summary>
    internal static void TickLoads()
    {
        if (s_asyncLoads.Count == 0) return;
        var op = s_asyncLoads[0];
        if (op.Tick())
        {
            s_asyncLoads.RemoveAt(0);
            LoadNow(op.SceneName);
            op.Finish();
        }
    }

    internal static void RunPendingLoad()
    {
        if (s_pendingLoad is { } name) LoadNow(name);
    }

    internal static void MoveToKeptScene(GameObject go)
    {
        if (ReferenceEquals(go._scene, s_kept)) return;
        go._scene.RemoveRoot(go);
        SetScene(go, s_kept);
        s_kept.AddRoot(go);
    }

    static void SetScene(GameObject go, Scene scene)
    {
        go._scene = scene;
        foreach (var child in go._transform._children) SetScene(child._gameObject!, scene);
    }

    /// <summary>Visits objects of the loaded scenes depth-first (active scene first, then the
    /// kept scene), skipping inactive ones unless asked; the visitor returns false to stop.</summary>
    internal static void VisitObjects(bool includeInactive, Func<GameObject, bool> visit)
    {
        if (!Visit(s_active, includeInactive, visit)) return;
        Visit(s_kept, includeInactive, visit);
    }

    static bool Visit(Scene scene, bool includeInactive, Func<GameObject, bool> visit)
    {
        foreach (var root in scene._roots.ToArray())
            if (!VisitTree(root, includeInactive, visit)) return false;
        return true;
    }

    static bool VisitTree(GameObject go, bool includeInactive, Func<GameObject, bool> visit)
    {
        if (go._destroyed) return true;
        if (!includeInactive && !go.ActiveInHierarchy) return true;
        if (!visit(go)) return false;
        foreach (var child in go._transform._children.ToArray())
            if (!VisitTree(child._gameObject!, includeInactive, visit)) return false;
        return true;
    }

    internal static void DestroyAllObjects()
    {
        foreach (var scene in new[] { s_active, s_kept })
            foreach (var root in scene._roots.ToArray())
            {
                try { root.DestroyNow(); }
                catch (Exception e) { Debug.LogException(e); }
            }
    }

    internal static void Reset()
    {
        s_active = NewInitialScene();
        s_kept = new Scene(KeptSceneName) { IsLoaded = true };
        s_building = null;
        s_pendingLoad = null;
        s_asyncLoads.Clear();
        SceneLoaded = null;
    }
}
