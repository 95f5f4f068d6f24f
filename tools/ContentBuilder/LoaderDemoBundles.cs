// The demo bundles that the demo scripts load through the loader facade: an effect (a flash and
// a particle system of sparks), an interface
// background texture and an interface atlas. The texture and the atlas carry the names of the
// loader's default texture and default atlas, so a missing interface asset has a stand-in.
// Each bundle's main asset is the entry named after the bundle.
using System.Numerics;
using System.Text.Json.Nodes;
using ContentBuilder.Generators;
using Engine;

namespace ContentBuilder;

public static class LoaderDemoBundles
{
    public static BundleWriter Effect()
    {
        var w = new BundleWriter();
        var glow = Textures.Disc("efx_demo_hit_tex", 64, 0x40C0FF);
        w.AddTexture(glow.Name, glow);
        var mat = new Material("Particles/Additive") { Name = "efx_demo_hit_mat", MainTexture = glow };
        w.AddMaterial(mat.Name, mat);
        w.AddMesh("efx_demo_hit_quad", PrimitiveMeshes.Quad());
        var root = new TemplateObject("efx_demo_hit");
        var flash = new TemplateObject("flash") { LocalScale = new Vector3(1.5f, 1.5f, 1.5f) };
        flash.AddComponent(new TemplateComponent("MeshFilter").Set("mesh", TemplateValues.AssetRef("efx_demo_hit_quad", "Mesh")));
        flash.AddComponent(new TemplateComponent("MeshRenderer").Set("material", TemplateValues.AssetRef("efx_demo_hit_mat", "Material")));
        root.AddChild(flash);
        // Sparks: a looping burst of glowing particles thrown up and out, falling back under a
        // little gravity, drawn additively with the glow texture. A fixed seed keeps them alike
        // from run to run.
        var sparks = new TemplateObject("sparks") { LocalEulerAngles = new Vector3(-90, 0, 0) };
        sparks.AddComponent(new TemplateComponent("ParticleSystem")
            .Set("duration", 1f).Set("loop", true).Set("playOnAwake", true)
            .Set("startLifetime", Range(0.6f, 1.1f)).Set("startSpeed", Range(1.5f, 3f)).Set("startSize", Range(0.15f, 0.35f))
            .Set("startColor", TemplateValues.FromColor(new Color(1f, 0.75f, 0.3f, 1f)))
            .Set("gravityModifier", 0.4f).Set("maxParticles", 200).Set("emissionRate", 30f)
            .Set("bursts", new JsonArray(new JsonObject { ["time"] = 0f, ["count"] = 24 }))
            .Set("shape", nameof(ParticleSystemShapeType.Cone)).Set("shapeAngle", 35f).Set("shapeRadius", 0.2f)
            .Set("useAutoRandomSeed", false).Set("randomSeed", 20240601));
        sparks.AddComponent(new TemplateComponent("ParticleSystemRenderer").Set("material", TemplateValues.AssetRef("efx_demo_hit_mat", "Material")));
        root.AddChild(sparks);
        w.AddTemplate("efx_demo_hit", new TemplateDocument("efx_demo_hit", root));
        return w;
    }

    static JsonObject Range(float min, float max) => new() { ["min"] = min, ["max"] = max };

    public static BundleWriter BackgroundTexture(string name = "tu_bg_0")
    {
        var w = new BundleWriter();
        w.AddTexture(name, Textures.Checker(name, 256, 8, 0xFF402818, 0xFF603820));
        return w;
    }

    public static BundleWriter Atlas(string name = "ui_atlas_default")
    {
        var w = new BundleWriter();
        var atlas = AtlasPacker.Pack(name,
        [
            Textures.Disc("btn_round", 48, 0x3060C0), Textures.Disc("btn_round_down", 48, 0x204080),
            Textures.Checker("panel_bg", 32, 4, 0xFF202020, 0xFF303030), Textures.Disc("icon_close", 24, 0xC03030),
        ]);
        w.AddAtlas(atlas.Name, atlas);
        w.AddTexture(atlas.TextureName, atlas.Texture!);
        return w;
    }

    /// <summary>The default post-processing profile the loader falls back to.</summary>
    public static BundleWriter PostDefault(string name = "post_default")
    {
        var w = new BundleWriter();
        var profile = new PostProcessingProfile(name);
        profile.Settings["bloomFactor"] = 0.5f;
        profile.Settings["blurSize"] = 1f;
        w.AddPostProcessingProfile(name, profile);
        return w;
    }

    /// <summary>A shader shipped in a bundle ("asset|shader_demo_glow"): additive, two-sided.</summary>
    public static BundleWriter ShaderGlow(string name = "shader_demo_glow")
    {
        var w = new BundleWriter();
        w.AddShader(name, Shader.Create(name, ShaderProgram.Unlit, BlendMode.Additive, 3000, true, 1, "_MainTex", "_TintColor"));
        return w;
    }

    /// <summary>Writes the bundles into <paramref name="outputDir"/>; false when one could not be written.</summary>
    public static bool WriteAll(string outputDir)
    {
        bool ok = Effect().WriteFile(Path.Combine(outputDir, "efx_demo_hit.asset"));
        ok &= BackgroundTexture().WriteFile(Path.Combine(outputDir, "tu_bg_0.asset"));
        ok &= Atlas().WriteFile(Path.Combine(outputDir, "ui_atlas_default.asset"));
        ok &= PostDefault().WriteFile(Path.Combine(outputDir, "post_default.asset"));
        ok &= ShaderGlow().WriteFile(Path.Combine(outputDir, "shader_demo_glow.asset"));
        return ok;
    }
}
