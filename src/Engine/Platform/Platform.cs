// The platform profile: which edition the program runs as, and the facts of the device.
// Both are start-up settings (the App sets them from its command line, tests set them freely),
// so every platform branch of the client can run on this desktop.
namespace Engine;

public static class Platform
{
    static DeviceInfo? s_device;

    /// <summary>The edition the program runs as. Default: Windows.</summary>
    public static RuntimePlatform Current { get; set; } = RuntimePlatform.Windows;

    public static bool IsEditor => Current == RuntimePlatform.Editor;
    public static bool IsMobile => Current is RuntimePlatform.Android or RuntimePlatform.IPhone;

    /// <summary>The device's facts; measured from this machine on first use unless set.</summary>
    public static DeviceInfo Device
    {
        get => s_device ??= DeviceInfo.FromMachine();
        set => s_device = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Parses "editor", "windows", "android" or "iphone" (any case).</summary>
    public static bool TryParse(string text, out RuntimePlatform platform)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "editor": platform = RuntimePlatform.Editor; return true;
            case "windows": platform = RuntimePlatform.Windows; return true;
            case "android": platform = RuntimePlatform.Android; return true;
            case "iphone": case "ios": platform = RuntimePlatform.IPhone; return true;
            default: platform = RuntimePlatform.Windows; return false;
        }
    }

    /// <summary>Back to the Windows edition and the measured device (tests).</summary>
    public static void Reset()
    {
        Current = RuntimePlatform.Windows;
        s_device = null;
    }
}
