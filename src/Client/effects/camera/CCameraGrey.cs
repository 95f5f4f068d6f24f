// Turns the camera's image grey by grayScaleAmount (0 colour, 1 grey); the camera grey tween
// drives the amount.
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

/// <summary>
/// The first enabling looks up the shader and keeps it; each rendered image then gets the material
/// through the lazy property, sets the amount and blits with it. Disabling destroys only the
/// material, so the next image after re-enabling builds a new one. Without a shader, images are
/// copied through.
/// </summary>
[ComponentType]
public class CCameraGrey : Behaviour, IImageEffect
{
    public const string ShaderName = "Custom/CameraGrey";

    public float grayScaleAmount = 1f;

    Shader? curShader;
    Material? curMaterial;
    bool _first = true;

    /// <summary>The grey material, made on first need.</summary>
    public Material? material
    {
        get
        {
            if (curMaterial is null && curShader is not null) curMaterial = new Material(curShader) { Name = "CameraGrey" };
            return curMaterial;
        }
    }

    protected override void OnEnable()
    {
        // Later enablings skip the lookup, so a shader missing the first time stays missing for
        // this component.
        if (!_first) return;
        _first = false;
        if (!Graphics.SupportsImageEffects)
        {
            DB.LogError("CCameraGrey: the device has no image effects; the effect is off");
            Enabled = false;
            return;
        }
        curShader ??= Shader.Find(ShaderName);
        if (curShader is null) DB.LogWarning("CCameraGrey: the shader \"" + ShaderName + "\" is missing; the image passes unchanged");
        else if (!curShader.IsSupported)
        {
            DB.LogError("CCameraGrey: the shader \"" + curShader.Name + "\" is not supported; the effect is off");
            Enabled = false;
        }
    }

    /// <summary>
    /// The clamped value is written back to the field, so 1.3 reads as 1 afterwards.
    /// </summary>
    protected override void Update() => grayScaleAmount = Math.Clamp(grayScaleAmount, 0f, 1f);

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = curShader is null ? null : material;
        if (mat is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        mat.SetFloat("_LuminosityAmount", grayScaleAmount);
        Graphics.Blit(source, destination, mat);
    }

    protected override void OnDisable()
    {
        if (curMaterial) DestroyImmediate(curMaterial!);
        // The getter tests only for null; a reference kept to the destroyed material would be
        // handed out again.
        curMaterial = null;
    }
}
