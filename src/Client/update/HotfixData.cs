// The parsed answer of the version service: whether updates exist, their total size with its
// unit, the mini versions to fetch (ascending), the newest big version, the app's download
// address and the kind of app update.
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

public sealed class HotfixData
{
    public int flag;
    public int totalSizeUnit;
    public float totalSize;
    public List<int> miniVerList = [];
    public int miniVerLast;
    public int bigVer;
    public string newUrl = "";
    public int type;

    /// <summary>The answer "flag|size unit|v1,v2|big|address|type"; null when it has not six fields.</summary>
    public static HotfixData? Parse(string text)
    {
        var f = text.Trim().Split('|');
        if (f.Length != 6) return null;
        var data = new HotfixData { flag = UtilObject.ToInt32(f[0]) };
        string size = f[1].Trim();
        var unit = CHotfixManagerNew.HotfixUnit.B;
        foreach (var (name, u) in new[] { ("KB", CHotfixManagerNew.HotfixUnit.KB), ("MB", CHotfixManagerNew.HotfixUnit.MB), ("GB", CHotfixManagerNew.HotfixUnit.GB), ("B", CHotfixManagerNew.HotfixUnit.B) })
            if (size.EndsWith(name, StringComparison.Ordinal)) { unit = u; break; }
        data.totalSizeUnit = (int)unit;
        data.totalSize = UtilObject.ToFloat(size.Replace(unit.ToString(), "").Trim());
        foreach (var v in f[2].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            data.miniVerList.Add(UtilObject.ToInt32(v));
        data.miniVerList.Sort();
        data.miniVerLast = data.miniVerList.Count > 0 ? data.miniVerList[^1] : 0;
        data.bigVer = UtilObject.ToInt32(f[3]);
        data.newUrl = f[4].Trim();
        data.type = UtilObject.ToInt32(f[5]);
        return data;
    }
}
