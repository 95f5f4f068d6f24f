// Scene-wide settings of the lit shaders and the sky.
namespace Engine;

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
