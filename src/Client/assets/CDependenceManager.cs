// The dependency table: for each bundle file, the bundle files it needs. Loaded once per start:
// on the phones the newest table is fetched through the single-file downloads first; whenever
// that fails, and on every other platform, the copy built into the application is read.
//
// The table file is a JSON object written one item a line; it is read line by line, not with a
// JSON parser: reading stops at the first empty line; a line with "[" opens the list of the key
// quoted on it (a repeated key starts over), a line with "]" closes it, and inside a list each
// line's quoted text is one needed file. Lines that break this layout are skipped with a log line.
using System.Text;
using Engine;
using Scripting;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;

namespace Client.Assets;

public class CDependenceManager : Behaviour
{
    public static CDependenceManager? g_instance { get => ClientState.Current.Get<CDependenceManager>(); set => ClientState.Current.Set(value); }

    public Dictionary<string, List<string>> dependency = new(StringComparer.Ordinal);
    public string jsonName = "tb_asset_dependency_data.json";
    public EVENT_VOID? onFinish;

    public static CDependenceManager getInstance()
    {
        if (g_instance != null && g_instance) return g_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        g_instance = host.AddComponent<CDependenceManager>();
        return g_instance;
    }

    public void Init(EVENT_VOID? fnFinish)
    {
        onFinish = fnFinish;
        if (Platform.IsEditor || !Platform.IsMobile)
        {
            OnError(0);
            return;
        }
        var download = ClientServices.Current.AssetDownloads;
        if (download == null)
        {
            DB.LogWarning("CDependenceManager: no single-file downloads; the built-in table is used");
            OnError(0);
            return;
        }
        try { download.Download([jsonName], OnProgress, OnError, OnComplete); }
        catch (Exception e)
        {
            DB.LogError("CDependenceManager: the download could not start: " + e.Message);
            OnError(0);
        }
    }

    public void OnProgress(float progress, float speed, long hasSize, long totalSize) { }

    public void OnError(int errorCode)
    {
        DB.Log("下载资源依賴表失败：" + errorCode);
        var resource = "txt/" + Path.GetFileNameWithoutExtension(jsonName);
        var bytes = Resources.LoadBytes(resource);
        if (bytes == null)
        {
            DB.LogError("CDependenceManager: the built-in table \"" + resource + "\" is missing");
            dependency.Clear();
        }
        else ReadJson(bytes);
        Finish();
    }

    public void OnComplete()
    {
        var file = GlobalPath.PATH_ASSETBUNDLE + jsonName;
        byte[]? bytes = null;
        try { if (Engine.FileKind.CheckRegularFile(file, "CDependenceManager: the table")) bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DB.LogError("CDependenceManager: \"" + file + "\" cannot be read: " + e.Message);
        }
        if (bytes == null)
        {
            OnError(0);
            return;
        }
        DB.Log("下载资源依賴表成功");
        ReadJson(bytes);
        Finish();
    }

    void Finish()
    {
        var call = onFinish;
        onFinish = null;
        call?.Invoke();
    }

    public void ReadJson(byte[] bytes)
    {
        dependency = Parse(bytes);
    }

    /// <summary>Reads a table file (UTF-8, with or without a byte-order mark).</summary>
    public static Dictionary<string, List<string>> Parse(byte[] bytes)
    {
        var table = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        using var reader = new StreamReader(new MemoryStream(bytes), new UTF8Encoding(false), detectEncodingFromByteOrderMarks: true);
        List<string>? open = null;
        int lineNo = 0;
        string? line;
        while ((line = reader.ReadLine()) != null && line.Length > 0)
        {
            lineNo++;
            if (line.Contains('['))
            {
                if (!Quoted(line, out var key))
                {
                    DB.LogWarning("CDependenceManager: line " + lineNo + " opens a list without a quoted key; skipped");
                    open = null;
                    continue;
                }
                open = [];
                table[key] = open;
            }
            else if (line.Contains(']')) open = null;
            else if (open != null)
            {
                if (Quoted(line, out var name)) open.Add(name);
                else DB.LogWarning("CDependenceManager: line " + lineNo + " holds no quoted name; skipped");
            }
        }
        return table;
    }

    // The text between the line's first and last double quote.
    static bool Quoted(string line, out string text)
    {
        int a = line.IndexOf('"'), b = line.LastIndexOf('"');
        text = a >= 0 && b > a ? line[(a + 1)..b] : "";
        return a >= 0 && b > a;
    }

    public string[]? GetDependencies(string assetName)
    {
        if (assetName == null) return null;
        var key = Path.HasExtension(assetName) ? assetName : assetName + GlobalPath.Extension_Asset;
        if (!dependency.TryGetValue(key, out var list)) return null;
        var result = new string[list.Count + 1];
        list.CopyTo(result);
        result[^1] = key;
        return result;
    }

    /// <summary>The same list as a script table indexed from 1; an empty table when there is no entry.</summary>
    public ScriptTable? GetDependenciesByLua(string assetName)
    {
        var table = ClientServices.Current.Scripts.Runtime?.NewTable();
        if (table == null) return null;
        var list = GetDependencies(assetName);
        if (list != null)
            for (int i = 0; i < list.Length; i++) table.Set(i + 1, list[i]);
        return table;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }
}
