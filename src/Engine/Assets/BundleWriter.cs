// Builds ".asset" bundles. Entries are written in the order they were added, so the same entries
// added in the same order give the same bytes.
using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>
/// Collects named, typed blobs and lays them out as one bundle in memory or on disk. The typed Add
/// methods turn an asset into bytes through its serializer and hand them to Add, which checks the
/// name and appends to the shared list. ToArray computes the offsets from that list and writes
/// header, manifest and data; WriteFile puts the same bytes on disk. Building does not clear the
/// list, so more entries can be added afterwards and the bundle built again.
/// </summary>
public sealed class BundleWriter
{
    /// <summary>
    /// Data is the caller's own array, not a copy, so changing it before ToArray changes the
    /// bundle.
    /// </summary>
    sealed record Item(string Name, AssetType Type, byte[] Data, string[] Deps);

    readonly List<Item> _items = [];

    public int Count => _items.Count;

    /// <summary>Adds an entry; a second entry with the same name and type is refused (false, logged).</summary>
    public bool Add(string name, AssetType type, byte[] data, IEnumerable<string>? dependencies = null)
    {
        // The manifest stores a name behind a u16 length, so the limit is 65535 UTF-8 bytes, not
        // characters.
        if (string.IsNullOrEmpty(name) || Encoding.UTF8.GetByteCount(name) > ushort.MaxValue)
        {
            Debug.LogError($"BundleWriter: invalid entry name '{name}'");
            return false;
        }
        // Name and type together form the key, compared exactly: a texture and a material may both
        // be called "rock", and "Rock" is another name.
        foreach (var i in _items)
            if (i.Name == name && i.Type == type)
            {
                Debug.LogError($"BundleWriter: duplicate entry '{name}' of type {type}");
                return false;
            }
        // The dependencies are copied to an array here, so a lazy sequence runs just once and
        // later changes to it have no effect.
        _items.Add(new Item(name, type, data, dependencies?.ToArray() ?? []));
        return true;
    }

    public bool AddText(string name, string text) => Add(name, AssetType.Text, Encoding.UTF8.GetBytes(text));
    public bool AddBytes(string name, byte[] bytes) => Add(name, AssetType.Bytes, bytes);
    public bool AddTemplate(string name, TemplateDocument doc, IEnumerable<string>? deps = null) => Add(name, AssetType.Template, Encoding.UTF8.GetBytes(doc.ToJson()), deps);
    public bool AddScene(string name, TemplateDocument doc, IEnumerable<string>? deps = null) => Add(name, AssetType.Scene, Encoding.UTF8.GetBytes(doc.ToJson()), deps);
    public bool AddTexture(string name, Texture2D tex, bool png = true) => Add(name, AssetType.Texture, TextureSerializer.Write(tex, png));
    public bool AddPng(string name, byte[] pngBytes) => Add(name, AssetType.Texture, TextureSerializer.WritePng(pngBytes));
    public bool AddMesh(string name, Mesh mesh) => Add(name, AssetType.Mesh, MeshSerializer.Write(mesh));
    public bool AddSkinnedMesh(string name, SkinnedMeshData data) => Add(name, AssetType.SkinnedMesh, SkinnedMeshSerializer.Write(data));
    /// <summary>
    /// No naming callback is passed, so the JSON refers to each texture by its own Name; deps lists
    /// only what the caller gives.
    /// </summary>
    public bool AddMaterial(string name, Material m, IEnumerable<string>? deps = null) => Add(name, AssetType.Material, MaterialSerializer.Write(m), deps);
    public bool AddClip(string name, AnimationClip clip) => Add(name, AssetType.AnimationClip, ClipSerializer.Write(clip));
    public bool AddController(string name, AnimatorController c) => Add(name, AssetType.AnimatorController, AnimatorControllerSerializer.Write(c));
    public bool AddAtlas(string name, SpriteAtlas a) => Add(name, AssetType.Atlas, AtlasSerializer.Write(a));
    public bool AddFont(string name, FontAsset f) => Add(name, AssetType.Font, FontSerializer.Write(f));
    public bool AddSound(string name, byte[] wavBytes) => Add(name, AssetType.Sound, wavBytes);
    public bool AddShader(string name, Shader shader) => Add(name, AssetType.Shader, ShaderSerializer.Write(shader));
    /// <summary>A data asset: the registered type name and its fields (asset references as in templates).</summary>
    public bool AddData(string name, TemplateComponent data, IEnumerable<string>? deps = null)
    {
        var fields = new System.Text.Json.Nodes.JsonObject();
        // A JsonNode can have only one parent, so each value is cloned; assigning the original
        // would throw because it already belongs to another object.
        foreach (var (k, v) in data.Fields) fields[k] = v?.DeepClone();
        var doc = new System.Text.Json.Nodes.JsonObject { ["type"] = data.Type, ["fields"] = fields };
        return Add(name, AssetType.Data, Encoding.UTF8.GetBytes(doc.ToJsonString()), deps);
    }
    public bool AddPostProcessingProfile(string name, PostProcessingProfile profile) => Add(name, AssetType.PostProcessingProfile, ShaderSerializer.WriteProfile(profile));

