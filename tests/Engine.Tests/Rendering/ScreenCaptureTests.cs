/*
 * Tests the screenshot queue: `CaptureScreenshot` accepts or refuses a name, and `TryTake` hands
 * the accepted file to whoever saves it. No image is written here; only the return values, the
 * path and the log are checked.
 */
namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class ScreenCaptureTests : IDisposable
{
    /// <summary>
    /// The folder is static and the second test begins by expecting none, so it relies on this
    /// reset after every case.
    /// </summary>
    public void Dispose() => EngineWorld.Reset();

    [Theory]
    [InlineData("stage-1_login", true)]
    [InlineData("shot.png", true)]
    [InlineData("../escape", false)]
    [InlineData("a/b", false)]
    [InlineData("/etc/x", false)]
    [InlineData(".hidden", false)]
    [InlineData("", false)]
    [InlineData("名字", false)]
    public void Only_plain_names_are_saved_and_only_into_the_folder(string name, bool taken)
    {
        ScreenCapture.Folder = "/tmp/shots";
        using var log = new LogCapture();
        Assert.Equal(taken, ScreenCapture.CaptureScreenshot(name));
        Assert.Equal(taken, ScreenCapture.TryTake(out var file));
        // The accepted path must lie directly in the folder; a refused name must log exactly one
        // error.
        if (taken) Assert.Equal("/tmp/shots", Path.GetDirectoryName(file));
        else Assert.Single(log.Errors);
    }

    [Fact]
    public void Without_a_folder_nothing_is_queued_and_the_headless_host_drops_requests_with_a_log()
    {
        Assert.False(ScreenCapture.CaptureScreenshot("x"));
        Assert.False(ScreenCapture.TryTake(out _));
        ScreenCapture.Folder = "/tmp/shots";
        using var log = new LogCapture();
        AppStartup.Add(() => ScreenCapture.CaptureScreenshot("first"));
        // The request "first" is logged as `first.png`, so the extension was added on the way.
        new HeadlessHost(0.1f).Run(2);
        Assert.False(ScreenCapture.TryTake(out _));
        Assert.Contains(log.Entries, e => e.Message.Contains("first.png"));
    }
}
