// A projected shadow: a light camera of its own renders the shadow casters (the layers "Avatar"
// and "Wall") with a replacement shader into a screen-sized texture, and the projector on the
// same object throws that texture onto everything else. The object follows one target at the
// offset fixed by the first SetTargetFollow; the texture follows the window's size.
using System.Numerics;
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Effects;

[ComponentType]
public class ShadowProjector : Behaviour
{
    public static ShadowProjector? g_instance { get => ClientState.Current.Get<ShadowProjector>(); set => ClientState.Current.Set(value); }

    public static ShadowProjector? getInstance() => g_instance;

    Projector? _projector;
    Camera? _lightCamera;
    RenderTexture? _shadowTex;

    /// <summary>Kept for the scripts; nothing reads it.</summary>
    public float boundsOffset = 1f;
    public Shader? shadowReplaceShader;
    public Transform? target;
    public bool isFirst;
    public Vector3 del;

    static int CasterMask => LayerMask.GetMask("Avatar", "Wall");

    /// <summary>The light camera (null before the component was first enabled).</summary>
    public Camera? LightCamera => _lightCamera;
    /// <summary>What the light camera renders into and the projector throws.</summary>
    public RenderTexture? ShadowTexture => _shadowTex;

    protected override void Awake() => g_instance = this;

    protected override void OnEnable()
    {
        _projector = GetComponent<Projector>();
        if (_lightCamera) return;
        var cam = GameObject.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.CullingMask = CasterMask;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = new Color(0f, 0f, 0f, 0f);
        cam.Depth = -100f; // before the cameras that show the shadow
        cam.AllowHdr = false;
        cam.AllowMsaa = false;
        cam.SetReplacementShader(shadowReplaceShader, "RenderType");
        _lightCamera = cam;
        MakeTarget();
        if (_projector is null) DB.LogWarning("ShadowProjector: no projector on \"" + GameObject.Name + "\"; the shadow is not shown");
        else _projector.IgnoreLayers = CasterMask;
        Follow();
    }

    void MakeTarget()
    {
        var old = _shadowTex;
        _shadowTex = new RenderTexture(Screen.Width, Screen.Height, 0, RenderTextureFormat.ARGB32)
        {
            Name = "ShadowProjector", FilterMode = FilterMode.Bilinear,
        };
        if (_lightCamera) _lightCamera!.TargetTexture = _shadowTex;
        if (_projector && _projector!.Material is { } m) m.SetTexture("_ShadowTex", _shadowTex);
        if (old) DestroyImmediate(old!);
    }

    protected override void LateUpdate()
    {
        if (target) Transform.Position = target!.Position + del;
        if (_shadowTex is { } tex && (tex.Width != Screen.Width || tex.Height != Screen.Height)) MakeTarget();
        Follow();
    }

    // The light camera sees what the projector covers.
    void Follow()
    {
        if (!_lightCamera || !_projector) return;
        var cam = _lightCamera!;
        var p = _projector!;
        cam.OrthographicSize = p.OrthographicSize;
        cam.NearClipPlane = p.NearClipPlane;
        cam.FarClipPlane = p.FarClipPlane;
        if (_shadowTex is { } t) p.AspectRatio = (float)t.Width / t.Height;
        cam.SetReplacementShader(shadowReplaceShader, "RenderType");
    }

    public void SetTargetFollow(Transform tar, float x, float y, float z)
    {
        target = tar;
        if (isFirst || !tar) return;
        Transform.Position = tar.TransformPoint(new Vector3(x, y, z));
        Transform.LookAt(tar.Position);
        del = Transform.Position - tar.Position;
        isFirst = true;
    }

    /// <summary>On: only "FashionEffect" casts, and the projector falls on everything else
    /// (avatars and walls too). Off: "Avatar" and "Wall" again.</summary>
    public void IsSHowAvatar(bool on)
    {
        int mask = on ? LayerMask.GetMask("FashionEffect") : CasterMask;
        if (_lightCamera) _lightCamera!.CullingMask = mask;
        if (_projector) _projector!.IgnoreLayers = mask;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(g_instance, this)) g_instance = null;
        if (_shadowTex) DestroyImmediate(_shadowTex!);
        _shadowTex = null;
    }
}