    public byte[] ToArray()
    {
        using var manifest = new MemoryStream();
        using var mw = new BinaryWriter(manifest, Encoding.UTF8);
        // The offsets inside the manifest count from the start of the file and so depend on the
        // manifest's own size, which is therefore added up before anything is written.
        long manifestLength = 0;
        foreach (var i in _items)
        {
            // The terms follow the write order below: name length and bytes, type, offset, length,
            // CRC, dependency count. A field added there must be added here too, or every offset
            // is wrong. An entry "a" without dependencies takes 2 + 1 + 23 = 26 bytes.
            manifestLength += 2 + Encoding.UTF8.GetByteCount(i.Name) + 1 + 8 + 8 + 4 + 2;
            foreach (var d in i.Deps) manifestLength += 2 + Encoding.UTF8.GetByteCount(d);
        }
        // With that single 26-byte entry the data starts at 20 + 26 = 46; 3 bytes of data bring
        // the offset to 49, the size of the whole bundle.
        long offset = BundleFormat.HeaderSize + manifestLength;
        foreach (var i in _items)
        {
            WriteStr(mw, i.Name);
            mw.Write((byte)i.Type);
            mw.Write(offset);
            mw.Write((long)i.Data.Length);
            mw.Write(System.IO.Hashing.Crc32.HashToUInt32(i.Data));
            mw.Write((ushort)i.Deps.Length);
            foreach (var d in i.Deps) WriteStr(mw, d);
            offset += i.Data.Length;
        }
        mw.Flush();
        var m = manifest.ToArray();
        // After the loop the offset has moved past the last blob and equals the total size.
        var result = new byte[offset];
        var s = result.AsSpan();
        BundleFormat.Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], BundleFormat.Version);
        BinaryPrimitives.WriteUInt16LittleEndian(s[6..], 0);
        BinaryPrimitives.WriteInt32LittleEndian(s[8..], _items.Count);
        BinaryPrimitives.WriteInt32LittleEndian(s[12..], m.Length);
        // This CRC covers the manifest alone; the data is covered through the per-entry CRCs the
        // manifest holds.
        BinaryPrimitives.WriteUInt32LittleEndian(s[16..], System.IO.Hashing.Crc32.HashToUInt32(m));
        m.CopyTo(s[BundleFormat.HeaderSize..]);
        int at = BundleFormat.HeaderSize + m.Length;
        // Blobs must be copied in the same order as the manifest loop, without gaps, to land on
        // the offsets written there.
        foreach (var i in _items) { i.Data.CopyTo(s[at..]); at += i.Data.Length; }
        return result;
    }

    /// <summary>Writes the bundle through a temporary file and a rename; false (logged) on failure.</summary>
    public bool WriteFile(string path)
    {
        // The temporary file sits beside the target, so the move stays within one directory and a
        // failed write leaves an existing bundle as it was.
        string tmp = path + ".tmp";
        try
        {
            // GetFullPath gives a bare file name a directory. An empty path makes it throw
            // ArgumentException, which the filter below lets through to the caller.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(tmp, ToArray());
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"BundleWriter: cannot write '{path}': {e.Message}");
            // Cleanup is best effort: a second failure here must not hide the first, which is
            // already logged.
            try { File.Delete(tmp); } catch (Exception) { }
            return false;
        }
    }

    /// <summary>
    /// Writes the format's u16 length prefix by hand, because BinaryWriter's own string method uses
    /// a variable-length prefix. "ab" becomes 02 00 61 62.
    /// </summary>
    static void WriteStr(BinaryWriter w, string s)
    {
        var b = Encoding.UTF8.GetBytes(s);
        w.Write((ushort)b.Length);
        w.Write(b);
    }
}
