// Serialisers of the asset data a bundle carries. Meshes, skinned meshes, clips and textures are
// binary little-endian; materials, controllers, atlases and bitmap fonts are JSON. Readers throw
// InvalidDataException for damaged data; BundleFile turns that into a logged error.
using System.Numerics;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns engine assets into byte arrays and back, with one static class for each kind of asset. The
/// binary layouts carry no field tags, so each Read must consume values in exactly the order and
/// width its Write produced them. MeshSerializer also supplies Count and Arr, which the other
/// binary readers use for lists, and MaterialSerializer.Json is the common entry for the JSON
/// readers. Links to textures and clips are stored as names, and the caller passes Read a callback
/// that resolves them.
/// </summary>
public static class MeshSerializer
{
    /// <summary>
    /// BinaryWriter stores this little-endian, so the data begins with the bytes M, E, S, H in that
    /// order.
    /// </summary>
    const uint Magic = 0x4853454D; // "MESH"
    /// <summary>
    /// Read accepts this value only. A layout change needs a new number, and data with the old one
    /// is then refused unless Read learns to handle both.
    /// </summary>
    const ushort Version = 1;

    /// <summary>
    /// One bit for each optional vertex stream, saved as a single byte. The values are part of the
    /// stored format, so existing ones must keep their meaning; 64 and 128 are still free.
    /// </summary>
    [Flags]
    enum Streams : byte { Normals = 1, Tangents = 2, UV = 4, UV2 = 8, Colors = 16, BoneWeights = 32 }

