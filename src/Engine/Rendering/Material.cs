// Material data: a shader by name, named float / colour / vector / texture properties with a
// texture offset and scale per texture property, and the render queue that orders drawing.
using System.Numerics;

namespace Engine;

[TemplateAsset]
public sealed class Material : EngineObject
{
    /// <summary>Queues below this draw opaque (front to back); from it on transparent (back to front).</summary>
    public const int TransparentQueue = 2500;
    public const int GeometryQueue = 2000;

    readonly Dictionary<string, float> _floats = [];
    readonly Dictionary<string, Color> _colors = [];
    readonly Dictionary<string, Vector4> _vectors = [];
    readonly Dictionary<string, Matrix4x4> _matrices = [];
    readonly Dictionary<string, Texture?> _textures = [];
    readonly Dictionary<string, (Vector2 offset, Vector2 scale)> _texST = [];
    int _renderQueue = -1;
    Shader? _shader;
    string? _shaderName;

    /// <summary>Name of the shader in the shader table (e.g. "Unlit/Texture").</summary>
    public string ShaderName { get; set; } = Shader.DefaultName;

    /// <summary>Bumped by every change, for renderers that cache uniforms.</summary>
    public int Version { get; private set; }

    public Material(string shaderName) { ShaderName = shaderName; }

    /// <summary>A material drawn with `shader` (the default shader when null).</summary>
    public Material(Shader? shader) { ShaderName = shader?.Name ?? Shader.DefaultName; }

    /// <summary>A copy of another material: same shader, properties and queue.</summary>
    public Material(Material source)
    {
        CopyPropertiesFromMaterial(source);
        Name = source.Name;
    }

    /// <summary>Takes the shader, properties and queue of another material (the name stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, this)) return;
        _floats.Clear(); _colors.Clear(); _vectors.Clear(); _textures.Clear(); _texST.Clear();
        ShaderName = source.ShaderName;
        _renderQueue = source._renderQueue;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._vectors) _vectors[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var kv in source._texST) _texST[kv.Key] = kv.Value;
        _matrices.Clear();
        foreach (var kv in source._matrices) _matrices[kv.Key] = kv.Value;
        Version++;
    }

    /// <summary>The shader this material draws with. A name the shader table lacks reads as the
    /// default shader (the name itself is kept, so it survives saving and copying).</summary>
    public Shader Shader
    {
        get
        {
            // The table lookup takes a lock; the renderer asks several times per draw.
            var name = ShaderName;
            if (!ReferenceEquals(name, _shaderName) || _shader is null) { _shader = Engine.Shader.Resolve(name); _shaderName = name; }
            return _shader;
        }
        set { ShaderName = value?.Name ?? Shader.DefaultName; Version++; }
    }

    /// <summary>The queue this material draws in: its own when set, else its shader's.</summary>
    public int EffectiveQueue => _renderQueue >= 0 ? _renderQueue : Shader.RenderQueue;

    protected override EngineObject CloneObject() => new Material(this);

    /// <summary>The queue; -1 (the default) reads as the shader's queue.</summary>
    public int RenderQueue
    {
        get => _renderQueue < 0 ? Shader.RenderQueue : _renderQueue;
        set { _renderQueue = value; Version++; }
    }

    /// <summary>The main colour "_Color".</summary>
    public Color Color { get => GetColor("_Color"); set => SetColor("_Color", value); }

    /// <summary>The main texture "_MainTex".</summary>
    public Texture? MainTexture { get => GetTexture("_MainTex"); set => SetTexture("_MainTex", value); }

    /// <summary>True when the material holds the property or its shader declares it.</summary>
    public bool HasProperty(string name) => Engine.Shader.Find(ShaderName)?.DeclaresProperty(name) == true ||
        _floats.ContainsKey(name) || _colors.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    public void SetFloat(string name, float value) { _floats[name] = value; Version++; }
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetColor(string name, Color value) { _colors[name] = value; Version++; }
    public Color GetColor(string name) => _colors.TryGetValue(name, out var v) ? v : _vectors.TryGetValue(name, out var w) ? (Color)w : Color.White;

    public void SetVector(string name, Vector4 value) { _vectors[name] = value; Version++; }
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : _colors.TryGetValue(name, out var c) ? c : Vector4.Zero;

    /// <summary>A matrix property (row vectors, as System.Numerics keeps them).</summary>
    public void SetMatrix(string name, Matrix4x4 value) { _matrices[name] = value; Version++; }
    public Matrix4x4 GetMatrix(string name) => _matrices.TryGetValue(name, out var m) ? m : Matrix4x4.Identity;
    internal bool TryGetMatrix(string name, out Matrix4x4 m) => _matrices.TryGetValue(name, out m);

    public void SetTexture(string name, Texture? value) { _textures[name] = value; Version++; }
    public Texture? GetTexture(string name) => _textures.TryGetValue(name, out var v) ? v : null;

    public void SetTextureOffset(string name, Vector2 offset) { _texST[name] = (offset, GetTextureScale(name)); Version++; }
    public Vector2 GetTextureOffset(string name) => _texST.TryGetValue(name, out var v) ? v.offset : Vector2.Zero;
    public void SetTextureScale(string name, Vector2 scale) { _texST[name] = (GetTextureOffset(name), scale); Version++; }
    public Vector2 GetTextureScale(string name) => _texST.TryGetValue(name, out var v) ? v.scale : Vector2.One;

    public Vector2 MainTextureOffset { get => GetTextureOffset("_MainTex"); set => SetTextureOffset("_MainTex", value); }
    public Vector2 MainTextureScale { get => GetTextureScale("_MainTex"); set => SetTextureScale("_MainTex", value); }

    // Allocation-free views for the device.
    internal Dictionary<string, float> Floats => _floats;
    internal Dictionary<string, Color> Colors => _colors;
    internal Dictionary<string, Vector4> Vectors => _vectors;
    internal Dictionary<string, Texture?> Textures => _textures;
    internal bool TryGetTextureST(string name, out Vector4 st)
    {
        if (_texST.TryGetValue(name, out var v)) { st = new Vector4(v.scale, v.offset.X, v.offset.Y); return true; }
        st = new Vector4(1f, 1f, 0f, 0f);
        return false;
    }

    public IEnumerable<string> FloatNames => _floats.Keys;
    public IEnumerable<string> ColorNames => _colors.Keys;
    public IEnumerable<string> VectorNames => _vectors.Keys;
    public IEnumerable<string> TextureNames => _textures.Keys;
    /// <summary>Names of texture properties with a stored offset or scale.</summary>
    public IEnumerable<string> TextureTransformNames => _texST.Keys;

    /// <summary>True when the queue was set explicitly rather than left to the default.</summary>
    public bool HasExplicitRenderQueue => _renderQueue >= 0;

    public override string ToString() => $"Material '{Name}' ({ShaderName})";

    /// <summary>Makes pass `pass` of this material the one Graphics.DrawMeshNow draws with; false when the shader has no such pass.</summary>
    public bool SetPass(int pass) => Graphics.SetPass(this, pass);
}
