// What the camera effects share: the support test of their first enabling.
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

public static class CameraEffects
{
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
