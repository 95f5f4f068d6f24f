// The device of the headless host and of tests: it keeps what a GPU would hold (uploaded
// versions, the current target and viewport, each target's clear colour) and counts the work it
// was given, but draws nothing. ReadPixels answers with the target's last clear colour.
using System.Numerics;

namespace Engine;

public sealed class HeadlessGraphicsDevice : IGraphicsDevice
{
    readonly Dictionary<int, int> _meshVersions = [];
    readonly Dictionary<int, int> _textureVersions = [];
    readonly Dictionary<int, Color> _clearColors = [];
    int _nextHandle;

    public bool IsHeadless => true;

    public int Frames { get; private set; }
    public int DrawCalls { get; private set; }
    public int FullScreenDraws { get; private set; }
    public int MeshUploads { get; private set; }
    public int TextureUploads { get; private set; }
    public RenderTexture? Target { get; private set; }
    public (int X, int Y, int Width, int Height) Viewport { get; private set; }
    public Matrix4x4 View { get; private set; }
    public Matrix4x4 Projection { get; private set; }
    public LightingState Lighting { get; private set; }
    public Material? LastMaterial { get; private set; }
    public int LastPass { get; private set; }
    public int LiveMeshes => _meshVersions.Count;
    /// <summary>Debug lines of the last frame that drew any, with the view they were drawn with.</summary>
    public IReadOnlyList<DebugLine> DebugLines => _debugLines;
    public Matrix4x4 DebugLinesView { get; private set; }
    public RenderTexture? DebugLinesTarget { get; private set; }
    readonly List<DebugLine> _debugLines = [];
    int _debugLinesFrame = -1;

    /// <summary>One full-screen draw: its source, its target (null the screen), the shader, the
    /// pass and the material's textures at that moment.</summary>
    public readonly record struct FullScreenDraw(Texture? Source, RenderTexture? Target, string Shader, int Pass,
        IReadOnlyDictionary<string, Texture?> Textures);

