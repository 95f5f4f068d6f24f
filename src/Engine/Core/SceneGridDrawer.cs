// The walk grid saved with a scene, on the object "map": mapWidth x mapHeight cells in x-major
// order (cell (x, z) at index z + x * mapHeight). The authoring writers fill it; the client reads it.
namespace Engine;

/// <summary>The walk grid saved with a scene, on the object "map": cells in x-major order.</summary>
[ComponentType]
public class SceneGridDrawer : Behaviour
{
    static SceneGridDrawer? mInstance;

    /// <summary>The stored grid of the loaded scenes, on the object "map". Stray drawers (on other
    /// objects, or beyond the first on "map") are destroyed at once; when there is none, one is
    /// added to "map" (none when the scene has no such object).</summary>
    public static SceneGridDrawer? GetInstance()
    {
        if (mInstance != null && mInstance) return mInstance;
        mInstance = null;
        // A scene searched in vain is not searched again on every query (a drawer made later on
        // "map" announces itself when it wakes).
        if (ReferenceEquals(s_searchedInVain, SceneManager.ActiveScene)) return null;
        foreach (var d in FindObjectsOfType<SceneGridDrawer>(true))
        {
            if (d.GameObject.Name == "map" && mInstance == null) mInstance = d;
            else DestroyImmediate(d);
        }
        if (mInstance == null && GameObject.Find("map") is { } map) mInstance = map.AddComponent<SceneGridDrawer>();
        s_searchedInVain = mInstance == null ? SceneManager.ActiveScene : null;
        return mInstance;
    }

    static Scene? s_searchedInVain;

    protected override void Awake()
    {
        if (GameObject.Name == "map" && (mInstance == null || !mInstance)) mInstance = this;
    }

    public Color GetGridColor(int x, int y) => Color.Clear;

    public int mapWidth;
    public int mapHeight;
    public List<SceneGridNode>? mapGridNodes;

    public int GetGridIndex(int x, int y) => y + x * mapHeight;

    /// <summary>The stored cell at index y + x * mapHeight; the two coordinates are not checked one by one.</summary>
    public SceneGridNode? GetGridNode(int x, int y)
    {
        if (mapGridNodes == null || mapGridNodes.Count == 0) return null;
        int index = GetGridIndex(x, y);
        return index >= 0 && index < mapGridNodes.Count ? mapGridNodes[index] : null;
    }

    public void Init() { }

    public void InitGridWalkable(int[,]? grid)
    {
        if (grid == null || grid.Length == 0) return;
        mapWidth = grid.GetLength(0);
        mapHeight = grid.GetLength(1);
        var nodes = new List<SceneGridNode>(mapWidth * mapHeight);
        for (int x = 0; x < mapWidth; x++)
            for (int y = 0; y < mapHeight; y++)
                nodes.Add(new SceneGridNode(grid[x, y]));
        mapGridNodes = nodes;
    }

    public void InitGridHeight(float[,]? grid)
    {
        if (grid == null) return;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                GetGridNode(x, y)?.SetHeight(grid[x, y]);
    }

    public void InitGridRegion(int[,]? grid)
    {
        if (grid == null) return;
        for (int x = 0; x < grid.GetLength(0); x++)
            for (int y = 0; y < grid.GetLength(1); y++)
                GetGridNode(x, y)?.SetRegion(grid[x, y]);
    }
}
