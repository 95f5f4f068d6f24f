// The local key/value store of versions and flags. Two tables of the same shape: the built-in
// defaults (the text resource "txt/data_game", never written) and the local data (the file
// "/data_game.txt" in the persistent folder, rewritten atomically after every change). Values
// are handed out as text: texts as they are, numbers in plain decimal form, booleans as "True"
// or "False".
using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Core.Configuration;

public class GameData
{
    public static string key_bigVersion = "bigVersion";
    public static string key_miniVersion = "miniVersion";
    public static string key_auditVersion = "auditVersion";
    public static string key_bundleVersionCode = "bundleVersionCode";
    public static string key_hotfix_flag = "hotfix_flag";
    public static string key_packgeType = "packgeType";
    public static string key_platformMacro = "platformMacro";
    public static string key_subpackageIndex = "subpackageIndex";
    public static string key_subpackageTotal = "subpackageTotal";
    public static string key_debug_log_local = "debug_log_local";
    public static string key_debug_log_https = "debug_log_https";
    public static string key_external_test = "external_test";
    public static string key_external_channel_id = "external_channel_id";
    public static string key_internal_channel_id = "internal_channel_id";
    /// <summary>The generated device identifier; kept when the local table is replaced.</summary>
    public static string key_local_device_id = "local_device_id";

    static readonly JsonSerializerOptions s_writeOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static GameData? m_instance { get => ClientState.Current.Get<GameData>(); set => ClientState.Current.Set(value); }
    static JsonObject? m_sourceData { get => States.m_sourceData; set => States.m_sourceData = value; }
    static JsonObject m_gameData { get => States.m_gameData; set => States.m_gameData = value; }

    public GameData() { }

    public static GameData getInstance() => m_instance ??= new GameData();

    /// <summary>Loads both tables, writes the local file when it was missing or unreadable, then
    /// calls <paramref name="callback"/>.</summary>
    public void Init(Action? callback)
    {
        DB.Log("GameData.Init");
        m_sourceData = LoadSource();

        var readPath = GlobalPath.DataGameReadPath;
        var local = GlobalPath.CheckDataGamePath() ? ReadLocal(readPath) : null;
        if (local != null)
        {
            m_gameData = local;
        }
        else
        {
            m_gameData = CopyOfSource();
            WriteFile();
        }
        callback?.Invoke();
    }

    /// <summary>Adds or replaces <paramref name="key"/> in the local table and rewrites the file.</summary>
    public void Save(string key, object? value)
    {
        if (key == null) { DB.LogError("GameData.Save: the key is missing"); return; }
        m_gameData[key] = ToNode(value);
        WriteFile();
    }

    /// <summary>Removes <paramref name="key"/> from the local table when present; rewrites the file in any case.</summary>
    public void Delete(string key)
    {
        if (key != null) m_gameData.Remove(key);
        WriteFile();
    }

    public string? GetLocalValue(string key) =>
        key != null && m_gameData.TryGetPropertyValue(key, out var node) ? TextOf(node) : null;

    public string? GetSourceValue(string key) =>
        key != null && m_sourceData != null && m_sourceData.TryGetPropertyValue(key, out var node) ? TextOf(node) : null;

    /// <summary>The local table becomes a copy of the built-in one; the file is rewritten. The
    /// device identifier stays, so a version reset does not make the device a new one.</summary>
    public void ReplaceSourceToLocal()
    {
        var deviceId = m_gameData.TryGetPropertyValue(key_local_device_id, out var id) ? id?.DeepClone() : null;
        m_gameData = CopyOfSource();
        if (deviceId != null) m_gameData[key_local_device_id] = deviceId;
        WriteFile();
    }

    /// <summary>The last four characters of the built-in "auditVersion" (the whole text when it is
    /// shorter; "" when it is missing).</summary>
    public static string GetIOSStreamingAssetKey()
    {
        var audit = getInstance().GetSourceValue(key_auditVersion);
        if (audit == null)
        {
            DB.LogError("GameData: the built-in \"" + key_auditVersion + "\" is missing");
            return "";
        }
        return audit.Length <= 4 ? audit : audit[^4..];
    }

