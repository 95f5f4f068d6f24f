// An expanding ripple over the camera's image: a ring that starts at the middle when the
// component is enabled and moves out at waveSpeed (screen heights per second).
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

[ComponentType]
public class WaterWaveEffect : Behaviour, IImageEffect
{
    public const string ShaderName = "Custom/WaterWave Effect";

    public Shader? shader;
    public float distanceFactor = 60f;
    public float timeFactor = -30f;
    public float totalFactor = 1f;
    public float waveWidth = 0.3f;
    public float waveSpeed = 0.3f;

    Material? _material;
    float waveStartTime;
    bool _first = true;

    /// <summary>The ripple's material, made on first need (none without a supported shader).</summary>
    public Material? _Material
    {
        get
        {
            if (_material is null && shader is { IsSupported: true } s) _material = new Material(s) { Name = "WaterWave" };
            return _material;
        }
    }

    protected override void OnEnable()
    {
        if (_first)
        {
            _first = false;
            shader = Shader.Find(ShaderName);
            if (shader is null)
            {
                DB.LogError("WaterWaveEffect: the shader \"" + ShaderName + "\" is missing; the effect is off");
                Enabled = false;
                return;
            }
        }
        waveStartTime = Time.GameTime;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = _Material;
        if (mat is null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        mat.SetFloat("_distanceFactor", distanceFactor);
        mat.SetFloat("_timeFactor", timeFactor);
        mat.SetFloat("_totalFactor", totalFactor);
        mat.SetFloat("_waveWidth", waveWidth);
        mat.SetFloat("_curWaveDis", (Time.GameTime - waveStartTime) * waveSpeed);
        Graphics.Blit(source, destination, mat);
    }

    protected override void OnDestroy()
    {
        if (_material) DestroyImmediate(_material!);
        _material = null;
    }
}
