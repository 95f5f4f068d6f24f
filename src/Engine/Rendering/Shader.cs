// The shader table. A Shader is a named entry that says which of our GLSL programs draws it, how
// it blends, its default render queue and the properties it declares. The named shaders that
// content asks for are entries here, mapped onto the few programs the device has. Materials keep
// the shader's name; a name the table lacks draws with the default shader and is logged once.
using System.Numerics;

namespace Engine;

/// <summary>The GLSL programs a device has; every table entry draws with one of them.</summary>
public enum ShaderProgram
{
    /// <summary>Texture x colour x vertex colour, no lighting.</summary>
    Unlit,
    /// <summary>Texture x colour, one directional light, ambient and linear fog.</summary>
    Diffuse,
    /// <summary>Full-screen copy of the source ("_MainTex").</summary>
    Blit,
    /// <summary>Full-screen copy mixed towards grey by "_LuminosityAmount".</summary>
    Grey,
    /// <summary>Vertical gradient from "_HorizonColor" to "_SkyColor" (the sky).</summary>
    SkyGradient,
    /// <summary>"_MainTex" (or "_ShadowTex") x colour thrown along the "_Projector" matrix.</summary>
    Projector,
    /// <summary>Separable Gaussian blur of "_MainTex" by "_BlurSize" texels: pass 0 across, pass 1 down.</summary>
    GaussianBlur,
    /// <summary>Bloom: pass 0 bright filter over "_colorThreshold", 1 blur by "_samplerScale",
    /// 2 composite of "_BlurTex" x "_bloomColor" x "_bloomFactor", 3 accumulation with "_BlurTexTemp".</summary>
    Bloom,
    /// <summary>Radial blur from the middle: pass 0 blurs by "_SampleDist", pass 1 mixes "_BlurTex"
    /// in by the distance from the middle x "_SampleStrength".</summary>
    RadialBlur,
    /// <summary>A ring of ripples around the middle at "_curWaveDis", "_waveWidth" wide.</summary>
    WaterWave,
    /// <summary>The post-processing stack's grading: "_Saturation", "_Contrast", "_Brightness",
    /// "_Vignette", "_Tint", and "_BloomTex" x "_BloomFactor" added.</summary>
    PostStack,
    /// <summary>Mesh program writing the fragment's depth packed into red and green.</summary>
    DepthEncode,
    /// <summary>Mesh program writing the flat colour "_ShadowColor" (shadow casters seen by a light).</summary>
    ShadowCaster,
    /// <summary>Full-screen copy of the global "_CameraDepthTexture" (a light's depth image).</summary>
    DepthBlit,
    /// <summary>As Unlit, but fragments whose world x, y less "_ClipOrigin" lie outside the
    /// rectangle "_Area" (min x, min y, max x, max y) are discarded.</summary>
    UnlitClip,
}

public enum BlendMode { Opaque, AlphaBlend, Additive }

public sealed class Shader : EngineObject
{
    public const string DefaultName = "Mobile/Diffuse";
    /// <summary>The clip rectangle of the clip-aware twins: (min x, min y, max x, max y).</summary>
    public const string ClipAreaProperty = "_Area";
    /// <summary>The point the clip rectangle is measured from (world units; zero when unset).</summary>
    public const string ClipOriginProperty = "_ClipOrigin";

    static readonly Dictionary<string, Shader> s_table = new(StringComparer.Ordinal);
    static readonly HashSet<string> s_reportedMissing = new(StringComparer.Ordinal);
    static readonly object s_gate = new();
    readonly HashSet<string> _properties;

    public ShaderProgram Program { get; }
    public BlendMode Blend { get; }
    /// <summary>Writes depth (opaque shaders do, blended ones do not).</summary>
    public bool ZWrite { get; }
    /// <summary>Draws both faces.</summary>
    public bool TwoSided { get; }
    /// <summary>The queue of materials that set none.</summary>
    public int RenderQueue { get; }
    /// <summary>Number of passes Blit may pick from.</summary>
    public int PassCount { get; }
    /// <summary>False for a shader the device cannot draw (the device's own programs always can).</summary>
    public bool IsSupported { get; init; } = true;

    readonly Dictionary<string, string> _tags = new(StringComparer.Ordinal);

    /// <summary>The value of a shader tag ("RenderType": "Opaque", "Transparent", "Background"), or "".</summary>
    public string GetTag(string key) => _tags.GetValueOrDefault(key, "");

    /// <summary>Sets a tag; a replacement shader may list several values, separated by commas,
    /// one for each kind of object it draws.</summary>
    public Shader SetTag(string key, string value)
    {
        lock (s_gate) _tags[key] = value;
        return this;
    }

    /// <summary>The tags the shader carries.</summary>
    public IReadOnlyDictionary<string, string> Tags => _tags;

