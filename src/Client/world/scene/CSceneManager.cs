// The scene service of the game world: loads a level from its bundle asynchronously with progress
// to a script function (tap input and the game camera are off meanwhile), answers floor-height,
// slope, normal, walkability and region questions (the floor rays of moving units go through a
// ring cache of ten entries), builds way-point lists of the own player's path, preloads assets and
// runs the memory policy late in every frame (periodic and low-memory collections). A component
// singleton on the main camera's object; main thread only.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using System.Globalization;
using System.Numerics;
using Engine;
using Scripting;

namespace Client.World;

public class CSceneManager : Behaviour
{
    public static CSceneManager? g_instance;
    public static Ray m_tmpRay;
    /// <summary>The layer mask of "Map"; all layers (-1) until the service is set up.</summary>
    public static int m_tmpMapMask = -1;
    public static Vector3 m_tmpVec;
    public static RaycastHit m_tmpHit;

    public ScriptFunction? m_loadFinishFunc;
    public AsyncOperation? m_asyncOper;
    public BundleFile? m_sceneBundle;
    public bool m_flagLvLoaded;
    public bool m_isLoading;
    public ScriptFunction? m_resLoadLuaCb;
    public ScriptFunction? m_resUILoadLuaCb;
    public int gcInterval = 27000;
    public int gcLuaInterval = 1800;
    public int gcLuaMB = 150000;
    public List<Vector3> rayResults = new();
    public int rayIndex;
    public int rayCacheCount = 10;
    public const float DOWN_MIN = -99f;
    public bool isAddLowMemory;
    public int lastLowMemoryFrame;

    /// <summary>Progress of the load in progress when it was started from code (tests, the demo).</summary>
    Action<float>? _progress;
    /// <summary>Tag of the load in progress: a bundle that arrives for an earlier load is dropped.</summary>
    int _loadTag;
    string? _levelName;
    Action? _lowMemoryHandler;

    public bool IsLoading => m_isLoading;

    public static CSceneManager getInstance()
    {
        if (g_instance != null && g_instance) return g_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        var c = host.GetComponent<CSceneManager>() ?? host.AddComponent<CSceneManager>();
        g_instance = c;
        c.Init();
        return c;
    }

    void Init()
    {
        m_tmpMapMask = LayerMask.GetMask("Map");
        m_tmpRay = new Ray(Vector3.Zero, new Vector3(0f, -1f, 0f));
        Enabled = false;
        rayResults.Clear();
        for (int i = 0; i < rayCacheCount; i++) rayResults.Add(Vector3.Zero);
        rayIndex = 0;
        SceneManager.SceneLoaded -= OnLevelLoaded;
        SceneManager.SceneLoaded += OnLevelLoaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.SceneLoaded -= OnLevelLoaded;
        if (_lowMemoryHandler != null) Application.LowMemory -= _lowMemoryHandler;
        if (g_instance == this)
        {
            g_instance = null;
            m_tmpMapMask = -1;
        }
    }

    static CSceneManager Service()
    {
        if (m_tmpMapMask == -1 || g_instance == null || !g_instance) return getInstance();
        return g_instance;
    }

    // ---- floor queries ----

    public static float getFloorY(float x, float z)
    {
        var s = Service();
        float h = s.getFloorYByConfig(x, z);
        return h == 0f || h == 1f ? s.getFloorYByRay(x, z) : h;
    }

    public static float getFloorYMoveHeight(float x, float z, float currentHeight)
    {
        var s = Service();
        if (currentHeight == 0f) currentHeight = 2000f;
        float h = s.getFloorYByConfig(x, z);
        if (currentHeight == 2000f && h != 0f && h != 1f) return h;
        return s.getFloorYByHeight(x, z, currentHeight);
    }

    public float getFloorYByConfig(float x, float z)
    {
        var grid = SceneGridDrawer.GetInstance();
        if (grid == null) return 1f;
        var cell = Cell(grid, x, z);
        return cell == null ? 0f : cell.height;
    }

    public float getFloorYByRay(float x, float z)
    {
        m_tmpVec = new Vector3(x, 200f, z);
        m_tmpRay = new Ray(m_tmpVec, new Vector3(0f, -1f, 0f));
        return Physics.Raycast(m_tmpRay, out m_tmpHit, 400f, m_tmpMapMask) ? m_tmpHit.Point.Y : 0f;
    }

