/*
 * Checks the profiler's helpers: size text, battery and network readings, quality switches, frame
 * limit and player count. The tests write a fake device, platform or census into process-wide
 * statics and read the result back through GameProfiler or the engine settings. Because that state
 * is shared, the class belongs to a collection that does not run in parallel, and Dispose puts
 * values back.
 */
using Engine;

namespace Client.Tests.Periphery;

[Collection("PeripheryEngineStatics")]
public class GameProfilerSwitchTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so this runs after every data row, not once for
    /// the class.
    /// </summary>
    public void Dispose()
    {
        Platform.Reset();
        QualitySettings.AntiAliasing = 0;
        QualitySettings.AnisotropicFiltering = AnisotropicFiltering.Enable;
        QualitySettings.MasterTextureLimit = 0;
        ClientComposition.Compose();
        GlobalPath.frameLimit = 30;
    }

    /// <summary>
    /// The unit changes only above 1024, not at it: 1024 stays "1024B" and 1025 becomes "1K". M is
    /// the largest unit seen here, and decimals stop at two.
    /// </summary>
    [Theory]
    [InlineData(8589934592L, "8192M")]
    [InlineData(1048577L, "1M")]
    [InlineData(1048576L, "1024K")]
    [InlineData(1536L, "1.5K")]
    [InlineData(1025L, "1K")]
    [InlineData(1024L, "1024B")]
    [InlineData(0L, "0B")]
    [InlineData(1572864L + 10486L, "1.51M")]
    public void Size2String(long size, string text) => Assert.Equal(text, GameProfiler.size2string(size));

    /// <summary>
    /// Only the phone rows reflect the device: 0.333 becomes 33. Windows and Editor report 100 and
    /// 1 whatever the battery and network say.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 0.57f, NetworkReachability.ReachableViaLocalAreaNetwork, 57, 4)]
    [InlineData(RuntimePlatform.IPhone, 0.333f, NetworkReachability.ReachableViaCarrierDataNetwork, 33, 1)]
    [InlineData(RuntimePlatform.IPhone, 0.5f, NetworkReachability.ReachableViaLocalAreaNetwork, 50, 4)]
    [InlineData(RuntimePlatform.Windows, 0.2f, NetworkReachability.ReachableViaLocalAreaNetwork, 100, 1)]
    [InlineData(RuntimePlatform.Editor, 0.2f, NetworkReachability.ReachableViaLocalAreaNetwork, 100, 1)]
    public void BatteryAndNetwork(RuntimePlatform platform, float battery, NetworkReachability net, int percent, int wifi)
    {
        Platform.Current = platform;
        Platform.Device = new DeviceInfo { BatteryLevel = battery, NetworkReachability = net };
        Assert.Equal(percent, GameProfiler.GetBattery());
        Assert.Equal(wifi, GameProfiler.GetWifi());
    }

    [Fact]
    public void QualitySwitchesAndPlayerCount()
    {
        var p = new GameProfiler();
        p.OpenAntiAlasing(true, 4);
        Assert.Equal(4, QualitySettings.AntiAliasing);
        p.OpenAntiAlasing(false, 4);
        Assert.Equal(0, QualitySettings.AntiAliasing);
        p.OpenAnisotropic(false);
        Assert.Equal(AnisotropicFiltering.Disable, QualitySettings.AnisotropicFiltering);
        p.SetTextureQuality(1);
        Assert.Equal(1, QualitySettings.MasterTextureLimit);

        // Dispose does not restore the target frame rate, so it is saved here and put back even
        // when the assertion fails.
        int oldRate = Application.TargetFrameRate;
        try
        {
            p.SetFrameLimit(45);
            Assert.Equal((45, 45), (GlobalPath.frameLimit, Application.TargetFrameRate));
        }
        finally
        {
            Application.TargetFrameRate = oldRate;
        }

        ClientServices.Current.UnitCensus = new UnitCensusFake(7, 3);
        Assert.Equal([7, 3], GameProfiler.GetPlayerCount());
        // GetPlayerCount hands out the static countPlayer array itself, so a caller that changes
        // the result changes the shared field.
        Assert.Same(GameProfiler.countPlayer, GameProfiler.GetPlayerCount());
    }
}