    /// <summary>The full-screen draws and the colour clears (by target) since the frame began.</summary>
    public List<FullScreenDraw> FrameBlits { get; } = [];
    public List<RenderTexture?> FrameClears { get; } = [];
    /// <summary>Keeps FrameBlits and FrameClears (off: the headless host records nothing).</summary>
    public bool RecordFrames { get; set; }

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        FrameBlits.Clear();
        FrameClears.Clear();
        Frames++;
        Target = null;
        Viewport = (0, 0, screenWidth, screenHeight);
    }

    public void EndFrame() => Target = null;

    public void UploadMesh(Mesh mesh)
    {
        if (mesh.DeviceHandle == 0 || mesh.DeviceOwner != this) { mesh.DeviceHandle = ++_nextHandle; mesh.DeviceOwner = this; }
        if (_meshVersions.TryGetValue(mesh.DeviceHandle, out int v) && v == mesh.Version) return;
        _meshVersions[mesh.DeviceHandle] = mesh.Version;
        MeshUploads++;
    }

    public void UploadTexture(Texture2D texture)
    {
        if (texture.DeviceHandle == 0 || texture.DeviceOwner != this) { texture.DeviceHandle = ++_nextHandle; texture.DeviceOwner = this; }
        if (_textureVersions.TryGetValue(texture.DeviceHandle, out int v) && v == texture.Version) return;
        _textureVersions[texture.DeviceHandle] = texture.Version;
        TextureUploads++;
    }

    public void PrepareRenderTexture(RenderTexture texture)
    {
        if (texture.DeviceHandle == 0 || texture.DeviceOwner != this) { texture.DeviceHandle = ++_nextHandle; texture.DeviceOwner = this; }
    }

    public void ReleaseMesh(Mesh mesh)
    {
        if (mesh.DeviceOwner != this) return;
        if (mesh.DeviceHandle != 0) _meshVersions.Remove(mesh.DeviceHandle);
        mesh.DeviceHandle = 0;
    }

    public void ReleaseTexture(Texture texture)
    {
        if (texture.DeviceOwner != this) return;
        if (texture.DeviceHandle != 0) { _textureVersions.Remove(texture.DeviceHandle); _clearColors.Remove(texture.DeviceHandle); }
        texture.DeviceHandle = 0;
    }

    public void SetRenderTarget(RenderTexture? target)
    {
        if (target is not null) PrepareRenderTexture(target);
        Target = target;
        Viewport = target is null ? (0, 0, Screen.Width, Screen.Height) : (0, 0, target.Width, target.Height);
    }

    public void SetViewport(int x, int y, int width, int height) => Viewport = (x, y, width, height);

    public void Clear(bool color, bool depth, Color clearColor)
    {
        if (!color) return;
        if (RecordFrames) FrameClears.Add(Target);
        _clearColors[Target?.DeviceHandle ?? 0] = clearColor;
        _clearFrames[Target?.DeviceHandle ?? 0] = Time.FrameCount;
    }

    public void SetCamera(in Matrix4x4 worldToView, in Matrix4x4 projection, Vector3 cameraPosition)
    {
        View = worldToView;
        Projection = projection;
    }

    public void SetLighting(in LightingState lighting) => Lighting = lighting;

    /// <summary>The shader override of the draws in progress.</summary>
    public Shader? ShaderOverride { get; private set; }
    /// <summary>Every mesh draw made with a shader override, by the override's name (counted).</summary>
    public Dictionary<string, int> OverrideDraws { get; } = new(StringComparer.Ordinal);

    public void SetShaderOverride(Shader? shader) => ShaderOverride = shader;

    /// <summary>The frame each target (by handle; 0 the screen) was last cleared in colour.</summary>
    public int LastClearFrame(RenderTexture? target) =>
        _clearFrames.TryGetValue(target?.DeviceHandle ?? 0, out int f) ? f : -1;

    readonly Dictionary<int, int> _clearFrames = [];
    /// <summary>The light map of the last draw (null: none) and its scale and offset.</summary>
    public Texture? LastLightmap { get; private set; }
    public System.Numerics.Vector4 LastLightmapScaleOffset { get; private set; }
    Texture? _lightmap;
    System.Numerics.Vector4 _lightmapST;

    public void SetLightmap(Texture? lightmap, System.Numerics.Vector4 scaleOffset)
    {
        _lightmap = lightmap;
        _lightmapST = scaleOffset;
    }

    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld)
    {
        if (ShaderOverride is { } o) OverrideDraws[o.Name] = OverrideDraws.GetValueOrDefault(o.Name) + 1;
        UploadMesh(mesh);
        foreach (var kv in material.Textures) if (kv.Value is Texture2D t) UploadTexture(t);
        LastMaterial = material;
        LastLightmap = _lightmap;
        LastLightmapScaleOffset = _lightmapST;
        if (_lightmap is Texture2D lm) UploadTexture(lm);
        DrawCalls++;
    }

    public void DrawLines(ReadOnlySpan<DebugLine> lines)
    {
        if (_debugLinesFrame != Frames) { _debugLines.Clear(); _debugLinesFrame = Frames; }
        foreach (var l in lines) _debugLines.Add(l);
        DebugLinesView = View;
        DebugLinesTarget = Target;
    }

    public void DrawFullScreen(Texture? source, Material material, int pass)
    {
        LastMaterial = material;
        LastPass = pass;
        FullScreenDraws++;
        if (RecordFrames) FrameBlits.Add(new FullScreenDraw(source, Target, material.ShaderName, pass, new Dictionary<string, Texture?>(material.Textures)));
        if (source is RenderTexture rt && _clearColors.TryGetValue(rt.DeviceHandle, out var c))
            _clearColors[Target?.DeviceHandle ?? 0] = c;
    }

    public bool ReadPixels(int x, int y, int width, int height, Span<Color32> pixels)
    {
        if (pixels.Length < width * height) return false;
        Color32 c = _clearColors.TryGetValue(Target?.DeviceHandle ?? 0, out var col) ? col : default(Color32);
        pixels[..(width * height)].Fill(c);
        return true;
    }
}
