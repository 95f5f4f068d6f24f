// The program's folders: where it may write, what it ships, and the built-in store.
// Every folder has a default computed from the install and the user's data directory, and
// every one is settable so that tests point them at temporary folders.
namespace Engine;

public static class Folders
{
    static readonly object s_gate = new();
    static string? s_persistent, s_streaming, s_data, s_cache, s_resources;

    /// <summary>Folder that holds the program itself (the App's output folder).</summary>
    public static string AppDirectory => Trim(AppContext.BaseDirectory);

    /// <summary>Raised after any folder has been changed through its setter.</summary>
    public static event Action? Changed;

    /// <summary>Writable per-user folder (local content, the data store, preferences, logs).
    /// Default: "GameClient" under the user's local data directory; created on first use.</summary>
    public static string PersistentDataPath
    {
        get
        {
            var p = s_persistent;
            if (p != null) return p;
            lock (s_gate)
            {
                s_persistent ??= Prepare(Path.Combine(UserDataRoot(), "GameClient"));
                return s_persistent;
            }
        }
        set => Set(ref s_persistent, Prepare(value));
    }

    /// <summary>Folder of files shipped with the program, read-only. Default: &lt;app&gt;/StreamingAssets.</summary>
    public static string StreamingAssetsPath
    {
        get => s_streaming ??= Path.Combine(AppDirectory, "StreamingAssets");
        set => Set(ref s_streaming, Trim(Path.GetFullPath(value)));
    }

    /// <summary>The install's data folder, read-only. Default: &lt;app&gt;/Data.</summary>
    public static string DataPath
    {
        get => s_data ??= Path.Combine(AppDirectory, "Data");
        set => Set(ref s_data, Trim(Path.GetFullPath(value)));
    }

    /// <summary>Writable folder for files that may be thrown away. Default: "GameClient" under the temp folder.</summary>
    public static string TemporaryCachePath
    {
        get
        {
            var p = s_cache;
            if (p != null) return p;
            lock (s_gate)
            {
                s_cache ??= Prepare(Path.Combine(Path.GetTempPath(), "GameClient"));
                return s_cache;
            }
        }
        set => Set(ref s_cache, Prepare(value));
    }

    /// <summary>Root of the built-in read-only store read by <see cref="Resources"/>. Default: &lt;app&gt;/Resources.</summary>
    public static string ResourcesPath
    {
        get => s_resources ??= Path.Combine(AppDirectory, "Resources");
        set => Set(ref s_resources, Trim(Path.GetFullPath(value)));
    }

    /// <summary>Forgets every folder that was set, going back to the defaults.</summary>
    public static void ResetToDefaults()
    {
        lock (s_gate) s_persistent = s_streaming = s_data = s_cache = s_resources = null;
        Changed?.Invoke();
    }

    static void Set(ref string? field, string value)
    {
        lock (s_gate) field = value;
        Changed?.Invoke();
    }

    static string UserDataRoot()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        return string.IsNullOrEmpty(root) ? Path.GetTempPath() : root;
    }

    // Full path without a trailing separator; writable folders are created at once so that
    // callers can write "<folder>/file" without checking.
    static string Prepare(string path)
    {
        var full = Trim(Path.GetFullPath(path));
        try { Directory.CreateDirectory(full); }
        catch (Exception e) { Debug.LogError($"Folders: cannot create \"{full}\": {e.Message}"); }
        return full;
    }

    static string Trim(string path)
    {
        var root = Path.GetPathRoot(path) ?? "";
        return path.Length > root.Length ? path.TrimEnd('/', '\\') : path;
    }
}
