/*
 * Checks how the notch layout and the two device panels react to a simulated device.
 * Platform.Current and Screen.Feed describe the device, and the frame driver then runs the
 * components that read it. IOSRect narrows the main camera and fills the freed strip with a second
 * camera, while the panels turn device facts into text. Screen, Platform and FrameLoop are static,
 * so Dispose resets them before the environment goes.
 */
using Client.PlatformServices;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.PlatformServices;

[Collection("CoreServices")]
public class NotchTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new();
    /// <summary>
    /// Initializers run in textual order, so the environment and the driver exist before this first
    /// engine object is made.
    /// </summary>
    readonly Camera _camera = new GameObject("Main Camera").AddComponent<Camera>();

    public NotchTests() => _camera.GameObject.AddComponent<IOSRect>();

    public void Dispose()
    {
        Screen.Reset();
        Platform.Reset();
        FrameLoop.Reset();
        _env.Dispose();
    }

    /// <summary>
    /// Either side may be the longer one. 1980 x 1000 has a ratio of 1.98 and still counts, while
    /// 1920 x 1080 with 1.78 does not, so the limit lies between those two, below an exact 2.
    /// </summary>
    [Theory]
    [InlineData(2436, 1125, true)]
    [InlineData(1125, 2436, true)]
    [InlineData(1920, 1080, false)]
    [InlineData(1980, 1000, true)]
    public void A_screen_twice_as_long_as_wide_is_notched(int w, int h, bool notched)
    {
        Screen.Feed(w, h, 0, true);
        Assert.Equal(notched, IOSRect.IsLiuHaiScreen());
    }

    [Fact]
    public void Turning_a_notched_iphone_moves_the_black_strip_to_the_notch_side_once_per_turn()
    {
        Platform.Current = RuntimePlatform.IPhone;
        Screen.Feed(2436, 1125, 0, true);
        Screen.Orientation = ScreenOrientation.LandscapeLeft;
        _driver.Step(3);
        var filler = GameObject.Find(IOSRect.FillerName)!.GetComponent<Camera>()!;
        // The two rectangles must tile the screen without a gap: the strip takes 0.038 of the
        // width and the main camera starts there with the remaining 0.962.
        Assert.Equal(new Rect(0.038f, 0, 0.962f, 1), _camera.Rect);
        Assert.Equal(new Rect(0, 0, 0.038f, 1), filler.Rect);
        // An empty culling mask draws no objects, so the filler only clears its strip to a solid
        // colour; the high depth places it after the main camera.
        Assert.Equal((0, 99f, CameraClearFlags.SolidColor), (filler.CullingMask, filler.Depth, filler.ClearFlags));

        Screen.Orientation = ScreenOrientation.LandscapeRight;
        _driver.Step(3);
        Assert.Equal(new Rect(0, 0, 0.962f, 1), _camera.Rect);
        Assert.Equal(new Rect(0.962f, 0, 0.038f, 1), filler.Rect);
        // A turn must move the existing filler, not add another one.
        Assert.Single(EngineObject.FindObjectsOfType<Camera>(), c => c.Name == IOSRect.FillerName);

        Screen.Orientation = ScreenOrientation.Portrait;   // portrait keeps what landscape set
        _driver.Step();
        Assert.Equal(new Rect(0, 0, 0.962f, 1), _camera.Rect);
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, 2436, 1125)]
    [InlineData(RuntimePlatform.IPhone, 1920, 1080)]
    public void Other_devices_and_plain_screens_are_left_alone(RuntimePlatform platform, int w, int h)
    {
        Platform.Current = platform;
        Screen.Feed(w, h, 0, true);
        _driver.Step(2);
        Assert.Equal(new Rect(0, 0, 1, 1), _camera.Rect);
        Assert.Null(GameObject.Find(IOSRect.FillerName));
    }

    /// <summary>
    /// A larger unit starts only above its limit: exactly 1024 stays "1024B" and exactly 1048576
    /// stays "1024K". Beyond that the size is divided, as in 1536 / 1024 = 1.5 and 3145728 /
    /// 1048576 = 3.
    /// </summary>
    [Theory]
    [InlineData(1024L, "1024B")]
    [InlineData(1536L, "1.5K")]
    [InlineData(1048576L, "1024K")]
    [InlineData(3145728L, "3M")]
    [InlineData(0L, "0B")]
    public void Sizes_read_as_megabytes_kilobytes_or_bytes(long size, string text) =>
        Assert.Equal(text, DeviceSizeText.size2string(size));

    [Fact]
    public void The_iphone_panel_lists_the_engine_facts_and_switches_off_elsewhere()
    {
        Platform.Current = RuntimePlatform.IPhone;
        var panel = new GameObject("panel").AddComponent<iosUtilGUI>();
        panel.Refresh();
        Assert.Equal("0B", panel.mMemAva);
        Assert.Equal("0", panel.mBattery);
        Assert.Equal(Platform.Device.Model, panel.mDeviceModel);
        Platform.Current = RuntimePlatform.Android;
        _driver.Step();
        Assert.False(panel.Enabled);
    }

    [Fact]
    public void The_android_panel_fills_from_the_device_queries_every_60th_frame()
    {
        Platform.Current = RuntimePlatform.Android;
        var panel = new GameObject("panel").AddComponent<AndroidUtilGUI>();
        Assert.Equal("", panel.mBattery);
        // Steps to the next multiple of 60, whatever the counter holds: from frame 7 that is 53
        // steps, from frame 0 the full 60.
        _driver.Step(60 - _driver.FrameCount % 60);
        Assert.NotEqual("", panel.mBattery);
        Assert.Equal(DeviceSizeText.size2string(AndroidUtil.GetTotalMemory()), panel.mMemTol);
        // The amount depends on the machine running the test, so only the form of the text is
        // checked.
        Assert.Matches(@"^\d+(\.\d+)?[MKB]$", panel.mMemTol);
        Assert.Equal(Platform.Device.OperatingSystem, panel.mDeviceSystem);
    }
}
