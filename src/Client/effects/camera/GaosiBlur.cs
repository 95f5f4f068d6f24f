// A separable Gaussian blur of the camera's image at 1/downSample of its size: each iteration
// blurs across, then down, with a spread that grows by blurSpread per iteration.
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

[ComponentType]
public class GaosiBlur : Behaviour, IImageEffect
{
    public const string ShaderName = "Unlit/GaosiBlur";

    public Shader? gaosiShader;
    public int iterations = 3;
    public float blurSpread = 0.6f;
    public int downSample = 2;

    Material? gaosiMaterial;
    bool _checked;

    protected override void OnEnable()
    {
        if (!_checked)
        {
            _checked = true;
            gaosiShader ??= Shader.Find(ShaderName);
            if (!CameraEffects.CheckSupport(this, gaosiShader, ShaderName)) return;
        }
        if (gaosiMaterial is null && gaosiShader is { IsSupported: true } s) gaosiMaterial = new Material(s) { Name = "GaosiBlur" };
    }

    public void OnRenderImage(RenderTexture source, RenderTexture? destination)
    {
        var mat = gaosiMaterial;
        if (mat is null || !mat)
        {
            Graphics.Blit(source, destination);
            return;
        }
        // a script may set 0; the blur then works at full size
        int ds = Math.Max(1, downSample);
        int w = source.Width / ds, h = source.Height / ds;
        var a = RenderTexture.GetTemporary(w, h, 0);
        a.FilterMode = FilterMode.Bilinear;
        Graphics.Blit(source, a);
        for (int i = 0; i < iterations; i++)
        {
            mat.SetFloat("_BlurSize", blurSpread * i + 1f);
            var b = RenderTexture.GetTemporary(w, h, 0);
            Graphics.Blit(a, b, mat, 0);
            RenderTexture.ReleaseTemporary(a);
            a = RenderTexture.GetTemporary(w, h, 0);
            Graphics.Blit(b, a, mat, 1);
            RenderTexture.ReleaseTemporary(b);
        }
        Graphics.Blit(a, destination);
        RenderTexture.ReleaseTemporary(a);
    }

    protected override void OnDestroy()
    {
        if (gaosiMaterial) DestroyImmediate(gaosiMaterial!);
        gaosiMaterial = null;
    }
}