    /// <summary>True when a camera rendering with this shader as its replacement under
    /// <paramref name="tag"/> draws objects of <paramref name="original"/>: every object when the
    /// tag is empty, else those whose value of the tag is one this shader lists.</summary>
    public bool Replaces(Shader original, string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return true;
        var wanted = original.GetTag(tag);
        if (wanted.Length == 0) return false;
        var mine = GetTag(tag).AsSpan();
        foreach (var range in mine.Split(','))
            if (mine[range].Trim().SequenceEqual(wanted)) return true;
        return false;
    }

    // ---- global properties: what every material reads when it has no value of its own ----

    static readonly Dictionary<string, Texture?> s_globalTextures = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Vector4> s_globalVectors = new(StringComparer.Ordinal);
    static readonly Dictionary<string, float> s_globalFloats = new(StringComparer.Ordinal);
    static readonly Dictionary<string, Matrix4x4> s_globalMatrices = new(StringComparer.Ordinal);

    public static void SetGlobalTexture(string name, Texture? value) => s_globalTextures[name] = value;
    public static Texture? GetGlobalTexture(string name) => s_globalTextures.GetValueOrDefault(name);
    public static void SetGlobalVector(string name, Vector4 value) => s_globalVectors[name] = value;
    public static Vector4 GetGlobalVector(string name) => s_globalVectors.GetValueOrDefault(name);
    public static void SetGlobalFloat(string name, float value) => s_globalFloats[name] = value;
    public static float GetGlobalFloat(string name) => s_globalFloats.GetValueOrDefault(name);
    public static void SetGlobalMatrix(string name, Matrix4x4 value) => s_globalMatrices[name] = value;
    public static Matrix4x4 GetGlobalMatrix(string name) => s_globalMatrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    internal static bool TryGetGlobalTexture(string name, out Texture? t) => s_globalTextures.TryGetValue(name, out t);
    internal static bool TryGetGlobalVector(string name, out Vector4 v) => s_globalVectors.TryGetValue(name, out v);
    internal static bool TryGetGlobalFloat(string name, out float v) => s_globalFloats.TryGetValue(name, out v);
    internal static bool TryGetGlobalMatrix(string name, out Matrix4x4 m) => s_globalMatrices.TryGetValue(name, out m);

    /// <summary>Forgets every global property (a fresh engine world).</summary>
    public static void ResetGlobals()
    {
        s_globalTextures.Clear(); s_globalVectors.Clear(); s_globalFloats.Clear(); s_globalMatrices.Clear();
    }

    Shader(string name, ShaderProgram program, BlendMode blend, int queue, bool twoSided, int passes, string[] properties)
    {
        Name = name;
        Program = program;
        Blend = blend;
        ZWrite = blend == BlendMode.Opaque;
        TwoSided = twoSided;
        RenderQueue = queue;
        PassCount = passes;
        _properties = new HashSet<string>(properties, StringComparer.Ordinal);
        _tags["RenderType"] = program switch
        {
            ShaderProgram.SkyGradient => "Background",
            ShaderProgram.Unlit or ShaderProgram.Diffuse => blend == BlendMode.Opaque ? "Opaque" : "Transparent",
            _ => "",
        };
    }

    /// <summary>A grey variant: it dissolves from colour to grey where "_DissolveMap" falls
    /// under "_DissolveThreshold".</summary>
    public bool DissolvesToGrey { get; private init; }

    /// <summary>Properties the shader reads (a material answers HasProperty for these).</summary>
    public bool DeclaresProperty(string name) => _properties.Contains(name);

