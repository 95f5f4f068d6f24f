// The window's graphics device: raylib/rlgl over OpenGL 3.3. Meshes become one vertex array per
// mesh with every submesh's triangles in one index buffer (a submesh draws its range); textures
// and render textures become GL textures and framebuffers. This is the one place where engine
// space meets GL: the engine's projection already maps its left-handed view space to GL clip
// space without a mirror, so here the matrices are only transposed into GL's column order, and
// the engine's clockwise front faces are kept by culling GL's (counter-clockwise) front faces.
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMesh = Raylib_cs.Mesh;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace Engine;

/// <summary>
/// Draws the engine's meshes, full-screen passes and debug lines, and keeps the GPU copies they
/// need. Engine objects carry a handle into _meshes or _textures; drawing looks the entry up and
/// uploads again when the object's Version has moved on, so changes reach the GPU at their next
/// use. A frame runs from BeginFrame to EndFrame, which hands raylib its own state back. In
/// between, the target, viewport, camera, lighting, light map and shader override are stored or set
/// first, and later draws read them until they are set again.
/// </summary>
public sealed unsafe class RaylibGraphicsDevice : IGraphicsDevice, IDisposable
{
    /// <summary>
    /// The native arrays inside Mesh stay allocated after the upload, because Fill compares new
    /// data with them to find out which buffers must be sent again.
    /// </summary>
    sealed class GpuMesh
    {
        public RMesh Mesh;
        public int Version = int.MinValue;
        /// <summary>
        /// Sizes and optional streams of the buffers as they now stand; UploadMesh may write in
        /// place only while all four still match the mesh.
        /// </summary>
        public int VertexCount, IndexCount;
        public bool HasColors, HasUV2;
        /// <summary>
        /// Per submesh, the first index and the number of indices in the shared index buffer,
        /// counted in indices and not in bytes or triangles.
        /// </summary>
        public int[] SubStart = [], SubCount = [];
        public bool Uploaded;
    }

    sealed class GpuTexture
    {
        public RTexture Texture;
        /// <summary>
        /// For a render texture, Texture is the colour attachment of Target. Release therefore goes
        /// through Target alone, which frees both; unloading Texture as well would free it twice.
        /// </summary>
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version = int.MinValue;
        public int Width, Height;
        /// <summary>
        /// The sampler settings last applied to the GL texture, compared with the engine texture's
        /// so that a changed filter or wrap mode is noticed.
        /// </summary>
        public FilterMode Filter;
        public TextureWrapMode Wrap;
    }

    /// <summary>
    /// Chooses where BindUniforms looks and how it sends the value. Only Float (its X) and Vector
    /// use Uniform.Default; a missing matrix becomes identity and a missing texture becomes white.
    /// </summary>
    enum UniformKind { Float, Vector, Texture, Matrix }

    /// <summary>A material property a program reads, under the same name, with the value used
    /// when neither the material nor the global properties have one.</summary>
    readonly record struct Uniform(string Name, UniformKind Kind, Vector4 Default = default);

    sealed class Program
    {
        public RShader Shader;
        /// <summary>
        /// Uniform locations, -1 where the program has no such uniform. Drawing code can offer a
        /// value to any program, because the Set helpers skip negative locations.
        /// </summary>
        public int Mvp, Model, Projector, Color, TexST, CameraPos, LightDir, LightColor, Ambient, FogColor, FogParams, Texture0, Amount, SkyColor, HorizonColor, UnitLight, Lightmap, UseLightmap, LightmapST, ClipArea, ClipOrigin;
        public int Pass, TexelSize, GreyOn, ShadowOn;
        public Uniform[] Uniforms = [];
        /// <summary>
        /// Runs parallel to Uniforms: Locations[i] belongs to Uniforms[i].
        /// </summary>
        public int[] Locations = [];
        /// <summary>A multi-pass program compiled once per pass, the pass a constant in each (no
        /// branching per pixel on the pass); empty for single-pass programs.</summary>
        public Program[] Passes = [];
    }

    /// <summary>
    /// Load searches for this exact text and replaces it, so a multi-pass fragment shader must
    /// declare its pass with the same spelling and spacing.
    /// </summary>
    const string PassUniform = "uniform int _Pass;";
    /// <summary>
    /// Each multi-pass shader is compiled this many times, however many passes it tells apart. A
    /// shader with more passes needs a larger number here, since DrawFullScreen clamps to the
    /// compiled ones.
    /// </summary>
    const int MaxPasses = 4;

    /// <summary>
    /// The order of texture entries in a uniform list decides their texture slots, as BindUniforms
    /// hands slots out while it walks the list.
    /// </summary>
    static readonly Uniform[] DissolveUniforms =
        [new("_DissolveMap", UniformKind.Texture), new("_DissolveThreshold", UniformKind.Float)];

    /// <summary>
    /// Entry 0 stays null in both lists, so a handle of 0 can mean "no GPU copy yet".
    /// </summary>
    readonly List<GpuMesh?> _meshes = [null];
    readonly List<GpuTexture?> _textures = [null];
    /// <summary>
    /// Handles of released entries, taken again before the lists grow.
    /// </summary>
    readonly Stack<int> _freeMeshes = new(), _freeTextures = new();
    /// <summary>
    /// Indexed by the numeric value of ShaderProgram and sized by the number of its values, so
    /// those values must all lie below that count.
    /// </summary>
    readonly Program[] _programs = new Program[Enum.GetValues<ShaderProgram>().Length];
    Shader? _override;
    RTexture _white;
    RMesh _quad;
    /// <summary>
    /// Names of meshes already reported as too large, so that a mesh drawn every frame logs its
    /// error once and not each time.
    /// </summary>
    readonly HashSet<string> _reported = [];

    Matrix4x4 _view, _proj, _viewProj;
    Vector3 _cameraPos;
    LightingState _lighting;
    RenderTexture? _target;
    int _screenW, _screenH;
    Matrix4x4 _savedProjection, _savedModelview;
    bool _inFrame;

    public bool IsHeadless => false;

