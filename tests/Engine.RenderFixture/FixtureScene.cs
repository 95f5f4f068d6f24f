// Small scenes built in code for the window test and the rendering benchmark: a lit ground, an
// opaque cube behind a transparent quad, skinned two-bone units swaying from a behaviour, and a
// particle effect, seen by one camera.
using System.Numerics;

namespace Engine.RenderFixture;

/// <summary>Bends the upper bone of a unit back and forth.</summary>
public sealed class SwayBones : Behaviour
{
    /// <summary>
    /// The bone to turn; while it is null the behaviour does nothing, so it may be assigned after
    /// the component is added.
    /// </summary>
    public Transform? Upper;
    public float Phase;

    protected override void Update()
    {
        if (Upper is null) return;
        // Swings between -25 and +25 degrees at 3 radians per second, about 2.1 seconds a cycle.
        // Phase is in radians and is added inside the sine, so units with different phases do not
        // move in step.
        float a = MathF.Sin(Time.GameTime * 3f + Phase) * 25f;
        // Replaces the whole local rotation each frame, so any other rotation set on this bone is
        // lost.
        Upper.LocalRotation = MathUtil.Euler(0f, 0f, a);
    }
}

/// <summary>Turns the camera's image grey.</summary>
public sealed class GreyEffect : Behaviour, IImageEffect
{
    Material? _material;

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        // Created on the first rendered image and then reused, so rendering does not make a new
        // material every frame.
        _material ??= new Material("Custom/CameraGrey");
        _material.SetFloat("_LuminosityAmount", 1f);
        Graphics.Blit(source, destination, _material);
    }
}

/// <summary>A patch of debug lines drawn every frame: close parallel lines that fill a square.</summary>
public sealed class DebugPatch : Behaviour
{
    public Vector3 Corner;
    public float Size = 1f;

    protected override void Update()
    {
        // Both ends are included, giving 101 lines spaced Size / 100 apart; with Size 1 that is
        // 0.01 units, close enough to read as a filled area. The square extends from Corner along
        // +x and +y.
        for (int i = 0; i <= 100; i++)
        {
            var from = Corner + new Vector3(0f, Size * i / 100f, 0f);
            DebugDraw.DrawLine(from, from + new Vector3(Size, 0f, 0f), new Color(0f, 1f, 1f, 1f));
        }
    }
}

public static class FixtureScene
{
    /// <summary>Points of the scene whose colour the window test checks.</summary>
    public static readonly List<(string Name, Vector3 World)> Probes = [];

