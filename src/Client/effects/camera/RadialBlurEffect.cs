// A radial blur: an eighth-size copy of the image is blurred along the lines through the
// middle, then mixed over the image the more the farther a pixel is from the middle.
using Engine;

namespace Client.Effects;

[ComponentType]
public class RadialBlurEffect : RadialBlurBase, IImageEffect
{
    public const string ShaderName = "Quenlo/ImageEffect/Unlit/RadialBlur";

    public Shader? RadialBlurShader;
    public float SampleDist = 0.17f;
    public float SampleStrength = 2.09f;

    Material? RadialBlurMaterial;
    bool _checked;

    protected override void OnEnable()
    {
        if (!_checked)
        {
            _checked = true;
            RadialBlurShader ??= Shader.Find(ShaderName);
            if (!CameraEffects.CheckSupport(this, RadialBlurShader, ShaderName)) return;
        }
        // enabled again after OnDisable destroyed it: a new one
        if (RadialBlurMaterial is null && RadialBlurShader is { IsSupported: true } s)
            RadialBlurMaterial = new Material(s) { Name = "RadialBlur" };
    }

    /// <summary>Destroys the material (the engine calls it when the component is disabled).</summary>
    public new void OnDisable()
    {
        if (RadialBlurMaterial) DestroyImmediate(RadialBlurMaterial!);
        RadialBlurMaterial = null;
    }

    protected override void Disabled() => OnDisable();

    protected override void OnDestroy() => OnDisable();

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = RadialBlurMaterial;
        if (SampleDist == 0f || SampleStrength == 0f || mat is null || !mat)
        {
            Graphics.Blit(source, destination);
            return;
        }
        mat.SetFloat("_SampleDist", SampleDist);
        mat.SetFloat("_SampleStrength", SampleStrength);
        int w = source.Width / 8, h = source.Height / 8;
        var a = RenderTexture.GetTemporary(w, h, 0);
        a.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(source, a);
        var b = RenderTexture.GetTemporary(w, h, 0);
        b.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(a, b, mat, 0);
        mat.SetTexture("_BlurTex", b);
        Graphics.Blit(source, destination, mat, 1);
        mat.SetTexture("_BlurTex", null);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }
}