    public static byte[] Write(Mesh mesh)
    {
        using var ms = new MemoryStream();
        // Disposing the writer flushes it before ToArray runs, and leaveOpen leaves closing the
        // stream to the outer using.
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) Write(w, mesh);
        return ms.ToArray();
    }

    /// <summary>
    /// Writes at the writer's current position, which lets SkinnedMeshSerializer put its bone table
    /// in front of the same mesh block.
    /// </summary>
    internal static void Write(BinaryWriter w, Mesh m)
    {
        w.Write(Magic); w.Write(Version);
        w.Write(m.Name);
        int n = m.VertexCount;
        w.Write(n);
        Streams s = 0;
        // A stream is stored only if it has exactly one element per vertex, because Read sizes
        // every stream from n alone. One of any other length is left out without an error, and an
        // empty mesh sets no bits.
        if (m.NormalSpan.Length == n && n > 0) s |= Streams.Normals;
        if (m.TangentSpan.Length == n && n > 0) s |= Streams.Tangents;
        if (m.UVSpan.Length == n && n > 0) s |= Streams.UV;
        if (m.UV2Span.Length == n && n > 0) s |= Streams.UV2;
        if (m.ColorSpan.Length == n && n > 0) s |= Streams.Colors;
        if (m.BoneWeightSpan.Length == n && n > 0) s |= Streams.BoneWeights;
        w.Write((byte)s);
        // Positions have no flag and come first; the optional streams follow in the order of their
        // bits, which Read repeats.
        foreach (var v in m.VertexSpan) W3(w, v);
        if (s.HasFlag(Streams.Normals)) foreach (var v in m.NormalSpan) W3(w, v);
        if (s.HasFlag(Streams.Tangents)) foreach (var v in m.TangentSpan) { W3(w, new Vector3(v.X, v.Y, v.Z)); w.Write(v.W); }
        if (s.HasFlag(Streams.UV)) foreach (var v in m.UVSpan) { w.Write(v.X); w.Write(v.Y); }
        if (s.HasFlag(Streams.UV2)) foreach (var v in m.UV2Span) { w.Write(v.X); w.Write(v.Y); }
        if (s.HasFlag(Streams.Colors)) foreach (var c in m.ColorSpan) { w.Write(c.R); w.Write(c.G); w.Write(c.B); w.Write(c.A); }
        if (s.HasFlag(Streams.BoneWeights))
            foreach (var b in m.BoneWeightSpan)
            {
                w.Write(b.BoneIndex0); w.Write(b.BoneIndex1); w.Write(b.BoneIndex2); w.Write(b.BoneIndex3);
                w.Write(b.Weight0); w.Write(b.Weight1); w.Write(b.Weight2); w.Write(b.Weight3);
            }
        // Bind poses carry their own count because they go by bone, not by vertex.
        w.Write(m.BindPoseSpan.Length);
        foreach (var p in m.BindPoseSpan)
        {
            w.Write(p.M11); w.Write(p.M12); w.Write(p.M13); w.Write(p.M14);
            w.Write(p.M21); w.Write(p.M22); w.Write(p.M23); w.Write(p.M24);
            w.Write(p.M31); w.Write(p.M32); w.Write(p.M33); w.Write(p.M34);
            w.Write(p.M41); w.Write(p.M42); w.Write(p.M43); w.Write(p.M44);
        }
        w.Write(m.SubMeshCount);
        for (int i = 0; i < m.SubMeshCount; i++)
        {
            var t = m.GetTriangleSpan(i);
            w.Write(t.Length);
            foreach (int x in t) w.Write(x);
        }
        W3(w, m.Bounds.Center); W3(w, m.Bounds.Extents);
    }

    public static Mesh Read(byte[] data)
    {
        using var r = new BinaryReader(new MemoryStream(data, false), Encoding.UTF8);
        return Read(r);
    }

    internal static Mesh Read(BinaryReader r)
    {
        if (r.ReadUInt32() != Magic) throw new InvalidDataException("not mesh data");
        ushort version = r.ReadUInt16();
        if (version != Version) throw new InvalidDataException($"unsupported mesh data version {version}");
        var m = new Mesh(r.ReadString());
        // A position takes 12 bytes (three floats), so a count of 1000 with fewer than 12000 bytes
        // left is refused before any array is allocated.
        int n = Count(r, 12);
        var s = (Streams)r.ReadByte();
        m.Vertices = Arr(n, () => R3(r));
        if (s.HasFlag(Streams.Normals)) m.Normals = Arr(n, () => R3(r));
        // C# evaluates arguments from left to right, so nested reads like these consume x, y, z
        // and then w in stored order. Swapping arguments or initialisers here changes what is read
        // into which field.
        if (s.HasFlag(Streams.Tangents)) m.Tangents = Arr(n, () => new Vector4(R3(r), r.ReadSingle()));
        if (s.HasFlag(Streams.UV)) m.UV = Arr(n, () => new Vector2(r.ReadSingle(), r.ReadSingle()));
        if (s.HasFlag(Streams.UV2)) m.UV2 = Arr(n, () => new Vector2(r.ReadSingle(), r.ReadSingle()));
        if (s.HasFlag(Streams.Colors)) m.Colors = Arr(n, () => new Color(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        if (s.HasFlag(Streams.BoneWeights))
            m.BoneWeights = Arr(n, () => new BoneWeight
            {
                BoneIndex0 = r.ReadInt32(), BoneIndex1 = r.ReadInt32(), BoneIndex2 = r.ReadInt32(), BoneIndex3 = r.ReadInt32(),
                Weight0 = r.ReadSingle(), Weight1 = r.ReadSingle(), Weight2 = r.ReadSingle(), Weight3 = r.ReadSingle(),
            });
        // A matrix is 16 floats, hence 64 bytes, read row by row from M11 to M44 as written.
        m.BindPoses = Arr(Count(r, 64), () => new Matrix4x4(
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        // Each submesh takes at least the 4 bytes of its own index count, even with no triangles.
        int subs = Count(r, 4);
        // The mesh is given at least one submesh, but the loop runs only over stored ones, so a
        // stored count of 0 leaves submesh 0 without triangles being set.
        m.SubMeshCount = Math.Max(1, subs);
        for (int i = 0; i < subs; i++)
        {
            var tris = Arr(Count(r, 4), r.ReadInt32);
            // The cast to uint tests both ends at once: -1 becomes 4294967295 and fails like any
            // index past the last vertex. With n = 0 every index is refused.
            foreach (int t in tris) if ((uint)t >= (uint)n) throw new InvalidDataException($"triangle index {t} out of range");
            if (tris.Length % 3 != 0) throw new InvalidDataException("triangle list is not whole triangles");
            m.SetTriangles(tris, i);
        }
        // Assigned after vertices and triangles, so the stored bounds are the ones that stand.
        // Center must be read before Extents.
        m.Bounds = new Bounds { Center = R3(r), Extents = R3(r) };
        return m;
    }

    static void W3(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    static Vector3 R3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>Reads an element count and checks that that many elements of the given size can still be in the stream.</summary>
    internal static int Count(BinaryReader r, int elementSize)
    {
        int n = r.ReadInt32();
        // Needs a stream that knows its length and position, such as the MemoryStream used by the
        // byte array overloads.
        long left = r.BaseStream.Length - r.BaseStream.Position;
        // The product is taken as long because it can pass the int range: 1073741824 elements of 4
        // bytes make 4294967296, which as an int would wrap to 0 and pass. For elements of
        // variable size, callers give a lower bound, so this limits the allocation but does not
        // prove that the data is complete.
        if (n < 0 || (long)n * elementSize > left) throw new InvalidDataException($"element count {n} exceeds the data");
        return n;
    }

    /// <summary>
    /// Calls read exactly n times in index order. The array is allocated up front, so n from stored
    /// data must be checked first, by Count or an equivalent size test.
    /// </summary>
    internal static T[] Arr<T>(int n, Func<T> read)
    {
        var a = new T[n];
        for (int i = 0; i < n; i++) a[i] = read();
        return a;
    }
}

/// <summary>
/// Stores bone names and the root bone in front of an ordinary mesh block. It has no magic number
/// or version of its own; those of the mesh block are checked once the names have been read.
/// </summary>
public static class SkinnedMeshSerializer
{
    public static byte[] Write(SkinnedMeshData data)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(data.BoneNames.Length);
            foreach (var b in data.BoneNames) w.Write(b);
            w.Write(data.RootBone);
            MeshSerializer.Write(w, data.Mesh);
        }
        return ms.ToArray();
    }

    public static SkinnedMeshData Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, false), Encoding.UTF8);
        // The element size is 1 because even an empty string occupies one byte, its length prefix.
        var bones = MeshSerializer.Arr(MeshSerializer.Count(r, 1), r.ReadString);
        string root = r.ReadString();
        // The mesh is read last, from where the root bone name ended, so both names must already
        // be in locals by this point.
        return new SkinnedMeshData(MeshSerializer.Read(r), bones, root);
    }
}

