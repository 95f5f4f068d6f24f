/*
 * Checks mesh combining, skinning on the CPU, the built-in shapes and version counting. Everything
 * is computed from mesh data and compared with numbers worked out by hand, so nothing is rendered.
 * Combining appends vertices and shifts triangle and bone indices by what came before, while
 * baking blends each vertex by its bone weights and then moves it into root space.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class MeshTests
{
    /// <summary>
    /// Builds one triangle whose vertices follow the first bone, the last bone and half of each, so
    /// a wrong bone offset shows at either end. The submeshes all reuse the same three vertices,
    /// and each bind pose is shifted by its bone's index to tell them apart.
    /// </summary>
    static Mesh Part(string name, int bones, int subMeshes)
    {
        var m = new Mesh(name) { Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0)] };
        m.BoneWeights = [new(0, 1), new(bones - 1, 1), new(0, 0.5f, bones - 1, 0.5f)];
        m.BindPoses = Enumerable.Range(0, bones).Select(i => Matrix4x4.CreateTranslation(i, 0, 0)).ToArray();
        m.SubMeshCount = subMeshes;
        for (int s = 0; s < subMeshes; s++) m.SetTriangles([0, 1, 2], s);
        return m;
    }

    [Fact]
    public void CombineOffsetsLaterBoneIndicesAndKeepsSubmeshesApart()
    {
        var head = Part("head", 2, 1);
        var body = Part("body", 3, 2);
        var mesh = MeshCombiner.CombineSkinned([new SkinnedPart<string>(head, ["h0", "h1"]), new SkinnedPart<string>(body, ["b0", "b1", "b2"])], out var bones);
        Assert.Equal(["h0", "h1", "b0", "b1", "b2"], bones);
        Assert.Equal(3, mesh.SubMeshCount);
        Assert.Equal(6, mesh.VertexCount); // the body's vertices are copied once for its two submeshes
        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal([3, 4, 5], mesh.GetTriangles(1));
        // Both body submeshes point at the same vertices, shifted by the head's 3.
        Assert.Equal([3, 4, 5], mesh.GetTriangles(2));
        var w = mesh.BoneWeights;
        Assert.Equal((0, 1), (w[0].BoneIndex0, w[1].BoneIndex0));
        // Vertices 3 and 4 are the body's first two. Their bones 0 and 2 move up by the head's 2
        // bones, giving 2 and 4.
        Assert.Equal((2, 4), (w[3].BoneIndex0, w[4].BoneIndex0));
        // Vertex 5 is split between two bones, so both of its indices must be shifted.
        Assert.Equal((2, 4), (w[5].BoneIndex0, w[5].BoneIndex1));
        Assert.Equal([.. head.BindPoses, .. body.BindPoses], mesh.BindPoses);
    }

    [Fact]
    public void CombineWithMatricesAndMergedSubmeshes()
    {
        var q = PrimitiveMeshes.Quad();
        var target = new Mesh();
        // The second instance gives no matrix and must stay in place. Two quads of 4 vertices and
        // 6 indices make the 8 and 12 below.
        MeshCombiner.Combine(target, [new CombineInstance(q, 0, Matrix4x4.CreateTranslation(10, 0, 0)), new CombineInstance(q, 0)], mergeSubMeshes: true, useMatrices: true);
        Assert.Equal(1, target.SubMeshCount);
        Assert.Equal(8, target.VertexCount);
        Assert.Equal(12, target.GetTriangles(0).Length);
        // The quad reaches 0.5 from its centre, and the first one is moved by 10.
        Assert.Equal(10.5f, target.Bounds.Max.X, 4);
    }

    [Fact]
    public void BakePoseMatchesHandComputedVertex()
    {
        var m = new Mesh("arm")
        {
            Vertices = [new(0, 2, 0), new(1, 1, 1)],
            Normals = [Vector3.UnitX, Vector3.UnitX],
            BoneWeights = [new(0, 0.25f, 1, 0.75f), default],
            // Bone 1 sat at (0, 1, 0) when bound; bone 0 at the origin.
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        m.Triangles = [0, 1, 0];
        // Pose: bone 0 moved by (1, 0, 0); bone 1 turned 90° about Z at (0, 1, 0), then the root is 5 up.
        var bone0 = Matrix4x4.CreateTranslation(1, 0, 0);
        // System.Numerics applies the left matrix first, so the bone turns about its own origin
        // and is then moved up by 1. Swapped, it would swing about the root.
        var bone1 = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, 1, 0);
        // The last matrix takes world space into root space; with the root 5 up, it moves
        // everything down by 5.
        var baked = Skinning.BakePose(m, [bone0, bone1], Matrix4x4.CreateTranslation(0, -5, 0))!;
        // Bone 0: (0,2,0)+(1,0,0) = (1,2,0). Bone 1: local (0,1,0) turned about Z → (-1,0,0), + (0,1,0) = (-1,1,0).
        // Blend 0.25*(1,2,0) + 0.75*(-1,1,0) = (-0.5, 1.25, 0); root space: (-0.5, -3.75, 0).
        var v = baked.Vertices[0];
        Assert.Equal(-0.5f, v.X, 4);
        Assert.Equal(-3.75f, v.Y, 4);
        Assert.Equal(0f, v.Z, 4);
        Assert.Equal(new Vector3(1, 1, 1), baked.Vertices[1]); // no weight: kept as stored
        var n = baked.Normals[0];
        // The blend is 0.25*(1,0,0) + 0.75*(0,1,0), about 0.79 long, so the result has to be
        // normalised again.
        Assert.Equal(1f, n.Length(), 4);
        // The pose is now in the vertices; weights left on the mesh would let it be skinned a
        // second time.
        Assert.Empty(baked.BoneWeights);
        // One matrix for a mesh bound to two bones gives null instead of a partly posed mesh.
        Assert.Null(Skinning.BakePose(m, [bone0], Matrix4x4.Identity));
    }

    [Theory]
    [InlineData(PrimitiveType.Cube)]
    [InlineData(PrimitiveType.Sphere)]
    [InlineData(PrimitiveType.Capsule)]
    [InlineData(PrimitiveType.Cylinder)]
    [InlineData(PrimitiveType.Plane)]
    [InlineData(PrimitiveType.Quad)]
    public void PrimitivesWindClockwiseWithOutwardNormals(PrimitiveType type)
    {
        var m = PrimitiveMeshes.Create(type);
        var v = m.Vertices;
        var n = m.Normals;
        var t = m.Triangles;
        Assert.NotEmpty(t);
        for (int i = 0; i < t.Length; i += 3)
        {
            // In a left-handed space, a triangle that is clockwise from its front has this cross
            // product pointing out of the front.
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            if (face.LengthSquared() < 1e-12f) continue; // degenerate pole triangles
            // Only the sign of the dot product matters, so the sum is not divided by three.
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0, $"{type} triangle {i / 3} winds against its normals");
        }
        var expectedSize = type switch
        {
            PrimitiveType.Cube => new Vector3(1, 1, 1),
            PrimitiveType.Sphere => new Vector3(1, 1, 1),
            PrimitiveType.Capsule or PrimitiveType.Cylinder => new Vector3(1, 2, 1),
            PrimitiveType.Plane => new Vector3(10, 0, 10),
            _ => new Vector3(1, 1, 0),
        };
        var size = m.Bounds.Size;
        Assert.Equal(expectedSize.X, size.X, 3);
        Assert.Equal(expectedSize.Y, size.Y, 3);
        Assert.Equal(expectedSize.Z, size.Z, 3);
    }

    [Fact]
    public void VersionBumpsAndBadTrianglesAreRefused()
    {
        var m = PrimitiveMeshes.Quad();
        int v = m.Version;
        m.Vertices = m.Vertices;
        Assert.True(m.Version > v);
        var before = m.Triangles;
        // Index 99 is past the quad's four vertices, and two indices make no triangle. Both calls
        // are refused without throwing and leave the old triangles in place.
        m.SetTriangles([0, 1, 99], 0);
        m.SetTriangles([0, 1], 0);
        Assert.Equal(before, m.Triangles);
        var copy = new Material(new Material("s") { RenderQueue = 3000 });
        Assert.Equal(3000, copy.RenderQueue);
        Assert.False(copy.HasProperty("_Color"));
        // Color is stored as _Color, which the copy lacks until this assignment.
        copy.Color = Color.Red;
        Assert.True(copy.HasProperty("_Color"));
        var tex = new Texture2D(2, 2);
        int tv = tex.Version;
        tex.SetPixels([Color.Red, Color.Green, Color.Blue, Color.White]);
        tex.Apply();
        // Pixels run row by row, so in a texture 2 wide the third one is x = 0, y = 1.
        Assert.Equal(Color.Blue, tex.GetPixel(0, 1));
        Assert.True(tex.Version > tv);
    }
}
