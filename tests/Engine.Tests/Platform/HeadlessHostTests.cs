/*
 * Drives HeadlessHost.Run from end to end: start-up steps first, then frames of a fixed length,
 * then the saving of preferences. Run takes a frame count and returns how many frames ran. The
 * engine's state is static, so EngineWorld is reset before and after each test, and the "Engine"
 * collection keeps its tests from running side by side.
 */
namespace Engine.Tests.PlatformLayer;

[Collection("Engine")]
public sealed class HeadlessHostTests : IDisposable
{
    sealed class QuitAtFrame : Behaviour
    {
        public int At;
        protected override void Update()
        {
            if (Time.FrameCount == At) Application.Quit();
        }
    }

    public HeadlessHostTests()
    {
        EngineWorld.Reset();
        _ = new FrameDriver(); // on the frame clock
    }

    public void Dispose() => EngineWorld.Reset();

    [Fact]
    public void RunsStartUpOnceThenTheFramesAskedWithInputSampled()
    {
        var order = new List<string>();
        AppStartup.Add(() => order.Add($"boot at frame {Time.FrameCount}"));
        // A step that throws is logged and passed over; the step after it must still run.
        AppStartup.Add(() => throw new InvalidOperationException("a broken step"));
        AppStartup.Add(() => { order.Add("second step"); InputFeed.SetKey(KeyCode.Escape, true); });
        using var log = new ErrorLog();

        int frames = new HeadlessHost(0.05f).Run(10);

        Assert.Equal(10, frames);
        Assert.Equal(10, Time.FrameCount);
        Assert.Equal(0.5f, Time.UnscaledTime, 4);
        Assert.Equal(["boot at frame 0", "second step"], order);
        Assert.True(log.Any("a broken step"));
        Assert.True(Input.GetKey(KeyCode.Escape)); // the host installed the sampler
        new HeadlessHost(0.05f).Run(1);            // the steps ran once and are gone
        Assert.Equal(2, order.Count);
    }

    [Fact]
    public void QuittingEndsTheRunAfterThatFrameAndResolutionRequestsApply()
    {
        new GameObject("quitter").AddComponent<QuitAtFrame>().At = 4;
        Screen.SetResolution(800, 600, false);
        Assert.Equal(1280, Screen.Width); // applied by the host, not at once

        // A count of 0 sets no limit here, so only the quitter ends the run. The frame that asks
        // to quit is finished and counted, hence 4.
        int frames = new HeadlessHost(0.02f).Run(0);

        Assert.Equal(4, frames);
        Assert.True(Application.IsQuitRequested);
        Assert.Equal((800, 600), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void PreferencesAreSavedWhenTheRunEnds()
    {
        using var data = new TempFolder();
        Folders.PersistentDataPath = data.Path;
        // Nothing calls Preferences.Save, so the file read below exists only if the host saved it.
        AppStartup.Add(() => Preferences.SetString("login_username", "hero"));

        new HeadlessHost(0.02f).Run(2);

        Assert.Contains("\"hero\"", File.ReadAllText(Path.Combine(data.Path, Preferences.FileName)));
    }
}
