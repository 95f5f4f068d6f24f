// Merges meshes into one. Each entry names a mesh and one of its submeshes; consecutive entries
// that name the same mesh form one part, whose vertices and bind poses are copied once. Bone
// indices of a part are moved up by the bind-pose count of the parts before it, so the merged
// bone list is the parts' bone lists one after another.
using System.Numerics;

namespace Engine;

public static class MeshCombiner
{
    /// <summary>
    /// Fills <paramref name="target"/> (cleared first) from the entries. With <paramref name="mergeSubMeshes"/>
    /// false every entry becomes its own submesh in list order; with true all go into one. With
    /// <paramref name="useMatrices"/> each entry's transform is applied to positions, normals and tangents.
    /// </summary>
    public static void Combine(Mesh target, IReadOnlyList<CombineInstance> entries, bool mergeSubMeshes = false, bool useMatrices = false)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var tangents = new List<Vector4>();
        var uv = new List<Vector2>();
        var uv2 = new List<Vector2>();
        var colors = new List<Color>();
        var weights = new List<BoneWeight>();
        var bindPoses = new List<Matrix4x4>();
        var subMeshes = new List<List<int>>();
        bool anyNormals = false, anyTangents = false, anyUv = false, anyUv2 = false, anyColors = false, anyWeights = false;
        foreach (var e in entries)
        {
            if (e.Mesh == null) continue;
            anyNormals |= e.Mesh.NormalSpan.Length > 0; anyTangents |= e.Mesh.TangentSpan.Length > 0;
            anyUv |= e.Mesh.UVSpan.Length > 0; anyUv2 |= e.Mesh.UV2Span.Length > 0;
            anyColors |= e.Mesh.ColorSpan.Length > 0; anyWeights |= e.Mesh.BoneWeightSpan.Length > 0;
        }

        Mesh? previous = null;
        Matrix4x4 previousMatrix = default;
        int baseVertex = 0;
        foreach (var e in entries)
        {
            var m = e.Mesh;
            if (m == null)
            {
                Debug.LogError("MeshCombiner: an entry has no mesh; skipped");
                continue;
            }
            if (!ReferenceEquals(m, previous) || (useMatrices && e.Transform != previousMatrix))
            {
                baseVertex = vertices.Count;
                int boneOffset = bindPoses.Count;
                int n = m.VertexCount;
                var matrix = e.Transform;
                var vs = m.VertexSpan;
                for (int i = 0; i < n; i++) vertices.Add(useMatrices ? Vector3.Transform(vs[i], matrix) : vs[i]);
                if (anyNormals) AddStream(normals, m.NormalSpan, n, Vector3.UnitY, useMatrices ? v => Vector3.Normalize(Vector3.TransformNormal(v, matrix)) : null);
                if (anyTangents) AddStream(tangents, m.TangentSpan, n, new Vector4(1, 0, 0, 1), useMatrices ? t =>
                {
                    var d = Vector3.Normalize(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), matrix));
                    return new Vector4(d, t.W);
                } : null);
                if (anyUv) AddStream(uv, m.UVSpan, n, Vector2.Zero, null);
                if (anyUv2) AddStream(uv2, m.UV2Span, n, Vector2.Zero, null);
                if (anyColors) AddStream(colors, m.ColorSpan, n, Color.White, null);
                if (anyWeights)
                {
                    var ws = m.BoneWeightSpan;
                    for (int i = 0; i < n; i++) weights.Add(i < ws.Length ? ws[i].Offset(boneOffset) : new BoneWeight(boneOffset, 0f));
                }
                foreach (var p in m.BindPoseSpan) bindPoses.Add(p);
                previous = m;
                previousMatrix = e.Transform;
            }

            if ((uint)e.SubMeshIndex >= (uint)m.SubMeshCount)
            {
                Debug.LogError($"MeshCombiner: mesh '{m.Name}' has no submesh {e.SubMeshIndex}; skipped");
                continue;
            }
            if (mergeSubMeshes && subMeshes.Count == 0) subMeshes.Add([]);
            var dest = mergeSubMeshes ? subMeshes[0] : new List<int>();
            foreach (int i in m.GetTriangleSpan(e.SubMeshIndex)) dest.Add(i + baseVertex);
            if (!mergeSubMeshes) subMeshes.Add(dest);
        }

        target.Clear();
        target.Vertices = [.. vertices];
        target.Normals = [.. normals];
        target.Tangents = [.. tangents];
        target.UV = [.. uv];
        target.UV2 = [.. uv2];
        target.Colors = [.. colors];
        target.BoneWeights = [.. weights];
        target.BindPoses = [.. bindPoses];
        target.SubMeshCount = Math.Max(1, subMeshes.Count);
        for (int s = 0; s < subMeshes.Count; s++) target.SetTriangles([.. subMeshes[s]], s);
        target.RecalculateBounds();
    }

    /// <summary>
    /// Merges whole skinned parts: one submesh per part submesh, bind poses concatenated, bone lists
    /// concatenated in the same order, later parts' bone indices offset accordingly.
    /// </summary>
    public static Mesh CombineSkinned<TBone>(IReadOnlyList<SkinnedPart<TBone>> parts, out TBone[] bones)
    {
        var entries = new List<CombineInstance>();
        var boneList = new List<TBone>();
        foreach (var p in parts)
        {
            if (p.Bones.Count != p.Mesh.BindPoseSpan.Length)
                Debug.LogWarning($"MeshCombiner: part '{p.Mesh.Name}' has {p.Bones.Count} bones but {p.Mesh.BindPoseSpan.Length} bind poses");
            for (int s = 0; s < p.Mesh.SubMeshCount; s++) entries.Add(new CombineInstance(p.Mesh, s));
            boneList.AddRange(p.Bones);
        }
        var mesh = new Mesh("Combined");
        Combine(mesh, entries);
        bones = [.. boneList];
        return mesh;
    }

    static void AddStream<T>(List<T> dest, ReadOnlySpan<T> src, int n, T fill, Func<T, T>? map)
    {
        for (int i = 0; i < n; i++)
        {
            var v = i < src.Length ? src[i] : fill;
            dest.Add(map == null ? v : map(v));
        }
    }
}
