/*
 * Runs DeviceInfo against the real machine and Platform.TryParse against fixed names; what differs
 * between machines is checked by range or shape, not by exact value.
 */
namespace Engine.Tests.PlatformLayer;

public class DeviceInfoTests
{
    [Fact]
    public void TheMachineIsMeasuredAndLoopbackCountsAsReachable()
    {
        var d = DeviceInfo.FromMachine();
        Assert.True(d.SystemMemoryMB > 0);
        Assert.Equal(Environment.ProcessorCount, d.ProcessorCount);
        Assert.Matches("^[0-9a-f]{40}$", d.UniqueIdentifier);
        // A second measurement must give the same 40 hex digits, so the identifier cannot be drawn
        // afresh on each call.
        Assert.Equal(d.UniqueIdentifier, DeviceInfo.FromMachine().UniqueIdentifier);
        Assert.InRange(d.BatteryLevel, -1f, 1f);
        // Every machine here has at least loopback, which the demo and test services use.
        Assert.NotEqual(NetworkReachability.NotReachable, DeviceInfo.DetectReachability());
    }

    [Theory]
    [InlineData("editor", RuntimePlatform.Editor, false)]
    [InlineData("Windows", RuntimePlatform.Windows, false)]
    [InlineData("android", RuntimePlatform.Android, true)]
    [InlineData("IPHONE", RuntimePlatform.IPhone, true)]
    public void PlatformNamesParse(string text, RuntimePlatform expected, bool mobile)
    {
        // Parsing ignores case: "IPHONE" gives IPhone and "android" gives Android, while an
        // unknown name returns false instead of throwing.
        Assert.True(Platform.TryParse(text, out var p));
        Assert.Equal(expected, p);
        Assert.Equal(mobile, p is RuntimePlatform.Android or RuntimePlatform.IPhone);
        Assert.False(Platform.TryParse("amiga", out _));
    }
}
