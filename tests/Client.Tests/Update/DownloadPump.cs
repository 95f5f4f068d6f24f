using CSubpackageRequest;
using Engine;

namespace Client.Tests.Update;

/// <summary>Steps frames while the download workers and the loopback peers run in real time.</summary>
static class DownloadPump
{
    /// <summary>Steps frames until <paramref name="done"/> holds; false after <paramref name="seconds"/> of real time.</summary>
    public static bool Until(FrameDriver driver, Func<bool> done, double seconds = 30)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        var spin = new SpinWait();
        while (!done())
        {
            if (DateTime.UtcNow > end) return false;
            driver.Step();
            spin.SpinOnce(sleep1Threshold: 10);
        }
        return true;
    }

    /// <summary>Waits (without frames) until <paramref name="done"/> holds.</summary>
    public static bool Wait(Func<bool> done, double seconds = 30) =>
        SpinWait.SpinUntil(done, TimeSpan.FromSeconds(seconds));
}
