// The built-in read-only store shipped with the program under Folders.ResourcesPath.
// Entries are named by their path without extension ("txt/data_game", "luaScript/main");
// a file with any extension answers, and an exact name with extension works as well.
// Other kinds of asset (object templates, textures, fonts) plug in through RegisterLoader.
using System.Text;

namespace Engine;

public static class Resources
{
    // Looked for in this order when a name has several files; anything else comes after.
    static readonly string[] s_preferred = [".txt", ".json", ".lua", ".bytes", ".xml", ".csv", ".png", ".jpg", ".ttf", ".otf", ".asset"];

    static readonly object s_gate = new();
    static (Type Type, Func<string, object?> Load)[] s_loaders = [];

    /// <summary>Full path of the file that holds <paramref name="path"/>, or null when there is none.</summary>
    public static string? Locate(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        var full = PathGuard.Confine(Folders.ResourcesPath, path);
        if (full == null) return null;
        if (File.Exists(full)) return full;

        var dir = Path.GetDirectoryName(full);
        var stem = Path.GetFileName(full);
        if (dir == null || stem.Length == 0 || !Directory.Exists(dir)) return null;
        foreach (var ext in s_preferred)
        {
            var candidate = full + ext;
            if (File.Exists(candidate)) return candidate;
        }
        // Any other extension, then a name that differs only in letter case.
        string? other = null, caseless = null;
        foreach (var file in Directory.EnumerateFiles(dir))
        {
            var name = Path.GetFileName(file);
            var fileStem = Path.GetFileNameWithoutExtension(name);
            if (fileStem == stem) { if (other == null || string.CompareOrdinal(file, other) < 0) other = file; }
            else if (caseless == null && (string.Equals(fileStem, stem, StringComparison.OrdinalIgnoreCase)
                                          || string.Equals(name, stem, StringComparison.OrdinalIgnoreCase)))
                caseless = file;
        }
        return other ?? caseless;
    }

    public static bool Exists(string path) => Locate(path) != null;

    /// <summary>The entry's bytes, or null when it does not exist or cannot be read.</summary>
    public static byte[]? LoadBytes(string path)
    {
        var file = Locate(path);
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e)
        {
            Debug.LogError($"Resources: cannot read \"{path}\": {e.Message}");
            return null;
        }
    }

    /// <summary>The entry as text (UTF-8, or as its byte-order mark says), or null when it does not exist.</summary>
    public static string? LoadText(string path)
    {
        var bytes = LoadBytes(path);
        return bytes == null ? null : DecodeText(bytes);
    }

    internal static string DecodeText(byte[] bytes)
    {
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Registers how entries of type <typeparamref name="T"/> are made; the loader gets
    /// the path and returns null when it has no such entry. A later registration for the same
    /// type replaces the earlier one.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        ArgumentNullException.ThrowIfNull(loader);
        lock (s_gate)
        {
            var list = s_loaders.Where(l => l.Type != typeof(T)).ToList();
            list.Add((typeof(T), p => loader(p)));
            s_loaders = [.. list];
        }
    }

    /// <summary>Removes the loader for <typeparamref name="T"/> (tests).</summary>
    public static void UnregisterLoader<T>() where T : class
    {
        lock (s_gate) s_loaders = [.. s_loaders.Where(l => l.Type != typeof(T))];
    }

    /// <summary>Loads the entry as <typeparamref name="T"/>: text and bytes are built in, other
    /// types go through their registered loader. Null when missing or of no known type.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    /// <summary>Loads the entry as <paramref name="type"/> (or as any registered type that is one).</summary>
    public static object? Load(string path, Type type)
    {
        var loaders = s_loaders;
        foreach (var l in loaders)
            if (l.Type == type) return Call(l.Load, path);
        foreach (var l in loaders)
            if (type.IsAssignableFrom(l.Type) && Call(l.Load, path) is { } found) return found;
        if (type == typeof(string)) return LoadText(path);
        if (type == typeof(byte[])) return LoadBytes(path);
        if (type == typeof(object)) return LoadBytes(path);
        return null;
    }

    static object? Call(Func<string, object?> load, string path)
    {
        try { return load(path); }
        catch (Exception e)
        {
            Debug.LogError($"Resources: loading \"{path}\" failed: {e.Message}");
            return null;
        }
    }
}