/// <summary>
/// Stores a clip as a header, then its curves with their keys, then its events. Strings are
/// length-prefixed by BinaryWriter, so they need no separate lengths.
/// </summary>
public static class ClipSerializer
{
    const uint Magic = 0x50494C43; // "CLIP"
    const ushort Version = 1;

    public static byte[] Write(AnimationClip clip)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic); w.Write(Version);
            w.Write(clip.Name); w.Write(clip.Length); w.Write(clip.FrameRate); w.Write((int)clip.WrapMode);
            w.Write(clip.Curves.Count);
            foreach (var c in clip.Curves)
            {
                w.Write(c.Path); w.Write(c.TypeName); w.Write(c.PropertyName);
                // A curve's wrap modes take one byte each, while the clip's own takes four as an
                // int. A mode value above 255 would not survive here.
                w.Write((byte)c.Curve.PreWrapMode); w.Write((byte)c.Curve.PostWrapMode);
                // This number must equal the number of keys written next, since Read uses it to
                // find where the following curve starts.
                w.Write(c.Curve.Length);
                foreach (var k in c.Curve.Keys) { w.Write(k.time); w.Write(k.value); w.Write(k.inTangent); w.Write(k.outTangent); }
            }
            w.Write(clip.Events.Count);
            foreach (var e in clip.Events)
            {
                w.Write(e.time); w.Write(e.functionName); w.Write(e.stringParameter); w.Write(e.floatParameter); w.Write(e.intParameter);
            }
        }
        return ms.ToArray();
    }

    public static AnimationClip Read(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes, false), Encoding.UTF8);
        if (r.ReadUInt32() != Magic) throw new InvalidDataException("not clip data");
        ushort version = r.ReadUInt16();
        if (version != Version) throw new InvalidDataException($"unsupported clip data version {version}");
        // The constructor argument and the initialisers run in the order written, which matches
        // name, length, frame rate and wrap mode in the data.
        var clip = new AnimationClip(r.ReadString()) { Length = r.ReadSingle(), FrameRate = r.ReadSingle(), WrapMode = (WrapMode)r.ReadInt32() };
        // 6 is a lower bound: a curve with empty strings and no keys takes 9 bytes, made of three
        // string prefixes, two wrap modes and a 4-byte key count. Valid data therefore always
        // passes.
        int curves = MeshSerializer.Count(r, 6);
        for (int i = 0; i < curves; i++)
        {
            string path = r.ReadString(), type = r.ReadString(), prop = r.ReadString();
            var curve = new AnimationCurve { PreWrapMode = (WrapMode)r.ReadByte(), PostWrapMode = (WrapMode)r.ReadByte() };
            // A key is four floats: time, value, in tangent and out tangent.
            int keys = MeshSerializer.Count(r, 16);
            for (int k = 0; k < keys; k++) curve.AddKey(new Keyframe(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
            clip.SetCurve(path, type, prop, curve);
        }
        // 12 is again a lower bound, as an event with two empty strings takes 14 bytes: 4 for
        // time, 2 for string prefixes, 8 for its two parameters.
        int events = MeshSerializer.Count(r, 12);
        for (int i = 0; i < events; i++)
            clip.AddEvent(new AnimationEvent(r.ReadSingle(), r.ReadString(), r.ReadString()) { floatParameter = r.ReadSingle(), intParameter = r.ReadInt32() });
        return clip;
    }
}