    /// <summary>The ring cache of floor rays: an entry with the same x and z (exactly) that found a
    /// floor answers; the current height plays no part in the lookup.</summary>
    public float getFloorYByHeight(float x, float z, float currentHeight)
    {
        for (int i = 0; i < rayResults.Count; i++)
        {
            var e = rayResults[i];
            if (e.X == x && e.Y == z && e.Z != DOWN_MIN) return e.Z;
        }
        if (rayIndex >= rayCacheCount) rayIndex = 0;
        m_tmpVec = new Vector3(x, currentHeight + 1f, z);
        m_tmpRay = new Ray(m_tmpVec, new Vector3(0f, -1f, 0f));
        float h = Physics.Raycast(m_tmpRay, out m_tmpHit, 100000f, m_tmpMapMask) ? m_tmpHit.Point.Y : DOWN_MIN;
        if (rayIndex < rayResults.Count) rayResults[rayIndex] = new Vector3(x, z, h);
        rayIndex++;
        return h;
    }

    public float getFloorYByJoy(float x, float z, float currentHeight)
    {
        m_tmpVec = new Vector3(x, currentHeight + 2f, z);
        m_tmpRay = new Ray(m_tmpVec, new Vector3(0f, -1f, 0f));
        return Physics.Raycast(m_tmpRay, out m_tmpHit, 100000f, m_tmpMapMask) ? m_tmpHit.Point.Y : DOWN_MIN;
    }

    public bool isSlopeLimitByEnd(Vector3 a, Vector3 b, float currentHeight) =>
        MathF.Abs(a.Y - getFloorYByJoy(b.X, b.Z, currentHeight)) >= 1.0f;

    public bool canMoveNextByRay(Vector3 point, Vector3 direction)
    {
        m_tmpRay = new Ray(point, direction);
        return !Physics.Raycast(m_tmpRay, out m_tmpHit, 1f, m_tmpMapMask);
    }

    public static Vector3 getNormalYByRay(Vector3 p)
    {
        Service();
        m_tmpRay = new Ray(p, new Vector3(0f, -1f, 0f));
        return Physics.Raycast(m_tmpRay, out m_tmpHit, 400f, m_tmpMapMask) ? m_tmpHit.Normal : Vector3.Zero;
    }

    // ---- walk-grid queries ----

    static SceneGridNode? Cell(float x, float z)
    {
        var grid = SceneGridDrawer.GetInstance();
        return grid == null ? null : Cell(grid, x, z);
    }

    /// <summary>The stored cell under (x, z), both coordinates inside the grid (the stored grid's
    /// flat index alone would let a z past the last row reach the next column).</summary>
    static SceneGridNode? Cell(SceneGridDrawer grid, float x, float z)
    {
        int cx = (int)x, cz = (int)z;
        if (cx < 0 || cz < 0 || cx >= grid.mapWidth || cz >= grid.mapHeight) return null;
        return grid.GetGridNode(cx, cz);
    }

    public static int getWalkable(float x, float z) => Cell(x, z)?.walkable ?? 0;

    public static int getRegionIndex(float x, float z) => Cell(x, z)?.region ?? 0;

    public static Color getRegionColor(float x, float z) => new(0f, 0f, 0f, 0f);

    /// <summary>The stored grid's width; 0 when the scene has no grid.</summary>
    public static int getMapWidth() => SceneGridDrawer.GetInstance()?.mapWidth ?? 0;

    /// <summary>The stored grid's height; 0 when the scene has no grid.</summary>
    public static int getMapHeight() => SceneGridDrawer.GetInstance()?.mapHeight ?? 0;

    /// <summary>Way points of the own player's current path for the scripts (keys 1..n, "ret").</summary>
    public static ScriptTable? getNavWays(int elemLen, int elemLenJump)
    {
        var table = WorldServices.Scripts.NewTable();
        if (table == null) return null;
        var path = CPlayerStep.g_instance?.movePath;
        if (path == null) return table;
        var points = NavWays(path, elemLen, elemLenJump);
        for (int i = 0; i < points.Count; i++) table.Set(i + 1, points[i]);
        if (path.Count > 0) table.Set("ret", true);
        return table;
    }

