// A camera: renders the renderers of the layers in its culling mask into the screen or its target
// texture, in the order of its depth among the enabled cameras. All maths here is in the engine's
// left-handed space: view space has +X right, +Y up and +Z forward (the camera looks down +Z);
// the projection maps it to clip space with depth -1 at the near plane and +1 at the far plane.
// Screen points are pixels from the bottom left of the camera's target; viewport points are 0..1
// of the camera's rect; the z of both is the distance in front of the camera along its forward.
using System.Numerics;

namespace Engine;

public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

[ComponentType]
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    static readonly List<Camera> s_enabled = [];

    [SerializeField] float _fieldOfView = 60f;
    [SerializeField] float _nearClipPlane = 0.3f;
    [SerializeField] float _farClipPlane = 1000f;
    [SerializeField] bool _orthographic;
    [SerializeField] float _orthographicSize = 5f;
    [SerializeField] float _depth;
    [SerializeField] int _cullingMask = LayerMask.Everything;
    [SerializeField] CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [SerializeField] Color _backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    [SerializeField] Rect _rect = new(0f, 0f, 1f, 1f);
    [SerializeField] RenderTexture? _targetTexture;
    [SerializeField] float[] _layerCullDistances = new float[32];
    [SerializeField] bool _layerCullSpherical;
    [SerializeField] bool _allowMsaa = true;
    [SerializeField] bool _allowHdr;
    [SerializeField] DepthTextureMode _depthTextureMode;
    Shader? _replacementShader;
    string? _replacementTag;

    internal readonly List<DrawCall> _lastDrawList = [];

    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = MathUtil.Clamp(value, 1e-5f, 179f); }
    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }
    /// <summary>Half the height of the view volume of an orthographic camera, in world units.</summary>
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    /// <summary>Cameras render from the lowest depth to the highest (later ones draw over).</summary>
    public float Depth { get => _depth; set => _depth = value; }
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }
    public CameraClearFlags ClearFlags { get => _clearFlags; set => _clearFlags = value; }
    public Color BackgroundColor { get => _backgroundColor; set => _backgroundColor = value; }
    /// <summary>The part of the target drawn into, in 0..1 from the bottom left (clamped to 0..1 when used).</summary>
    public Rect Rect { get => _rect; set => _rect = value; }
    /// <summary>Renders into this texture instead of the screen when set.</summary>
    public RenderTexture? TargetTexture { get => _targetTexture; set => _targetTexture = value; }
    public bool AllowMsaa { get => _allowMsaa; set => _allowMsaa = value; }
    public bool AllowHdr { get => _allowHdr; set => _allowHdr = value; }
    /// <summary>Depth: the camera also renders the depth of its opaque objects into the global
    /// "_CameraDepthTexture", which its hooks and image effects can read while it renders.</summary>
    public DepthTextureMode DepthTextureMode { get => _depthTextureMode; set => _depthTextureMode = value; }

    /// <summary>The shader every object is drawn with instead of its own (null: none).</summary>
    public Shader? ReplacementShader => _replacementShader;
    /// <summary>The tag that picks which objects the replacement shader draws (empty: every object).</summary>
    public string? ReplacementTag => _replacementTag;

    /// <summary>Draws the objects with <paramref name="shader"/> (their materials' properties
    /// stay); with a tag, only objects whose shader's value of that tag the replacement lists.</summary>
    public void SetReplacementShader(Shader? shader, string? replacementTag)
    {
        _replacementShader = shader;
        _replacementTag = replacementTag;
    }

    public void ResetReplacementShader() { _replacementShader = null; _replacementTag = null; }

    /// <summary>Per-layer cull distances (32 entries; 0 means the far clip plane). Renderers of a
    /// layer farther away than its distance are not drawn.</summary>
    public float[] LayerCullDistances
    {
        get => (float[])_layerCullDistances.Clone();
        set
        {
            var d = new float[32];
            if (value != null) Array.Copy(value, d, Math.Min(32, value.Length));
            _layerCullDistances = d;
        }
    }

    /// <summary>Cull by distance to the camera (true) instead of depth along the forward axis (false).</summary>
    public bool LayerCullSpherical { get => _layerCullSpherical; set => _layerCullSpherical = value; }

    // ---- the set of cameras ----

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < s_enabled.Count; i++)
                if (s_enabled[i].CompareTag(MainCameraTag)) return s_enabled[i];
            return null;
        }
    }

    /// <summary>The camera being rendered right now (null outside rendering).</summary>
    public static Camera? Current { get; internal set; }

    public static int AllCamerasCount => s_enabled.Count;

    /// <summary>Every enabled camera (a new array).</summary>
    public static Camera[] AllCameras => [.. s_enabled];

    /// <summary>Fills `cameras` with the enabled cameras; returns how many were written.</summary>
    public static int GetAllCameras(Camera[] cameras)
    {
        int n = Math.Min(cameras.Length, s_enabled.Count);
        for (int i = 0; i < n; i++) cameras[i] = s_enabled[i];
        return n;
    }

    internal static List<Camera> EnabledCameras => s_enabled;

    protected override void OnEnable() { if (!s_enabled.Contains(this)) s_enabled.Add(this); }
    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>What the camera drew in its last rendering, in drawing order.</summary>
    public IReadOnlyList<DrawCall> LastDrawList => _lastDrawList;

    // ---- sizes ----

    /// <summary>Width and height in pixels of what the camera draws into.</summary>
    public Vector2 TargetSize => _targetTexture is { } t ? new Vector2(t.Width, t.Height) : new Vector2(Screen.Width, Screen.Height);

    /// <summary>The viewport rect clamped to 0..1.</summary>
    internal Rect ClampedRect
    {
        get
        {
            float x0 = MathUtil.Clamp01(_rect.X), y0 = MathUtil.Clamp01(_rect.Y);
            float x1 = MathUtil.Clamp01(_rect.X + _rect.Width), y1 = MathUtil.Clamp01(_rect.Y + _rect.Height);
            return new Rect(x0, y0, x1 - x0, y1 - y0);
        }
    }

    /// <summary>The part of the target drawn into, in pixels from the bottom left.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = ClampedRect;
            var s = TargetSize;
            return new Rect(r.X * s.X, r.Y * s.Y, r.Width * s.X, r.Height * s.Y);
        }
    }

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);
    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0f ? p.Width / p.Height : 1f;
        }
    }

    // ---- matrices ----

    /// <summary>World to view space (rotation and position of the camera; scale is ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            m.Translation = t.Position;
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    public Matrix4x4 CameraToWorldMatrix
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
            m.Translation = t.Position;
            return m;
        }
    }

    /// <summary>View space to clip space (row vectors: clip = view * P).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float n = _nearClipPlane, f = _farClipPlane, aspect = Aspect;
            if (_orthographic) return Ortho(_orthographicSize, aspect, n, f);
            return Perspective(_fieldOfView, aspect, n, f);
        }
    }

    /// <summary>A left-handed perspective projection (vertical field of view in degrees).</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float y = 1f / MathF.Tan(fovDegrees * MathUtil.Deg2Rad * 0.5f);
        var m = new Matrix4x4();
        m.M11 = y / aspect;
        m.M22 = y;
        m.M33 = (far + near) / (far - near);
        m.M34 = 1f;
        m.M43 = -2f * far * near / (far - near);
        return m;
    }

    /// <summary>A left-handed orthographic projection of half height `size`.</summary>
    public static Matrix4x4 Ortho(float size, float aspect, float near, float far)
    {
        var m = Matrix4x4.Identity;
        m.M11 = 1f / (size * aspect);
        m.M22 = 1f / size;
        m.M33 = 2f / (far - near);
        m.M43 = -(far + near) / (far - near);
        return m;
    }

    // ---- conversions ----

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, WorldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-20f) w = 1e-20f;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport) => Vector3.Transform(ViewportToView(viewport), CameraToWorldMatrix);

    Vector3 ViewportToView(Vector3 v)
    {
        float nx = v.X * 2f - 1f, ny = v.Y * 2f - 1f;
        if (_orthographic) return new Vector3(nx * _orthographicSize * Aspect, ny * _orthographicSize, v.Z);
        float tan = MathF.Tan(_fieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Vector3(nx * tan * Aspect * v.Z, ny * tan * v.Z, v.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + viewport.Y * p.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3(p.Width != 0f ? (screen.X - p.X) / p.Width : 0f, p.Height != 0f ? (screen.Y - p.Y) / p.Height : 0f, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>The ray from the near plane through a viewport point (z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, _nearClipPlane));
        if (_orthographic) return new Ray(near, Transform.Forward);
        return new Ray(near, near - Transform.Position);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>Renders this camera now, outside the frame's rendering (its draw list is replaced).</summary>
    public void Render() => RenderPipeline.RenderCamera(this, Graphics.Device);

    // ---- culling ----

    /// <summary>The cull distance of `layer` (its own when set, else the far plane).</summary>
    public float CullDistance(int layer)
    {
        float d = (uint)layer < 32u ? _layerCullDistances[layer] : 0f;
        return d > 0f ? MathF.Min(d, _farClipPlane) : _farClipPlane;
    }
}
