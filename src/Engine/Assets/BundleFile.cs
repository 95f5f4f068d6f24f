// A loaded ".asset" bundle: the manifest is read and every entry's checksum verified when the
// bundle opens; entry data is read again only when an asset is loaded (from the file, lazily, or
// from the bytes held in memory). A bundle that is truncated, damaged or of another format is
// refused: the error is logged and the loader returns null. Loaded assets are cached by entry.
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

    /// <summary>The file name without folder ("" for a bundle read from memory).</summary>
    public string Name { get; }
    public bool IsUnloaded { get; private set; }
    public IReadOnlyList<BundleEntry> Entries => _entries;

    BundleFile(string name, string? path, byte[]? memory, List<BundleEntry> entries)
    {
        Name = name; _path = path; _memory = memory; _entries = entries;
        foreach (var e in entries) _byKey[(e.Name, e.Type)] = e;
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
            if (Crc32.Compute(data.AsSpan((int)e.Offset, (int)e.Length)) != e.Crc32)
            {
                Debug.LogError($"Bundle '{(name.Length > 0 ? name : "<memory>")}': checksum mismatch in entry '{e.Name}'");
                return null;
            }
        }
        return new BundleFile(name, null, data, entries);
    }

    public static BundleLoadRequest LoadFromFileAsync(string path) => new(path);

    internal static BundleFile? ReadFileChecked(string path, Action<float>? progress)
    {
        if (!File.Exists(path)) { Debug.LogError($"Bundle '{path}': file not found"); return null; }
        using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        long length = RandomAccess.GetLength(handle);
        var head = new byte[Math.Min(length, BundleFormat.HeaderSize)];
        RandomAccess.Read(handle, head, 0);
        int manifestLength = head.Length >= BundleFormat.HeaderSize ? BinaryPrimitives.ReadInt32LittleEndian(head.AsSpan(12)) : 0;
        long prefix = BundleFormat.HeaderSize + (long)Math.Max(0, manifestLength);
        var start = new byte[Math.Min(length, prefix)];
        RandomAccess.Read(handle, start, 0);
        var entries = ParseManifest(start, length, path);
        if (entries == null) return null;

        long total = 0, done = 0;
        foreach (var e in entries) total += e.Length;
        var buffer = new byte[64 * 1024];
        foreach (var e in entries)
        {
            uint crc = 0;
            for (long at = 0; at < e.Length;)
            {
                int n = RandomAccess.Read(handle, buffer.AsSpan(0, (int)Math.Min(buffer.Length, e.Length - at)), e.Offset + at);
                if (n <= 0) { Debug.LogError($"Bundle '{path}': truncated in entry '{e.Name}'"); return null; }
                crc = Crc32.Append(crc, buffer.AsSpan(0, n));
                at += n; done += n;
                progress?.Invoke(total > 0 ? (float)done / total : 1f);
            }
            if (crc != e.Crc32) { Debug.LogError($"Bundle '{path}': checksum mismatch in entry '{e.Name}'"); return null; }
        }
        progress?.Invoke(1f);
        return new BundleFile(Path.GetFileName(path), path, null, entries);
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
        if (manifestLength < 0 || count < 0 || BundleFormat.HeaderSize + (long)manifestLength > Math.Min(fileLength, data.Length))
            return Fail(source, "truncated (manifest outside the file)");
        var manifest = s.Slice(BundleFormat.HeaderSize, manifestLength);
        if (Crc32.Compute(manifest) != manifestCrc) return Fail(source, "manifest checksum mismatch");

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
            if (!keys.Add((name, type))) return Fail(source, $"duplicate entry '{name}' of type {type}");
            entries.Add(new BundleEntry(name, type, offset, len, crc, deps));
        }
        if (p != manifest.Length) return Fail(source, "damaged manifest (trailing bytes)");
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

    byte[]? ReadEntry(BundleEntry e)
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
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogError($"Bundle '{Name}': cannot read entry '{e.Name}': {ex.Message}");
                return null;
            }
        }
        if (Crc32.Compute(data) != e.Crc32)
        {
            Debug.LogError($"Bundle '{Name}': checksum mismatch in entry '{e.Name}'");
            return null;
        }
        return data;
    }

    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    /// <summary>Loads (or returns the cached) asset of that name whose kind fits <paramref name="type"/>; null (logged) when there is none.</summary>
    public object? LoadAsset(string name, Type type)
    {
        if (!CheckLoaded(name)) return null;
        foreach (var e in _entries)
        {
            if (e.Name != name || !Fits(e.Type, type)) continue;
            var obj = Load(e);
            if (obj == null) return null;
            if (type == typeof(byte[]) && obj is TextAsset ta) return ta.Bytes;
            if (type == typeof(Mesh) && obj is SkinnedMeshData sm) return sm.Mesh;
            if (type == typeof(string) && obj is TextAsset tt) return tt.Text;
            return obj;
        }
        Debug.LogError($"Bundle '{Name}': no asset '{name}' of type {type.Name}");
        return null;
    }

    /// <summary>Every asset that fits the type (all when null), in manifest order.</summary>
    public object[] LoadAllAssets(Type? type = null)
    {
        var list = new List<object>();
        if (IsUnloaded) return [];
        foreach (var e in _entries)
            if (type == null || Fits(e.Type, type))
                if (Load(e) is object o) list.Add(o);
        return [.. list];
    }

    static bool Fits(AssetType t, Type type)
    {
        if (type == typeof(object) || type == typeof(byte[])) return true;
        return t switch
        {
            AssetType.Template or AssetType.Scene => type == typeof(TemplateDocument),
            AssetType.Texture => type == typeof(Texture2D),
            AssetType.Mesh => type == typeof(Mesh),
            AssetType.SkinnedMesh => type == typeof(SkinnedMeshData) || type == typeof(Mesh),
            AssetType.Material => type == typeof(Material),
            AssetType.AnimationClip => type == typeof(AnimationClip),
            AssetType.AnimatorController => type == typeof(AnimatorController),
            AssetType.Atlas => type == typeof(SpriteAtlas),
            AssetType.Font => type == typeof(FontAsset),
            AssetType.Sound => type == typeof(SoundAsset),
            AssetType.Text or AssetType.Bytes => type == typeof(TextAsset) || type == typeof(string),
            _ => false,
        };
    }

    object? Load(BundleEntry e)
    {
        if (_loaded.TryGetValue(e, out var cached)) return cached;
        var data = ReadEntry(e);
        if (data == null) return null;
        object? obj;
        try
        {
            obj = e.Type switch
            {
                AssetType.Template or AssetType.Scene => TemplateDocument.Parse(Encoding.UTF8.GetString(data), e.Name),
                AssetType.Texture => TextureSerializer.Read(e.Name, data),
                AssetType.Mesh => Named(MeshSerializer.Read(data), e.Name),
                AssetType.SkinnedMesh => SkinnedMeshSerializer.Read(data),
                AssetType.Material => Named(MaterialSerializer.Read(data, Texture), e.Name),
                AssetType.AnimationClip => ClipSerializer.Read(data),
                AssetType.AnimatorController => AnimatorControllerSerializer.Read(data, n => LoadQuiet<AnimationClip>(n, AssetType.AnimationClip)),
                AssetType.Atlas => AtlasSerializer.Read(data, Texture),
                AssetType.Font => FontSerializer.Read(e.Name, data, Texture),
                AssetType.Sound => SoundAsset.FromWav(e.Name, data),
                _ => new TextAsset(e.Name, data),
            };
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException or FormatException or ArgumentException or InvalidOperationException)
        {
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
    /// Releases the bundle. With <paramref name="unloadLoadedObjects"/> the assets loaded from it are
    /// released too (textures and meshes are emptied so renderers drop them); without, they stay usable.
    /// </summary>
    public void Unload(bool unloadLoadedObjects)
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        if (unloadLoadedObjects)
            foreach (var o in _loaded.Values) Release(o);
        _loaded.Clear();
    }

    static void Release(object o)
    {
        switch (o)
        {
            case Mesh m: m.Clear(); break;
            case SkinnedMeshData s: s.Mesh.Clear(); break;
        }
    }

    public override string ToString() => $"BundleFile '{Name}' ({_entries.Count} entries)";
}
