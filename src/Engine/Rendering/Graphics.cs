// Immediate drawing and blits. DrawMesh queues a mesh for this frame's rendering (drawn by every
// camera that sees its layer, or by one camera): it is sorted with the renderers, costs no
// allocation, and is forgotten after the frame. Blit draws a texture into a target through a
// material pass at once.
using System.Numerics;

namespace Engine;

public static class Graphics
{
    static IGraphicsDevice s_device = new HeadlessGraphicsDevice();
    static Material? s_blitCopy;
    static Material? s_pass;
    static int s_passIndex;

    internal struct ImmediateDraw
    {
        public Mesh Mesh;
        public Matrix4x4 Matrix;
        public Material Material;
        public int Layer;
        public Camera? Camera;
        public int SubMesh;
        public int SortingOrder;
    }

    internal static readonly List<ImmediateDraw> s_immediate = [];

    /// <summary>The device everything is drawn with (a headless one until a window host sets its own).</summary>
    public static IGraphicsDevice Device
    {
        get => s_device;
        set => s_device = value ?? new HeadlessGraphicsDevice();
    }

    /// <summary>Draws `mesh` this frame with `material`, seen by cameras whose culling mask holds
    /// `layer` (only by `camera` when given).</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null,
        int subMeshIndex = 0, int sortingOrder = 0)
    {
        if (mesh is null || mesh._destroyed || material is null || material._destroyed) return;
        s_immediate.Add(new ImmediateDraw
        {
            Mesh = mesh, Matrix = matrix, Material = material, Layer = layer, Camera = camera,
            SubMesh = subMeshIndex, SortingOrder = sortingOrder,
        });
    }

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer, Camera? camera = null) =>
        DrawMesh(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position), material, layer, camera);

    /// <summary>Makes `material`'s pass `pass` the one <see cref="DrawMeshNow(Mesh, Vector3, Quaternion)"/>
    /// draws with (<see cref="Material.SetPass"/>); false when the shader has no such pass.</summary>
    internal static bool SetPass(Material material, int pass)
    {
        if (material is null || material._destroyed || pass < 0 || pass >= material.Shader.PassCount) return false;
        s_pass = material;
        s_passIndex = pass;
        return true;
    }

    /// <summary>Draws `mesh` at once with the pass set last, through the current camera (called
    /// from a camera's render hooks); nothing without a pass.</summary>
    public static void DrawMeshNow(Mesh mesh, Vector3 position, Quaternion rotation) =>
        DrawMeshNow(mesh, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public static void DrawMeshNow(Mesh mesh, in Matrix4x4 matrix)
    {
        var mat = s_pass;
        if (mesh is null || mesh._destroyed || mat is null || mat._destroyed) return;
        s_device.UploadMesh(mesh);
        s_device.DrawMesh(mesh, 0, mat, matrix);
    }

    /// <summary>The pass set last (its index in <paramref name="pass"/>), or null.</summary>
    public static Material? CurrentPass(out int pass)
    {
        pass = s_passIndex;
        return s_pass is { _destroyed: false } ? s_pass : null;
    }

    /// <summary>Copies `source` into `destination` (null is the screen).</summary>
    public static void Blit(Texture? source, RenderTexture? destination) => Blit(source, destination, null, -1);

    /// <summary>Draws `source` into `destination` (null is the screen) through `material`'s pass
    /// `pass` (-1 or a pass the shader lacks: pass 0), with the source as "_MainTex".
    /// The destination stays the active target.</summary>
    public static void Blit(Texture? source, RenderTexture? destination, Material? material, int pass = -1)
    {
        var mat = material is not null && !material._destroyed ? material : BlitCopy;
        int passes = mat.Shader.PassCount;
        if (pass < 0 || pass >= passes) pass = 0;
        var d = s_device;
        d.SetRenderTarget(destination);
        // The camera being rendered writes its final image into its own rect of its target.
        if (Camera.Current is { } cam && ReferenceEquals(destination, cam.TargetTexture))
        {
            var r = cam.PixelRect;
            d.SetViewport((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height);
        }
        else if (destination is null) d.SetViewport(0, 0, Screen.Width, Screen.Height);
        else d.SetViewport(0, 0, destination.Width, destination.Height);
        if (source is Texture2D t) d.UploadTexture(t);
        d.DrawFullScreen(source, mat, pass);
        RenderTexture.Active = destination;
    }

    /// <summary>Clears <paramref name="target"/> (null is the screen), which stays the active target.</summary>
    public static void ClearRenderTarget(RenderTexture? target, bool clearDepth, bool clearColor, Color color)
    {
        var d = s_device;
        d.SetRenderTarget(target);
        if (target is null) d.SetViewport(0, 0, Screen.Width, Screen.Height);
        else d.SetViewport(0, 0, target.Width, target.Height);
        d.Clear(clearColor, clearDepth, color);
        RenderTexture.Active = target;
    }

    /// <summary>Whether the device can run image effects and render into textures (a device
    /// profile may say no; tests set it).</summary>
    public static bool SupportsImageEffects { get; set; } = true;

    /// <summary>The projection a shader must use for <paramref name="projection"/> (drawing into a
    /// texture when <paramref name="renderIntoTexture"/>): our device samples render textures the
    /// way it draws them, bottom row first, so the matrix is the engine's own.</summary>
    public static Matrix4x4 GetGPUProjectionMatrix(Matrix4x4 projection, bool renderIntoTexture) => projection;

    static Material BlitCopy => s_blitCopy ??= new Material("Hidden/BlitCopy") { Name = "BlitCopy" };

    /// <summary>Draws queued meshes no more (called after each rendered frame).</summary>
    internal static void ClearImmediate() => s_immediate.Clear();
}
