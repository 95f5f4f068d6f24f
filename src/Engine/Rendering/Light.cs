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

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>Scene-wide settings of the lit shaders and the sky.</summary>
public static class RenderSettings
{
    public static bool Fog { get; set; }
    public static FogMode FogMode { get; set; } = FogMode.Linear;
    public static Color FogColor { get; set; } = new(0.5f, 0.5f, 0.5f, 1f);
    public static float FogStartDistance { get; set; } = 0f;
    public static float FogEndDistance { get; set; } = 300f;
    public static float FogDensity { get; set; } = 0.01f;
    /// <summary>Light added to every lit surface.</summary>
    public static Color AmbientLight { get; set; } = new(0.2f, 0.2f, 0.2f, 1f);
    /// <summary>Colours of the sky gradient cameras clear to with the Skybox clear flag and no skybox material.</summary>
    public static Color SkyColor { get; set; } = new(0.33f, 0.55f, 0.85f, 1f);
    public static Color HorizonColor { get; set; } = new(0.78f, 0.86f, 0.95f, 1f);
    /// <summary>A material drawn over the whole view to clear it (full-screen shaders such as "Skybox/Gradient").</summary>
    public static Material? Skybox { get; set; }

    public static void Reset()
    {
        Fog = false; FogMode = FogMode.Linear; FogColor = new(0.5f, 0.5f, 0.5f, 1f);
        FogStartDistance = 0f; FogEndDistance = 300f; FogDensity = 0.01f;
        AmbientLight = new(0.2f, 0.2f, 0.2f, 1f);
        SkyColor = new(0.33f, 0.55f, 0.85f, 1f); HorizonColor = new(0.78f, 0.86f, 0.95f, 1f);
        Skybox = null;
    }
}