    /// <summary>The way points of a path: every elemLen-th start of a short segment, long segments
    /// cut every elemLenJump; the last point itself is not added.</summary>
    public static List<Vector3> NavWays(List<Vector3> path, int elemLen, int elemLenJump)
    {
        var result = new List<Vector3>();
        int c = elemLen;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var b = path[i + 1];
            float d = Vector3.Distance(a, b);
            if (d > elemLenJump)
            {
                result.Add(a);
                var dir = Vector3.Normalize(b - a);
                int k = elemLenJump > 0 ? (int)MathF.Floor(d / elemLenJump) : 0;
                for (int j = 1; j <= k; j++) result.Add(a + dir * (j * elemLenJump));
            }
            else
            {
                if (c == elemLen) result.Add(a);
                c = c == 1 ? elemLen : c - 1;
            }
        }
        return result;
    }

    // ---- level loading ----

    /// <summary>Loads a level from its bundle; the function gets the progress and 1 when ready, or
    /// -1 when the bundle or the level could not be loaded (input and camera are given back then).</summary>
    public void loadSceneAsync(string name, ScriptFunction? f)
    {
        m_loadFinishFunc = f;
        _progress = null;
        BeginBundleLoad(name);
    }

    /// <summary>The same as <see cref="loadSceneAsync"/> with a progress callback from code.</summary>
    public void LoadLevelAsync(string name, Action<float>? progress)
    {
        m_loadFinishFunc = null;
        _progress = progress;
        BeginBundleLoad(name);
    }

    void BeginBundleLoad(string name)
    {
        Enabled = true;
        m_flagLvLoaded = false;
        m_isLoading = true;
        m_asyncOper = null;
        _levelName = name;
        int tag = ++_loadTag;
        SetInput(false);
        WorldServices.Assets.LoadAsyn(name, (asset, obj, _) => OnBundle(tag, asset, obj), false, false, null, true);
    }

    void OnBundle(int tag, string name, object? obj)
    {
        var bundle = obj as BundleFile;
        if (tag != _loadTag)
        {
            // A later load replaced this one; its bundle is not wanted any more.
            bundle?.Unload(false);
            return;
        }
        if (bundle == null)
        {
            Fail("the bundle of level " + name + " could not be loaded");
            return;
        }
        m_sceneBundle = bundle;
        StartLevel(name);
    }

    public void LoadCreateRoleSce(string name, ScriptFunction? f)
    {
        Enabled = true;
        m_flagLvLoaded = false;
        m_isLoading = true;
        m_loadFinishFunc = f;
        _progress = null;
        _levelName = name;
        ++_loadTag;
        StartLevel(name);
    }

    void StartLevel(string name)
    {
        if (!SceneManager.SceneExists(name))
        {
            Fail("level " + name + " cannot be started");
            return;
        }
        m_asyncOper = SceneManager.LoadSceneAsync(name);
    }

    void Fail(string why)
    {
        Debug.LogError("CSceneManager: " + why);
        var f = m_loadFinishFunc;
        var p = _progress;
        m_loadFinishFunc = null;
        _progress = null;
        m_asyncOper = null;
        m_flagLvLoaded = false;
        m_isLoading = false;
        if (m_sceneBundle != null) { m_sceneBundle.Unload(false); m_sceneBundle = null; }
        SetInput(true);
        Enabled = false;
        Report(f, p, -1f);
    }

    static void Report(ScriptFunction? f, Action<float>? p, float value)
    {
        f?.Call(value);
        p?.Invoke(value);
    }

    static void SetInput(bool on)
    {
        var click = COnClick.g_Instance;
        if (click != null && click) click.Enabled = on;
        var cam = CamCtrl.Live;
        if (cam != null) cam.Enabled = on;
    }

    protected override void Update()
    {
        if (m_asyncOper == null || (m_loadFinishFunc == null && _progress == null)) return;
        if (m_asyncOper.IsDone && m_flagLvLoaded) { Ready(); return; }
        Report(m_loadFinishFunc, _progress, m_asyncOper.Progress);
    }

    void OnLevelLoaded(Scene scene)
    {
        if (!m_isLoading) return;
        if (m_asyncOper != null && m_asyncOper.IsDone) Ready();
        else m_flagLvLoaded = true;
    }

    void Ready()
    {
        var f = m_loadFinishFunc;
        var p = _progress;
        m_flagLvLoaded = false;
        m_isLoading = false;
        m_loadFinishFunc = null;
        _progress = null;
        m_asyncOper = null;
        SetInput(true);
        if (m_sceneBundle != null)
        {
            m_sceneBundle.Unload(false);
            m_sceneBundle = null;
        }
        Enabled = false;
        Report(f, p, 1f);
    }

    // ---- preloads ----

    static bool TryCount(object key, object? value, out string name, out int count)
    {
        name = key as string ?? Convert.ToString(key, CultureInfo.InvariantCulture) ?? "";
        var text = Convert.ToString(value, CultureInfo.InvariantCulture);
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out count)) return true;
        Debug.LogError("CSceneManager: preload count \"" + text + "\" of " + name + " is not a whole number; skipped");
        return false;
    }

    public void preLoadRes(ScriptTable? t, ScriptFunction? f) => PreLoad(t, f, false);

    public void preLoadResCache(ScriptTable? t, ScriptFunction? f) => PreLoad(t, f, true);

    void PreLoad(ScriptTable? t, ScriptFunction? f, bool caching)
    {
        m_resLoadLuaCb = f;
        if (t == null) return;
        foreach (var (key, value) in t)
        {
            if (!TryCount(key, value, out var name, out int count)) continue;
            if (name.Contains("ava_p_", StringComparison.Ordinal))
                WorldServices.Assets.LoadAsyn(name, (_, _, _) => m_resLoadLuaCb?.Call(count), false, true, count, true);
            else
                WorldServices.Assets.LoadAsyn(name, (_, obj, _) =>
                {
                    if (obj is GameObject go && go) PoolCopies(go, count);
                    m_resLoadLuaCb?.Call(count);
                }, true, caching, count, true);
        }
    }

    /// <summary>The loaded instance and count - 1 copies go back to the instance pool.</summary>
    static void PoolCopies(GameObject go, int count)
    {
        string key = go.Name;
        for (int i = 1; i < count; i++)
        {
            var copy = EngineObject.Instantiate(go);
            copy.Name = key;
            WorldServices.Assets.CacheGameObject(key, copy, true);
        }
        WorldServices.Assets.CacheGameObject(key, go, true);
    }

    public void preLoadEfxRes(ScriptTable? t) => PreLoadEfx(t, false);

    public void preLoadEfxResCache(ScriptTable? t) => PreLoadEfx(t, true);

    void PreLoadEfx(ScriptTable? t, bool caching)
    {
        if (t == null) return;
        foreach (var (key, value) in t)
            if (TryCount(key, value, out var name, out int count)) WorldServices.Assets.PreLoadEfx(name, count, caching);
    }

    public void preLoadEfxASync(ScriptTable? t, ScriptFunction? f, bool caching)
    {
        if (t == null) return;
        foreach (var (key, value) in t)
            if (TryCount(key, value, out var name, out int count))
                WorldServices.Assets.PreLoadEfxASync(name, count, n => f?.Call(n), caching);
    }

    public void PreLoadUIRes(ScriptTable? t, ScriptFunction? f)
    {
        m_resUILoadLuaCb = f;
        if (t == null) return;
        foreach (var (key, value) in t)
        {
            if (!TryCount(key, value, out var name, out int count)) continue;
            WorldServices.Assets.LoadAsyn(name, (asset, obj, _) =>
            {
                if (obj is GameObject go && go && go.GetComponent<Toolkit.UIAtlas>() is { } atlas)
                    WorldServices.Assets.CacheDontDestroyObj(asset, atlas);
                m_resUILoadLuaCb?.Call(count);
            }, false, false, count, true);
        }
    }

    // ---- memory policy ----

    public void SetGCInterval(int interval)
    {
        if (interval > 0) gcInterval = interval;
    }

    public void SetLuaGCInterval(int interval, int pMb)
    {
        if (interval <= 0) return;
        gcLuaInterval = interval;
        gcLuaMB = pMb;
    }

    /// <summary>The memory policy, late in every frame.</summary>
    public void onUpdate()
    {
        int frame = Time.FrameCount;
        var scripts = WorldServices.Scripts;
        if (frame % gcLuaInterval == 0 && scripts.MemoryKB >= gcLuaMB)
        {
            scripts.CollectAll();
            Debug.Log("lua gc use memory(kb) " + scripts.MemoryKB);
        }
        if (frame % gcInterval == 0)
        {
            WorldServices.Assets.GCAll();
            scripts.CollectAll();
            Debug.Log("lua curr use memory(kb) " + scripts.MemoryKB);
        }
        if (!isAddLowMemory)
        {
            isAddLowMemory = true;
            _lowMemoryHandler = OnLowMemory;
            Application.LowMemory += _lowMemoryHandler;
        }
    }

    void OnLowMemory()
    {
        int frame = Time.FrameCount;
        if (lastLowMemoryFrame != 0 && frame - lastLowMemoryFrame <= 1800) return;
        lastLowMemoryFrame = frame;
        WorldServices.Assets.GCAll();
        WorldServices.Scripts.CollectAll();
        Debug.Log("gc all on lowMemory");
    }
}