    /// <summary>The shader of that name in the table, or null when the table has none.</summary>
    public static Shader? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_gate) return s_table.GetValueOrDefault(name);
    }

    /// <summary>The shader a material of that name draws with: the entry, else the default
    /// (logged once per missing name).</summary>
    public static Shader Resolve(string name)
    {
        lock (s_gate)
        {
            if (s_table.TryGetValue(name, out var s)) return s;
            if (s_reportedMissing.Add(name)) Debug.LogWarning($"Shader '{name}' is not in the shader table; drawing with '{DefaultName}'.");
            return s_table[DefaultName];
        }
    }

    /// <summary>Takes an entry out of the table (content that ships without a shader); answers
    /// the entry, which <see cref="Register(Shader)"/> puts back.</summary>
    public static Shader? Unregister(string name)
    {
        lock (s_gate) return s_table.Remove(name, out var s) ? s : null;
    }

    /// <summary>Puts an entry made earlier back into the table.</summary>
    public static Shader Register(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        lock (s_gate) { s_table[shader.Name] = shader; s_reportedMissing.Remove(shader.Name); }
        return shader;
    }

    /// <summary>The shader materials fall back to.</summary>
    public static Shader Default => Resolve(DefaultName);

    /// <summary>Adds (or replaces) a table entry: a new named shader drawn by one of the programs.</summary>
    public static Shader Register(string name, ShaderProgram program, BlendMode blend = BlendMode.Opaque,
        int renderQueue = -1, bool twoSided = false, int passes = 1, params string[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (renderQueue < 0) renderQueue = blend == BlendMode.Opaque ? Material.GeometryQueue : 3000;
        var s = new Shader(name, program, blend, renderQueue, twoSided, passes, properties);
        lock (s_gate) { s_table[name] = s; s_reportedMissing.Remove(name); }
        return s;
    }

    /// <summary>A shader shipped in a bundle: drawn by one of the programs, not entered in the table.</summary>
    public static Shader Create(string name, ShaderProgram program, BlendMode blend = BlendMode.Opaque,
        int renderQueue = -1, bool twoSided = false, int passes = 1, params string[] properties)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (renderQueue < 0) renderQueue = blend == BlendMode.Opaque ? Material.GeometryQueue : 3000;
        return new Shader(name, program, blend, renderQueue, twoSided, Math.Max(1, passes), properties);
    }

    /// <summary>The properties the shader declares.</summary>
    public IReadOnlyCollection<string> Properties => _properties;

    /// <summary>Every name in the table.</summary>
    public static string[] Names
    {
        get { lock (s_gate) return [.. s_table.Keys]; }
    }

    // Destroying a table entry would leave materials without their shader; table shaders live on.
    internal override void DestroyNow() { }

    static readonly string[] UnlitProps = ["_MainTex", "_Color"];
    static readonly string[] LitProps = ["_MainTex", "_Color", "_ShadowMatrix", "_ShadowTexture"];
    static readonly string[] ParticleProps = ["_MainTex", "_TintColor", "_Color"];
    static readonly string[] BlitProps = ["_MainTex"];
    // the unit shaders: brightness ("_FinalPower", 1 when unset) and the hit flash ("_DissolveThreshold", 0..1)
    static readonly string[] UnitProps = ["_MainTex", "_Color", "_DecalColor", "_FinalPower", "_DissolveThreshold"];
    static readonly string[] ClipProps = ["_MainTex", "_TintColor", "_Color", ClipAreaProperty, ClipOriginProperty];

    static Shader()
    {
        EffectShaders.Register();
        // unlit
        foreach (var n in new[] { "Unlit/Texture", "Unlit/Color", "Unlit/Texture Colored", "Legacy Shaders/Unlit/Texture" })
            Register(n, ShaderProgram.Unlit, properties: UnlitProps);
        foreach (var n in new[] { "Unlit/Transparent", "Unlit/Transparent Colored", "Sprites/Default", "UI/Default",
                     "Custom/shuangmianTransparent", "HX/PlayerShaderOccTrans", "HX/MonsterShaderTransBOSS" })
            Register(n, ShaderProgram.Unlit, BlendMode.AlphaBlend, 3000, twoSided: n != "HX/PlayerShaderOccTrans", properties: UnlitProps);
        // lit diffuse: the engine default and the unit shaders (skinned units are skinned on the CPU)
        foreach (var n in new[] { "Mobile/Diffuse", "Diffuse", "Legacy Shaders/Diffuse", "Standard", "Custom/Deffuse",
                     "HX/PlayerShader", "HX/PlayerShader_Low", "HX/PlayerShader_Shadow", "HX/MonsterShader",
                     "HX/MonsterShader_UVMask", "HX/MonsterShaderOcc", "HX/MonsterShader_Shadow",
                     "HX/MonsterShader_UVMask_Shadow", "HX/MonsterShaderTransBOSS_Shadow",
                     "Korvath/Character/CharacterSelfIlluminationReflective", "CTE/Terrain Editor", "Engine/Skinned Diffuse",
                     "T4MShaders/ShaderModel2/Diffuse/T4M 4 Textures", "T4MShaders/ShaderModel2/Diffuse/T4M 3 Textures",
                     "T4MShaders/ShaderModel2/Diffuse/T4M 2 Textures" })
            Register(n, ShaderProgram.Diffuse, properties: n.StartsWith("HX/", StringComparison.Ordinal) ? UnitProps : LitProps);
        // particles
        foreach (var n in new[] { "Particles/Alpha Blended", "Mobile/Particles/Alpha Blended", "Legacy Shaders/Particles/Alpha Blended" })
            Register(n, ShaderProgram.Unlit, BlendMode.AlphaBlend, 3000, twoSided: true, properties: ParticleProps);
        foreach (var n in new[] { "Particles/Additive", "Mobile/Particles/Additive", "Legacy Shaders/Particles/Additive",
                     "Mobile-Particle-Add_NoFog", "Vendry/Additive Mask", "Shader Forge/UVmask_add",
                     "Brevant-/UVmask_add_Custom" })
            Register(n, ShaderProgram.Unlit, BlendMode.Additive, 3000, twoSided: true, properties: ParticleProps);
        // the clip-aware twins of the particle shaders, cut at an interface panel's rectangle
        Register("Particles/Alpha Blended_Clip", ShaderProgram.UnlitClip, BlendMode.AlphaBlend, 3000, twoSided: true, properties: ClipProps);
        foreach (var n in new[] { "Particles/Additive_Clip", "Vendry/Additive Mask_Clip", "Shader Forge/UVmask_add_Clip",
                     "Brevant-/UVmask_add_Custom_Clip" })
            Register(n, ShaderProgram.UnlitClip, BlendMode.Additive, 3000, twoSided: true, properties: ClipProps);
        // image effects and blits
        Register("Hidden/BlitCopy", ShaderProgram.Blit, properties: BlitProps);
        Register("Custom/CameraGrey", ShaderProgram.Grey, properties: ["_MainTex", "_LuminosityAmount"]);
        Register("Unlit/GaosiBlur", ShaderProgram.GaussianBlur, passes: 2, properties: ["_MainTex", "_BlurSize"]);
        Register("Quenlo/ImageEffect/Unlit/RadialBlur", ShaderProgram.RadialBlur, passes: 2, properties: ["_MainTex", "_SampleDist", "_SampleStrength", "_BlurTex"]);
        Register("ImageEffect/BloomEffect", ShaderProgram.Bloom, passes: 4,
            properties: ["_MainTex", "_colorThreshold", "_samplerScale", "_BlurTexTemp", "_BlurTex", "_bloomColor", "_bloomFactor"]);
        Register("Custom/WaterWave Effect", ShaderProgram.WaterWave,
            properties: ["_MainTex", "_distanceFactor", "_timeFactor", "_totalFactor", "_waveWidth", "_curWaveDis"]);
        Register("Hidden/PostProcessing", ShaderProgram.PostStack,
            properties: ["_MainTex", "_Saturation", "_Contrast", "_Brightness", "_Vignette", "_Tint", "_BloomTex", "_BloomFactor"]);
        // depth and shadows
        Register("Hidden/DepthEncode", ShaderProgram.DepthEncode);
        Register("Hidden/ShadowDepth", ShaderProgram.DepthBlit, properties: ["_MainTex", "_CameraDepthTexture"]);
        Register("Projector/ShadowCaster", ShaderProgram.ShadowCaster, properties: ["_ShadowColor"]).SetTag("RenderType", "Opaque,Transparent");
        // projectors
        Register("Projector/Light", ShaderProgram.Projector, BlendMode.Additive, 3000, properties: ["_MainTex", "_ShadowTex", "_Color"]);
        Register("Projector/Multiply", ShaderProgram.Projector, BlendMode.AlphaBlend, 3000, properties: ["_MainTex", "_ShadowTex", "_Color"]);
        Register("Projector/AlphaBlend", ShaderProgram.Projector, BlendMode.AlphaBlend, 3000, properties: ["_MainTex", "_ShadowTex", "_Color"]);
        // sky
        foreach (var n in new[] { "Skybox/Gradient", "Skybox/Procedural", "Skybox/Cubemap", "Skybox/6 Sided", "Tamrel/CylinderialSkybox" })
            Register(n, ShaderProgram.SkyGradient, properties: ["_SkyColor", "_HorizonColor"]);
        Register("Legacy Shaders/Transparent/Diffuse", ShaderProgram.Diffuse, BlendMode.AlphaBlend, 3000, properties: LitProps);
        // grey variants of the scene's shaders
        foreach (var n in new[] { "Custom/Deffuse", "CTE/Terrain Editor", "T4MShaders/ShaderModel2/Diffuse/T4M 4 Textures",
                     "T4MShaders/ShaderModel2/Diffuse/T4M 3 Textures", "Custom/shuangmianTransparent",
                     "T4MShaders/ShaderModel2/Diffuse/T4M 2 Textures", "Legacy Shaders/Transparent/Diffuse",
                     "Korvath/Character/CharacterSelfIlluminationReflective", "Skybox/Cubemap", "Tamrel/CylinderialSkybox" })
            RegisterGreyVariant(s_table[n]);
    }

    static void RegisterGreyVariant(Shader colour)
    {
        var props = colour._properties.Concat(["_DissolveMap", "_DissolveThreshold"]).ToArray();
        var grey = new Shader(colour.Name + "_Grey", colour.Program, colour.Blend, colour.RenderQueue, colour.TwoSided, colour.PassCount, props)
        {
            DissolvesToGrey = true,
        };
        foreach (var (k, v) in colour._tags) grey._tags[k] = v;
        s_table[grey.Name] = grey;
    }
}
