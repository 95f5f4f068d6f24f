// A loaded ".asset" bundle: the manifest is read and every entry's checksum verified when the
// bundle opens; entry data is read again only when an asset is loaded (from the file, lazily, or
// from the bytes held in memory). A bundle that is truncated, damaged or of another format is
// refused: the error is logged and the loader returns null. Loaded assets are cached by entry.
// Assets are engine objects (clips, controllers, atlases, fonts, sounds as AudioClip, texts); a
// template entry loads as its document or, asked for a GameObject, as a template asset that
// Instantiate copies. References inside templates resolve in this bundle first, then in the other
// open bundles.
using System.Buffers;
using System.Buffers.Binary;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Engine;

public sealed class BundleFile
{
    readonly string? _path;
    readonly byte[]? _memory;
    readonly List<BundleEntry> _entries;
    readonly Dictionary<(string, AssetType), BundleEntry> _byKey = [];
    readonly Dictionary<BundleEntry, object> _loaded = [];
    readonly Dictionary<BundleEntry, GameObject> _templates = [];
    static readonly List<BundleFile> s_open = [];

    /// <summary>The file name without folder ("" for a bundle read from memory).</summary>
    public string Name { get; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<BundleEntry> Entries => _entries;

    BundleFile(string name, string? path, byte[]? memory, List<BundleEntry> entries)
    {
        Name = name; _path = path; _memory = memory; _entries = entries;
        foreach (var e in entries) _byKey[(e.Name, e.Type)] = e;
        lock (s_open) s_open.Add(this);
        BundleSceneSource.EnsureRegistered();
    }

    /// <summary>Bundles opened and not yet unloaded, in the order they were opened.</summary>
    public static BundleFile[] OpenBundles
    {
        get { lock (s_open) return [.. s_open]; }
    }

    /// <summary>Opens a bundle file; null (logged) when it is missing, truncated, damaged or not a bundle.</summary>
    public static BundleFile? LoadFromFile(string path)
    {
        try
        {
            return ReadFileChecked(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Bundle '{path}': cannot be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads a bundle held in memory (the array is kept, not copied).</summary>
    public static BundleFile? LoadFromMemory(byte[] data, string name = "")
    {
        if (data == null) { Debug.LogError("Bundle: no data"); return null; }
        var entries = ParseManifest(data, data.Length, name.Length > 0 ? name : "<memory>");
        if (entries == null) return null;
        foreach (var e in entries)
        {
            if (System.IO.Hashing.Crc32.HashToUInt32(data.AsSpan((int)e.Offset, (int)e.Length)) != e.Crc32)
            {
                Debug.LogError($"Bundle '{(name.Length > 0 ? name : "<memory>")}': checksum mismatch in entry '{e.Name}'");
                return null;
            }
        }
        return new BundleFile(name, null, data, entries);
    }

    public static BundleLoadRequest LoadFromFileAsync(string path) => new(ReadFileCheckedLogged(path), path);

    /// <summary>Checks a bundle held in memory on a worker thread.</summary>
    public static BundleLoadRequest LoadFromMemoryAsync(byte[] data, string name = "") => new(_ => LoadFromMemory(data, name), name);

    static Func<Action<float>, BundleFile?> ReadFileCheckedLogged(string path) => progress =>
    {
        try { return ReadFileChecked(path, progress); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"Bundle '{path}': cannot be read: {e.Message}");
            return null;
        }
    };

    internal static BundleFile? ReadFileChecked(string path, Action<float>? progress)
    {
        if (!File.Exists(path)) { Debug.LogError($"Bundle '{path}': file not found"); return null; }
        if (!FileKind.IsRegularFile(path)) { Debug.LogError($"Bundle '{path}': not a regular file"); return null; }
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        if (length <= SmallBundleBytes) return ReadSmall(handle, (int)length, path, progress);
        Span<byte> head = stackalloc byte[BundleFormat.HeaderSize];
        int headRead = length >= BundleFormat.HeaderSize ? RandomAccess.Read(handle, head, 0) : 0;
        int manifestLength = headRead >= BundleFormat.HeaderSize ? BinaryPrimitives.ReadInt32LittleEndian(head[12..]) : 0;
        if (manifestLength > ContentLimits.MaxManifestBytes)
        {
            Debug.LogError($"Bundle '{path}': the manifest of {manifestLength} bytes exceeds the limit of {ContentLimits.MaxManifestBytes}");
            return null;
        }
        long prefix = BundleFormat.HeaderSize + (long)Math.Max(0, manifestLength);
        var start = new byte[Math.Min(length, prefix)];
        RandomAccess.Read(handle, start, 0);
        var entries = ParseManifest(start, length, path);
        if (entries == null) return null;

        long total = 0, largest = 0, done = 0;
        foreach (var e in entries) { total += e.Length; largest = Math.Max(largest, e.Length); }
        // The checksum pass reads through one pooled chunk, so opening a bundle costs its manifest only.
        var buffer = ArrayPool<byte>.Shared.Rent((int)Math.Clamp(largest, 1, ChunkSize));
        var hash = new System.IO.Hashing.Crc32();
        try
        {
            foreach (var e in entries)
            {
                hash.Reset();
                for (long at = 0; at < e.Length;)
                {
                    int n = RandomAccess.Read(handle, buffer.AsSpan(0, (int)Math.Min(ChunkSize, Math.Min(buffer.Length, e.Length - at))), e.Offset + at);
                    if (n <= 0) { Debug.LogError($"Bundle '{path}': truncated in entry '{e.Name}'"); return null; }
                    hash.Append(buffer.AsSpan(0, n));
                    at += n; done += n;
                    progress?.Invoke(total > 0 ? (float)done / total : 1f);
                }
                if (hash.GetCurrentHashAsUInt32() != e.Crc32) { Debug.LogError($"Bundle '{path}': checksum mismatch in entry '{e.Name}'"); return null; }
            }
        }
        finally { ArrayPool<byte>.Shared.Return(buffer); }
        progress?.Invoke(1f);
        return new BundleFile(Path.GetFileName(path), path, null, entries);
    }

    const int ChunkSize = 64 * 1024;

    /// <summary>Bundles up to this size are read whole while they are checked and then served
    /// from memory, so loading one of their assets does not open the file a second time.</summary>
    public const int SmallBundleBytes = 1 << 20;

    static BundleFile? ReadSmall(Microsoft.Win32.SafeHandles.SafeFileHandle handle, int length, string path, Action<float>? progress)
    {
        var data = new byte[length];
        for (int at = 0; at < length;)
        {
            int n = RandomAccess.Read(handle, data.AsSpan(at), at);
            if (n <= 0) { Debug.LogError($"Bundle '{path}': truncated"); return null; }
            at += n;
        }
        var entries = ParseManifest(data, length, path);
        if (entries == null) return null;
        foreach (var e in entries)
        {
            if (System.IO.Hashing.Crc32.HashToUInt32(data.AsSpan((int)e.Offset, (int)e.Length)) != e.Crc32)
            {
                Debug.LogError($"Bundle '{path}': checksum mismatch in entry '{e.Name}'");
                return null;
            }
        }
        progress?.Invoke(1f);
        return new BundleFile(Path.GetFileName(path), path, data, entries);
    }

    // Checks the header and manifest; fileLength is the whole bundle's length, data holds at least the header and manifest.
    static List<BundleEntry>? ParseManifest(byte[] data, long fileLength, string source)
    {
        if (fileLength < BundleFormat.HeaderSize || data.Length < BundleFormat.HeaderSize)
            return Fail(source, "truncated (shorter than the header)");
        var s = data.AsSpan();
        if (!s[..4].SequenceEqual(BundleFormat.Magic)) return Fail(source, "not an asset bundle (bad magic)");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(s[4..]);
        if (version != BundleFormat.Version) return Fail(source, $"unsupported bundle version {version}");
        int count = BinaryPrimitives.ReadInt32LittleEndian(s[8..]);
        int manifestLength = BinaryPrimitives.ReadInt32LittleEndian(s[12..]);
        uint manifestCrc = BinaryPrimitives.ReadUInt32LittleEndian(s[16..]);
        if (count > ContentLimits.MaxEntries) return Fail(source, $"{count} entries exceed the limit of {ContentLimits.MaxEntries}");
        if (manifestLength > ContentLimits.MaxManifestBytes) return Fail(source, $"the manifest of {manifestLength} bytes exceeds the limit of {ContentLimits.MaxManifestBytes}");
        if (manifestLength < 0 || count < 0 || BundleFormat.HeaderSize + (long)manifestLength > Math.Min(fileLength, data.Length))
            return Fail(source, "truncated (manifest outside the file)");
        var manifest = s.Slice(BundleFormat.HeaderSize, manifestLength);
        if (System.IO.Hashing.Crc32.HashToUInt32(manifest) != manifestCrc) return Fail(source, "manifest checksum mismatch");

        long dataStart = BundleFormat.HeaderSize + (long)manifestLength;
        var entries = new List<BundleEntry>(Math.Min(count, 4096));
        var keys = new HashSet<(string, AssetType)>();
        int p = 0;
        for (int i = 0; i < count; i++)
        {
            if (!ReadStr(manifest, ref p, out var name) || p + 1 + 8 + 8 + 4 + 2 > manifest.Length)
                return Fail(source, "damaged manifest");
            var type = (AssetType)manifest[p]; p += 1;
            long offset = BinaryPrimitives.ReadInt64LittleEndian(manifest[p..]); p += 8;
            long len = BinaryPrimitives.ReadInt64LittleEndian(manifest[p..]); p += 8;
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(manifest[p..]); p += 4;
            int depCount = BinaryPrimitives.ReadUInt16LittleEndian(manifest[p..]); p += 2;
            var deps = new string[depCount];
            for (int d = 0; d < depCount; d++)
                if (!ReadStr(manifest, ref p, out deps[d])) return Fail(source, "damaged manifest");
            if (!Enum.IsDefined(type)) return Fail(source, $"entry '{name}' has unknown type tag {(byte)type}");
            if (offset < dataStart || len < 0 || offset > fileLength || len > fileLength - offset || len > int.MaxValue)
                return Fail(source, $"entry '{name}' lies outside the file (truncated or damaged)");
            if (len > ContentLimits.MaxEntryBytes) return Fail(source, $"entry '{name}' of {len} bytes exceeds the limit of {ContentLimits.MaxEntryBytes}");
            if (!keys.Add((name, type))) return Fail(source, $"duplicate entry '{name}' of type {type}");
            entries.Add(new BundleEntry(name, type, offset, len, crc, deps));
        }
        if (p != manifest.Length) return Fail(source, "damaged manifest (trailing bytes)");
        // Entries may not share bytes: a forged manifest could otherwise make one small file
        // stand for many large entries.
        var byOffset = entries.Where(e => e.Length > 0).OrderBy(e => e.Offset).ToList();
        for (int i = 1; i < byOffset.Count; i++)
            if (byOffset[i].Offset < byOffset[i - 1].Offset + byOffset[i - 1].Length)
                return Fail(source, $"entries '{byOffset[i - 1].Name}' and '{byOffset[i].Name}' overlap");
        return entries;
    }

    static bool ReadStr(ReadOnlySpan<byte> s, ref int p, out string value)
    {
        value = "";
        if (p + 2 > s.Length) return false;
        int n = BinaryPrimitives.ReadUInt16LittleEndian(s[p..]);
        if (p + 2 + n > s.Length) return false;
        value = Encoding.UTF8.GetString(s.Slice(p + 2, n));
        p += 2 + n;
        return true;
    }

    static List<BundleEntry>? Fail(string source, string why)
    {
        Debug.LogError($"Bundle '{source}': {why}");
        return null;
    }

    public string[] GetAllAssetNames()
    {
        var names = new List<string>();
        foreach (var e in _entries) if (!names.Contains(e.Name)) names.Add(e.Name);
        return [.. names];
    }

    public bool Contains(string name)
    {
        foreach (var e in _entries) if (e.Name == name) return true;
        return false;
    }

    /// <summary>The entry of that name (of that type when given; else the first with the name).</summary>
    public BundleEntry? FindEntry(string name, AssetType? type = null)
    {
        if (type is AssetType t) return _byKey.GetValueOrDefault((name, t));
        foreach (var e in _entries) if (e.Name == name) return e;
        return null;
    }

    /// <summary>The raw data of an entry, read now; null (logged) when missing, unloaded or damaged.</summary>
    public byte[]? LoadBytes(string name, AssetType? type = null)
    {
        if (!CheckLoaded(name)) return null;
        var e = FindEntry(name, type);
        if (e == null) return null;
        return ReadEntry(e);
    }

    byte[]? ReadEntry(BundleEntry e, Action<float>? progress = null)
    {
        byte[] data;
        if (_memory != null) data = _memory.AsSpan((int)e.Offset, (int)e.Length).ToArray();
        else
        {
            try
            {
                data = new byte[e.Length];
                using SafeFileHandle h = File.OpenHandle(_path!, FileMode.Open, FileAccess.Read, FileShare.Read);
                int at = 0;
                while (at < data.Length)
                {
                    int n = RandomAccess.Read(h, data.AsSpan(at), e.Offset + at);
                    if (n <= 0) { Debug.LogError($"Bundle '{Name}': entry '{e.Name}' is truncated"); return null; }
                    at += n;
                    progress?.Invoke((float)at / data.Length);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Bundle '{Name}': cannot read entry '{e.Name}': {ex.Message}");
                return null;
            }
        }
        if (System.IO.Hashing.Crc32.HashToUInt32(data) != e.Crc32)
        {
            Debug.LogError($"Bundle '{Name}': checksum mismatch in entry '{e.Name}'");
            return null;
        }
        return data;
    }

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads (or returns the cached) asset of that name whose kind fits <paramref name="type"/>; null (logged) when there is none.</summary>
    public object? LoadAsset(string name, Type type) => LoadAsset(name, type, quiet: false);

    object? LoadAsset(string name, Type type, bool quiet)
    {
        if (!CheckLoaded(name)) return null;
        var e = FindFitting(name, type);
        if (e != null) return As(e, Load(e), type);
        if (!quiet) Debug.LogError($"Bundle '{Name}': no asset '{name}' of type {type.Name}");
        return null;
    }

    BundleEntry? FindFitting(string name, Type type)
    {
        foreach (var e in _entries)
            if (e.Name == name && Fits(e.Type, type)) return e;
        return null;
    }

    /// <summary>Loads an asset over the coming frames: the entry is read and checked on a worker
    /// thread, then made on the main thread. The request completes with the asset (null when
    /// missing or damaged, logged).</summary>
    public AssetLoadRequest LoadAssetAsync(string name, Type type)
    {
        var request = new AssetLoadRequest(name, type);
        if (!CheckLoaded(name)) { request.Finish(null); return request; }
        var e = FindFitting(name, type);
        if (e == null)
        {
            Debug.LogError($"Bundle '{Name}': no asset '{name}' of type {type.Name}");
            request.Finish(null);
            return request;
        }
        if (_loaded.ContainsKey(e))
        {
            // Already made: complete on the next frame, as a load would.
            MainThreadQueue.Post(() => request.Finish(IsUnloaded ? null : As(e, Load(e), type)));
            return request;
        }
        Task.Run(() =>
        {
            byte[]? data = null;
            try { data = ReadEntry(e, p => request.SetProgress(p * 0.9f)); }
            catch (Exception ex) { Debug.LogError($"Bundle '{Name}': cannot read entry '{e.Name}': {ex.Message}"); }
            MainThreadQueue.Post(() =>
            {
                if (IsUnloaded || data == null) { request.Finish(null); return; }
                request.Finish(As(e, Load(e, data), type));
            });
        });
        return request;
    }

    public AssetLoadRequest LoadAssetAsync<T>(string name) where T : class => LoadAssetAsync(name, typeof(T));

    /// <summary>The loaded object in the form asked for (document or template object, mesh of a skinned mesh, text of a text...).</summary>
    object? As(BundleEntry e, object? obj, Type type)
    {
        if (obj == null) return null;
        if (type == typeof(byte[]) && obj is TextAsset ta) return ta.Bytes;
        if (type == typeof(string) && obj is TextAsset tt) return tt.Text;
        if (type.IsInstanceOfType(obj)) return obj;
        if (obj is TemplateDocument doc && type.IsAssignableFrom(typeof(GameObject))) return Template(e, doc);
        if (obj is SkinnedMeshData sm && type.IsInstanceOfType(sm.Mesh)) return sm.Mesh;
        if (obj is AudioClip clip && clip.Sound is { } sound && type.IsInstanceOfType(sound)) return sound;
        return obj;
    }

    GameObject? Template(BundleEntry e, TemplateDocument doc)
    {
        if (_templates.TryGetValue(e, out var cached) && cached != null) return cached;
        var go = TemplateInstantiator.CreateTemplate(doc, Resolve);
        if (go != null) _templates[e] = go;
        return go;
    }

    /// <summary>Resolves an asset reference of a template or scene: this bundle, then the other open bundles.</summary>
    public object? Resolve(string name, Type type)
    {
        if (IsUnloaded) return null;
        if (FindFitting(name, type) != null) return LoadAsset(name, type, quiet: true);
        foreach (var other in OpenBundles)
            if (!ReferenceEquals(other, this) && !other.IsUnloaded && other.FindFitting(name, type) != null)
                return other.LoadAsset(name, type, quiet: true);
        return null;
    }

    /// <summary>Builds a scene entry's objects into the scene being loaded; false when there is no such scene.</summary>
    public bool BuildScene(string name)
    {
        if (IsUnloaded) return false;
        var e = FindEntry(name, AssetType.Scene);
        if (e == null || Load(e) is not TemplateDocument doc) return false;
        TemplateInstantiator.InstantiateAll(doc, Resolve);
        return true;
    }

    public string[] GetAllScenePaths() => [.. _entries.Where(e => e.Type == AssetType.Scene).Select(e => e.Name)];

    /// <summary>Every asset that fits the type (all when null), in manifest order.</summary>
    public object[] LoadAllAssets(Type? type = null)
    {
        var list = new List<object>();
        if (IsUnloaded) return [];
        foreach (var e in _entries)
            if (type == null || Fits(e.Type, type))
                if (As(e, Load(e), type ?? typeof(object)) is object o) list.Add(o);
        return [.. list];
    }

    static readonly Dictionary<AssetType, Type[]> s_produces = new()
    {
        [AssetType.Template] = [typeof(TemplateDocument), typeof(GameObject)],
        [AssetType.Scene] = [typeof(TemplateDocument)],
        [AssetType.Texture] = [typeof(Texture2D)],
        [AssetType.Mesh] = [typeof(Mesh)],
        [AssetType.SkinnedMesh] = [typeof(SkinnedMeshData), typeof(Mesh)],
        [AssetType.Material] = [typeof(Material)],
        [AssetType.AnimationClip] = [typeof(AnimationClip)],
        [AssetType.AnimatorController] = [typeof(AnimatorController)],
        [AssetType.Atlas] = [typeof(SpriteAtlas)],
        [AssetType.Font] = [typeof(FontAsset)],
        [AssetType.Sound] = [typeof(AudioClip), typeof(SoundAsset)],
        [AssetType.Text] = [typeof(TextAsset), typeof(string)],
        [AssetType.Bytes] = [typeof(TextAsset), typeof(string)],
        [AssetType.Shader] = [typeof(Shader)],
        [AssetType.PostProcessingProfile] = [typeof(PostProcessingProfile)],
        [AssetType.Data] = [typeof(DataAsset)],
    };

    static bool Fits(AssetType t, Type type)
    {
        if (type == typeof(object) || type == typeof(byte[])) return true;
        if (t == AssetType.Data && typeof(DataAsset).IsAssignableFrom(type)) return true;
        if (!s_produces.TryGetValue(t, out var made)) return false;
        foreach (var m in made)
            if (type.IsAssignableFrom(m)) return true;
        return false;
    }

    object? Load(BundleEntry e, byte[]? preRead = null)
    {
        if (_loaded.TryGetValue(e, out var cached)) return cached;
        var data = preRead ?? ReadEntry(e);
        if (data == null) return null;
        object? obj;
        try
        {
            obj = e.Type switch
            {
                AssetType.Template or AssetType.Scene => data.Length > ContentLimits.MaxTemplateBytes
                    ? throw new InvalidDataException($"the template of {data.Length} bytes exceeds the limit of {ContentLimits.MaxTemplateBytes}")
                    : TemplateDocument.Parse(Encoding.UTF8.GetString(data), e.Name),
                AssetType.Texture => TextureSerializer.Read(e.Name, data),
                AssetType.Mesh => Named(MeshSerializer.Read(data), e.Name),
                AssetType.SkinnedMesh => SkinnedMeshSerializer.Read(data),
                AssetType.Material => Named(MaterialSerializer.Read(data, Texture), e.Name),
                AssetType.AnimationClip => ClipSerializer.Read(data),
                AssetType.AnimatorController => AnimatorControllerSerializer.Read(data, n => LoadQuiet<AnimationClip>(n, AssetType.AnimationClip)),
                AssetType.Atlas => AtlasSerializer.Read(data, Texture),
                AssetType.Font => FontSerializer.Read(e.Name, data, Texture),
                AssetType.Sound => AudioClip.FromWav(e.Name, data),
                AssetType.Shader => ShaderSerializer.Read(e.Name, data),
                AssetType.PostProcessingProfile => ShaderSerializer.ReadProfile(e.Name, data),
                AssetType.Data => data.Length > ContentLimits.MaxTemplateBytes
                    ? throw new InvalidDataException($"the data asset of {data.Length} bytes exceeds the limit of {ContentLimits.MaxTemplateBytes}")
                    : System.Text.Json.Nodes.JsonNode.Parse(Encoding.UTF8.GetString(data)) is System.Text.Json.Nodes.JsonObject doc
                        ? TemplateInstantiator.CreateData(doc, e.Name, Resolve) : null,
                _ => new TextAsset(e.Name, data),
            };
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Whatever a hostile entry makes a reader throw ends here: the entry is refused.
            Debug.LogError($"Bundle '{Name}': entry '{e.Name}' ({e.Type}) is damaged: {ex.Message}");
            return null;
        }
        if (obj != null) _loaded[e] = obj;
        return obj;
    }

    static Mesh Named(Mesh m, string name) { if (m.Name.Length == 0) m.Name = name; return m; }
    static Material Named(Material m, string name) { if (m.Name.Length == 0) m.Name = name; return m; }

    Texture2D? Texture(string name) => LoadQuiet<Texture2D>(name, AssetType.Texture);

    T? LoadQuiet<T>(string name, AssetType type) where T : class
    {
        var e = FindEntry(name, type);
        if (e == null)
        {
            Debug.LogWarning($"Bundle '{Name}': referenced asset '{name}' ({type}) is not in the bundle");
            return null;
        }
        return Load(e) as T;
    }

    bool CheckLoaded(string name)
    {
        if (!IsUnloaded) return true;
        Debug.LogError($"Bundle '{Name}' was unloaded; cannot load '{name}'");
        return false;
    }

    /// <summary>
    /// Releases the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets loaded from it
    /// are destroyed too (meshes are emptied as well, so renderers drop them); without, they stay
    /// usable and only the bundle is gone. Loading from an unloaded bundle is refused (logged).
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        lock (s_open) s_open.Remove(this);
        if (unloadAllLoadedObjects)
        {
            foreach (var go in _templates.Values) EngineObject.DestroyImmediate(go);
            foreach (var o in _loaded.Values) Release(o);
        }
        _templates.Clear();
        _loaded.Clear();
    }

    /// <summary>Unloads every open bundle.</summary>
    public static void UnloadAllAssetBundles(bool unloadAllObjects)
    {
        foreach (var b in OpenBundles) b.Unload(unloadAllObjects);
    }

    static void Release(object o)
    {
        if (o is SkinnedMeshData s) { Release(s.Mesh); return; }
        if (o is Mesh m) m.Clear();
        if (o is EngineObject eo) EngineObject.DestroyImmediate(eo);
    }

    public override string ToString() => $"BundleFile '{Name}' ({_entries.Count} entries)";
}
