// Persistent preferences: small int, float and text values by key, kept as one JSON object in
// "preferences.json" under the persistent data folder. Loaded on first use, written atomically
// on Save (and by the hosts when the program ends). A key holds one kind of value: reading it
// as another kind gives the default. Changing the persistent folder reloads from the new one.
using System.Text.Json;

namespace Engine;

public static class Preferences
{
    public const string FileName = "preferences.json";

    enum Kind : byte { Int, Float, String }
    readonly record struct Entry(Kind Kind, long Int, float Float, string? Text);

    static readonly object s_gate = new();
    static readonly Dictionary<string, Entry> s_values = new(StringComparer.Ordinal);
    static string? s_loadedFrom;
    static bool s_dirty;

    /// <summary>The file the preferences live in.</summary>
    public static string FilePath => Path.Combine(Folders.PersistentDataPath, FileName);

    public static int GetInt(string key, int defaultValue = 0)
    {
        lock (s_gate) return Ensure().TryGetValue(key, out var e) && e.Kind == Kind.Int ? (int)e.Int : defaultValue;
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        lock (s_gate) return Ensure().TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        lock (s_gate) return Ensure().TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
    }

    public static void SetInt(string key, int value) => Put(key, new Entry(Kind.Int, value, 0, null));
    public static void SetFloat(string key, float value) => Put(key, new Entry(Kind.Float, 0, value, null));
    public static void SetString(string key, string value) => Put(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public static bool HasKey(string key)
    {
        lock (s_gate) return Ensure().ContainsKey(key);
    }

    public static void DeleteKey(string key)
    {
        lock (s_gate) { if (Ensure().Remove(key)) s_dirty = true; }
    }

    public static void DeleteAll()
    {
        lock (s_gate) { var v = Ensure(); if (v.Count > 0) { v.Clear(); s_dirty = true; } }
    }

    /// <summary>Writes the preferences to their file if anything changed. Failures are logged.</summary>
    public static void Save()
    {
        lock (s_gate)
        {
            Ensure();
            if (!s_dirty) return;
            if (AtomicFile.TryWriteAllBytes(FilePath, Serialise(s_values))) s_dirty = false;
        }
    }

    static void Put(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (s_gate) { Ensure()[key] = entry; s_dirty = true; }
    }

    // Loads lazily, and again whenever the persistent folder is no longer the one loaded from.
    static Dictionary<string, Entry> Ensure()
    {
        var path = FilePath;
        if (path == s_loadedFrom) return s_values;
        s_values.Clear();
        s_dirty = false;
        s_loadedFrom = path;
        if (!File.Exists(path)) return s_values;
        if (!FileKind.CheckRegularFile(path, "Preferences: the file")) return s_values;
        try
        {
            int dropped = Parse(File.ReadAllBytes(path), s_values, path);
            // Keep the file with the dropped values aside before a save rewrites it without them.
            if (dropped > 0) DamagedFile.KeepAside(path);
        }
        catch (Exception e)
        {
            // Keep the unreadable file aside rather than overwrite it on the next save.
            s_values.Clear();
            Debug.LogError($"Preferences: \"{path}\" is unreadable ({e.Message}); starting empty, the file is kept as a .bad copy");
            DamagedFile.KeepAside(path);
        }
        return s_values;
    }

    // Format: { "ints": {key: n}, "floats": {key: x}, "strings": {key: "text"} }. Floats that
    // JSON cannot hold (NaN, infinities) are written as text.
    static byte[] Serialise(Dictionary<string, Entry> values)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            foreach (var (name, kind) in new[] { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.String) })
            {
                w.WriteStartObject(name);
                foreach (var (key, e) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
                {
                    if (e.Kind != kind) continue;
                    switch (kind)
                    {
                        case Kind.Int: w.WriteNumber(key, e.Int); break;
                        case Kind.Float:
                            if (float.IsFinite(e.Float)) w.WriteNumber(key, e.Float);
                            else w.WriteString(key, e.Float.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
                            break;
                        default: w.WriteString(key, e.Text); break;
                    }
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // Reads every value it can; a value of the wrong kind is dropped with a logged error and
    // counted. A file that is not JSON at all throws.
    static int Parse(byte[] json, Dictionary<string, Entry> into, string path)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new JsonException("the file does not hold a JSON object");
        int dropped = 0;
        foreach (var (section, kind) in new[] { ("ints", Kind.Int), ("floats", Kind.Float), ("strings", Kind.String) })
        {
            foreach (var p in Section(root, section))
            {
                if (TryRead(p.Value, kind, out var entry)) { into[p.Name] = entry; continue; }
                dropped++;
                Debug.LogError($"Preferences: the value of \"{p.Name}\" in \"{path}\" is not a valid {section[..^1]}; it is dropped");
            }
        }
        return dropped;
    }

    static bool TryRead(JsonElement value, Kind kind, out Entry entry)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int:
                if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long l)) return false;
                entry = new Entry(Kind.Int, l, 0, null);
                return true;
            case Kind.Float:
                float f;
                if (value.ValueKind == JsonValueKind.String)
                {
                    if (!float.TryParse(value.GetString(), System.Globalization.NumberStyles.Float,
                            System.Globalization.CultureInfo.InvariantCulture, out f)) return false;
                }
                else if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out f)) return false;
                entry = new Entry(Kind.Float, 0, f, null);
                return true;
            default:
                if (value.ValueKind != JsonValueKind.String) return false;
                entry = new Entry(Kind.String, 0, 0, value.GetString() ?? "");
                return true;
        }
    }

    static IEnumerable<JsonProperty> Section(JsonElement root, string name) =>
        root.TryGetProperty(name, out var s) && s.ValueKind == JsonValueKind.Object ? s.EnumerateObject() : [];
}
