// A window test that drives the client with real X input through xdotool. It runs when
// GAMECLIENT_REALINPUT_TESTS=1 is set (real input is taken by any other window on the display, so
// it is kept out of the shared default run); otherwise, and without a display or xdotool, it is
// reported as skipped, not passed.
using Xunit;

namespace TestSupport;

[AttributeUsage(AttributeTargets.Method)]
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("GAMECLIENT_REALINPUT_TESTS") != "1")
            Skip = "real-input window test: set GAMECLIENT_REALINPUT_TESTS=1 to run it";
        else if (!Display.Available) Skip = Display.SkipReason;
        else if (!Xdotool.Available) Skip = "xdotool is not installed (Debian package xdotool)";
    }
}

public static class Xdotool
{
    /// <summary>True when the xdotool program is on the path.</summary>
    public static bool Available { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")));
}
