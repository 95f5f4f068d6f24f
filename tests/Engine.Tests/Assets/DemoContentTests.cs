using System.Numerics;
using Engine.Tests.Rendering;

namespace Engine.Tests.Assets;

/// <summary>The content builder's demo templates, instantiated and rendered once headless: every
/// piece reaches the draw list with materials of the shader table, the unit is skinned and
/// animated, the effect emits.</summary>
[Collection("Engine")]
public sealed class DemoContentTests : RenderTestBase
{
    readonly string _out = Path.Combine(Path.GetTempPath(), "demo-content-" + Guid.NewGuid().ToString("N"));

    public override void Dispose()
    {
        BundleFile.UnloadAllAssetBundles(false);
        base.Dispose();
        try { Directory.Delete(_out, true); } catch (IOException) { }
    }

    static string ContentDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameClient.slnx"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("repository root not found");
    }

    // The bundle's template copied into the scene, as the loader hands out a copy; the bundle is
    // unloaded at once (keeping its assets), as the loader does.
    GameObject Spawn(string name, Vector3 position, float yaw = 0)
    {
        var bundle = BundleFile.LoadFromFile(Path.Combine(_out, "assets", name + ".asset"))!;
        var template = bundle.LoadAsset<GameObject>(name)!;
        var go = EngineObject.Instantiate(template);
        bundle.Unload(false);
        go.Transform.Position = position;
        go.Transform.EulerAngles = new Vector3(0, yaw, 0);
        return go;
    }

    [Fact]
    public void Demo_templates_instantiate_into_objects_that_the_renderer_draws()
    {
        using var log = new Engine.Tests.LogCapture();
        Assert.True(ContentBuilder.Output.WriteAll(ContentDir(), _out));
        var cam = MakeCamera(new Vector3(0, 3.5f, -6), lookAt: new Vector3(0, 0.9f, 0));
        cam.ClearFlags = CameraClearFlags.Skybox;
        new GameObject("sun").AddComponent<Light>();

        var ground = Spawn("demo_ground", Vector3.Zero);
        var unit = Spawn("demo_unit", Vector3.Zero, 180);
        var effect = Spawn("efx_demo_hit", new Vector3(1.4f, 0.9f, -0.4f));
        for (int i = 0; i < 10; i++) Driver.Step();
        RenderPipeline.Render();
        var draws = cam.LastDrawList;
        // Other test classes may log meanwhile: only the demo content's messages count.
        List<(LogType Type, string Message)> entries;
        lock (log.Entries) entries = [.. log.Entries];
        Assert.DoesNotContain(entries, e => e.Type != LogType.Log
            && (e.Message.Contains("'demo_", StringComparison.Ordinal) || e.Message.Contains("'efx_demo", StringComparison.Ordinal)));

        foreach (var d in draws)
            Assert.True(Shader.Find(d.Material.ShaderName) != null, $"'{d.Material.Name}' names '{d.Material.ShaderName}', which the table lacks");

        var groundRenderer = ground.GetComponent<MeshRenderer>()!;
        Assert.Single(draws, d => d.Renderer == groundRenderer);

        // The unit: one draw per body part, with the skinned copy of the merged mesh, posed by the
        // clip player through bones of the copy (not of the template).
        var skin = unit.GetComponent<SkinnedMeshRenderer>()!;
        var unitDraws = draws.Where(d => d.Renderer == skin).ToList();
        Assert.Equal(4, unitDraws.Count);
        Assert.Equal(["body_head", "body_body", "body_legs", "weapon_weapon"], unitDraws.OrderBy(d => d.SubMesh).Select(d => d.Material.Name));
        Assert.All(skin.Bones, b => Assert.True(b != null && b.IsChildOf(unit.Transform)));
        Assert.True(unit.GetComponent<Engine.Animation>()!.IsPlaying("idle"));
        Assert.False(unit.GetComponent<Animator>()!.Enabled);
        var posed = unitDraws[0].Mesh;
        Assert.NotSame(skin.SharedMesh, posed);
        Assert.Equal(skin.SharedMesh!.VertexCount, posed.VertexCount);
        Assert.Contains(Enumerable.Range(0, posed.VertexCount),
            i => Vector3.Distance(posed.VertexSpan[i], skin.SharedMesh.VertexSpan[i]) > 0.05f);

        // The effect: its sparks emit from the template's ranges and draw additively.
        var sparks = effect.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal((0.6f, 1.1f), (sparks.StartLifetime.Min, sparks.StartLifetime.Max));
        Assert.Single(sparks.Bursts);
        Assert.True(sparks.ParticleCount > 0);
        var sparkRenderer = sparks.GetComponent<ParticleSystemRenderer>()!;
        Assert.Contains(draws, d => d.Renderer == sparkRenderer && d.Material.Shader.Blend == BlendMode.Additive);
    }
}
