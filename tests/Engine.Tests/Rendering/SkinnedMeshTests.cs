using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class SkinnedMeshTests : RenderTestBase
{
    // Two bones: the lower at the root, the upper one unit above it. Vertex 0 (0,2,0) follows the
    // upper bone only; vertex 1 (0.5,1,0) is shared half and half; vertex 2 (1,0,0) the lower only.
    static (SkinnedMeshRenderer Renderer, Transform Upper) MakeRig()
    {
        var mesh = new Mesh("rig")
        {
            Vertices = [new(0, 2, 0), new(0.5f, 1, 0), new(1, 0, 0)],
            Normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            BoneWeights = [new BoneWeight(1, 1f), new BoneWeight(0, 0.5f, 1, 0.5f), new BoneWeight(0, 1f)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.Triangles = [0, 1, 2];
        var root = new GameObject("unit");
        root.Transform.Position = new Vector3(5, 0, 0);
        var lower = new GameObject("lower").Transform;
        lower.SetParent(root.Transform, false);
        var upper = new GameObject("upper").Transform;
        upper.SetParent(lower, false);
        upper.LocalPosition = new Vector3(0, 1, 0);
        var r = root.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = [lower, upper];
        r.RootBone = lower;
        r.SharedMaterial = new Material("HX/PlayerShader");
        return (r, upper);
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void PoseMatchesHandComputedVertices()
    {
        var (r, upper) = MakeRig();
        // +90 degrees about Z turns the upper bone's up (0,1,0) into (-1,0,0).
        upper.LocalRotation = MathUtil.Euler(0f, 0f, 90f);
        var baked = new Mesh();
        r.BakeMesh(baked);
        var v = baked.VertexSpan;
        Near(new Vector3(-1, 1, 0), v[0]);              // (0,1,0) above the bone, turned to (-1,0,0), bone at (0,1,0)
        Near(new Vector3(0.25f, 1.25f, 0), v[1]);       // half of (0.5,1,0) and half of (0,1.5,0)
        Near(new Vector3(1, 0, 0), v[2]);
        Near(new Vector3(0, 1, 0), baked.NormalSpan[0]);
        Assert.Equal(0, baked.BoneWeightSpan.Length);
        Assert.Equal(3, baked.Triangles.Length);

        // The same pose reaches the draw list, drawn with the renderer's matrix.
        var cam = MakeCamera(new Vector3(5, 1, -10));
        RenderPipeline.Render();
        var d = Assert.Single(cam.LastDrawList);
        Assert.NotSame(r.SharedMesh, d.Mesh);
        Near(new Vector3(4, 1, 0), Vector3.Transform(d.Mesh.VertexSpan[0], d.Matrix));
        Near(new Vector3(0, 2, 0), r.SharedMesh!.VertexSpan[0]); // the shared mesh is untouched
    }

    [Fact]
    public void ThePoseFollowsTheBonesFrameByFrame()
    {
        var (r, upper) = MakeRig();
        var cam = MakeCamera(new Vector3(5, 1, -10));
        Driver.Step();
        RenderPipeline.Render();
        var mesh = cam.LastDrawList[0].Mesh;
        Near(new Vector3(0, 2, 0), mesh.VertexSpan[0]);
        upper.LocalRotation = MathUtil.Euler(0f, 0f, -90f);
        Driver.Step();
        RenderPipeline.Render();
        Assert.Same(mesh, cam.LastDrawList[0].Mesh);  // skinned in place
        Near(new Vector3(1, 1, 0), mesh.VertexSpan[0]);
    }

    [Fact]
    public void MissingBonesAreLoggedAndTheMeshDrawsUnskinned()
    {
        var (r, _) = MakeRig();
        r.Bones = [r.Bones[0]];
        using var log = new MessageCapture(LogType.Error);
        var baked = new Mesh();
        r.BakeMesh(baked);
        Assert.Equal(0, baked.VertexCount);
        Assert.Contains(log.Messages, m => m.Contains("bind poses"));
    }
}