/// <summary>
/// The data starts with three bytes for kind, filter mode and wrap mode. After them comes either a
/// whole PNG image or width, height and raw 32-bit pixels.
/// </summary>
public static class TextureSerializer
{
    const byte KindPng = 0, KindRaw = 1;

    /// <summary>PNG-encoded pixels (smaller) or raw RGBA32 with the size.</summary>
    public static byte[] Write(Texture2D tex, bool png = true)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(png ? KindPng : KindRaw);
            w.Write((byte)tex.FilterMode); w.Write((byte)tex.WrapMode);
            // No length is stored for the image; Read passes everything after the third byte to
            // the decoder.
            if (png) w.Write(Png.Encode(tex));
            else
            {
                w.Write(tex.Width); w.Write(tex.Height);
                foreach (uint p in tex.PixelSpan) w.Write(p);
            }
        }
        return ms.ToArray();
    }

    /// <summary>An entry made from PNG file bytes as they are.</summary>
    public static byte[] WritePng(byte[] pngBytes, FilterMode filter = FilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Repeat) =>
        [KindPng, (byte)filter, (byte)wrap, .. pngBytes];

    public static Texture2D Read(string name, byte[] bytes)
    {
        // The three header bytes are indexed directly below, so shorter data has to stop here.
        if (bytes.Length < 3) throw new InvalidDataException("texture data too short");
        var filter = (FilterMode)bytes[1];
        var wrap = (TextureWrapMode)bytes[2];
        Texture2D tex;
        if (bytes[0] == KindPng)
        {
            if (!Png.TryDecode(bytes.AsSpan(3), out int w, out int h, out var px, out var err)) throw new InvalidDataException(err);
            tex = new Texture2D(w, h, px);
        }
        else if (bytes[0] == KindRaw)
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 3, bytes.Length - 3, false));
            int w = r.ReadInt32(), h = r.ReadInt32();
            // Tested before the exact size check so that an oversized image gets its own message.
            // Sizes of zero or less skip this and fail on the next check.
            if (w > 0 && h > 0 && (long)w * h > ContentLimits.MaxImagePixels)
                throw new InvalidDataException($"raw texture size {w}x{h} exceeds the limit of {ContentLimits.MaxImagePixels} pixels");
            // 11 is the 3 header bytes plus 8 for width and height, so a 2x2 texture must be 27
            // bytes long. The long product keeps a size such as 65536x65536 from wrapping to 0.
            if (w <= 0 || h <= 0 || (long)w * h * 4 != bytes.Length - 11) throw new InvalidDataException($"raw texture size {w}x{h} does not match the data");
            tex = new Texture2D(w, h, MeshSerializer.Arr(w * h, r.ReadUInt32));
        }
        else throw new InvalidDataException($"unknown texture kind {bytes[0]}");
        tex.Name = name;
        tex.FilterMode = filter;
        tex.WrapMode = wrap;
        tex.Apply();
        return tex;
    }
}

