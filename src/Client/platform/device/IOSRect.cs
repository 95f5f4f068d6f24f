// Keeps a camera's picture clear of the notch of tall iPhones held in landscape: narrows the
// camera's viewport by a strip on the notch side and fills the strip with black from a filler
// camera that draws nothing ("IOS Rect Camera", depth 99, kept across scene loads). A screen whose
// long side is at least 1.98 times its short side counts as notched. Portrait and other devices
// are left alone, and turning back to portrait does not restore the viewports.
using Client.Core.Logging;
using Engine;

namespace Client.PlatformServices;

public class IOSRect : Behaviour
{
    public const string FillerName = "IOS Rect Camera";
    public const float NotchRatio = 1.98f;

    public ScreenOrientation orientation = ScreenOrientation.Unknown;

    /// <summary>Per orientation: [0] the own camera's viewport, [1] the filler camera's.</summary>
    public readonly Dictionary<ScreenOrientation, Rect[]> rectMap = new()
    {
        [ScreenOrientation.LandscapeLeft] = [new Rect(0.038f, 0f, 0.962f, 1f), new Rect(0f, 0f, 0.038f, 1f)],
        [ScreenOrientation.LandscapeRight] = [new Rect(0f, 0f, 0.962f, 1f), new Rect(0.962f, 0f, 0.038f, 1f)],
    };

    /// <summary>True when the screen's long side is at least 1.98 times its short side.</summary>
    public static bool IsLiuHaiScreen()
    {
        int w = Screen.Width, h = Screen.Height;
        int lo = Math.Min(w, h), hi = Math.Max(w, h);
        return lo > 0 && hi / (float)lo >= NotchRatio;
    }

    protected override void Update()
    {
        if (Platform.Current != RuntimePlatform.IPhone || !IsLiuHaiScreen()) return;
        var now = Screen.Orientation;
        if (now is not (ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight) || now == orientation) return;
        orientation = now;
        var rects = rectMap[now];
        FitLiuHaiScreen(rects[0]);
        CreateCamera().Rect = rects[1];
        DB.Log("重新设置刘海适配:" + now);
    }

    /// <summary>Sets this object's camera viewport (nothing without a camera).</summary>
    public void FitLiuHaiScreen(Rect rect)
    {
        var camera = GetComponent<Camera>();
        if (camera != null) camera.Rect = rect;
    }

    /// <summary>The filler camera, made when missing: clears to black, draws no layer, depth 99.</summary>
    public static Camera CreateCamera()
    {
        var go = GameObject.Find(FillerName);
        var camera = go == null ? null : go.GetComponent<Camera>();
        if (camera != null) return camera;
        if (go == null)
        {
            go = new GameObject(FillerName);
            DontDestroyOnLoad(go);
        }
        camera = go.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Color.Black;
        camera.CullingMask = 0;
        camera.Depth = 99;
        return camera;
    }
}