    /// <summary>The text form of a stored value: texts as they are, numbers in plain decimal
    /// form, booleans "True"/"False", null for a JSON null; arrays and objects as JSON.</summary>
    public static string? TextOf(JsonNode? node)
    {
        if (node == null) return null;
        switch (node.GetValueKind())
        {
            case JsonValueKind.String: return node.GetValue<string>();
            case JsonValueKind.True: return "True";
            case JsonValueKind.False: return "False";
            case JsonValueKind.Null: return null;
            case JsonValueKind.Number:
                using (var doc = JsonDocument.Parse(node.ToJsonString())) return NumberText(doc.RootElement);
            default: return node.ToJsonString(s_writeOptions);
        }
    }

    static string NumberText(JsonElement number)
    {
        if (number.TryGetInt64(out var l)) return l.ToString(CultureInfo.InvariantCulture);
        if (number.TryGetDecimal(out var d))
        {
            // Dividing by 1.000...0 drops trailing zeros, so 1.50 reads as 1.5.
            d /= 1.0000000000000000000000000000m;
            return d.ToString(CultureInfo.InvariantCulture);
        }
        return number.GetDouble().ToString("R", CultureInfo.InvariantCulture);
    }

    static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int or long or short or sbyte or byte or ushort or uint or ulong or decimal => JsonValue.Create(Convert.ToDecimal(value, CultureInfo.InvariantCulture)),
        double dv when double.IsFinite(dv) => JsonValue.Create(dv),
        float f when float.IsFinite(f) => JsonValue.Create(f),
        _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture) ?? ""),
    };

    // An edition of its own may ship its own table ("txt/data_game_android" beside the shared one).
    static JsonObject? LoadSource()
    {
        var text = Resources.LoadText(GlobalPath.PATH_GAME_DATA_RESOURCE + "_" + EditionName())
                   ?? Resources.LoadText(GlobalPath.PATH_GAME_DATA_RESOURCE);
        if (text == null)
        {
            DB.LogError("Load Path: " + GlobalPath.PATH_GAME_DATA_RESOURCE + "fail.");
            return null;
        }
        var table = ParseObject(text, out var problem);
        if (table == null)
            DB.LogError("GameData: the built-in \"" + GlobalPath.PATH_GAME_DATA_RESOURCE + "\" is not a JSON object (" + problem + ")");
        return table;
    }

    static string EditionName() => Platform.Current switch
    {
        RuntimePlatform.Android => "android",
        RuntimePlatform.IPhone => "iphone",
        RuntimePlatform.Editor => "editor",
        _ => "windows",
    };

    // An unreadable local file is treated as missing: the error is logged and the file is kept
    // aside as "<name>.bad" (an earlier copy is never overwritten) before the built-in content
    // replaces it. Only a regular file is read: a FIFO or device in its place is not opened.
    static JsonObject? ReadLocal(string path)
    {
        if (!FileKind.IsRegularFile(path))
        {
            DB.LogError("GameData: the local data \"" + path + "\" is not a regular file; starting from the built-in content");
            return null;
        }
        string problem;
        try
        {
            var table = ParseObject(File.ReadAllText(path), out problem);
            if (table != null) return table;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        DB.LogError("GameData: the local data \"" + path + "\" is unreadable (" + problem + "); starting from the built-in content");
        DamagedFile.KeepAside(path);
        return null;
    }

    static readonly JsonDocumentOptions s_readOptions = new() { AllowDuplicateProperties = false };

    // The table is checked whole here, so that no later lookup can fail on it: a duplicate key
    // (which the lazy object would only notice at its first lookup) or a value without a text
    // form fails the parse.
    static JsonObject? ParseObject(string text, out string problem)
    {
        try
        {
            if (JsonNode.Parse(text, documentOptions: s_readOptions) is JsonObject obj)
            {
                foreach (var (_, value) in obj) TextOf(value);
                problem = "";
                return obj;
            }
            problem = "not an object";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            problem = e.Message;
        }
        return null;
    }

    static JsonObject CopyOfSource() => m_sourceData == null ? new JsonObject() : (JsonObject)m_sourceData.DeepClone();

    static void WriteFile()
    {
        var path = GlobalPath.PATH_GAME_DATA_ROOT;
        DB.Log("WriteFile: " + path);
        try
        {
            AtomicFile.WriteAllText(path, m_gameData.ToJsonString(s_writeOptions));
        }
        catch (Exception e)
        {
            DB.LogError("GameData.WriteFile failed: " + path + ": " + e.Message);
            return;
        }
        DB.Log("GameData.WriteFile Succeed");
    }

    /// <summary>Forgets both tables and the instance (tests).</summary>

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public JsonObject? m_sourceData;
        public JsonObject m_gameData = new();
    }
}
