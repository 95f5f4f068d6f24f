// Meshes in bundles: binary little-endian vertices, attributes, submeshes and bind poses.
using System.Numerics;
using System.Text;

namespace Engine;

/// <summary>
/// Turns a mesh into a versioned binary block and back. The public methods work on byte arrays and
/// wrap the internal ones, which work on an open writer or reader and so can handle a mesh inside a
/// larger stream. Vertex count and a flag byte come first, and the flags tell Read which per-vertex
/// arrays follow; bind poses, submeshes and bounds come after them. Write and Read must keep the
/// same order, as nothing marks where a section begins. Count and Arr also serve as reading
/// helpers, Count for ClipSerializer too.
/// </summary>
public static class MeshSerializer
{
    const uint Magic = 0x4853454D; // "MESH"
    const ushort Version = 1;

    /// <summary>
    /// These bits are stored in the data, so existing values must keep their meaning.
    /// </summary>
    [Flags]
    enum Streams : byte { Normals = 1, Tangents = 2, UV = 4, UV2 = 8, Colors = 16, BoneWeights = 32 }

    public static byte[] Write(Mesh mesh)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) Write(w, mesh);
        return ms.ToArray();
    }

    internal static void Write(BinaryWriter w, Mesh m)
    {
        w.Write(Magic); w.Write(Version);
        w.Write(m.Name);
        int n = m.VertexCount;
        w.Write(n);
        // An array is stored only if it has one element per vertex, since Read takes its length
        // from the vertex count; one of another length is left out. Four vertices with four
        // normals and four UVs give 1 | 4 = 5.
        Streams s = 0;
        if (m.NormalSpan.Length == n && n > 0) s |= Streams.Normals;
        if (m.TangentSpan.Length == n && n > 0) s |= Streams.Tangents;
        if (m.UVSpan.Length == n && n > 0) s |= Streams.UV;
        if (m.UV2Span.Length == n && n > 0) s |= Streams.UV2;
        if (m.ColorSpan.Length == n && n > 0) s |= Streams.Colors;
        if (m.BoneWeightSpan.Length == n && n > 0) s |= Streams.BoneWeights;
        w.Write((byte)s);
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
        // Bind poses are not per vertex, so they carry their own count.
        w.Write(m.BindPoseSpan.Length);
        foreach (var p in m.BindPoseSpan)
        {
            w.Write(p.M11); w.Write(p.M12); w.Write(p.M13); w.Write(p.M14);
            w.Write(p.M21); w.Write(p.M22); w.Write(p.M23); w.Write(p.M24);
            w.Write(p.M31); w.Write(p.M32); w.Write(p.M33); w.Write(p.M34);
            w.Write(p.M41); w.Write(p.M42); w.Write(p.M43); w.Write(p.M44);
        }
        // Each submesh is an index count followed by its indices, which Read checks against the
        // vertex count.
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

    /// <summary>
    /// Leaves the reader just after the mesh and does not require the stream to end there.
    /// </summary>
    internal static Mesh Read(BinaryReader r)
    {
        if (r.ReadUInt32() != Magic) throw new InvalidDataException("not mesh data");
        ushort version = r.ReadUInt16();
        if (version != Version) throw new InvalidDataException($"unsupported mesh data version {version}");
        var m = new Mesh(r.ReadString());
        // Positions take 12 bytes each, so 120 bytes left allow at most 10 vertices. This also
        // bounds the optional arrays, which reuse n; if their data runs out, the reader throws.
        int n = Count(r, 12);
        var s = (Streams)r.ReadByte();
        m.Vertices = Arr(n, () => R3(r));
        if (s.HasFlag(Streams.Normals)) m.Normals = Arr(n, () => R3(r));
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
        // A bind pose is 16 floats, 64 bytes, read row by row as written.
        m.BindPoses = Arr(Count(r, 64), () => new Matrix4x4(
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle(),
            r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()));
        int subs = Count(r, 4);
        // The mesh gets at least one submesh even when the data lists none; the loop still runs
        // over the stored count, so that one receives no triangles here.
        m.SubMeshCount = Math.Max(1, subs);
        for (int i = 0; i < subs; i++)
        {
            var tris = Arr(Count(r, 4), r.ReadInt32);
            // The unsigned comparison catches negative indices as well: -1 becomes 4294967295,
            // which is at least n.
            foreach (int t in tris) if ((uint)t >= (uint)n) throw new InvalidDataException($"triangle index {t} out of range");
            // Three indices make a triangle, so a list of 5 is refused.
            if (tris.Length % 3 != 0) throw new InvalidDataException("triangle list is not whole triangles");
            m.SetTriangles(tris, i);
        }
        // Bounds are assigned last, after vertices and triangles, so the stored values are the
        // ones the mesh ends up with.
        m.Bounds = new Bounds { Center = R3(r), Extents = R3(r) };
        return m;
    }

    static void W3(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }
    static Vector3 R3(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());

    /// <summary>Reads an element count and checks that that many elements of the given size can still be in the stream.</summary>
    internal static int Count(BinaryReader r, int elementSize)
    {
        int n = r.ReadInt32();
        // Needs a seekable stream, because it relies on Length and Position.
        long left = r.BaseStream.Length - r.BaseStream.Position;
        // The product is taken as long: 1073741824 elements of 16 bytes would wrap to 0 in int and
        // pass. Checking here keeps a damaged count from causing a huge allocation.
        if (n < 0 || (long)n * elementSize > left) throw new InvalidDataException($"element count {n} exceeds the data");
        return n;
    }

    /// <summary>
    /// Calls read once per element in index order, which the callers rely on because each call
    /// advances the stream.
    /// </summary>
    internal static T[] Arr<T>(int n, Func<T> read)
    {
        var a = new T[n];
        for (int i = 0; i < n; i++) a[i] = read();
        return a;
    }
}
