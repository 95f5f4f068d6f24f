// The demo's skill effects: a bolt (a glowing core that sheds particles and draws a trail) that
// flies to its target and starts a hit burst on arrival through its chained-effect list, and the
// hit burst itself (one burst of sparks and a flash, gone after a second). Both carry their
// effect data: lifetime, the materials to fix up and, for the bolt, the burst to chain.
using System.Numerics;
using System.Text.Json.Nodes;
using ContentBuilder.Generators;
using Engine;

namespace ContentBuilder;

/// <summary>
/// Assets refer to each other by name within a bundle, so renaming a texture, mesh or material
/// means changing both the call that adds it and the references to it. The two bundle methods only
/// fill a writer; WriteAll puts the results on disk.
/// </summary>
public static class EffectDemoBundles
{
    /// <summary>
    /// Serves as template name, root object name and file name at once. The burst's name is also
    /// what the bolt's chained entry carries, so the shared constants keep the two bundles in step.
    /// </summary>
    public const string Bolt = "efx_demo_bolt";
    public const string Burst = "efx_demo_burst";

    static JsonObject Range(float min, float max) => new() { ["min"] = min, ["max"] = max };

    /// <summary>
    /// Builds the effect data for a single material, so the material, shader and render queue lists
    /// hold one entry each. The chained array becomes a child of the result and must not have a
    /// parent already.
    /// </summary>
    static JsonObject Data(float duration, string material, JsonArray? chained = null)
    {
        var data = new JsonObject
        {
            ["duration"] = duration,
            ["mListMaterial"] = new JsonArray(TemplateValues.AssetRef(material, "Material")),
            ["mListShader"] = new JsonArray("dalko|Mobile/Particles/Additive"),
            ["mListRenderQueue"] = new JsonArray(3000),
        };
        // Without chained effects the key is left out altogether instead of being written as null.
        if (chained != null) data["listEffect"] = chained;
        return data;
    }

    static TemplateComponent Component(string type, JsonObject fields)
    {
        var c = new TemplateComponent(type);
        // A JSON node can have only one parent, and these values already belong to the fields
        // object. The clone has none, so it can be placed in another tree; a null value is passed
        // on as null.
        foreach (var (k, v) in fields) c.Set(k, v?.DeepClone());
        return c;
    }

    public static BundleWriter BoltBundle()
    {
        var w = new BundleWriter();
        var glow = Textures.Disc("efx_demo_bolt_tex", 64, 0xFFB040);
        w.AddTexture(glow.Name, glow);
        var mat = new Material("Particles/Additive") { Name = "efx_demo_bolt_mat", MainTexture = glow };
        mat.SetColor("_TintColor", new Color(0.5f, 0.4f, 0.25f, 0.5f));
        w.AddMaterial(mat.Name, mat);
        // The core's MeshFilter below looks the quad up by this same name.
        w.AddMesh("efx_demo_bolt_quad", PrimitiveMeshes.Quad());

        var root = new TemplateObject(Bolt);
        // The single chained entry names the burst's template, which lives in a bundle of its own,
        // so the bolt's file does not contain the effect it starts.
        root.AddComponent(Component("FXControllerData", Data(10f, mat.Name, new JsonArray(new JsonObject
        {
            ["triggeredType"] = "OverTriggered",
            ["skillName"] = Burst,
        }))));
        var core = new TemplateObject("core") { LocalScale = new Vector3(0.7f, 0.7f, 0.7f) };
        core.AddComponent(new TemplateComponent("MeshFilter").Set("mesh", TemplateValues.AssetRef("efx_demo_bolt_quad", "Mesh")));
        core.AddComponent(new TemplateComponent("MeshRenderer").Set("material", TemplateValues.AssetRef(mat.Name, "Material")));
        core.AddComponent(new TemplateComponent("EffectRotate").Set("SpeedZ", 360f));
        root.AddChild(core);
        // particles left behind in the world as the bolt flies
        var sparks = new TemplateObject("sparks");
        // At 60 particles a second living at most 0.6 s, about 36 exist at once, well under the
        // cap of 120. The fixed seed, with automatic seeding off, makes the spray repeatable.
        sparks.AddComponent(new TemplateComponent("ParticleSystem")
            .Set("duration", 1f).Set("loop", true).Set("playOnAwake", true)
            .Set("startLifetime", Range(0.3f, 0.6f)).Set("startSpeed", Range(0.2f, 0.8f)).Set("startSize", Range(0.2f, 0.4f))
            .Set("startColor", TemplateValues.FromColor(new Color(1f, 0.7f, 0.3f, 1f)))
            .Set("simulationSpace", nameof(ParticleSystemSimulationSpace.World))
            .Set("maxParticles", 120).Set("emissionRate", 60f)
            .Set("shape", nameof(ParticleSystemShapeType.Sphere)).Set("shapeRadius", 0.15f)
            .Set("useAutoRandomSeed", false).Set("randomSeed", 20240602));
        sparks.AddComponent(new TemplateComponent("ParticleSystemRenderer").Set("material", TemplateValues.AssetRef(mat.Name, "Material")));
        root.AddChild(sparks);
        var trail = new TemplateObject("trail");
        // Width and alpha both run down to zero at the tail, so the trail tapers and fades
        // together. Its length follows the bolt's speed: 0.35 s at 10 units a second leaves 3.5
        // units.
        trail.AddComponent(new TemplateComponent("TrailRenderer")
            .Set("time", 0.35f).Set("minVertexDistance", 0.05f).Set("startWidth", 0.35f).Set("endWidth", 0f)
            .Set("startColor", TemplateValues.FromColor(new Color(1f, 0.8f, 0.4f, 1f)))
            .Set("endColor", TemplateValues.FromColor(new Color(1f, 0.3f, 0.1f, 0f)))
            .Set("material", TemplateValues.AssetRef(mat.Name, "Material")));
        root.AddChild(trail);
        w.AddTemplate(Bolt, new TemplateDocument(Bolt, root));
        return w;
    }

