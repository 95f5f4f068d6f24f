// The post-processing stack's camera component: grades the camera's image by its profile
// (saturation, contrast, brightness, tint, vignette) and adds a bloom of the parts brighter than
// the profile's threshold. Without a profile the image passes unchanged. Settings a profile
// leaves out keep their neutral values.
namespace Engine;

[ComponentType]
public sealed class PostProcessingBehaviour : Behaviour, IImageEffect
{
    public const string ShaderName = "Hidden/PostProcessing";

    Material? _grade, _bright, _blur;

    /// <summary>The settings in use (null: the image passes unchanged).</summary>
    public PostProcessingProfile? Profile { get; set; }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var p = Profile;
        if (p is null || p._destroyed)
        {
            Graphics.Blit(source, destination);
            return;
        }
        _grade ??= new Material(ShaderName) { Name = "PostProcessing" };
        _grade.SetFloat("_Saturation", p.Get("saturation", 1f));
        _grade.SetFloat("_Contrast", p.Get("contrast", 1f));
        _grade.SetFloat("_Brightness", p.Get("brightness", 1f));
        _grade.SetFloat("_Vignette", p.Get("vignette", 0f));
        _grade.SetColor("_Tint", new Color(p.Get("tintR", 1f), p.Get("tintG", 1f), p.Get("tintB", 1f), 1f));
        float bloom = p.Get("bloomFactor", 0f);
        RenderTexture? a = null, b = null;
        if (bloom > 0f)
        {
            _bright ??= new Material("ImageEffect/BloomEffect") { Name = "PostProcessing bright pass" };
            _blur ??= new Material("Unlit/GaosiBlur") { Name = "PostProcessing blur" };
            float t = p.Get("bloomThreshold", 0.8f);
            _bright.SetVector("_colorThreshold", new System.Numerics.Vector4(t, t, t, 1f));
            _blur.SetFloat("_BlurSize", Math.Max(0.1f, p.Get("blurSize", 1f)));
            a = RenderTexture.GetTemporary(source.Width / 4, source.Height / 4, 0);
            b = RenderTexture.GetTemporary(a.Width, a.Height, 0);
            Graphics.Blit(source, a, _bright, 0);
            Graphics.Blit(a, b, _blur, 0);
            Graphics.Blit(b, a, _blur, 1);
            _grade.SetTexture("_BloomTex", a);
        }
        else _grade.SetTexture("_BloomTex", null);
        _grade.SetFloat("_BloomFactor", bloom);
        Graphics.Blit(source, destination, _grade);
        _grade.SetTexture("_BloomTex", null);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    protected override void OnDestroy()
    {
        if (_grade) DestroyImmediate(_grade!);
        if (_bright) DestroyImmediate(_bright!);
        if (_blur) DestroyImmediate(_blur!);
        _grade = _bright = _blur = null;
    }
}
