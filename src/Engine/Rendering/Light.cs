// Lights and the scene-wide render settings. The lit shaders use one directional light: the
// brightest enabled directional light, shining along its transform's forward axis.
using System.Numerics;

namespace Engine;

public enum LightType { Directional, Point, Spot }

[ComponentType]
public sealed class Light : Behaviour
{
    static readonly List<Light> s_enabled = [];

    [SerializeField] LightType _type = LightType.Directional;
    [SerializeField] Color _color = Color.White;
    [SerializeField] float _intensity = 1f;
    [SerializeField] float _range = 10f;
    [SerializeField] int _cullingMask = LayerMask.Everything;

    public LightType Type { get => _type; set => _type = value; }
    public Color Color { get => _color; set => _color = value; }
    public float Intensity { get => _intensity; set => _intensity = value; }
    public float Range { get => _range; set => _range = value; }
    public int CullingMask { get => _cullingMask; set => _cullingMask = value; }

    /// <summary>The direction the light shines in (its forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() { if (!s_enabled.Contains(this)) s_enabled.Add(this); }
    protected override void OnDisable() => s_enabled.Remove(this);

    /// <summary>The directional light the lit shaders use, or null.</summary>
    public static Light? MainDirectional
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < s_enabled.Count; i++)
            {
                var l = s_enabled[i];
                if (l._type != LightType.Directional) continue;
                if (best is null || l._intensity * l._color.MaxColorComponent > best._intensity * best._color.MaxColorComponent) best = l;
            }
            return best;
        }
    }
}
