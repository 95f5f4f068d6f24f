// A test that decodes video through the ffmpeg program (and, for WindowVideoFact, opens a real
// window too). Without ffmpeg, or without a display, the test is reported as skipped, not passed.
using Xunit;

namespace TestSupport;

[AttributeUsage(AttributeTargets.Method)]
public sealed class VideoFactAttribute : FactAttribute
{
    public VideoFactAttribute()
    {
        if (!Ffmpeg.Available) Skip = Ffmpeg.SkipReason;
    }
}

[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowVideoFactAttribute : FactAttribute
{
    public WindowVideoFactAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
        else if (!Ffmpeg.Available) Skip = Ffmpeg.SkipReason;
    }
}

public static class Ffmpeg
{
    public const string SkipReason = "the ffmpeg program is not installed";

    /// <summary>True when the ffmpeg program is on the path.</summary>
    public static bool Available { get; } = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
        .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, "ffmpeg")));
}
