// The authoring side's region painting of a scene's walk grid: one colour per region number and,
// saved with the scene, one text entry per painted cell ("region|x|y|z"). The client never calls
// it; it is carried so that scenes keep their painting data when they pass through the client.
using System.Globalization;
using System.Numerics;

namespace Engine;

[ComponentType]
public class SceneRegionDrawer : Behaviour
{
    public static readonly List<Color> colorLib = [Color.Yellow, Color.Red, Color.Green, Color.Blue, Color.Black, Color.Cyan];

    public bool drawGizmos;
    public int mapLengthX;
    public int mapLengthY;
    public int mapLengthZ;
    public List<Color> colorList = [];
    public List<string> regionData = [];

    [NonSerialized] public Dictionary<int, List<Vector3>> regionDic = [];

    /// <summary>Colours for region numbers 0 up to the largest in the map (colorLib in order, starting
    /// over after cyan) and one "region|position" entry per map entry.</summary>
    public void SetMap(Dictionary<string, int> mapDic)
    {
        int max = -1;
        foreach (var r in mapDic.Values) max = Math.Max(max, r);
        colorList = [];
        for (int i = 0; i <= max; i++) colorList.Add(colorLib[i % colorLib.Count]);
        regionData = [];
        foreach (var (pos, region) in mapDic) regionData.Add(region.ToString(CultureInfo.InvariantCulture) + "|" + pos);
    }

    /// <summary>The painted cells by region; built from regionData when empty.</summary>
    public Dictionary<int, List<Vector3>> GetRegionMap()
    {
        if (regionDic.Count > 0) return regionDic;
        foreach (var entry in regionData)
        {
            if (!DeserializeRegionPos(entry, out int index, out var pos)) continue;
            if (!regionDic.TryGetValue(index, out var list)) regionDic[index] = list = [];
            list.Add(pos);
        }
        return regionDic;
    }

    /// <summary>Splits "region|x|y|z"; false (logged) when an entry is malformed.</summary>
    public static bool DeserializeRegionPos(string region, out int index, out Vector3 pos)
    {
        index = 0;
        pos = Vector3.Zero;
        var f = (region ?? "").Split('|');
        var inv = CultureInfo.InvariantCulture;
        if (f.Length >= 4 && int.TryParse(f[0], NumberStyles.Integer, inv, out index)
            && float.TryParse(f[1], NumberStyles.Float, inv, out float x)
            && float.TryParse(f[2], NumberStyles.Float, inv, out float y)
            && float.TryParse(f[3], NumberStyles.Float, inv, out float z))
        {
            pos = new Vector3(x, y, z);
            return true;
        }
        Debug.LogError("SceneRegionDrawer: malformed region entry \"" + region + "\"");
        return false;
    }
}
