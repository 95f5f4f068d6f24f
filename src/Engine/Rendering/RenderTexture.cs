// A texture a camera or a blit draws into. `new RenderTexture(w, h, depth)` makes one that lives
// until it is released or destroyed; GetTemporary hands out pooled targets that are given back
// with ReleaseTemporary (a released one is reused by the next request of the same description,
// and dropped when unused for a few frames).
namespace Engine;

public enum RenderTextureFormat { Default, ARGB32, Depth, ARGBHalf }

public sealed class RenderTexture : Texture
{
    // Frames a released temporary target stays pooled before it is freed.
    const int PoolKeepFrames = 15;

    static readonly List<RenderTexture> s_pool = [];   // released temporaries, free for reuse
    static int s_temporaryInUse;

    int _width, _height;
    bool _temporary, _inPool;
    int _releasedFrame;

    public override int Width => _width;
    public override int Height => _height;
    public int DepthBits { get; }
    public RenderTextureFormat Format { get; }
    public int AntiAliasing { get; }

    /// <summary>True while the device holds a target for it.</summary>
    public bool IsCreated => DeviceHandle != 0;

    /// <summary>The render texture the next camera or blit without an explicit target draws into
    /// (null is the screen).</summary>
    public static RenderTexture? Active { get; set; }

    public RenderTexture(int width, int height, int depth = 24, RenderTextureFormat format = RenderTextureFormat.Default, int antiAliasing = 1)
    {
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        DepthBits = depth;
        Format = format;
        AntiAliasing = Math.Max(1, antiAliasing);
        Name = "RenderTexture";
        WrapMode = TextureWrapMode.Clamp; // image effects sample past the edges

    }

    /// <summary>Makes the device target now (it is otherwise made on first use).</summary>
    public bool Create()
    {
        Graphics.Device.PrepareRenderTexture(this);
        return IsCreated || Graphics.Device.IsHeadless;
    }

    /// <summary>Frees the device target; it is made again when next used.</summary>
    public void Release()
    {
        Graphics.Device.ReleaseTexture(this);
        Version++;
    }

    /// <summary>A pooled target of that description (reused when one was given back).</summary>
    public static RenderTexture GetTemporary(int width, int height, int depthBuffer = 0,
        RenderTextureFormat format = RenderTextureFormat.Default, int antiAliasing = 1)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        antiAliasing = Math.Max(1, antiAliasing);
        for (int i = s_pool.Count - 1; i >= 0; i--)
        {
            var rt = s_pool[i];
            if (rt._width == width && rt._height == height && rt.DepthBits == depthBuffer && rt.Format == format && rt.AntiAliasing == antiAliasing)
            {
                s_pool.RemoveAt(i);
                rt._inPool = false;
                s_temporaryInUse++;
                return rt;
            }
        }
        s_temporaryInUse++;
        return new RenderTexture(width, height, depthBuffer, format, antiAliasing) { _temporary = true, Name = "TempBuffer" };
    }

    /// <summary>Gives a temporary target back to the pool; anything else is ignored (logged).</summary>
    public static void ReleaseTemporary(RenderTexture? rt)
    {
        if (rt is null) return;
        if (!rt._temporary)
        {
            Debug.LogWarning("RenderTexture.ReleaseTemporary: the texture was not made by GetTemporary");
            return;
        }
        if (rt._inPool) return; // released twice
        rt._inPool = true;
        rt._releasedFrame = Time.FrameCount;
        s_pool.Add(rt);
        s_temporaryInUse--;
        if (ReferenceEquals(Active, rt)) Active = null;
    }

    /// <summary>Temporaries handed out and not yet given back.</summary>
    public static int TemporaryInUseCount => s_temporaryInUse;

    /// <summary>Temporaries waiting in the pool.</summary>
    public static int PooledCount => s_pool.Count;

    /// <summary>Frees pooled targets unused for a while (the renderer calls this once a frame).</summary>
    internal static void TrimPool(bool all = false)
    {
        int now = Time.FrameCount;
        for (int i = s_pool.Count - 1; i >= 0; i--)
        {
            var rt = s_pool[i];
            if (!all && now - rt._releasedFrame < PoolKeepFrames) continue;
            s_pool.RemoveAt(i);
            rt._inPool = false;
            Graphics.Device.ReleaseTexture(rt);
        }
        if (all) s_temporaryInUse = 0;
    }

    protected override void OnObjectDestroyed() => Graphics.Device.ReleaseTexture(this);

    public override string ToString() => $"RenderTexture '{Name}' {Width}x{Height}";
}