    /// <summary>Needs an open raylib window (an OpenGL context).</summary>
    public RaylibGraphicsDevice()
    {
        // A float uniform reads only X of its default, so this one vector serves as 1 for floats
        // and as white or all ones for vectors.
        var one = Vector4.One;
        _programs[(int)ShaderProgram.Unlit] = Load(RaylibShaders.MeshVertex, RaylibShaders.UnlitFragment,
            DissolveUniforms);
        _programs[(int)ShaderProgram.Diffuse] = Load(RaylibShaders.MeshVertex, RaylibShaders.DiffuseFragment,
            [new("_ShadowMatrix", UniformKind.Matrix), new("_ShadowTexture", UniformKind.Texture), .. DissolveUniforms]);
        _programs[(int)ShaderProgram.Blit] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.BlitFragment, []);
        _programs[(int)ShaderProgram.Grey] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.GreyFragment, []);
        _programs[(int)ShaderProgram.SkyGradient] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.SkyFragment, DissolveUniforms);
        _programs[(int)ShaderProgram.Projector] = Load(RaylibShaders.ProjectorVertex, RaylibShaders.ProjectorFragment, []);
        _programs[(int)ShaderProgram.GaussianBlur] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.GaussianBlurFragment,
            [new("_BlurSize", UniformKind.Float, one)]);
        _programs[(int)ShaderProgram.Bloom] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.BloomFragment,
        [
            new("_colorThreshold", UniformKind.Vector, new Vector4(0.5f)), new("_samplerScale", UniformKind.Float, one),
            new("_BlurTex", UniformKind.Texture), new("_BlurTexTemp", UniformKind.Texture),
            new("_bloomColor", UniformKind.Vector, one), new("_bloomFactor", UniformKind.Float, new Vector4(0.5f)),
        ]);
        _programs[(int)ShaderProgram.RadialBlur] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.RadialBlurFragment,
        [
            new("_SampleDist", UniformKind.Float, new Vector4(0.17f)), new("_SampleStrength", UniformKind.Float, new Vector4(2.09f)),
            new("_BlurTex", UniformKind.Texture),
        ]);
        _programs[(int)ShaderProgram.WaterWave] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.WaterWaveFragment,
        [
            new("_Time", UniformKind.Vector), new("_distanceFactor", UniformKind.Float, new Vector4(60f)),
            new("_timeFactor", UniformKind.Float, new Vector4(-30f)), new("_totalFactor", UniformKind.Float, one),
            new("_waveWidth", UniformKind.Float, new Vector4(0.3f)), new("_curWaveDis", UniformKind.Float),
        ]);
        _programs[(int)ShaderProgram.PostStack] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.PostStackFragment,
        [
            new("_Saturation", UniformKind.Float, one), new("_Contrast", UniformKind.Float, one),
            new("_Brightness", UniformKind.Float, one), new("_Vignette", UniformKind.Float), new("_Tint", UniformKind.Vector, one),
            new("_BloomTex", UniformKind.Texture), new("_BloomFactor", UniformKind.Float),
        ]);
        _programs[(int)ShaderProgram.DepthEncode] = Load(RaylibShaders.MeshVertex, RaylibShaders.DepthFragment, []);
        _programs[(int)ShaderProgram.ShadowCaster] = Load(RaylibShaders.MeshVertex, RaylibShaders.ShadowCasterFragment,
            [new("_ShadowColor", UniformKind.Vector, new Vector4(0f, 0f, 0f, 0.6f))]);
        _programs[(int)ShaderProgram.DepthBlit] = Load(RaylibShaders.FullScreenVertex, RaylibShaders.DepthBlitFragment,
            [new("_CameraDepthTexture", UniformKind.Texture)]);
        _programs[(int)ShaderProgram.UnlitClip] = Load(RaylibShaders.ClipVertex, RaylibShaders.UnlitClipFragment, []);
        uint white = 0xFFFFFFFFu;
        // One white pixel, bound wherever a texture is null or destroyed, so that samplers always
        // have something to read.
        _white = new RTexture { Id = Rlgl.LoadTexture(&white, 1, 1, PixelFormat.UncompressedR8G8B8A8, 1), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _quad = BuildQuad();
    }

    static Program Load(string vs, string fs, Uniform[] uniforms)
    {
        if (!fs.Contains(PassUniform, StringComparison.Ordinal)) return LoadOne(vs, fs, uniforms);
        var passes = new Program[MaxPasses];
        // With the pass fixed as a constant, each variant has no _Pass uniform left; its Pass
        // location is -1 and DrawFullScreen does not set it.
        for (int i = 0; i < MaxPasses; i++)
            passes[i] = LoadOne(vs, fs.Replace(PassUniform, "const int _Pass = " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + ";"), uniforms);
        // The first variant doubles as the entry kept in _programs and lists itself as Passes[0].
        // Dispose relies on this: it unloads either the program or its passes, never both.
        passes[0].Passes = passes;
        return passes[0];
    }

    static Program LoadOne(string vs, string fs, Uniform[] uniforms)
    {
        var s = LoadShaderFromMemory(vs, fs);
        var p = new Program
        {
            Shader = s,
            Mvp = GetShaderLocation(s, "mvp"), Model = GetShaderLocation(s, "matModel"), Projector = GetShaderLocation(s, "projector"),
            Color = GetShaderLocation(s, "colDiffuse"), TexST = GetShaderLocation(s, "texST"),
            CameraPos = GetShaderLocation(s, "cameraPos"), LightDir = GetShaderLocation(s, "lightDir"),
            LightColor = GetShaderLocation(s, "lightColor"), Ambient = GetShaderLocation(s, "ambient"),
            FogColor = GetShaderLocation(s, "fogColor"), FogParams = GetShaderLocation(s, "fogParams"),
            Texture0 = GetShaderLocation(s, "texture0"), Amount = GetShaderLocation(s, "amount"),
            SkyColor = GetShaderLocation(s, "skyColor"), HorizonColor = GetShaderLocation(s, "horizonColor"),
            Pass = GetShaderLocation(s, "_Pass"), TexelSize = GetShaderLocation(s, "_MainTex_TexelSize"),
            GreyOn = GetShaderLocation(s, "greyOn"), ShadowOn = GetShaderLocation(s, "shadowOn"),
            Uniforms = uniforms,
            UnitLight = GetShaderLocation(s, "unitLight"),
            Lightmap = GetShaderLocation(s, "lightmap"), UseLightmap = GetShaderLocation(s, "useLightmap"),
            LightmapST = GetShaderLocation(s, "lightmapST"),
            ClipArea = GetShaderLocation(s, "clipArea"), ClipOrigin = GetShaderLocation(s, "clipOrigin"),
        };
        p.Locations = new int[uniforms.Length];
        for (int i = 0; i < uniforms.Length; i++) p.Locations[i] = GetShaderLocation(s, uniforms[i].Name);
        // The sampler units never change for these two, and a program keeps its uniform values, so
        // setting them once at load is enough: unit 0 for the main texture, 1 for the light map.
        if (p.Texture0 >= 0) SetShaderValue(s, p.Texture0, 0, ShaderUniformDataType.Sampler2D);
        if (p.Lightmap >= 0) SetShaderValue(s, p.Lightmap, 1, ShaderUniformDataType.Sampler2D);
        return p;
    }

    static RMesh BuildQuad()
    {
        var m = new RMesh { VertexCount = 4, TriangleCount = 2 };
        // Allocated with raylib's own allocator because UnloadMesh later frees these arrays with
        // the matching call; managed memory must not be put here.
        m.Vertices = (float*)MemAlloc(4 * 3 * sizeof(float));
        m.TexCoords = (float*)MemAlloc(4 * 2 * sizeof(float));
        m.Indices = (ushort*)MemAlloc(6 * sizeof(ushort));
        // Corners run from -1 to 1 with z at 0, which covers clip space from edge to edge. The
        // texture coordinates run from 0 to 1 with v upwards, so (0, 0) sits at the bottom left.
        float[] v = [-1, -1, 0, -1, 1, 0, 1, 1, 0, 1, -1, 0];
        float[] t = [0, 0, 0, 1, 1, 1, 1, 0];
        ushort[] i = [0, 2, 1, 0, 3, 2];
        for (int k = 0; k < v.Length; k++) m.Vertices[k] = v[k];
        for (int k = 0; k < t.Length; k++) m.TexCoords[k] = t[k];
        for (int k = 0; k < i.Length; k++) m.Indices[k] = i[k];
        Raylib.UploadMesh(ref m, false);
        return m;
    }

    // ---- frame ----

    public void BeginFrame(int screenWidth, int screenHeight)
    {
        // Sends whatever raylib has queued so far, so that it is drawn with raylib's state and not
        // with the state the engine is about to set.
        Rlgl.DrawRenderBatchActive();
        _screenW = screenWidth;
        _screenH = screenHeight;
        // The engine's DrawLines replaces rlgl's matrices for a while; these copies let EndFrame
        // put back what the host had before the frame.
        _savedProjection = Rlgl.GetMatrixProjection();
        _savedModelview = Rlgl.GetMatrixModelview();
        _inFrame = true;
    }

    public void EndFrame()
    {
        // Must come first: it leaves any framebuffer still bound, so that the state and viewport
        // set below apply to the window.
        SetRenderTarget(null);
        Rlgl.DisableShader();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // Back to raylib's usual culling of back faces (1); ApplyBlend switches to culling front
        // faces (0) for the engine's meshes.
        Rlgl.SetCullFace(1);
        Rlgl.EnableBackfaceCulling();
        Rlgl.Viewport(0, 0, _screenW, _screenH);
        // Without a matching BeginFrame there are no saved matrices to restore, so a stray
        // EndFrame leaves rlgl's matrices alone.
        if (_inFrame)
        {
            Rlgl.SetMatrixProjection(_savedProjection);
            Rlgl.SetMatrixModelView(_savedModelview);
        }
        _inFrame = false;
    }

    // ---- resources ----

    GpuMesh? MeshOf(Mesh mesh, bool create)
    {
        // A handle counts only if this device issued it and its entry still exists. A handle from
        // another device, or one left from before Dispose, fails one of these tests and the mesh
        // is treated as new.
        if (mesh.DeviceOwner == this && mesh.DeviceHandle > 0 && mesh.DeviceHandle < _meshes.Count && _meshes[mesh.DeviceHandle] is { } g) return g;
        if (!create) return null;
        // The most recently freed handle is used first; otherwise the list grows by one empty
        // entry that is filled just below.
        int h = _freeMeshes.Count > 0 ? _freeMeshes.Pop() : Add(_meshes);
        var gm = new GpuMesh();
        _meshes[h] = gm;
        mesh.DeviceHandle = h;
        mesh.DeviceOwner = this;
        return gm;
    }

    static int Add<T>(List<T?> list) where T : class { list.Add(null); return list.Count - 1; }

    public void UploadMesh(Mesh mesh)
    {
        var g = MeshOf(mesh, true)!;
        // The usual path for a mesh that has not changed since its last draw. Code that edits a
        // mesh must change its Version, or the edit stays invisible here.
        if (g.Version == mesh.Version && g.Uploaded) return;
        int n = mesh.VertexCount;
        int subs = mesh.SubMeshCount;
        int indexTotal = 0;
        // All submeshes share one index buffer, so its length is the sum over them: submeshes with
        // 6 and 3 indices need 9.
        for (int s = 0; s < subs; s++) indexTotal += mesh.GetTriangleSpan(s).Length;
        // Indices are stored as 16-bit values, so larger meshes are turned away before anything is
        // allocated. One that has never been uploaded stays not Uploaded, and DrawMesh skips it.
        if (n > 65535)
        {
            if (_reported.Add(mesh.Name)) Debug.LogError($"RaylibGraphicsDevice: mesh '{mesh.Name}' has {n} vertices; at most 65535 can be drawn");
            g.Version = mesh.Version;
            return;
        }
        // Colours and second texture coordinates count only when there is exactly one per vertex;
        // a partial array is treated as absent.
        bool hasColors = mesh.ColorSpan.Length == n && n > 0;
        bool hasUV2 = mesh.UV2Span.Length == n && n > 0;
        // Buffers can be rewritten in place only if every size and the set of streams are the
        // same. Any difference means new native arrays and a new vertex array.
        bool reuse = g.Uploaded && g.VertexCount == n && g.IndexCount == indexTotal && g.HasColors == hasColors && g.HasUV2 == hasUV2;
        if (!reuse)
        {
            if (g.Uploaded) UnloadMesh(g.Mesh);
            g.Mesh = new RMesh { VertexCount = n, TriangleCount = indexTotal / 3 };
            // Sizes are in bytes: 12 for a position or normal, 8 for a UV pair, 4 for a packed
            // colour, 2 for an index. A quad with 4 vertices and 6 indices takes 48, 32, 16 and 12
            // bytes. The minimum of 1 avoids a zero-sized allocation for an empty mesh.
            g.Mesh.Vertices = (float*)MemAlloc((uint)Math.Max(1, n * 12));
            g.Mesh.TexCoords = (float*)MemAlloc((uint)Math.Max(1, n * 8));
            g.Mesh.Normals = (float*)MemAlloc((uint)Math.Max(1, n * 12));
            if (hasColors) g.Mesh.Colors = (byte*)MemAlloc((uint)Math.Max(1, n * 4));
            if (hasUV2) g.Mesh.TexCoords2 = (float*)MemAlloc((uint)Math.Max(1, n * 8));
            g.Mesh.Indices = (ushort*)MemAlloc((uint)Math.Max(1, indexTotal * 2));
        }
        // Has to be sized before Fill, which writes each submesh's range into these arrays.
        if (g.SubStart.Length != subs) { g.SubStart = new int[subs]; g.SubCount = new int[subs]; }
        Fill(mesh, g, n, hasColors, out bool indicesChanged, out bool uvChanged, out bool colorsChanged);
        if (hasUV2) MemoryMarshal.AsBytes(mesh.UV2Span).CopyTo(new Span<byte>(g.Mesh.TexCoords2, n * 8));
        if (!reuse)
        {
            // The qualified name is needed: plain UploadMesh would find this class's own method.
            // True asks raylib for dynamic buffers, as later versions are written over them. Mesh
            // is passed by reference so that raylib can store the new vertex array and buffer ids
            // in it.
            if (n > 0 && indexTotal > 0) Raylib.UploadMesh(ref g.Mesh, true);
            g.Uploaded = true;
        }
        else if (n > 0 && indexTotal > 0)
        {
            // The second argument is raylib's buffer slot: 0 positions, 1 UVs, 2 normals, 3
            // colours, 5 second UVs, 6 indices. Positions and normals are sent on each new
            // version, while UVs, colours and indices are sent only if Fill found a difference.
            UpdateMeshBuffer(g.Mesh, 0, g.Mesh.Vertices, n * 12, 0);
            UpdateMeshBuffer(g.Mesh, 2, g.Mesh.Normals, n * 12, 0);
            if (uvChanged) UpdateMeshBuffer(g.Mesh, 1, g.Mesh.TexCoords, n * 8, 0);
            if (colorsChanged && hasColors) UpdateMeshBuffer(g.Mesh, 3, g.Mesh.Colors, n * 4, 0);
            if (hasUV2) UpdateMeshBuffer(g.Mesh, 5, g.Mesh.TexCoords2, n * 8, 0);
            if (indicesChanged) UpdateMeshBuffer(g.Mesh, 6, g.Mesh.Indices, indexTotal * 2, 0);
        }
        // Recorded only now that the buffers match, because the reuse test above needed the
        // previous values.
        g.VertexCount = n;
        g.IndexCount = indexTotal;
        g.HasColors = hasColors;
        g.HasUV2 = hasUV2;
        g.Version = mesh.Version;
    }

    static void Fill(Mesh mesh, GpuMesh g, int n, bool hasColors, out bool indicesChanged, out bool uvChanged, out bool colorsChanged)
    {
        var rm = g.Mesh;
        // Written into the native arrays that raylib keeps for the mesh; the changed flags matter
        // only on the reuse path, since new buffers are uploaded whole.
        MemoryMarshal.AsBytes(mesh.VertexSpan).CopyTo(new Span<byte>(rm.Vertices, n * 12));
        var normals = new Span<Vector3>(rm.Normals, n);
        var src = mesh.NormalSpan;
        // Normals that are missing or do not match the vertex count are replaced by straight up,
        // so lighting still gets a unit-length direction.
        if (src.Length == n) src.CopyTo(normals); else normals.Fill(new Vector3(0f, 1f, 0f));

        var uv = new Span<Vector2>(rm.TexCoords, n);
        var suv = mesh.UVSpan;
        uvChanged = false;
        for (int i = 0; i < n; i++)
        {
            // Vertices beyond the end of the UV array get (0, 0), so a short or empty UV array is
            // accepted.
            var v = i < suv.Length ? suv[i] : default;
            if (uv[i] != v) { uv[i] = v; uvChanged = true; }
        }

        colorsChanged = false;
        if (hasColors)
        {
            var c = mesh.ColorSpan;
            var dst = new Span<uint>(rm.Colors, n);
            for (int i = 0; i < n; i++)
            {
                // Compared in packed form, so a colour change too small to alter any packed byte
                // causes no upload.
                uint p = Texture2D.Pack(c[i]);
                if (dst[i] != p) { dst[i] = p; colorsChanged = true; }
            }
        }

        indicesChanged = false;
        int at = 0;
        var idx = rm.Indices;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            var tris = mesh.GetTriangleSpan(s);
            // The ranges are running totals: submeshes of 6 and 3 indices get starts 0 and 6 with
            // counts 6 and 3. An empty submesh gets a count of 0, which DrawMesh skips.
            g.SubStart[s] = at;
            g.SubCount[s] = tris.Length;
            for (int k = 0; k < tris.Length; k++)
            {
                // UploadMesh lets at most 65535 vertices through, so the highest index of a real
                // vertex is 65534 and fits in 16 bits.
                ushort value = (ushort)tris[k];
                if (idx[at] != value) { idx[at] = value; indicesChanged = true; }
                at++;
            }
        }
    }

    GpuTexture TextureOf(Texture tex)
    {
        // The same handle test as in MeshOf, but this one always creates a missing entry. The new
        // entry has no GL texture yet; the caller, UploadTexture or PrepareRenderTexture, has to
        // fill it.
        if (tex.DeviceOwner == this && tex.DeviceHandle > 0 && tex.DeviceHandle < _textures.Count && _textures[tex.DeviceHandle] is { } g) return g;
        int h = _freeTextures.Count > 0 ? _freeTextures.Pop() : Add(_textures);
        var gt = new GpuTexture();
        _textures[h] = gt;
        tex.DeviceHandle = h;
        tex.DeviceOwner = this;
        return gt;
    }

    public void UploadTexture(Texture2D texture)
    {
        var g = TextureOf(texture);
        // Filter and wrap mode are compared separately from Version, so a change to either gets
        // through even if the pixels' version stays the same.
        if (g.Version == texture.Version && g.Texture.Id != 0 && g.Filter == texture.FilterMode && g.Wrap == texture.WrapMode) return;
        var px = texture.PixelSpan;
        fixed (uint* p = px)
        {
            // With the same size the pixels go into the existing GL texture and its id stays
            // valid; another size needs a new texture, and the old one is freed first.
            if (g.Texture.Id != 0 && g.Width == texture.Width && g.Height == texture.Height)
                UpdateTexture(g.Texture, p);
            else
            {
                if (g.Texture.Id != 0) UnloadTexture(g.Texture);
                g.Texture = new RTexture
                {
                    Id = Rlgl.LoadTexture(p, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1),
                    Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
        }
        // Needed on both paths: a new GL texture starts without the engine's settings, and an
        // existing one may be here only because they changed.
        ApplySampler(g.Texture, texture);
        g.Width = texture.Width;
        g.Height = texture.Height;
        g.Filter = texture.FilterMode;
        g.Wrap = texture.WrapMode;
        g.Version = texture.Version;
    }

    static void ApplySampler(RTexture t, Texture tex)
    {
        // Every filter mode but Point becomes bilinear. The textures are made with a single mip
        // level, so there is nothing for a trilinear filter to blend.
        SetTextureFilter(t, tex.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        SetTextureWrap(t, tex.WrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }

    public void PrepareRenderTexture(RenderTexture texture)
    {
        var g = TextureOf(texture);
        // An existing framebuffer of the right size is kept with its contents, and at most the
        // sampler is refreshed. Otherwise a new one is loaded and what was drawn in the old one is
        // lost.
        if (g.IsTarget && g.Target.Id != 0 && g.Width == texture.Width && g.Height == texture.Height)
        {
            if (g.Filter != texture.FilterMode || g.Wrap != texture.WrapMode)
            {
                ApplySampler(g.Texture, texture);
                g.Filter = texture.FilterMode;
                g.Wrap = texture.WrapMode;
            }
            return;
        }
        if (g.IsTarget && g.Target.Id != 0) UnloadRenderTexture(g.Target);
        // Flushes queued raylib drawing while the present framebuffer is still bound, before
        // loading another one changes the binding.
        Rlgl.DrawRenderBatchActive();
        g.Target = LoadRenderTexture(texture.Width, texture.Height);
        g.Texture = g.Target.Texture;
        g.IsTarget = true;
        g.Width = texture.Width;
        g.Height = texture.Height;
        g.Filter = texture.FilterMode;
        g.Wrap = texture.WrapMode;
        ApplySampler(g.Texture, texture);
        // Loading a framebuffer binds the screen again; keep drawing where we were.
        if (_target is not null && !ReferenceEquals(_target, texture)) BindTarget(_target);
    }

    public void ReleaseMesh(Mesh mesh)
    {
        // Looks up without creating, so releasing a mesh that was never uploaded does nothing.
        var g = MeshOf(mesh, false);
        if (g is null) return;
        if (g.Uploaded) UnloadMesh(g.Mesh);
        // The entry is emptied and the mesh's handle cleared together. If the mesh kept its
        // handle, it would draw another mesh's buffers once the handle is given out again.
        _meshes[mesh.DeviceHandle] = null;
        _freeMeshes.Push(mesh.DeviceHandle);
        mesh.DeviceHandle = 0;
        mesh.DeviceOwner = null;
    }

    public void ReleaseTexture(Texture texture)
    {
        if (texture.DeviceOwner != this || texture.DeviceHandle <= 0 || texture.DeviceHandle >= _textures.Count) return;
        var g = _textures[texture.DeviceHandle];
        if (g is null) return;
        // Goes back to the window before the framebuffer is deleted, so that _target does not keep
        // pointing to a texture with no GPU copy.
        if (ReferenceEquals(_target, texture)) SetRenderTarget(null);
        if (g.IsTarget) UnloadRenderTexture(g.Target);
        else if (g.Texture.Id != 0) UnloadTexture(g.Texture);
        _textures[texture.DeviceHandle] = null;
        _freeTextures.Push(texture.DeviceHandle);
        texture.DeviceHandle = 0;
        texture.DeviceOwner = null;
    }

    uint TextureId(Texture? tex)
    {
        // Every texture bound for drawing comes through here, which is what brings its GPU copy up
        // to date. Null and destroyed textures give the white pixel, so callers need no check of
        // their own.
        switch (tex)
        {
            case null: return _white.Id;
            case Texture2D t2:
                if (t2._destroyed) return _white.Id;
                UploadTexture(t2);
                return TextureOf(t2).Texture.Id;
            case RenderTexture rt:
                if (rt._destroyed) return _white.Id;
                PrepareRenderTexture(rt);
                return TextureOf(rt).Texture.Id;
            default: return _white.Id;
        }
    }

    // ---- targets and state ----

    public void SetRenderTarget(RenderTexture? target)
    {
        // Queued drawing belongs to the target bound up to now and must reach it before the
        // switch.
        Rlgl.DrawRenderBatchActive();
        if (target is null || target._destroyed)
        {
            Rlgl.DisableFramebuffer();
            _target = null;
            // Before the first BeginFrame the stored size is still 0, and the size from Screen is
            // used instead.
            Rlgl.Viewport(0, 0, _screenW > 0 ? _screenW : Screen.Width, _screenH > 0 ? _screenH : Screen.Height);
            return;
        }
        // Creates or resizes the framebuffer before it is bound, since BindTarget reads its id.
        PrepareRenderTexture(target);
        _target = target;
        BindTarget(target);
        Rlgl.Viewport(0, 0, target.Width, target.Height);
    }

    void BindTarget(RenderTexture target)
    {
        var g = TextureOf(target);
        Rlgl.EnableFramebuffer(g.Target.Id);
    }

    /// <summary>
    /// The last rectangle given to SetViewport. Clear is limited to it, and SetRenderTarget does
    /// not update it, so call SetViewport after changing the target and before clearing.
    /// </summary>
    int _vx, _vy, _vw, _vh;

    public void SetViewport(int x, int y, int width, int height)
    {
        _vx = x; _vy = y; _vw = width; _vh = height;
        Rlgl.Viewport(x, y, width, height);
    }

    public void Clear(bool color, bool depth, Color clearColor)
    {
        if (!color && !depth) return;
        Rlgl.EnableScissorTest();
        // A GL clear ignores the viewport but obeys the scissor rectangle, so this is what keeps
        // one camera's clear from wiping the rest of the target.
        Rlgl.Scissor(_vx, _vy, _vw, _vh);
        var c = (Color32)clearColor;
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // The clear call covers colour as well as depth; masking colour writes makes a depth-only
        // clear leave the picture alone. The mask is lifted again right after.
        if (!color) Rlgl.ColorMask(false, false, false, false);
        // GL also skips the depth clear while depth writes are off, and the previous draw may have
        // turned them off.
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers(); // depth is always cleared with it
        if (!color) Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
    }

    public void SetCamera(in Matrix4x4 worldToView, in Matrix4x4 projection, Vector3 cameraPosition)
    {
        _view = worldToView;
        _proj = projection;
        // Row-vector order, as System.Numerics uses it: a point goes through the view first and
        // then the projection. DrawMesh puts localToWorld in front for the same reason.
        _viewProj = worldToView * projection;
        _cameraPos = cameraPosition;
    }

    public void SetLighting(in LightingState lighting) => _lighting = lighting;

    /// <summary>
    /// Kept between draws and read only by the Diffuse program, so a mesh without a light map needs
    /// SetLightmap(null, ...) before it if the previous one had it.
    /// </summary>
    Texture? _lightmap;
    Vector4 _lightmapST;

    public void SetLightmap(Texture? lightmap, Vector4 scaleOffset)
    {
        _lightmap = lightmap;
        _lightmapST = scaleOffset;
    }

    void ApplyBlend(Shader shader)
    {
        if (shader.Blend == BlendMode.Opaque) Rlgl.DisableColorBlend();
        else
        {
            Rlgl.EnableColorBlend();
            Rlgl.SetBlendMode(shader.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        }
        if (shader.ZWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        // 0 selects front-face culling in rlgl. Changing it to 1 would show the inside of every
        // one-sided mesh.
        if (shader.TwoSided) Rlgl.DisableBackfaceCulling();
        else { Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); }
    }

    /// <summary>
    /// While this is set, DrawMesh takes its program and render state from here but still reads
    /// colours, textures and floats from each mesh's own material. Null ends the override.
    /// </summary>
    public void SetShaderOverride(Shader? shader) => _override = shader;

    /// <summary>Sets the program's material uniforms from the material (else the global
    /// properties, else the defaults); textures go to the slots from 2 on (0 is the main texture,
    /// 1 the light map). Answers the slot after the last one used.</summary>
    int BindUniforms(Program prog, Material material)
    {
        // Slots are given only to textures the program really has. For Diffuse with both samplers
        // present, _ShadowTexture gets 2, _DissolveMap gets 3 and the result is 4.
        int slot = FirstPropertySlot;
        var uniforms = prog.Uniforms;
        for (int i = 0; i < uniforms.Length; i++)
        {
            int loc = prog.Locations[i];
            // A uniform the program lacks is skipped before any lookup, so it takes no texture
            // slot.
            if (loc < 0) continue;
            var u = uniforms[i];
            switch (u.Kind)
            {
                case UniformKind.Float:
                    SetFloat(loc, material.Floats.TryGetValue(u.Name, out float f) ? f
                        : Engine.Shader.TryGetGlobalFloat(u.Name, out float gf) ? gf : u.Default.X);
                    break;
                case UniformKind.Vector:
                    Vector4 v;
                    // Colours come before vectors: a name set as both in the material uses the
                    // colour.
                    if (material.Colors.TryGetValue(u.Name, out var col)) v = col;
                    else if (material.Vectors.TryGetValue(u.Name, out var vec)) v = vec;
                    else if (!Engine.Shader.TryGetGlobalVector(u.Name, out v)) v = u.Default;
                    SetVec4(loc, v);
                    break;
                case UniformKind.Matrix:
                    // Material first, then global, then identity. The transpose moves the
                    // translation from M41-M43 to M14-M34, where raylib's matrix layout expects
                    // it.
                    if (!material.TryGetMatrix(u.Name, out var m) && !Engine.Shader.TryGetGlobalMatrix(u.Name, out m)) m = Matrix4x4.Identity;
                    Rlgl.SetUniformMatrix(loc, Matrix4x4.Transpose(m));
                    break;
                case UniformKind.Texture:
                    // A material entry that holds null counts as unset and falls through to the
                    // global texture; if that is missing too, TextureId gives white.
                    if (!material.Textures.TryGetValue(u.Name, out var t) || t is null) Engine.Shader.TryGetGlobalTexture(u.Name, out t);
                    uint id = TextureId(t);
                    Rlgl.ActiveTextureSlot(slot);
                    Rlgl.EnableTexture(id);
                    int unit = slot;
                    Rlgl.SetUniform(loc, &unit, (int)ShaderUniformDataType.Int, 1);
                    slot++;
                    break;
            }
        }
        Rlgl.ActiveTextureSlot(0);
        return slot;
    }

    const int FirstPropertySlot = 2;

    static void UnbindSlots(int end)
    {
        // end is exclusive, as BindUniforms returns it: 4 clears slots 2 and 3, and 2 clears
        // nothing. Slots 0 and 1 are cleared by the drawing code itself.
        for (int s = FirstPropertySlot; s < end; s++)
        {
            Rlgl.ActiveTextureSlot(s);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
    }

    /// <summary>
    /// Separates programs fed by mesh vertices from those made for the full-screen quad. DrawMesh
    /// falls back to Unlit for the second kind and DrawFullScreen to Blit for the first. A new mesh
    /// program must be added here or it will be drawn as Unlit.
    /// </summary>
    static bool IsMeshProgram(ShaderProgram p) =>
        p is ShaderProgram.Unlit or ShaderProgram.Diffuse or ShaderProgram.Projector or ShaderProgram.DepthEncode or ShaderProgram.ShadowCaster
            or ShaderProgram.UnlitClip;

    // ---- drawing ----

    public void DrawMesh(Mesh mesh, int subMesh, Material material, in Matrix4x4 localToWorld)
    {
        UploadMesh(mesh);
        var g = MeshOf(mesh, false);
        // The unsigned comparison rejects negative submesh numbers as well, since -1 becomes
        // 4294967295. Empty submeshes and meshes that could not be uploaded are skipped before any
        // GL state changes.
        if (g is null || !g.Uploaded || (uint)subMesh >= (uint)g.SubCount.Length || g.SubCount[subMesh] == 0) return;
        var shader = _override ?? material.Shader;
        var prog = IsMeshProgram(shader.Program) ? _programs[(int)shader.Program] : _programs[(int)ShaderProgram.Unlit];
        var s = prog.Shader;

        Rlgl.EnableDepthTest();
        ApplyBlend(shader);
        Rlgl.EnableShader(s.Id);
        // Combines model, view and projection on the CPU in row-vector order, then transposes once
        // for GL.
        Rlgl.SetUniformMatrix(prog.Mvp, Matrix4x4.Transpose(localToWorld * _viewProj));
        Rlgl.SetUniformMatrix(prog.Model, Matrix4x4.Transpose(localToWorld));
        SetVec4(prog.Color, MainColor(material));
        material.TryGetTextureST("_MainTex", out var st);
        SetVec4(prog.TexST, st);
        SetVec3(prog.CameraPos, _cameraPos);
        if (shader.Program == ShaderProgram.Diffuse)
        {
            // Lighting is sent on each Diffuse draw, so a SetLighting call between two meshes
            // affects the second one only.
            SetVec3(prog.LightDir, Vector3.Normalize(_lighting.LightDirection));
            var lc = _lighting.LightColor;
            SetVec3(prog.LightColor, new Vector3(lc.R, lc.G, lc.B));
            var am = _lighting.Ambient;
            SetVec3(prog.Ambient, new Vector3(am.R, am.G, am.B));
            SetVec4(prog.FogColor, _lighting.FogColor);
            // The shader receives the fog mode as a number: 0 for no fog, 1 for linear and
            // anything else, 2 for exponential, 3 for exponential squared. It travels in the third
            // component, beside start, end and density.
            float mode = !_lighting.Fog ? 0f : _lighting.FogMode switch
            {
                FogMode.Exponential => 2f,
                FogMode.ExponentialSquared => 3f,
                _ => 1f,
            };
            SetVec4(prog.FogParams, new Vector4(_lighting.FogStart, _lighting.FogEnd, mode, _lighting.FogDensity));
            // Only a shadow texture in the material itself turns this on; a global one does not,
            // although BindUniforms would bind it.
            SetFloat(prog.ShadowOn, material.Textures.TryGetValue("_ShadowTexture", out var shadowTex) && shadowTex is not null ? 1f : 0f);
            SetVec2(prog.UnitLight, UnitLight(material));
            SetFloat(prog.UseLightmap, _lightmap is null ? 0f : 1f);
            SetVec4(prog.LightmapST, _lightmapST);
        }
        if (shader.Program == ShaderProgram.UnlitClip)
        {
            SetVec4(prog.ClipArea, material.GetVector(Shader.ClipAreaProperty));
            var o = material.GetVector(Shader.ClipOriginProperty);
            SetVec2(prog.ClipOrigin, new Vector2(o.X, o.Y));
        }
        SetFloat(prog.GreyOn, shader.DissolvesToGrey ? 1f : 0f);
        int slots = BindUniforms(prog, material);
        Texture? main = material.GetTexture("_MainTex");
        if (shader.Program == ShaderProgram.Projector)
        {
            if (prog.Projector >= 0) Rlgl.SetUniformMatrix(prog.Projector, Matrix4x4.Transpose(material.GetMatrix("_Projector")));
            // A projector's own main texture wins, and _ShadowTex is used only when there is none.
            main ??= material.GetTexture("_ShadowTex");
        }
        // Kept in a variable because the same answer decides below whether slot 1 has to be
        // cleared after the draw.
        bool lightmapped = shader.Program == ShaderProgram.Diffuse && _lightmap is not null;
        if (lightmapped)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(TextureId(_lightmap));
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(TextureId(main));
        if (Rlgl.EnableVertexArray(g.Mesh.VaoId))
        {
            // The start is counted in indices into the shared buffer, so this draws just the one
            // submesh. The null pointer means the indices come from the vertex array's own buffer.
            Rlgl.DrawVertexArrayElements(g.SubStart[subMesh], g.SubCount[subMesh], null);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableTexture();
        if (lightmapped)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        // Leaves no texture on the extra slots for the next draw, and leaves slot 0 active.
        UnbindSlots(slots);
    }

    static Color MainColor(Material m)
    {
        // _TintColor takes precedence over _Color and is doubled, so a tint of 0.5 in every
        // channel is neutral: 0.5 * 2 = 1. With neither set the colour is white.
        var c = m.Colors.TryGetValue("_TintColor", out var tint) ? new Color(tint.R * 2f, tint.G * 2f, tint.B * 2f, tint.A * 2f)
            : m.Colors.TryGetValue("_Color", out var col) ? col : Color.White;
        // A fading material (the ghost trail's after-images) scales its alpha by "_Opacity".
        if (m.Floats.TryGetValue("_Opacity", out float opacity)) c = new Color(c.R, c.G, c.B, c.A * opacity);
        return c;
    }

    // A unit shader's brightness ("_FinalPower", 1 when unset) and hit flash ("_DissolveThreshold").
    static Vector2 UnitLight(Material m)
    {
        var shader = m.Shader;
        float power = shader.DeclaresProperty("_FinalPower") && m.Floats.TryGetValue("_FinalPower", out float p) ? p : 1f;
        // The same property has two meanings. In a shader that also declares _DissolveMap it is
        // the dissolve limit and gives no flash here; only without that map is it read as the
        // flash strength.
        float flash = shader.DeclaresProperty("_DissolveThreshold") && !shader.DeclaresProperty("_DissolveMap")
            && m.Floats.TryGetValue("_DissolveThreshold", out float f) ? f : 0f;
        return new Vector2(power, flash);
    }

    static void SetVec2(int loc, Vector2 v)
    {
        // Skips a uniform the program does not have; the other Set helpers do the same, which is
        // why callers can pass any location unchecked.
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec2, 1);
    }

    static void SetVec4(int loc, Vector4 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec4, 1);
    }

    static void SetVec3(int loc, Vector3 v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Vec3, 1);
    }

    static void SetFloat(int loc, float v)
    {
        if (loc >= 0) Rlgl.SetUniform(loc, &v, (int)ShaderUniformDataType.Float, 1);
    }

    public void DrawLines(ReadOnlySpan<DebugLine> lines)
    {
        if (lines.IsEmpty) return;
        // rlgl's own batch with our view-projection as its model-view (the same transpose that
        // the mesh programs get), so the lines land where the meshes do.
        Rlgl.DrawRenderBatchActive();
        // Saved locally because lines may be drawn in the middle of a frame, and later rlgl
        // drawing expects its matrices unchanged.
        var projection = Rlgl.GetMatrixProjection();
        var modelview = Rlgl.GetMatrixModelview();
        Rlgl.DisableShader();
        // Lines are drawn without a depth test, so they show through the meshes in front of them.
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        // _viewProj already contains the projection; anything but identity here would apply a
        // second one.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_viewProj));
        foreach (var l in lines)
        {
            Color32 c = l.Color;
            DrawLine3D(l.From, l.To, new Raylib_cs.Color(c.R, c.G, c.B, c.A));
        }
        // rlgl uses the matrices current at the moment of the flush, so the lines must be sent
        // before the old ones are restored.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelview);
    }

    public void DrawFullScreen(Texture? source, Material material, int pass)
    {
        var shader = material.Shader;
        var program = IsMeshProgram(shader.Program) ? ShaderProgram.Blit : shader.Program;
        var prog = _programs[(int)program];
        // A pass outside the compiled range uses the nearest one: with four passes, 7 becomes 3
        // and -1 becomes 0.
        if (prog.Passes.Length > 0) prog = prog.Passes[Math.Clamp(pass, 0, prog.Passes.Length - 1)];
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        // A full-screen pass must not write depth over what the scene left there; writes are
        // enabled again at the end of the method.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        if (shader.Blend == BlendMode.Opaque) Rlgl.DisableColorBlend();
        else { Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(shader.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha); }
        Rlgl.EnableShader(prog.Shader.Id);
        if (program == ShaderProgram.Grey)
            SetFloat(prog.Amount, material.Floats.TryGetValue("_LuminosityAmount", out float a) ? a : 1f);
        if (program == ShaderProgram.SkyGradient)
        {
            // sky materials without the gradient's colours take the scene's
            SetVec4(prog.SkyColor, material.Colors.TryGetValue("_SkyColor", out var sky) ? sky : RenderSettings.SkyColor);
            SetVec4(prog.HorizonColor, material.Colors.TryGetValue("_HorizonColor", out var hz) ? hz : RenderSettings.HorizonColor);
        }
        // An explicit source wins over the material's _MainTex. With neither, TextureId binds the
        // white pixel.
        var main = source ?? material.GetTexture("_MainTex");
        if (prog.Pass >= 0) Rlgl.SetUniform(prog.Pass, &pass, (int)ShaderUniformDataType.Int, 1);
        if (prog.TexelSize >= 0)
        {
            // One texel's size followed by the full size: a 256 x 128 source gives (0.00390625,
            // 0.0078125, 256, 128). No texture counts as 1 x 1, which fits the white pixel and
            // avoids dividing by zero.
            float w = Math.Max(1, main?.Width ?? 1), h = Math.Max(1, main?.Height ?? 1);
            SetVec4(prog.TexelSize, new Vector4(1f / w, 1f / h, w, h));
        }
        SetFloat(prog.GreyOn, shader.DissolvesToGrey ? 1f : 0f);
        int slots = BindUniforms(prog, material);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(TextureId(main));
        if (Rlgl.EnableVertexArray(_quad.VaoId))
        {
            // Six indices, the quad's two triangles.
            Rlgl.DrawVertexArrayElements(0, 6, null);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableTexture();
        UnbindSlots(slots);
        Rlgl.EnableDepthMask();
    }

    public bool ReadPixels(int x, int y, int width, int height, Span<Color32> pixels)
    {
        // The caller provides the buffer. An empty rectangle or a span that is too short is
        // refused before anything is read, and the span stays untouched.
        if (width <= 0 || height <= 0 || pixels.Length < width * height) return false;
        Rlgl.DrawRenderBatchActive();
        if (_target is { } rt)
        {
            var g = TextureOf(rt);
            // Reads the whole texture even for a small rectangle, which is then cut out below;
            // reading many small pieces one by one is costly.
            var data = (uint*)Rlgl.ReadTexturePixels(g.Texture.Id, g.Width, g.Height, PixelFormat.UncompressedR8G8B8A8);
            if (data == null) return false;
            for (int row = 0; row < height; row++)
                for (int col = 0; col < width; col++)
                {
                    int sx = x + col, sy = y + row;
                    // The unsigned casts catch negative and too large coordinates in one
                    // comparison each. Pixels outside the target come back as 0 and not as an
                    // error.
                    uint p = (uint)sx < (uint)g.Width && (uint)sy < (uint)g.Height ? data[sy * g.Width + sx] : 0u;
                    pixels[row * width + col] = Texture2D.Unpack(p);
                }
            // raylib allocated this copy, so raylib's free call has to release it.
            MemFree(data);
            return true;
        }
        int sw = _screenW > 0 ? _screenW : Screen.Width, sh = _screenH > 0 ? _screenH : Screen.Height;
        var screen = (uint*)Rlgl.ReadScreenPixels(sw, sh); // top row first
        if (screen == null) return false;
        for (int row = 0; row < height; row++)
            for (int col = 0; col < width; col++)
            {
                int sx = x + col, sy = y + row;
                // Turns the row order round so that y counts from the bottom, as it does for
                // render textures: with a height of 720, y = 0 reads row 719.
                uint p = (uint)sx < (uint)sw && (uint)sy < (uint)sh ? screen[(sh - 1 - sy) * sw + sx] : 0u;
                pixels[row * width + col] = Texture2D.Unpack(p);
            }
        MemFree(screen);
        return true;
    }

    public void Dispose()
    {
        // Starts at 1 because entry 0 is the reserved null; released entries are null as well and
        // are skipped by the pattern.
        for (int i = 1; i < _meshes.Count; i++) if (_meshes[i] is { Uploaded: true } g) UnloadMesh(g.Mesh);
        for (int i = 1; i < _textures.Count; i++)
        {
            if (_textures[i] is not { } t) continue;
            if (t.IsTarget) UnloadRenderTexture(t.Target); else if (t.Texture.Id != 0) UnloadTexture(t.Texture);
        }
        // Back to the single reserved entry, so handles still held by engine objects fail the
        // range test in MeshOf and TextureOf.
        _meshes.Clear(); _meshes.Add(null);
        _textures.Clear(); _textures.Add(null);
        UnloadMesh(_quad);
        Rlgl.UnloadTexture(_white.Id);
        foreach (var p in _programs)
        {
            if (p is null) continue;
            // A multi-pass program is itself the first item of its Passes, so unloading the list
            // covers it; unloading p.Shader too would free it twice.
            if (p.Passes.Length == 0) UnloadShader(p.Shader);
            else foreach (var v in p.Passes) UnloadShader(v.Shader);
        }
    }
}
