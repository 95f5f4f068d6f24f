// A window test that drives the client with real X input through xdotool. Without a display or
// without xdotool the test is reported as skipped, not passed.
using Xunit;

namespace TestSupport;

[AttributeUsage(AttributeTargets.Method)]
public sealed class RealInputFactAttribute : FactAttribute
{
    public RealInputFactAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
        else if (!Xdotool.Available) Skip = "xdotool is not installed (Debian package xdotool)";
    }
}

public static class Xdotool
{
    /// <summary>True when the xdotool program is on the path.</summary>
    public static bool Available { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "xdotool")));
}
