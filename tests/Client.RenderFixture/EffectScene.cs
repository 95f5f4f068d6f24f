// A flat scene for the camera effects' window test: an orthographic camera over a dark
// background with a white block (a straight vertical edge), a small bright square, a red
// square and a lit green tile for the fog; and, out of that camera's sight, a perspective view
// of a unit standing on lit ground for the projected shadow. Each shot switches one effect on.
using System.Numerics;
using Client.Core.Configuration;
using Client.Effects;
using Engine;

namespace Client.RenderFixture;

public sealed class EffectScene
{
    public Camera Flat { get; private set; } = null!;
    public Camera Perspective { get; private set; } = null!;
    public GameObject Unit { get; private set; } = null!;
    public ShadowProjector? Shadow { get; private set; }

    /// <summary>Points whose colour the test checks, in the world.</summary>
    public readonly List<(string Name, bool Flat, Vector3 World)> Probes = [];

    static Material Unlit(Color c)
    {
        var m = new Material("Unlit/Texture");
        m.SetColor("_Color", c);
        return m;
    }

    static GameObject Quad(string name, Material m, Vector3 at, Vector2 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        go.AddComponent<MeshRenderer>().SharedMaterial = m;
        go.Transform.Position = at;
        go.Transform.LocalScale = new Vector3(size.X, size.Y, 1f);
        return go;
    }

    public static EffectScene Build(int width, int height)
    {
        WorldLayers.Define();
        var s = new EffectScene();
        float aspect = (float)width / height;

        var flatGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        flatGo.Transform.Position = new Vector3(0f, 0f, -30f);
        s.Flat = flatGo.AddComponent<Camera>();
        s.Flat.Orthographic = true;
        s.Flat.OrthographicSize = 5f;            // the view is 10 high, 10 x aspect wide
        s.Flat.ClearFlags = CameraClearFlags.SolidColor;
        s.Flat.BackgroundColor = new Color(0.08f, 0.08f, 0.08f, 1f);
        s.Flat.FarClipPlane = 100f;
        float halfW = 5f * aspect;
        // the white block fills the left of the view up to x = -0.4 halfW (0.3 of the width)
        float edge = -0.4f * halfW;
        Quad("Block", Unlit(Color.White), new Vector3((edge - halfW - 1f) / 2f, 0f, 0f), new Vector2(halfW + 1f + edge, 12f));
        s.Probes.Add(("edge", true, new Vector3(edge, 0f, 0f)));
        // a bright square up right, off the middle
        var spot = new Vector3(0.5f * halfW, 2.5f, 0f);
        Quad("Spot", Unlit(Color.White), spot, new Vector2(0.4f, 0.4f));
        s.Probes.Add(("spot", true, spot));
        s.Probes.Add(("middle", true, Vector3.Zero));
        Quad("Red", Unlit(new Color(0.9f, 0.1f, 0.1f, 1f)), new Vector3(0.3f * halfW, -2.5f, 0f), new Vector2(1.5f, 1.5f));
        s.Probes.Add(("red", true, new Vector3(0.3f * halfW, -2.5f, 0f)));
        var tile = new Material("Mobile/Diffuse");
        tile.SetColor("_Color", new Color(0.1f, 0.8f, 0.1f, 1f));
        var tileGo = Quad("Tile", tile, new Vector3(0.75f * halfW, -2.5f, 0f), new Vector2(1.5f, 1.5f));
        tileGo.Transform.Rotation = Quaternion.Identity;
        s.Probes.Add(("tile", true, new Vector3(0.75f * halfW, -2.5f, 0f)));

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, 30f, 0f);

        // the shadow's scene, far to the right
        var origin = new Vector3(1000f, 0f, 0f);
        var perspGo = new GameObject("Shadow Camera");
        perspGo.Transform.Position = origin + new Vector3(0f, 4f, -7f);
        perspGo.Transform.LookAt(origin + new Vector3(0f, 0.5f, 0f));
        s.Perspective = perspGo.AddComponent<Camera>();
        s.Perspective.FieldOfView = 50f;
        s.Perspective.ClearFlags = CameraClearFlags.SolidColor;
        s.Perspective.BackgroundColor = new Color(0.3f, 0.4f, 0.6f, 1f);
        s.Perspective.Enabled = false;
        var ground = new Material("Mobile/Diffuse");
        ground.SetColor("_Color", new Color(0.8f, 0.8f, 0.8f, 1f));
        var g = new GameObject("Ground");
        g.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(20f, 2);
        g.AddComponent<MeshRenderer>().SharedMaterial = ground;
        g.Transform.Position = origin;
        s.Unit = new GameObject("Unit") { Layer = WorldLayers.Avatar };
        s.Unit.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        var body = new Material("HX/PlayerShader");
        body.SetColor("_Color", new Color(0.9f, 0.7f, 0.1f, 1f));
        s.Unit.AddComponent<MeshRenderer>().SharedMaterial = body;
        s.Unit.Transform.Position = origin + new Vector3(0f, 1f, 0f);
        s.Unit.Transform.LocalScale = new Vector3(1f, 2f, 1f);
        // the light comes from up right: the shadow falls on the ground to the left of the unit
        s.Probes.Add(("shadow", false, origin + new Vector3(-1.1f, 0f, 0f)));
        s.Probes.Add(("lit", false, origin + new Vector3(1.5f, 0f, 0f)));
        return s;
    }

    /// <summary>The shadow projector over the unit (made once, on first use).</summary>
    public void ShowShadow(bool on)
    {
        Flat.Enabled = !on;
        Perspective.Enabled = on;
        if (!on || Shadow is not null) return;
        var go = new GameObject("ShadowProjector");
        var projector = go.AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 3f;
        projector.FarClipPlane = 30f;
        projector.Material = new Material("Projector/Multiply");
        var sp = go.AddComponent<ShadowProjector>();
        sp.shadowReplaceShader = Shader.Find("Projector/ShadowCaster");
        sp.SetTargetFollow(Unit.Transform, 3f, 5f, 0f);
        Shadow = sp;
    }

    public void SetFog(FogMode? mode)
    {
        RenderSettings.Fog = mode is not null;
        RenderSettings.FogMode = mode ?? FogMode.Linear;
        RenderSettings.FogColor = new Color(0.7f, 0.75f, 0.8f, 1f);
        RenderSettings.FogStartDistance = 0f;
        RenderSettings.FogEndDistance = 300f;
        RenderSettings.FogDensity = 0.05f;
    }

    /// <summary>Puts the named effect on the flat camera, removing the one before ("plain" for none).</summary>
    public Behaviour? SetEffect(string name)
    {
        var go = Flat.GameObject;
        foreach (var old in go.GetComponents<Behaviour>())
            if (old is PartBloom or GaosiBlur or RadialBlurEffect or WaterWaveEffect or CCameraGrey) EngineObject.DestroyImmediate(old);
        Flat.TargetTexture = null;
        switch (name)
        {
            case "bloom":
                var b = go.AddComponent<PartBloom>();
                b.bloomFactor = 1f;
                b.colorThreshold = new Color(0.5f, 0.5f, 0.5f, 1f);
                return b;
            case "blur": return go.AddComponent<GaosiBlur>();
            case "radial":
                var r = go.AddComponent<RadialBlurEffect>();
                r.SampleDist = 1f;
                r.SampleStrength = 3f;
                return r;
            case "ripple":
                var w = go.AddComponent<WaterWaveEffect>();
                w.waveSpeed = 6f;    // the ring reaches the edge within a few frames
                w.totalFactor = 2f;
                return w;
            case "grey": return go.AddComponent<CCameraGrey>();
            default: return null;
        }
    }
}
