// The walk grid on the scene: copies the level's stored grid into the path finder's node grid
// (walls, sampled floor heights, regions), forwards portals, answers wall, walkability and region
// questions, picks random walkable cells, and marks every frame the cells where units on the layer
// "Wall" stand as dynamic walls (clearing the window around the own player and the cells marked
// before). A component on the main camera's object.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using System.Numerics;
using Engine;

namespace Client.World;

[ComponentType]
public class CAPathGrid : Behaviour
{
    public const string InitOk = "初始化格子InitGrid 成功";
    public const string InitFailed = "初始化格子InitGrid 失败 : ";

    public static CAPathGrid? g_Instance;

    public bool drawGizmos = true;
    public int LAYER_WALL;
    public int UPDATE_RANGE = 18;
    public string? sceName;
    public int mapWidth;
    public int mapHeight;
    public int zStartX, zStartZ, zEndX, zEndZ;
    public List<uint> zLastAvatarDic = new();
    [NonSerialized] public int[,]? walkables;
    [NonSerialized] public float[,]? heights;
    [NonSerialized] public int[,]? regions;
    [NonSerialized] public Random random = new();

    /// <summary>Cells marked in the latest pass (x, y), so marks outside the window are cleared too.</summary>
    readonly List<(int X, int Y)> _marked = new();
    readonly List<(int X, int Y)> _markedBefore = new();

    static CAStar.CAPathGrid Nodes => CAStar.CAPathGrid.GetInstance();

    public static CAPathGrid getInstance()
    {
        if (g_Instance != null && g_Instance) return g_Instance;
        var host = ClientServices.Current.ManagerHost.Host();
        g_Instance = host.GetComponent<CAPathGrid>() ?? host.AddComponent<CAPathGrid>();
        CAStar.NodePool.GetInstance();
        CAStar.CAPathGrid.GetInstance();
        CAStar.CAPathFloyd.Install();
        return g_Instance;
    }

    protected override void Awake()
    {
        LAYER_WALL = LayerMask.NameToLayer("Wall");
        if (g_Instance == null || !g_Instance) g_Instance = this;
    }

    protected override void OnDestroy()
    {
        if (g_Instance == this) g_Instance = null;
    }

    public void InitGridCache(int mapWidthMax, int mapHeightMax)
    {
        if (mapWidthMax <= 0 || mapHeightMax <= 0)
        {
            Debug.LogError("CAPathGrid.InitGridCache: sizes must be positive, got " + mapWidthMax + " x " + mapHeightMax);
            return;
        }
        walkables ??= new int[mapWidthMax, mapHeightMax];
        heights ??= new float[mapWidthMax, mapHeightMax];
        regions ??= new int[mapWidthMax, mapHeightMax];
    }

    /// <summary>Samples the loaded level's stored grid into the node grid, once per level.</summary>
    public void InitGrid()
    {
        string level = SceneManager.ActiveScene.Name;
        if (sceName == level)
        {
            // The grid stays; the scripts set the level's portals up again after this call, so the
            // old ones go instead of being listed twice.
            Nodes.ClearJumpPoints();
            return;
        }
        int w = CSceneManager.getMapWidth(), h = CSceneManager.getMapHeight();
        if (walkables != null && heights != null && regions != null
            && (w > walkables.GetLength(0) || h > walkables.GetLength(1) || w > heights.GetLength(0) || h > heights.GetLength(1)
                || w > regions.GetLength(0) || h > regions.GetLength(1)))
        {
            Debug.LogError(InitFailed + "the grid of " + level + " (" + w + " x " + h + ") is larger than the sample buffers ("
                           + walkables.GetLength(0) + " x " + walkables.GetLength(1) + "); announce the largest size with InitGridCache first");
            return;
        }
        sceName = level;
        mapWidth = w;
        mapHeight = h;
        if (walkables != null && heights != null && regions != null)
        {
            for (int x = 0; x < w; x++)
            for (int z = 0; z < h; z++)
            {
                float cx = x + 0.5f, cz = z + 0.5f;
                walkables[x, z] = CSceneManager.getWalkable(cx, cz);
                heights[x, z] = CSceneManager.getFloorY(cx, cz);
                regions[x, z] = CSceneManager.getRegionIndex(cx, cz);
            }
        }
        _marked.Clear();
        string answer = Nodes.InitGrid(w, h, walkables, heights, regions);
        if (answer.Length == 0) DB.Log(InitOk);
        else DB.LogError(InitFailed + answer);
    }

