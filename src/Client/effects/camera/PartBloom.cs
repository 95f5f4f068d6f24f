// Bloom around the camera's own rendering: before the camera renders it is pointed at a pooled
// target of the screen's size; after it has rendered, the bright parts of that image are
// filtered at half size, blurred over ever smaller targets (a quarter, an eighth, ...) and
// gathered at a quarter size, and the result is added over the image on the way to the screen.
// Every target comes from the pool and goes back in the same frame.
using Engine;
using Client.Core.Logging;

namespace Client.Effects;

[ComponentType]
public class PartBloom : Behaviour, ICameraRenderHooks
{
    public const string ShaderName = "ImageEffect/BloomEffect";

    public float samplerScale = 1f;
    public float samplerRadius = 0.1f;
    public Color colorThreshold = new(0.5f, 0.5f, 0.5f, 1f);
    public Color bloomColor = Color.White;
    public float bloomFactor = 0.5f;
    public Shader? BloomShader;
    public int blurNum = 3;
    public bool UseBloom = true;
    public RenderTexture? cameraRenderTex;

    Material? BloomMat;
    Camera? mainCamera;

    // the shader's properties, looked up once
    string _colorThresholdId = "", _samplerScaleId = "", _blurTexTempId = "", _blurTexId = "", _bloomColorId = "", _bloomFactorId = "";

    protected override void Awake()
    {
        _colorThresholdId = "_colorThreshold";
        _samplerScaleId = "_samplerScale";
        _blurTexTempId = "_BlurTexTemp";
        _blurTexId = "_BlurTex";
        _bloomColorId = "_bloomColor";
        _bloomFactorId = "_bloomFactor";
        mainCamera = GetComponent<Camera>();
        if (mainCamera) mainCamera!.AllowMsaa = false;
        BloomShader = Shader.Find(ShaderName);
        if (BloomShader is null || !BloomShader.IsSupported)
        {
            DB.LogError("PartBloom: the shader \"" + ShaderName + "\" is missing; the bloom is off");
            Enabled = false;
            return;
        }
        BloomMat = new Material(BloomShader) { Name = "BloomMat" };
    }

    protected override void OnEnable()
    {
        // a bloom switched on again after its shader arrived makes its material again
        if (BloomMat is null && Shader.Find(ShaderName) is { IsSupported: true } s)
        {
            BloomShader = s;
            BloomMat = new Material(s) { Name = "BloomMat" };
        }
        else if (BloomMat is null) Enabled = false;
    }

    public void OnPreRender()
    {
        if (mainCamera is null || !mainCamera) return;
        int aa = QualitySettings.AntiAliasing;
        cameraRenderTex = RenderTexture.GetTemporary(Screen.Width, Screen.Height, 24, RenderTextureFormat.Default, aa > 0 ? aa : 1);
        mainCamera.TargetTexture = cameraRenderTex;
    }

    public void OnPostRender()
    {
        var frame = cameraRenderTex;
        if (frame is null) return;
        if (mainCamera) mainCamera!.TargetTexture = null;
        if (!UseBloom || BloomMat is null || !BloomMat)
        {
            Graphics.Blit(frame, null);
            Give(frame);
            return;
        }
        int w = frame.Width, h = frame.Height;
        var mat = BloomMat;
        mat.SetVector(_colorThresholdId, colorThreshold);
        var a = RenderTexture.GetTemporary(w / 2, h / 2, 0);
        Graphics.Blit(frame, a, mat, 0);
        var b = RenderTexture.GetTemporary(w / 4, h / 4, 0);
        // Nothing is gathered without blur passes: a pooled target may still hold an older frame.
        if (blurNum <= 0) Graphics.ClearRenderTarget(b, false, true, new Color(0f, 0f, 0f, 0f));
        for (int i = 0; i < blurNum; i++)
        {
            int shift = Math.Min(i + 2, 30);
            var c = RenderTexture.GetTemporary(w >> shift, h >> shift, 0);
            mat.SetFloat(_samplerScaleId, samplerScale + samplerRadius * i);
            Graphics.Blit(a, c, mat, 1);
            RenderTexture.ReleaseTemporary(a);
            if (i == 0) Graphics.Blit(c, b);
            else
            {
                mat.SetTexture(_blurTexTempId, c);
                var next = RenderTexture.GetTemporary(w / 4, h / 4, 0);
                Graphics.Blit(b, next, mat, 3);
                RenderTexture.ReleaseTemporary(b);
                b = next;
            }
            a = c;
        }
        mat.SetTexture(_blurTexId, b);
        mat.SetVector(_bloomColorId, bloomColor);
        mat.SetFloat(_bloomFactorId, bloomFactor);
        Graphics.Blit(frame, null, mat, 2);
        mat.SetTexture(_blurTexId, null);
        mat.SetTexture(_blurTexTempId, null);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
        Give(frame);
    }

    void Give(RenderTexture frame)
    {
        RenderTexture.ReleaseTemporary(frame);
        cameraRenderTex = null;
    }

    protected override void OnDisable()
    {
        // switched off between the two callbacks: the camera draws to the screen again
        if (cameraRenderTex is { } frame)
        {
            if (mainCamera && ReferenceEquals(mainCamera!.TargetTexture, frame)) mainCamera.TargetTexture = null;
            Give(frame);
        }
    }

    protected override void OnDestroy()
    {
        if (BloomMat) DestroyImmediate(BloomMat!);
        BloomMat = null;
    }
}