    public static Camera MakeCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = go.AddComponent<Camera>();
        go.Transform.Position = position;
        // LookAt works from the current position, so the position has to be set first.
        go.Transform.LookAt(lookAt);
        cam.FieldOfView = 50f;
        cam.FarClipPlane = 200f;
        cam.ClearFlags = CameraClearFlags.Skybox;
        return cam;
    }

    public static Light MakeLight()
    {
        var go = new GameObject("Sun");
        var light = go.AddComponent<Light>();
        go.Transform.Rotation = MathUtil.Euler(50f, 30f, 0f);
        light.Intensity = 1f;
        return light;
    }

    static Material Solid(string shader, Color color, string name)
    {
        var m = new Material(shader) { Name = name };
        m.SetColor("_Color", color);
        return m;
    }

    /// <summary>
    /// Mesh and material are assigned through the shared properties, so one instance can serve
    /// several objects, and a later change to it affects them all.
    /// </summary>
    public static GameObject MakeMeshObject(string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        return go;
    }

    /// <summary>A column of two bones: a box 0.6 wide and 2 high whose upper half follows the
    /// upper bone (the middle ring is shared half and half).</summary>
    public static Mesh UnitMesh()
    {
        var verts = new List<Vector3>();
        var weights = new List<BoneWeight>();
        float[] ys = [0f, 1f, 2f];
        float h = 0.3f;
        Vector3[] ring = [new(-h, 0, -h), new(-h, 0, h), new(h, 0, h), new(h, 0, -h)];
        // Builds three rings of four vertices, so ring n starts at index 4n. The bottom ring
        // follows bone 0, the top ring bone 1, and the middle ring both equally, which makes the
        // column bend there instead of breaking.
        foreach (var y in ys)
            foreach (var r in ring)
            {
                verts.Add(r + new Vector3(0, y, 0));
                weights.Add(y == 0f ? new BoneWeight(0, 1f) : y == 2f ? new BoneWeight(1, 1f) : new BoneWeight(0, 0.5f, 1, 0.5f));
            }
        var tris = new List<int>();
        for (int level = 0; level < 2; level++)
            for (int s = 0; s < 4; s++)
            {
                // a and b are neighbours on the lower ring, c and d the vertices above them. The
                // modulo closes the ring: for level 0 and s = 3 they are 3, 0, 7 and 4.
                int a = level * 4 + s, b = level * 4 + (s + 1) % 4, c = a + 4, d = b + 4;
                // outward faces, clockwise seen from outside
                tris.AddRange([a, c, d, a, d, b]);
            }
        tris.AddRange([8, 9, 10, 8, 10, 11]);   // top
        // Bind poses undo each bone's rest position: the upper bone rests at height 1, so its pose
        // moves vertices down by 1. Their order matches the bone indices in the weights. Moving
        // the joint means changing this pose and the upper bone's offset in MakeUnit together.
        var mesh = new Mesh("unit")
        {
            Vertices = [.. verts],
            BoneWeights = [.. weights],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        mesh.Triangles = [.. tris];
        // Normals are computed from the triangles, so this has to follow their assignment.
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>
    /// Builds the hierarchy root, lower, upper for a mesh from UnitMesh. The mesh and material may
    /// be shared between units, while the bones belong to each unit, so each can sway on its own.
    /// </summary>
    public static SkinnedMeshRenderer MakeUnit(string name, Mesh mesh, Material material, Vector3 position, float phase)
    {
        var root = new GameObject(name);
        root.Transform.Position = position;
        var lower = new GameObject("lower").Transform;
        lower.SetParent(root.Transform, false);
        var upper = new GameObject("upper").Transform;
        upper.SetParent(lower, false);
        // Equals the height cancelled by the second bind pose, so an unrotated unit shows the mesh
        // undeformed.
        upper.LocalPosition = new Vector3(0, 1, 0);
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMesh = mesh;
        // The order is fixed by the mesh: weight index 0 means lower and 1 means upper.
        smr.Bones = [lower, upper];
        smr.RootBone = lower;
        smr.SharedMaterial = material;
        var sway = root.AddComponent<SwayBones>();
        sway.Upper = upper;
        sway.Phase = phase;
        return smr;
    }

    public static ParticleSystem MakeParticles(Vector3 position, int maxParticles, float rate, Color color, string shader = "Particles/Alpha Blended")
    {
        var go = new GameObject("Effect");
        go.Transform.Position = position;
        go.Transform.Rotation = MathUtil.Euler(-90f, 0f, 0f); // emit upwards
        var ps = go.AddComponent<ParticleSystem>();
        ps.MaxParticles = maxParticles;
        ps.EmissionRate = rate;
        ps.StartLifetime = 2f;
        ps.StartSpeed = new MinMax(0.1f, 0.4f);
        ps.StartSize = 0.5f;
        ps.StartColor = color;
        ps.Shape = ParticleSystemShapeType.Sphere;
        ps.ShapeRadius = 0.2f;
        // Thirty particles appear at time zero, so even a short run has something to show; the
        // emission rate alone would need 0.75 seconds for that many at 40 per second.
        ps.Bursts = [new ParticleBurst(0f, 30)];
        // A fixed seed keeps the random values repeatable between runs.
        ps.RandomSeed = 7;
        var mat = new Material(shader) { Name = "particle" };
        mat.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.5f));
        // Adding the ParticleSystem is expected to have brought its renderer along; without one
        // this line would throw.
        go.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = mat;
        go.GetComponent<ParticleSystemRenderer>()!.SortMode = ParticleSystemSortMode.Distance;
        return ps;
    }

    /// <summary>The window test's scene.</summary>
    public static Camera Build()
    {
        // Probes is static, so a second Build would otherwise list each point twice. Only the list
        // is emptied; objects from an earlier Build stay. Callers must read Probes after Build,
        // and the points suit the main camera returned here.
        Probes.Clear();
        RenderSettings.AmbientLight = new Color(0.35f, 0.35f, 0.35f, 1f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.7f, 0.75f, 0.8f, 1f);
        RenderSettings.FogStartDistance = 40f;
        RenderSettings.FogEndDistance = 120f;
        var cam = MakeCamera(new Vector3(0f, 3f, -8f), new Vector3(0f, 1f, 0f));
        MakeLight();

        MakeMeshObject("Ground", PrimitiveMeshes.Plane(40f, 4), Solid("Mobile/Diffuse", new Color(0.2f, 0.8f, 0.2f), "ground"),
            Vector3.Zero, Vector3.One);
        Probes.Add(("ground", new Vector3(0f, 0f, -4f)));

        MakeMeshObject("Cube", PrimitiveMeshes.Cube(), Solid("Mobile/Diffuse", new Color(0.9f, 0.1f, 0.1f), "cube"),
            new Vector3(0f, 1f, 0f), new Vector3(1.6f, 1.6f, 1.6f));
        Probes.Add(("cube", new Vector3(-0.4f, 1.45f, -0.8f)));       // upper left of the cube, not behind the quad

        var glass = Solid("Unlit/Transparent", new Color(0.1f, 0.2f, 1f, 0.5f), "glass");
        MakeMeshObject("Glass", PrimitiveMeshes.Quad(), glass, new Vector3(0.35f, 0.8f, -1.5f), new Vector3(0.8f, 0.8f, 1f));
        // The sight line from the camera through this point goes on to meet the cube's front
        // plane, z = -0.8, at about (0.39, 0.56), inside the cube's face. The colour here is
        // therefore glass blended over cube.
        Probes.Add(("glass", new Vector3(0.35f, 0.8f, -1.5f)));        // the quad over the cube

        var unitMesh = UnitMesh();
        var skin = Solid("HX/PlayerShader", new Color(1f, 0.85f, 0.1f), "body_unit");
        MakeUnit("UnitA", unitMesh, skin, new Vector3(-3f, 0f, 0f), 0f);
        MakeUnit("UnitB", unitMesh, skin, new Vector3(3f, 0f, 0f), 1.5f);
        // Height 0.5 lies on the front of the lower half, between the fixed bottom ring and the
        // half-weighted middle ring, so swaying hardly moves it.
        Probes.Add(("unitA", new Vector3(-3f, 0.5f, -0.3f)));
        Probes.Add(("unitB", new Vector3(3f, 0.5f, -0.3f)));

        MakeParticles(new Vector3(0f, 3.6f, 0f), 200, 40f, new Color(1f, 0.5f, 0f, 1f));
        Probes.Add(("particles", new Vector3(0f, 3.6f, 0f)));

        Probes.Add(("sky", new Vector3(0f, 12f, 40f)));

        // A projected white square on the ground, right of the cube.
        var decalTex = new Texture2D(4, 4) { Name = "decal", WrapMode = TextureWrapMode.Clamp };
        var white = new uint[16];
        Array.Fill(white, 0xFFFFFFFFu);
        decalTex.SetPixels32(white);
        decalTex.Apply();
        var decal = new Material("Projector/Multiply") { Name = "decal", MainTexture = decalTex };
        decal.SetColor("_Color", new Color(1f, 0f, 1f, 0.9f));
        var blob = new GameObject("Decal");
        blob.Transform.Position = new Vector3(1.8f, 4f, -3.5f);
        // A quarter turn about x points the projector straight down. From height 4 its far plane
        // at 6 reaches past the ground at 0.
        blob.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);
        var projector = blob.AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 0.5f;
        projector.FarClipPlane = 6f;
        projector.Material = decal;
        Probes.Add(("decal", new Vector3(1.8f, 0f, -3.5f)));

        // Debug lines over the sky, left of the cube.
        DebugDraw.Enabled = true;
        // With the default Size of 1 the patch is centred on (-4.5, 4, 5), the point probed next.
        new GameObject("Debug Patch").AddComponent<DebugPatch>().Corner = new Vector3(-5f, 3.5f, 5f);
        Probes.Add(("debugLines", new Vector3(-4.5f, 4f, 5f)));

        // A second camera drawing the cube in grey into the bottom left corner.
        var corner = new GameObject("Corner Camera").AddComponent<Camera>();
        // Left unrotated, it looks along +z from the height of the cube's centre, which puts the
        // cube in the middle of its small view.
        corner.Transform.Position = new Vector3(0f, 1f, -4f);
        corner.Depth = 1f;
        corner.Rect = new Rect(0f, 0f, 0.25f, 0.25f);
        corner.ClearFlags = CameraClearFlags.SolidColor;
        corner.BackgroundColor = new Color(0f, 0.6f, 1f, 1f);
        corner.GameObject.AddComponent<GreyEffect>();
        return cam;
    }
}
