// The shader table. A Shader is a named entry that says which of our GLSL programs draws it, how
// it blends, its default render queue and the properties it declares. The named shaders that
// content asks for are entries here, mapped onto the few programs the device has. Materials keep
// the shader's name; a name the table lacks draws with the default shader and is logged once.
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
    public bool IsSupported => true;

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
    }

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
    static readonly string[] LitProps = ["_MainTex", "_Color"];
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
                     "Korvath/Character/CharacterSelfIlluminationReflective", "CTE/Terrain Editor", "Engine/Skinned Diffuse" })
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
        Register("Unlit/GaosiBlur", ShaderProgram.Blit, passes: 2, properties: ["_MainTex", "_BlurSize"]);
        Register("Quenlo/ImageEffect/Unlit/RadialBlur", ShaderProgram.Blit, passes: 2, properties: ["_MainTex", "_SampleDist", "_SampleStrength", "_BlurTex"]);
        Register("ImageEffect/BloomEffect", ShaderProgram.Blit, passes: 4,
            properties: ["_MainTex", "_colorThreshold", "_samplerScale", "_BlurTexTemp", "_BlurTex", "_bloomColor", "_bloomFactor"]);
        Register("Custom/WaterWave Effect", ShaderProgram.Blit,
            properties: ["_MainTex", "_distanceFactor", "_timeFactor", "_totalFactor", "_waveWidth", "_curWaveDis"]);
        // projectors
        Register("Projector/Light", ShaderProgram.Projector, BlendMode.Additive, 3000, properties: ["_MainTex", "_ShadowTex", "_Color"]);
        Register("Projector/Multiply", ShaderProgram.Projector, BlendMode.AlphaBlend, 3000, properties: ["_MainTex", "_ShadowTex", "_Color"]);
        Register("Projector/AlphaBlend", ShaderProgram.Projector, BlendMode.AlphaBlend, 3000, properties: ["_MainTex", "_ShadowTex", "_Color"]);
        // sky
        foreach (var n in new[] { "Skybox/Gradient", "Skybox/Procedural", "Skybox/Cubemap", "Skybox/6 Sided", "Tamrel/CylinderialSkybox" })
            Register(n, ShaderProgram.SkyGradient, properties: ["_SkyColor", "_HorizonColor"]);
    }
}