    public void SetItemJump(int x, int y, int targetX, int targetY, bool isEnabled) => Nodes.SetItemJump(x, y, targetX, targetY, isEnabled);

    public CAStar.NodeItem? getItem(Vector3 position) => Nodes.GetItem(position);
    public CAStar.NodeItem? getItem(int x, int y) => Nodes.GetItem(x, y);
    public List<CAStar.NodeItem> getNeibourhood(CAStar.NodeItem node) => Nodes.GetNeibourhood(node, false);

    public bool IsWall(int x, int y) => Nodes.IsWall(x, y);
    public bool IsWall(Vector3 position) => IsWall((int)MathF.Truncate(position.X), (int)MathF.Truncate(position.Z));
    public bool IsWalkable(int x, int y) => Nodes.IsWalkable(x, y);
    public bool IsWalkable(Vector3 position) => IsWalkable((int)MathF.Truncate(position.X), (int)MathF.Truncate(position.Z));

    public bool IsSameRegion(Vector3 s, Vector3 e) => CAPathUtil.IsSameRegion(s, e);

    public bool IsSameRegionInt(int x1, int z1, int x2, int z2)
    {
        var a = Nodes.GetItem(x1, z1);
        var b = Nodes.GetItem(x2, z2);
        return a != null && b != null && a.region == b.region;
    }

    /// <summary>The pos of a random walkable cell (row and column 0 never picked), else the default.</summary>
    public Vector3 GetRandomPosition(float defaultX, float defaultY, float defaultZ, int count)
    {
        var nodes = Nodes;
        int w = nodes.GetWidth(), h = nodes.GetHeight();
        for (int i = 0; i < count && w > 1 && h > 1; i++)
        {
            var n = nodes.GetItem(random.Next(1, w), random.Next(1, h));
            if (n != null && n.isWalkable) return n.pos;
        }
        return new Vector3(defaultX, defaultY, defaultZ);
    }

    // ---- dynamic walls ----

    protected override void Update() => UpdateDynamicWalls();

    public void UpdateDynamicWalls()
    {
        var registry = CAvatarManager.g_instance;
        if (registry == null || mapWidth <= 0 || mapHeight <= 0) return;
        var me = registry.GetMyself();
        if (me == null) return;
        var nodes = Nodes;
        var p = me.Transform.Position;
        int px = (int)MathF.Truncate(p.X), pz = (int)MathF.Truncate(p.Z);
        zStartX = Math.Max(0, px - UPDATE_RANGE);
        zStartZ = Math.Max(0, pz - UPDATE_RANGE);
        zEndX = Math.Min(mapWidth - 1, px + UPDATE_RANGE);
        zEndZ = Math.Min(mapHeight - 1, pz + UPDATE_RANGE);

        zLastAvatarDic.Clear();
        for (int x = zStartX; x <= zEndX; x++)
            for (int z = zStartZ; z <= zEndZ; z++)
                ClearMark(nodes.GetItem(x, z));
        // Marks made outside the window (the unit has since left, or the window moved) go too.
        _markedBefore.Clear();
        _markedBefore.AddRange(_marked);
        _marked.Clear();
        foreach (var (x, z) in _markedBefore) ClearMark(nodes.GetItem(x, z));

        foreach (var uid in zLastAvatarDic)
        {
            var a = registry.GetCAvatar(uid);
            if (a != null) CheckAction(a);
        }
        if (!zLastAvatarDic.Contains(me.uid)) CheckAction(me);
        foreach (var (uid, a) in registry.m_dicAvatar)
            if (!zLastAvatarDic.Contains(uid)) CheckAction(a);
    }

    void ClearMark(CAStar.NodeItem? n)
    {
        if (n == null || !n.isWall || n.isWallStatic) return;
        n.isWall = false;
        if (n.uid != 0 && !zLastAvatarDic.Contains(n.uid)) zLastAvatarDic.Add(n.uid);
        n.uid = 0;
    }

    /// <summary>Marks the unit's cell as a dynamic wall when the unit is on the wall layer.</summary>
    public void CheckAction(CAvatar? zCAvatar)
    {
        if (zCAvatar == null || !zCAvatar || zCAvatar.m_transform == null || !zCAvatar.m_transform) return;
        if (zCAvatar.GameObject.Layer != LAYER_WALL) return;
        var n = Nodes.GetItem(zCAvatar.m_transform.Position);
        if (n == null || n.isWallStatic || n.uid != 0) return;
        n.isWall = true;
        n.uid = zCAvatar.uid;
        _marked.Add((n.x, n.y));
    }
}
