/*
 * Tests what a camera can do beyond a plain draw: replace shaders by tag, render a depth texture,
 * pass fog to the device, and run the post-processing stack. Most tests build a small scene with
 * the base class's helpers, render, and read what the headless device recorded, such as override
 * draws, clears and blits. Two others query shaders directly, one for tag matching and one for the
 * grey variants. The recorded shader names and their order are the evidence, since a headless
 * device gives no picture to look at.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class ReplacementAndDepthTests : RenderTestBase
{
    /// <summary>
    /// xUnit builds a new instance for each test, so recording is switched on anew each time, after
    /// the base constructor has installed the device.
    /// </summary>
    public ReplacementAndDepthTests() => Device.RecordFrames = true;

    /// <summary>
    /// The replacement's tag value may be a comma-separated list, and an object matches when its
    /// own shader's value is one of the entries: "Transparent" is found in "Opaque,Transparent" but
    /// not in "Opaque".
    /// </summary>
    [Theory]
    [InlineData("Opaque", "Mobile/Diffuse", true)]
    [InlineData("Opaque", "Unlit/Transparent", false)]
    [InlineData("Opaque,Transparent", "Unlit/Transparent", true)]
    [InlineData("Opaque", "Skybox/Gradient", false)]      // "Background"
    [InlineData("Opaque", "Hidden/BlitCopy", false)]      // no RenderType at all
    [InlineData("", "Hidden/BlitCopy", false)]            // a replacement without the tag draws nothing tagged
    public void A_replacement_shader_draws_the_objects_whose_tag_value_it_lists(string listed, string shader, bool drawn)
    {
        var replacement = Shader.Create("Test/Replacement", ShaderProgram.ShadowCaster).SetTag("RenderType", listed);
        Assert.Equal(drawn, replacement.Replaces(Shader.Find(shader)!, "RenderType"));
        Assert.True(replacement.Replaces(Shader.Find(shader)!, null)); // without a tag: every object
    }

    [Fact]
    public void A_camera_with_a_replacement_shader_culls_the_unmatched_objects_and_draws_the_others_with_it()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        MakeCube("solid", Vector3.Zero, new Material("Mobile/Diffuse"));
        MakeCube("glass", new Vector3(2, 0, 0), new Material("Unlit/Transparent"));
        var caster = Shader.Create("Test/OpaqueOnly", ShaderProgram.ShadowCaster).SetTag("RenderType", "Opaque");
        cam.SetReplacementShader(caster, "RenderType");
        Assert.Equal(["solid"], RenderNames(cam));
        // One override draw for the solid cube. The glass cube is left out altogether and does not
        // fall back to its own shader.
        Assert.Equal(1, Device.OverrideDraws["Test/OpaqueOnly"]);
        Assert.Null(Device.ShaderOverride); // the override ends with the camera
        cam.ResetReplacementShader();
        Assert.Equal(2, RenderNames(cam).Length);
    }

    /// <summary>
    /// Looks up the global depth texture while the effect runs, because the camera withdraws it
    /// when it has finished. The blit passes the picture on unchanged.
    /// </summary>
    sealed class ReadsDepth : Behaviour, IImageEffect
    {
        public Texture? Seen;
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Seen = Shader.GetGlobalTexture("_CameraDepthTexture");
            Graphics.Blit(source, destination);
        }
    }

    [Fact]
    public void A_depth_texture_camera_renders_its_opaque_objects_first_and_its_effects_read_the_depth()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        MakeCube("solid", Vector3.Zero, new Material("Mobile/Diffuse"));
        MakeCube("glass", new Vector3(2, 0, 0), new Material("Unlit/Transparent"));
        var reader = cam.GameObject.AddComponent<ReadsDepth>();
        cam.DepthTextureMode = DepthTextureMode.Depth;
        RenderPipeline.Render();
        Assert.Equal(1, Device.OverrideDraws["Hidden/DepthEncode"]);          // the opaque cube only
        var depth = Assert.IsType<RenderTexture>(reader.Seen);
        Assert.Equal((800, 600), (depth.Width, depth.Height));
        // The depth target comes up among the frame's clears, so it does not start from what an
        // earlier use left in it.
        Assert.Contains(depth, Device.FrameClears);
        Assert.Null(Shader.GetGlobalTexture("_CameraDepthTexture"));          // only while the camera renders
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
    }

    [Fact]
    public void The_fog_mode_and_density_reach_the_device()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        MakeCube("solid", Vector3.Zero, new Material("Mobile/Diffuse"));
        (RenderSettings.Fog, RenderSettings.FogMode, RenderSettings.FogDensity) = (true, FogMode.ExponentialSquared, 0.03f);
        RenderPipeline.Render();
        Assert.Equal((true, FogMode.ExponentialSquared, 0.03f), (Device.Lighting.Fog, Device.Lighting.FogMode, Device.Lighting.FogDensity));
    }

    [Fact]
    public void The_post_processing_stack_grades_by_its_profile_and_adds_a_bloom_only_when_the_profile_asks()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), Vector3.Zero);
        var stack = cam.GameObject.AddComponent<PostProcessingBehaviour>();
        RenderPipeline.Render();
        // Without a profile the behaviour still has to copy source to destination, or the picture
        // would be lost in the chain; hence exactly one plain copy.
        Assert.Equal("Hidden/BlitCopy", Assert.Single(Device.FrameBlits).Shader); // no profile: unchanged

        var profile = new PostProcessingProfile("post_town");
        profile.Settings["saturation"] = 0.2f;
        stack.Profile = profile;
        RenderPipeline.Render();
        // This is the second render and still there is a single blit, so `FrameBlits` holds the
        // last frame only. The null target is the screen.
        var grade = Assert.Single(Device.FrameBlits);
        Assert.Equal((PostProcessingBehaviour.ShaderName, (RenderTexture?)null), (grade.Shader, grade.Target));

        // The profile is changed in place and not assigned again, so the stack has to read its
        // settings at each render.
        profile.Settings["bloomFactor"] = 0.7f;
        RenderPipeline.Render();
        // The bloom is prepared first, in one effect pass and two blurs, because the grade comes
        // last and reads the result as `_BloomTex`.
        Assert.Equal(["ImageEffect/BloomEffect", "Unlit/GaosiBlur", "Unlit/GaosiBlur", PostProcessingBehaviour.ShaderName],
            Device.FrameBlits.Select(b => b.Shader));
        Assert.Equal(200, Device.FrameBlits[^1].Textures["_BloomTex"]!.Width);   // a quarter of 800
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
    }

    /// <summary>
    /// The variant is found by adding "_Grey" to the colour shader's name, so a scene shader added
    /// to this list needs a counterpart registered under that name.
    /// </summary>
    [Fact]
    public void Every_listed_scene_shader_has_a_grey_variant_that_dissolves_and_keeps_its_kind()
    {
        foreach (var name in new[] { "Custom/Deffuse", "CTE/Terrain Editor", "T4MShaders/ShaderModel2/Diffuse/T4M 4 Textures",
                     "T4MShaders/ShaderModel2/Diffuse/T4M 3 Textures", "Custom/shuangmianTransparent",
                     "T4MShaders/ShaderModel2/Diffuse/T4M 2 Textures", "Legacy Shaders/Transparent/Diffuse",
                     "Korvath/Character/CharacterSelfIlluminationReflective", "Skybox/Cubemap", "Tamrel/CylinderialSkybox" })
        {
            var colour = Shader.Find(name)!;
            var grey = Shader.Find(name + "_Grey")!;
            Assert.True(grey.DissolvesToGrey && !colour.DissolvesToGrey, name);
            // Program, blend and queue must agree, so that swapping an object to its grey variant
            // changes neither how it blends nor when it is drawn.
            Assert.Equal((colour.Program, colour.Blend, colour.RenderQueue), (grey.Program, grey.Blend, grey.RenderQueue));
            Assert.True(grey.DeclaresProperty("_DissolveThreshold") && grey.DeclaresProperty("_DissolveMap"));
        }
    }
}
