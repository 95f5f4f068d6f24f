// The effect shaders of the table besides the plain particle ones: the twins that clip to a
// rectangle given by "_Area" (or a vertical range "_MinY" .. "_MaxY"), named after their shader
// with "_Clip", and the grey twins of the scene shaders, named with "_Grey", which blend towards
// grey through a dissolve map by "_DissolveThreshold". Entered before the base table, so that an
// entry the base table (or a later registration) gives as well is the one that stands.
namespace Engine;

static class EffectShaders
{
    static readonly string[] ClipProps = ["_MainTex", "_TintColor", "_Color", "_Area", "_MinY", "_MaxY"];
    static readonly string[] GreyProps = ["_MainTex", "_Color", "_DissolveMap", "_DissolveThreshold"];

    internal static void Register()
    {
        Shader.Register("ASE/water2", ShaderProgram.Unlit, BlendMode.AlphaBlend, 3000, twoSided: true, properties: ["_MainTex", "_TintColor", "_Color"]);
        foreach (var n in new[] { "Particles/Alpha Blended_Clip", "ASE/water2_Clip" })
            Shader.Register(n, ShaderProgram.Unlit, BlendMode.AlphaBlend, 3000, twoSided: true, properties: ClipProps);
        foreach (var n in new[] { "Particles/Additive_Clip", "Vendry/Additive Mask_Clip", "Shader Forge/UVmask_add_Clip", "Brevant-/UVmask_add_Custom_Clip" })
            Shader.Register(n, ShaderProgram.Unlit, BlendMode.Additive, 3000, twoSided: true, properties: ClipProps);
        Shader.Register("HX/MonsterShader_Clip", ShaderProgram.Diffuse, properties: ["_MainTex", "_Color", "_FinalPower", "_DissolveThreshold", "_Area", "_MinY", "_MaxY"]);

        foreach (var n in new[] { "T4MShaders/ShaderModel2/Diffuse/T4M 4 Textures", "T4MShaders/ShaderModel2/Diffuse/T4M 3 Textures",
                     "T4MShaders/ShaderModel2/Diffuse/T4M 2 Textures" })
            Shader.Register(n, ShaderProgram.Diffuse, properties: ["_MainTex", "_Color"]);
        Shader.Register("Legacy Shaders/Transparent/Diffuse", ShaderProgram.Diffuse, BlendMode.AlphaBlend, 3000, properties: ["_MainTex", "_Color"]);
        foreach (var n in new[] { "Custom/Deffuse_Grey", "CTE/Terrain Editor_Grey", "T4MShaders/ShaderModel2/Diffuse/T4M 4 Textures_Grey",
                     "T4MShaders/ShaderModel2/Diffuse/T4M 3 Textures_Grey", "T4MShaders/ShaderModel2/Diffuse/T4M 2 Textures_Grey",
                     "Korvath/Character/CharacterSelfIlluminationReflective_Grey" })
            Shader.Register(n, ShaderProgram.Diffuse, properties: GreyProps);
        foreach (var n in new[] { "Custom/shuangmianTransparent_Grey", "Legacy Shaders/Transparent/Diffuse_Grey" })
            Shader.Register(n, ShaderProgram.Diffuse, BlendMode.AlphaBlend, 3000, twoSided: true, properties: GreyProps);
        foreach (var n in new[] { "Skybox/Cubemap_Grey", "Tamrel/CylinderialSkybox_Grey" })
            Shader.Register(n, ShaderProgram.SkyGradient, properties: ["_SkyColor", "_HorizonColor", "_DissolveThreshold"]);
    }
}
