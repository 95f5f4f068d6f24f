// The screen (the window, on this desktop): its size in pixels and density, fed by the host,
// and the requests that the host carries out (resolution, full screen).
namespace Engine;

public static class Screen
{
    /// <summary>Value of <see cref="SleepTimeout"/> that keeps the screen awake.</summary>
    public const int NeverSleep = -1;
    /// <summary>Value of <see cref="SleepTimeout"/> that follows the system's setting.</summary>
    public const int SystemSetting = -2;

    static (int Width, int Height, bool FullScreen)? s_request;

    /// <summary>Width in pixels (fed by the host; 1280 without a window).</summary>
    public static int Width { get; private set; } = 1280;
    /// <summary>Height in pixels (fed by the host; 720 without a window).</summary>
    public static int Height { get; private set; } = 720;
    /// <summary>Dots per inch (fed by the host; 96 without a window).</summary>
    public static float Dpi { get; private set; } = 96f;

    public static int SleepTimeout { get; set; } = SystemSetting;

    static ScreenOrientation? s_orientation;

    /// <summary>How the device is held: what the platform profile (or a test) says, else landscape
    /// left when the screen is at least as wide as it is high and portrait otherwise.</summary>
    public static ScreenOrientation Orientation
    {
        get => s_orientation ?? (Width >= Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait);
        set => s_orientation = value == ScreenOrientation.Unknown ? null : value;
    }

    /// <summary>Full-screen state; setting it asks the host to switch.</summary>
    public static bool FullScreen
    {
        get => s_request?.FullScreen ?? s_fullScreen;
        set => s_request = (s_request?.Width ?? Width, s_request?.Height ?? Height, value);
    }
    static bool s_fullScreen;

    /// <summary>Asks for a new size; the host applies it before the next frame.</summary>
    public static void SetResolution(int width, int height, bool fullScreen)
    {
        if (width <= 0 || height <= 0)
        {
            Debug.LogError($"Screen.SetResolution: invalid size {width}x{height}");
            return;
        }
        s_request = (width, height, fullScreen);
    }

    /// <summary>The host's side: what the window measures now.</summary>
    public static void Feed(int width, int height, float dpi, bool fullScreen)
    {
        if (width > 0) Width = width;
        if (height > 0) Height = height;
        if (dpi > 0) Dpi = dpi;
        s_fullScreen = fullScreen;
    }

    /// <summary>The host's side: takes the pending size request, if any.</summary>
    public static bool TryTakeRequest(out int width, out int height, out bool fullScreen)
    {
        if (s_request is { } r)
        {
            (width, height, fullScreen) = r;
            s_request = null;
            return true;
        }
        width = height = 0;
        fullScreen = false;
        return false;
    }

    /// <summary>Back to the headless defaults (tests).</summary>
    public static void Reset()
    {
        Width = 1280; Height = 720; Dpi = 96f;
        s_fullScreen = false;
        s_request = null;
        SleepTimeout = SystemSetting;
        s_orientation = null;
    }
}
