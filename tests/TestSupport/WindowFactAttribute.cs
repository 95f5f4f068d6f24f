// A test that opens a real window (in a child process). Without a display the test is reported
// as skipped, not as passed.
using Xunit;

namespace TestSupport;

[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!Display.Available) Skip = Display.SkipReason;
    }
}