/// <summary>Materials as JSON; texture properties name texture assets, resolved by the loader.</summary>
public static class MaterialSerializer
{
    public static byte[] Write(Material m, Func<Texture2D, string>? textureName = null)
    {
        var j = new JsonObject { ["name"] = m.Name, ["shader"] = m.ShaderName };
        // Written only when set explicitly, and Read assigns the queue only when the key exists,
        // so a material without an override comes back without one.
        if (m.HasExplicitRenderQueue) j["renderQueue"] = m.RenderQueue;
        var floats = new JsonObject();
        foreach (var n in m.FloatNames) floats[n] = m.GetFloat(n);
        var colors = new JsonObject();
        foreach (var n in m.ColorNames) colors[n] = TemplateValues.FromColor(m.GetColor(n));
        var vectors = new JsonObject();
        foreach (var n in m.VectorNames) vectors[n] = TemplateValues.FromVector4(m.GetVector(n));
        var textures = new JsonObject();
        var names = new List<string>(m.TextureNames);
        // A property can have an offset or scale but no texture, so both name lists are merged:
        // textures a and transforms a, b give a, b.
        foreach (var n in m.TextureTransformNames) if (!names.Contains(n)) names.Add(n);
        foreach (var n in names)
        {
            var t = m.GetTexture(n);
            var e = new JsonObject();
            // The callback lets the caller choose the stored asset name, but it is asked for a
            // Texture2D only; other texture types store their own name.
            if (t != null) e["asset"] = t is Texture2D t2 && textureName != null ? textureName(t2) : t.Name;
            // Zero offset and unit scale are omitted, and Read then leaves the material's own
            // values alone.
            if (m.GetTextureOffset(n) != Vector2.Zero) e["offset"] = TemplateValues.FromVector2(m.GetTextureOffset(n));
            if (m.GetTextureScale(n) != Vector2.One) e["scale"] = TemplateValues.FromVector2(m.GetTextureScale(n));
            textures[n] = e;
        }
        j["floats"] = floats; j["colors"] = colors; j["vectors"] = vectors; j["textures"] = textures;
        return Encoding.UTF8.GetBytes(j.ToJsonString());
    }

    /// <summary>Reads a material; <paramref name="resolveTexture"/> turns a texture asset name into a texture (or null).</summary>
    public static Material Read(byte[] bytes, Func<string, Texture2D?> resolveTexture)
    {
        var j = Json(bytes);
        var m = new Material((string?)j["shader"] ?? "") { Name = (string?)j["name"] ?? "" };
        if (j["renderQueue"] is JsonNode q) m.RenderQueue = (int)q;
        if (j["floats"] is JsonObject f) foreach (var kv in f) m.SetFloat(kv.Key, TemplateValues.ToFloat(kv.Value));
        if (j["colors"] is JsonObject c) foreach (var kv in c) m.SetColor(kv.Key, TemplateValues.ToColor(kv.Value!));
        if (j["vectors"] is JsonObject v) foreach (var kv in v) m.SetVector(kv.Key, TemplateValues.ToVector4(kv.Value!));
        if (j["textures"] is JsonObject t)
            foreach (var kv in t)
            {
                // An entry that is not an object is skipped, unlike list entries in the other JSON
                // readers, which raise an error.
                if (kv.Value is not JsonObject e) continue;
                string? asset = (string?)e["asset"];
                // The property is set even when there is no asset name or the callback finds
                // nothing; its texture is then null and its transform is still applied.
                m.SetTexture(kv.Key, asset == null ? null : resolveTexture(asset));
                if (e["offset"] is JsonNode o) m.SetTextureOffset(kv.Key, TemplateValues.ToVector2(o));
                if (e["scale"] is JsonNode s) m.SetTextureScale(kv.Key, TemplateValues.ToVector2(s));
            }
        return m;
    }

