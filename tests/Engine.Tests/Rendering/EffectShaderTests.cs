/*
 * Checks by name that the shader table holds the variants content asks for, and that property
 * labels resolve to property names. A variant is found by adding _Clip or _Grey to the base name
 * and must declare the property that drives it. Only lookups are made, so no camera or device is
 * needed.
 */
using Engine;
using Xunit;

namespace Engine.Tests.Rendering;

public class EffectShaderTests
{
    [Fact]
    public void EveryClipAndGreyTwinContentNamesIsInTheTable()
    {
        string[] clipped = ["Particles/Additive", "Particles/Alpha Blended", "ASE/water2", "HX/MonsterShader", "Vendry/Additive Mask",
            "Shader Forge/UVmask_add", "Brevant-/UVmask_add_Custom"];
        foreach (var n in clipped)
        {
            Assert.NotNull(Shader.Find(n));
            var twin = Shader.Find(n + "_Clip");
            Assert.NotNull(twin);
            Assert.True(twin!.DeclaresProperty("_Area"), n);
            // The twin must blend like its base, or an effect would change its look once clipped.
            Assert.Equal(Shader.Find(n)!.Blend, twin.Blend);
        }
        string[] greyed = ["Custom/Deffuse", "CTE/Terrain Editor", "T4MShaders/ShaderModel2/Diffuse/T4M 4 Textures",
            "T4MShaders/ShaderModel2/Diffuse/T4M 3 Textures", "Custom/shuangmianTransparent", "T4MShaders/ShaderModel2/Diffuse/T4M 2 Textures",
            "Legacy Shaders/Transparent/Diffuse", "Korvath/Character/CharacterSelfIlluminationReflective", "Skybox/Cubemap", "Tamrel/CylinderialSkybox"];
        foreach (var n in greyed)
        {
            Assert.NotNull(Shader.Find(n));
            Assert.True(Shader.Find(n + "_Grey")!.DeclaresProperty("_DissolveThreshold"), n);
        }
        Assert.Equal(BlendMode.Additive, Shader.Find("Mobile-Particle-Add_NoFog")!.Blend);
        Assert.Equal(BlendMode.AlphaBlend, Shader.Find("Legacy Shaders/Particles/Alpha Blended")!.Blend);
    }

    /// <summary>
    /// Known labels map to their property, a name that is already a property comes back unchanged,
    /// and the rest give null.
    /// </summary>
    [Theory]
    [InlineData("Main Color", "_Color")]
    [InlineData("Tint Color", "_TintColor")]
    [InlineData("_Falloff", "_Falloff")]
    [InlineData("Glow Colour", null)]
    [InlineData("", null)]
    public void PropertyLabelsMapToTheirProperties(string name, string? property) =>
        Assert.Equal(property, ShaderProperties.Resolve(name));
}
