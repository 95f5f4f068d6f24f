// Loaders of the built-in store's asset kinds for Resources.Load<T>:
//   GameObject        a JSON template ("ui/…" and the like) as a template asset to Instantiate
//   TemplateDocument  the same document unbuilt
//   Texture2D         a PNG ("texture/…")
//   FontAsset         a TTF or OTF ("font/…")
//   TextAsset         any entry's bytes ("txt/…")
//   AudioClip         a PCM WAV ("sound/…")
// Each asset is made once per path and kept until ClearCache (or until the store's folder changes).
// Asset references inside built-in templates name other store entries by path.
namespace Engine;

public static class BuiltinAssets
{
    static readonly Dictionary<(string Path, Type Type), object> s_cache = new();
    static bool s_registered;

    /// <summary>Registers the loaders with Resources and the store's scene folder with SceneManager (once).</summary>
    public static void Register()
    {
        if (s_registered) return;
        s_registered = true;
        Resources.RegisterLoader<GameObject>(p => Cached(p, LoadTemplate));
        Resources.RegisterLoader<TemplateDocument>(p => Cached(p, LoadDocument));
        Resources.RegisterLoader<Texture2D>(p => Cached(p, LoadTexture));
        Resources.RegisterLoader<FontAsset>(p => Cached(p, LoadFont));
        Resources.RegisterLoader<TextAsset>(p => Cached(p, LoadText));
        Resources.RegisterLoader<AudioClip>(p => Cached(p, LoadClip));
        Folders.Changed += OnFoldersChanged;
        SceneManager.AddSource(BuiltinSceneSource.Instance);
        BundleSceneSource.EnsureRegistered();
    }

    /// <summary>Removes the loaders and the store's scene source again (tests).</summary>
    public static void Unregister()
    {
        if (!s_registered) return;
        s_registered = false;
        Resources.UnregisterLoader<GameObject>();
        Resources.UnregisterLoader<TemplateDocument>();
        Resources.UnregisterLoader<Texture2D>();
        Resources.UnregisterLoader<FontAsset>();
        Resources.UnregisterLoader<TextAsset>();
        Resources.UnregisterLoader<AudioClip>();
        Folders.Changed -= OnFoldersChanged;
        SceneManager.RemoveSource(BuiltinSceneSource.Instance);
        ClearCache(true);
    }

    static void OnFoldersChanged() => ClearCache(false);

    /// <summary>Forgets the assets made so far; with <paramref name="destroy"/> they are destroyed too.</summary>
    public static void ClearCache(bool destroy)
    {
        object[] made;
        lock (s_cache)
        {
            made = [.. s_cache.Values];
            s_cache.Clear();
        }
        if (!destroy) return;
        foreach (var o in made)
            if (o is EngineObject eo) EngineObject.DestroyImmediate(eo);
    }

    static T? Cached<T>(string path, Func<string, T?> load) where T : class
    {
        var key = (path, typeof(T));
        lock (s_cache)
        {
            if (s_cache.TryGetValue(key, out var found))
            {
                if (found is not EngineObject eo || !eo.IsDestroyed) return (T)found;
                s_cache.Remove(key);
            }
        }
        var made = load(path);
        if (made != null) lock (s_cache) s_cache[key] = made;
        return made;
    }

    /// <summary>The file of an entry with one of the extensions, or null.</summary>
    static string? Locate(string path, params string[] extensions)
    {
        foreach (var ext in extensions)
            if (Resources.Locate(path + ext) is { } f) return f;
        var any = Resources.Locate(path);
        if (any != null && extensions.Contains(Path.GetExtension(any), StringComparer.OrdinalIgnoreCase)) return any;
        return null;
    }

    static byte[]? Read(string? file, string path)
    {
        if (file == null) return null;
        try { return File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Resources: cannot read \"{path}\": {e.Message}");
            return null;
        }
    }

    static string Stem(string path) => Path.GetFileNameWithoutExtension(path);

    static TemplateDocument? LoadDocument(string path)
    {
        var bytes = Read(Locate(path, ".json"), path);
        return bytes == null ? null : TemplateDocument.Parse(Resources.DecodeText(bytes), path);
    }

    static GameObject? LoadTemplate(string path)
    {
        var doc = Cached(path, LoadDocument);
        return doc == null ? null : TemplateInstantiator.CreateTemplate(doc, TemplateInstantiator.ResolveFromResources);
    }

    static Texture2D? LoadTexture(string path)
    {
        var bytes = Read(Locate(path, ".png"), path);
        if (bytes == null) return null;
        if (!Png.TryDecode(bytes, out int w, out int h, out var pixels, out var error))
        {
            Debug.LogError($"Resources: \"{path}\" is not a readable PNG: {error}");
            return null;
        }
        var tex = new Texture2D(w, h, pixels) { Name = Stem(path) };
        tex.Apply();
        return tex;
    }

    static FontAsset? LoadFont(string path)
    {
        var bytes = Read(Locate(path, ".ttf", ".otf"), path);
        return bytes == null ? null : new FontAsset { Name = Stem(path), TrueTypeBytes = bytes };
    }

    static TextAsset? LoadText(string path)
    {
        var bytes = Resources.LoadBytes(path);
        return bytes == null ? null : new TextAsset(Stem(path), bytes);
    }

    static AudioClip? LoadClip(string path)
    {
        var bytes = Read(Locate(path, ".wav"), path);
        return bytes == null ? null : AudioClip.FromWav(Stem(path), bytes);
    }
}
