/*
 * Checks asynchronous level loading: the bundle is fetched first, then the level is started and
 * progress goes to a callback that ends with 1 on success or -1 on failure. Click and camera input
 * are switched off during a load and must come back in either case. Holding the environment's
 * assets lets a test look at the state in between and decide when the answers arrive.
 */
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class SceneLoadTests
{
    static (COnClick Click, CamCtrl Cam) Inputs()
    {
        var host = new GameObject("inputs");
        return (host.AddComponent<COnClick>(), host.AddComponent<CamCtrl>());
    }

    [Fact]
    public void A_level_loads_with_progress_and_gives_input_back_when_ready()
    {
        using var env = new WorldTestEnv();
        SceneManager.RegisterScene("sce_test", s => new GameObject("map").AddComponent<SceneGridDrawer>());
        var (click, cam) = Inputs();
        // The level change destroys the objects of the old scene. The input host and the manager
        // must outlive it, so that the load can finish and the components can be checked.
        EngineObject.DontDestroyOnLoad(click.GameObject);
        env.Assets.Sources["sce_test"] = () => null; // answered as a bundle below
        // Holds the answer back, so the load is still waiting for its bundle when the disabled
        // inputs are checked.
        env.Assets.Hold = true;
        var progress = new List<float>();
        var s = CSceneManager.getInstance();
        EngineObject.DontDestroyOnLoad(s.GameObject);
        s.LoadLevelAsync("sce_test", progress.Add);
        Assert.True(s.IsLoading);
        Assert.False(click.Enabled);
        Assert.False(cam.Enabled);
        // The bundle arrives (a real one, empty), then the level loads over a few frames.
        env.Assets.Sources["sce_test"] = () => BundleFile.LoadFromMemory(new BundleWriter().ToArray(), "sce_test.asset");
        env.Assets.Release();
        env.Driver.Step(10);
        Assert.Equal(1f, progress[^1]);
        // The value 1 is kept for the finished level; nothing before it may reach 1.
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0f, 0.999f));
        Assert.False(s.IsLoading);
        Assert.True(click.Enabled);
        Assert.True(cam.Enabled);
        Assert.Equal("sce_test", SceneManager.ActiveScene.Name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_failed_bundle_or_level_gives_input_and_camera_back_and_reports_the_failure(bool bundleFails)
    {
        using var env = new WorldTestEnv();
        var (click, cam) = Inputs();
        // Either the bundle itself is missing, or it arrives but no scene of that name is
        // registered, so the failure comes one stage later.
        env.Assets.Sources["sce_nowhere"] = bundleFails ? () => null : () => BundleFile.LoadFromMemory(new BundleWriter().ToArray(), "x.asset");
        var progress = new List<float>();
        var s = CSceneManager.getInstance();
        s.LoadLevelAsync("sce_nowhere", progress.Add);
        env.Driver.Step(3);
        // The failure is reported exactly once, with no progress value before it.
        Assert.Equal([-1f], progress);
        Assert.False(s.IsLoading);
        Assert.True(click.Enabled);
        Assert.True(cam.Enabled);
        Assert.True(env.Logged(LogType.Error, bundleFails ? "bundle of level sce_nowhere" : "level sce_nowhere cannot be started"));
    }

    [Fact]
    public void A_bundle_of_an_earlier_load_cannot_overwrite_a_later_one()
    {
        using var env = new WorldTestEnv();
        SceneManager.RegisterScene("sce_b", _ => { });
        // Both requests must be pending together, so that the answer to the first arrives after
        // the second has taken over.
        env.Assets.Hold = true;
        env.Assets.Sources["sce_a"] = () => null;
        env.Assets.Sources["sce_b"] = () => BundleFile.LoadFromMemory(new BundleWriter().ToArray(), "b.asset");
        var first = new List<float>();
        var second = new List<float>();
        var s = CSceneManager.getInstance();
        EngineObject.DontDestroyOnLoad(s.GameObject);
        s.LoadLevelAsync("sce_a", first.Add);
        s.LoadLevelAsync("sce_b", second.Add);
        env.Assets.Release(); // sce_a's failure arrives first: it is not this load's
        env.Driver.Step(10);
        // The replaced load stays silent: its callback does not even get the -1 of its own failed
        // bundle.
        Assert.Empty(first);
        Assert.Equal(1f, second[^1]);
        Assert.DoesNotContain(-1f, second);
        Assert.Equal("sce_b", SceneManager.ActiveScene.Name);
    }
}
