// A projector throws its material onto the renderers inside its view volume (blob shadows,
// selection rings, spell decals): each receiver is drawn once more with the projector's
// material, whose shader maps world positions through "_Projector" into the texture.
// Renderers on the ignored layers receive nothing.
using System.Numerics;

namespace Engine;

[ComponentType]
public sealed class Projector : Behaviour
{
    static readonly List<Projector> s_enabled = [];

    [SerializeField] float _nearClipPlane = 0.1f;
    [SerializeField] float _farClipPlane = 100f;
    [SerializeField] float _fieldOfView = 60f;
    [SerializeField] float _aspectRatio = 1f;
    [SerializeField] bool _orthographic;
    [SerializeField] float _orthographicSize = 10f;
    [SerializeField] Material? _material;
    [SerializeField] int _ignoreLayers;

    public float NearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float FarClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    public float FieldOfView { get => _fieldOfView; set => _fieldOfView = MathUtil.Clamp(value, 1e-3f, 179f); }
    public float AspectRatio { get => _aspectRatio; set => _aspectRatio = value; }
    public bool Orthographic { get => _orthographic; set => _orthographic = value; }
    public float OrthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    public Material? Material { get => _material; set => _material = value; }
    /// <summary>Layers whose renderers the projector leaves alone.</summary>
    public int IgnoreLayers { get => _ignoreLayers; set => _ignoreLayers = value; }

    internal static List<Projector> EnabledProjectors => s_enabled;

    protected override void OnEnable() { if (!s_enabled.Contains(this)) s_enabled.Add(this); }
    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>World space to the projector's clip space (row vectors).</summary>
    public Matrix4x4 WorldToProjectorMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
            m.Translation = Transform.Position;
            Matrix4x4.Invert(m, out var view);
            var proj = _orthographic
                ? Camera.Ortho(_orthographicSize, _aspectRatio, _nearClipPlane, _farClipPlane)
                : Camera.Perspective(_fieldOfView, _aspectRatio, _nearClipPlane, _farClipPlane);
            return view * proj;
        }
    }
}