    /// <summary>
    /// Gives callers a single exception type: a parse error is converted, and valid JSON that is
    /// not an object, such as an array or null, is refused too.
    /// </summary>
    internal static JsonObject Json(byte[] bytes)
    {
        try
        {
            return JsonNode.Parse(bytes) as JsonObject ?? throw new InvalidDataException("JSON data is not an object");
        }
        catch (JsonException e) { throw new InvalidDataException(e.Message); }
    }
}

/// <summary>
/// Stores a controller as its default state name and a list of states, each with a name, clip name,
/// speed and optional tag.
/// </summary>
public static class AnimatorControllerSerializer
{
    public static byte[] Write(AnimatorController c)
    {
        var states = new JsonArray();
        foreach (var s in c.States)
        {
            // Prefers the assigned clip's name and falls back to ClipName, which keeps the link
            // when the clip was not resolved.
            var js = new JsonObject { ["name"] = s.Name, ["clip"] = s.Clip?.Name ?? s.ClipName, ["speed"] = s.Speed };
            if (s.Tag.Length > 0) js["tag"] = s.Tag;
            states.Add(js);
        }
        var j = new JsonObject { ["name"] = c.Name, ["defaultState"] = c.DefaultState, ["states"] = states };
        return Encoding.UTF8.GetBytes(j.ToJsonString());
    }

    public static AnimatorController Read(byte[] bytes, Func<string, AnimationClip?> resolveClip)
    {
        var j = MaterialSerializer.Json(bytes);
        var c = new AnimatorController { Name = (string?)j["name"] ?? "", DefaultState = (string?)j["defaultState"] ?? "" };
        if (j["states"] is JsonArray states)
            foreach (var n in states)
            {
                if (n is not JsonObject s) throw new InvalidDataException("a state is not a JSON object");
                string clip = (string?)s["clip"] ?? "";
                // The callback is not called for an empty clip name. A missing speed means 1, so
                // the state plays at normal rate instead of standing still.
                c.States.Add(new AnimatorControllerState
                {
                    Name = (string?)s["name"] ?? "",
                    ClipName = clip,
                    Clip = clip.Length > 0 ? resolveClip(clip) : null,
                    Speed = s["speed"] is JsonNode sp ? TemplateValues.ToFloat(sp) : 1f,
                    Tag = (string?)s["tag"] ?? "",
                });
            }
        return c;
    }
}

/// <summary>
/// Stores the texture by name beside the sprite rectangles; the pixels themselves are not part of
/// this data.
/// </summary>
public static class AtlasSerializer
{
    public static byte[] Write(SpriteAtlas a)
    {
        var sprites = new JsonArray();
        foreach (var s in a.Sprites)
            sprites.Add(new JsonObject
            {
                ["name"] = s.Name, ["x"] = s.X, ["y"] = s.Y, ["w"] = s.Width, ["h"] = s.Height,
                ["border"] = TemplateValues.FromVector4(s.Border), ["pivot"] = TemplateValues.FromVector2(s.Pivot),
            });
        var j = new JsonObject { ["name"] = a.Name, ["texture"] = a.Texture?.Name ?? a.TextureName, ["sprites"] = sprites };
        return Encoding.UTF8.GetBytes(j.ToJsonString());
    }

