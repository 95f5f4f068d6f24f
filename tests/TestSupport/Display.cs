// Whether this process can open a window: raylib needs an X display (a desktop session or Xvfb).
namespace TestSupport;

public static class Display
{
    /// <summary>True when DISPLAY is set.</summary>
    public static bool Available => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The reason a window test is skipped without a display.</summary>
    public const string SkipReason = "DISPLAY is not set; window tests need a display (for example Xvfb).";
}
