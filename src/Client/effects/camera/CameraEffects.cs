// What the camera effects share: the support test of their first enabling, and the registration
// of the camera, scene and shadow components by name (for templates and the scripts).
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

public static class CameraEffects
{
    /// <summary>Registers the camera, scene and shadow components with the engine (idempotent).</summary>
    public static void RegisterComponentTypes()
    {
        foreach (var type in new[] { typeof(PartBloom), typeof(GaosiBlur), typeof(RadialBlurEffect), typeof(WaterWaveEffect),
                     typeof(CCameraGrey), typeof(CSceneGrey), typeof(PostProcessingCtrl), typeof(ShadowProjector), typeof(LightShadowMap) })
            ComponentTypeRegistry.Default.Register(type);
    }

    /// <summary>True when the device runs image effects and the shader is there and supported;
    /// otherwise logs why and switches the effect off.</summary>
    public static bool CheckSupport(Behaviour effect, Shader? shader, string shaderName)
    {
        string? why = !Graphics.SupportsImageEffects ? "the device has no image effects"
            : shader is null ? "the shader \"" + shaderName + "\" is missing"
            : !shader.IsSupported ? "the shader \"" + shader.Name + "\" is not supported"
            : null;
        if (why is null) return true;
        DB.LogError(effect.GetType().Name + ": " + why + "; the effect is off");
        effect.Enabled = false;
        return false;
    }
}