    public static SpriteAtlas Read(byte[] bytes, Func<string, Texture2D?> resolveTexture)
    {
        var j = MaterialSerializer.Json(bytes);
        var a = new SpriteAtlas { Name = (string?)j["name"] ?? "", TextureName = (string?)j["texture"] ?? "" };
        // The name is kept in TextureName whatever the callback returns, so an unresolved atlas
        // can be written again without losing its link.
        if (a.TextureName.Length > 0) a.Texture = resolveTexture(a.TextureName);
        if (j["sprites"] is JsonArray sprites)
            foreach (var n in sprites)
            {
                if (n is not JsonObject s) throw new InvalidDataException("a sprite is not a JSON object");
                // Absent numbers become 0 and an absent border is empty, but an absent pivot is
                // the middle of the sprite, 0.5 by 0.5.
                a.Sprites.Add(new SpriteRect
                {
                    Name = (string?)s["name"] ?? "",
                    X = (int?)s["x"] ?? 0, Y = (int?)s["y"] ?? 0, Width = (int?)s["w"] ?? 0, Height = (int?)s["h"] ?? 0,
                    Border = s["border"] is JsonNode b ? TemplateValues.ToVector4(b) : Vector4.Zero,
                    Pivot = s["pivot"] is JsonNode p ? TemplateValues.ToVector2(p) : new Vector2(0.5f, 0.5f),
                });
            }
        return a;
    }
}

/// <summary>Fonts: a kind byte (0 TrueType bytes, 1 bitmap-font JSON) and the data.</summary>
public static class FontSerializer
{
    public static byte[] Write(FontAsset f)
    {
        // The bitmap description takes precedence if both kinds are set. With neither, only the
        // kind byte is written, and that reads back as an empty TrueType array, not null.
        if (f.Bitmap is not BitmapFontInfo b) return [0, .. f.TrueTypeBytes ?? []];
        var glyphs = new JsonArray();
        foreach (var g in b.Glyphs)
            glyphs.Add(new JsonObject
            {
                ["id"] = g.Id, ["x"] = g.X, ["y"] = g.Y, ["w"] = g.Width, ["h"] = g.Height,
                ["xoffset"] = g.OffsetX, ["yoffset"] = g.OffsetY, ["xadvance"] = g.Advance,
            });
        var j = new JsonObject
        {
            ["name"] = f.Name, ["texture"] = b.Texture?.Name ?? b.TextureName, ["size"] = b.Size,
            ["lineHeight"] = b.LineHeight, ["base"] = b.Base, ["glyphs"] = glyphs,
        };
        return [1, .. Encoding.UTF8.GetBytes(j.ToJsonString())];
    }

    public static FontAsset Read(string name, byte[] bytes, Func<string, Texture2D?> resolveTexture)
    {
        if (bytes.Length < 1) throw new InvalidDataException("font data is empty");
        // TrueType data stores no asset name, so the caller's name is used, and the font bytes are
        // copied without the kind byte.
        if (bytes[0] == 0) return new FontAsset { Name = name, TrueTypeBytes = bytes[1..] };
        if (bytes[0] != 1) throw new InvalidDataException($"unknown font kind {bytes[0]}");
        // The kind byte has to be cut off first, since it is not part of the JSON.
        var j = MaterialSerializer.Json(bytes[1..]);
        var b = new BitmapFontInfo
        {
            TextureName = (string?)j["texture"] ?? "",
            Size = (int?)j["size"] ?? 0, LineHeight = (int?)j["lineHeight"] ?? 0, Base = (int?)j["base"] ?? 0,
        };
        if (b.TextureName.Length > 0) b.Texture = resolveTexture(b.TextureName);
        if (j["glyphs"] is JsonArray glyphs)
            foreach (var n in glyphs)
            {
                if (n is not JsonObject g) throw new InvalidDataException("a glyph is not a JSON object");
                b.Glyphs.Add(new BitmapGlyph
                {
                    Id = (int?)g["id"] ?? 0, X = (int?)g["x"] ?? 0, Y = (int?)g["y"] ?? 0, Width = (int?)g["w"] ?? 0, Height = (int?)g["h"] ?? 0,
                    OffsetX = (int?)g["xoffset"] ?? 0, OffsetY = (int?)g["yoffset"] ?? 0, Advance = (int?)g["xadvance"] ?? 0,
                });
            }
        // Here the stored name wins, and the caller's name serves only when the JSON has none.
        return new FontAsset { Name = (string?)j["name"] ?? name, Bitmap = b };
    }
}