    public static BundleWriter BurstBundle()
    {
        var w = new BundleWriter();
        var glow = Textures.Disc("efx_demo_burst_tex", 64, 0xFFE0A0);
        w.AddTexture(glow.Name, glow);
        // Unlike the bolt's material, this one sets no _TintColor and keeps the material's own
        // default.
        var mat = new Material("Particles/Additive") { Name = "efx_demo_burst_mat", MainTexture = glow };
        w.AddMaterial(mat.Name, mat);
        w.AddMesh("efx_demo_burst_quad", PrimitiveMeshes.Quad());

        var root = new TemplateObject(Burst);
        // One second outlasts the content: the sparks start at time 0 and live at most 0.8 s, and
        // the flash is gone after 0.25 s. Raise this value when lengthening either. No chained
        // list is passed, so the chain ends here.
        root.AddComponent(Component("FXControllerData", Data(1f, mat.Name)));
        var flash = new TemplateObject("flash") { LocalScale = new Vector3(1.6f, 1.6f, 1.6f) };
        flash.AddComponent(new TemplateComponent("MeshFilter").Set("mesh", TemplateValues.AssetRef("efx_demo_burst_quad", "Mesh")));
        flash.AddComponent(new TemplateComponent("MeshRenderer").Set("material", TemplateValues.AssetRef(mat.Name, "Material")));
        flash.AddComponent(new TemplateComponent("DisableByTime").Set("lifeTime", 0.25f));
        root.AddChild(flash);
        var sparks = new TemplateObject("sparks") { LocalEulerAngles = new Vector3(-90, 0, 0) };
        // With an emission rate of 0 and no looping, the particles come only from the burst of 40
        // at time 0. The cap of 60 leaves room for them all; a larger count needs a larger cap.
        sparks.AddComponent(new TemplateComponent("ParticleSystem")
            .Set("duration", 1f).Set("loop", false).Set("playOnAwake", true)
            .Set("startLifetime", Range(0.4f, 0.8f)).Set("startSpeed", Range(2f, 4f)).Set("startSize", Range(0.15f, 0.3f))
            .Set("startColor", TemplateValues.FromColor(new Color(1f, 0.85f, 0.5f, 1f)))
            .Set("gravityModifier", 0.5f).Set("maxParticles", 60).Set("emissionRate", 0f)
            .Set("bursts", new JsonArray(new JsonObject { ["time"] = 0f, ["count"] = 40 }))
            .Set("shape", nameof(ParticleSystemShapeType.Sphere)).Set("shapeRadius", 0.2f)
            .Set("useAutoRandomSeed", false).Set("randomSeed", 20240603));
        sparks.AddComponent(new TemplateComponent("ParticleSystemRenderer").Set("material", TemplateValues.AssetRef(mat.Name, "Material")));
        root.AddChild(sparks);
        w.AddTemplate(Burst, new TemplateDocument(Burst, root));
        return w;
    }

    public static bool WriteAll(string outputDir)
    {
        bool ok = BoltBundle().WriteFile(Path.Combine(outputDir, Bolt + ".asset"));
        // The &= operator does not short-circuit, so the burst is still written when the bolt
        // failed, and the result is true only if both succeeded.
        ok &= BurstBundle().WriteFile(Path.Combine(outputDir, Burst + ".asset"));
        return ok;
    }
}
