/*
 * Checks the order and content of a camera's draw list and the order in which cameras render.
 * Items sort by queue first; opaque ones then go near to far, and transparent ones by sorting
 * order and then far to near. The tests read the result as names from RenderNames or as entries in
 * LastDrawList, which holds the camera's latest render. The later tests cover what leaves the list
 * (disabled, inactive, destroyed) and how the main camera is chosen.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class DrawOrderTests : RenderTestBase
{
    static Material Mat(int queue, string shader = "Mobile/Diffuse") => new(shader) { Name = "q" + queue, RenderQueue = queue };

    [Fact]
    public void QueueFirstThenOpaqueFrontToBackThenTransparentBackToFront()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // name, queue, distance in front of the camera
        (string Name, int Queue, float Z)[] scene =
        [
            ("opaqueFar", 2000, 20), ("opaqueNear", 2000, 2), ("opaqueMid", 2000, 8),
            ("transNear", 3000, 2), ("transFar", 3000, 20), ("transMid", 3000, 8),
            ("background", 1000, 30), ("alphaTest", 2450, 1), ("overlay", 4000, 40), ("queue2500", 2500, 3),
        ];
        // The camera is at z = -10, so z - 10 puts the cube z units in front of it: 20 becomes z =
        // 10.
        foreach (var (name, queue, z) in scene) MakeCube(name, new Vector3(0, 0, z - 10), Mat(queue));

        // Queue 2000 runs 2, 8, 20 and queue 3000 runs 20, 8, 2. The background goes first
        // although it is 30 away, because distance counts only within a queue.
        Assert.Equal(
            ["background", "opaqueNear", "opaqueMid", "opaqueFar", "alphaTest", "queue2500", "transFar", "transMid", "transNear", "overlay"],
            RenderNames(cam));
        var list = cam.LastDrawList;
        Assert.Equal([1000, 2000, 2000, 2000, 2450, 2500, 3000, 3000, 3000, 4000], list.Select(d => d.Queue));
        // Distance runs to the cube's centre, not its near face: opaqueNear is centred at z = -8,
        // which is 2 from the camera.
        Assert.Equal(2f, list[1].Distance, 3);
        // Entry 6 is transFar in queue 3000 and entry 4 is alphaTest in queue 2450.
        Assert.True(list[6].IsTransparent && !list[4].IsTransparent);
    }

    [Fact]
    public void ShaderQueueIsTheDefaultAndSortingOrderBeatsDistanceForTransparents()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var particles = new Material("Particles/Additive") { Name = "fx" };
        Assert.Equal(3000, particles.RenderQueue);
        // The 3000 comes from the shader; only a queue set on the material counts as explicit.
        Assert.False(particles.HasExplicitRenderQueue);
        var near = MakeCube("near", new Vector3(0, 0, -5), particles);
        MakeCube("far", new Vector3(0, 0, 5), particles);
        MakeCube("ground", new Vector3(0, 0, 5), new Material("Mobile/Diffuse"));
        Assert.Equal(["ground", "far", "near"], RenderNames(cam));
        // The near cube is 5 away and the far one 15, so distance alone draws far first. Order -1
        // sorts before the default 0 and turns that round, while ground stays first through its
        // queue.
        near.SortingOrder = -1;
        Assert.Equal(["ground", "near", "far"], RenderNames(cam));
    }

    [Fact]
    public void SubmeshesDrawWithTheirOwnMaterialsAndImmediateMeshesLastOneFrame()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var mesh = PrimitiveMeshes.Cube();
        // Read before the submesh count changes, because both halves are cut from this one array.
        var tris = mesh.Triangles;
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(tris[..18], 0);
        mesh.SetTriangles(tris[18..], 1);
        var go = new GameObject("two");
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        var a = new Material("Mobile/Diffuse") { Name = "a" };
        var b = new Material("Unlit/Transparent") { Name = "b" };
        r.SharedMaterials = [a, b];

        var quad = PrimitiveMeshes.Quad();
        var ui = new Material("UI/Default") { Name = "ui", RenderQueue = 3500 };
        Graphics.DrawMesh(quad, Matrix4x4.CreateTranslation(0, 0, 1), ui, 5);
        // Meant for another camera, so it must stay out of cam's list: two submeshes and the first
        // quad make the three entries expected below.
        Graphics.DrawMesh(quad, Matrix4x4.CreateTranslation(0, 0, 1), ui, 5, camera: new GameObject("other").AddComponent<Camera>());
        RenderPipeline.Render();
        var list = cam.LastDrawList;
        Assert.Equal(3, list.Count);
        Assert.Equal((0, "a"), (list[0].SubMesh, list[0].Material.Name));
        Assert.Equal((1, "b"), (list[1].SubMesh, list[1].Material.Name));
        // An immediate mesh has no renderer behind it, so code that walks the list must accept
        // null here.
        Assert.Null(list[2].Renderer);
        Assert.Same(ui, list[2].Material);

        RenderPipeline.Render();
        Assert.Equal(2, cam.LastDrawList.Count); // the immediate mesh was for one frame
    }

    [Fact]
    public void DisabledRenderersInactiveObjectsAndDisabledCamerasDrawNothing()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var mat = new Material("Mobile/Diffuse");
        var a = MakeCube("a", Vector3.Zero, mat);
        var b = MakeCube("b", new Vector3(0, 0, 1), mat);
        // Two separate ways to hide a cube: a loses its renderer, b its whole object.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        Assert.Empty(RenderNames(cam));
        b.GameObject.SetActive(true);
        Assert.Equal(["b"], RenderNames(cam));
        // Visibility follows the render just done, in which only b was drawn.
        Assert.True(b.IsVisible);
        Assert.False(a.IsVisible);
        EngineObject.Destroy(b.GameObject);
        // A whole frame passes before the check, so nothing is claimed about the moment right
        // after Destroy.
        Driver.Step();
        Assert.Empty(RenderNames(cam));
        cam.Enabled = false;
        // Render returns false when no camera is enabled, and a disabled camera cannot be Main
        // even with its tag.
        Assert.False(RenderPipeline.Render());
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void CamerasRenderByDepthAndMainIsTheFirstTaggedEnabledOne()
    {
        var order = new List<string>();
        var back = MakeCamera(new Vector3(0, 0, -10));
        back.GameObject.Name = "back";
        // Created first but rendered last, so back shows that Main does not follow Depth: it is
        // still Main below.
        back.Depth = 5;
        back.GameObject.AddComponent<HookRecorder>().Log = order;
        var front = MakeCamera(new Vector3(0, 0, -10));
        front.GameObject.Name = "front";
        front.Depth = -1;
        front.GameObject.AddComponent<HookRecorder>().Log = order;
        // Counts among the three cameras but has no main tag, so it cannot become Main.
        var untagged = new GameObject("plain").AddComponent<Camera>();
        RenderPipeline.Render();
        Assert.Equal(["front pre", "front post", "back pre", "back post"], order);
        Assert.Same(back, Camera.Main);
        Assert.Equal(3, Camera.AllCamerasCount);
        // Disabling takes the camera out of AllCameras at once, and Main passes to the next tagged
        // one without a render.
        back.Enabled = false;
        Assert.Same(front, Camera.Main);
        Assert.DoesNotContain(back, Camera.AllCameras);
        Assert.Contains(untagged, Camera.AllCameras);
    }

    /// <summary>
    /// Writes its object's name at each camera hook. Both cameras share one list, so the log shows
    /// that one camera finishes before the next begins.
    /// </summary>
    sealed class HookRecorder : Behaviour, ICameraRenderHooks
    {
        public List<string>? Log;
        public void OnPreRender() => Log?.Add(Name + " pre");
        public void OnPostRender() => Log?.Add(Name + " post");
    }
}
