/*
 * Runs the start-up benchmark with a simulated timer, so that its score depends on the row's
 * numbers and not on the machine. Stepping the driver takes PerformanceTest from state 0 through
 * measuring (1) to done (2), where it stores the score and the check flag, sets
 * GlobalPath.mobileQuality and enables the login. The constructor therefore leaves CLogin
 * disabled, and the tests watch for it to be switched on. A second class checks the same benchmark
 * within the whole start-up.
 */
using Client.PlatformServices;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.PlatformServices;

[Collection("CoreServices")]
public class PerformanceTestTests : IDisposable
{
    readonly CoreTestEnv _env = new();
    readonly FrameDriver _driver = new();
    readonly CLogin _login;

    public PerformanceTestTests()
    {
        // With this hook the stepped frames are also rendered. It is static, so Dispose takes it
        // out again.
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        Client.Core.Services.ClientServices.Current.LoginShell = new Client.Startup.FirstSceneLoginShell();
        var shell = new GameObject("Login_Init");
        _login = shell.AddComponent<CLogin>();
        _login.Enabled = false;
    }

    public void Dispose()
    {
        FrameLoop.Reset();
        FrameLoop.RenderHook = null;
        // The score tests change this static value; 1 is what the skipping test expects to find
        // untouched.
        GlobalPath.mobileQuality = 1;
        _env.Dispose();
    }

    /// <summary>A timer whose batches each take `perBatch` milliseconds.</summary>
    sealed class FixedTimer(long perBatch) : PerformanceTest.IBatchTimer
    {
        /// <summary>
        /// Time moves only in Resume, by one whole batch, and Pause has nothing to stop. After n
        /// batches since Restart the reading is n * perBatch.
        /// </summary>
        long _elapsed;
        public void Restart() => _elapsed = 0;
        public void Resume() => _elapsed += perBatch;
        public void Pause() { }
        public long ElapsedMilliseconds => _elapsed;
    }

    /// <summary>
    /// The settings are assigned after AddComponent but before the first stepped frame, so the test
    /// component must not depend on them any earlier.
    /// </summary>
    PerformanceTest Place(long perBatch, bool isCheck = false)
    {
        var cam = new GameObject("Camera").AddComponent<Camera>();
        var test = cam.GameObject.AddComponent<PerformanceTest>();
        test.isCheck = isCheck;
        test.mesh = PrimitiveMeshes.Cube();
        test.mat = new Material("Unlit/Texture");
        test.Timer = new FixedTimer(perBatch);
        return test;
    }

    // Batches of 100 meshes at `perBatch` ms: the summed value after batch k is perBatch·k(k+1)/2.
    [Theory]
    [InlineData(1L, 6, 600, 21, 28.571428f, 3)]   // 1+2+..+6 = 21 > 16
    [InlineData(17L, 1, 100, 17, 5.882353f, 3)]
    [InlineData(0L, 1000, 100000, 0, float.PositiveInfinity, 1)]
    public void Eleven_measured_frames_give_the_score_and_the_quality(long perBatch, int batches, int draws, long ms, float score, int quality)
    {
        // The score is draws divided by summed milliseconds: 600 / 21 = 28.571428 and 100 / 17 =
        // 5.882353. With a timer that stays at 0 the time limit is never passed, so the run ends
        // at 1000 batches and 100000 / 0 gives infinity, the best class.
        var test = Place(perBatch);
        _driver.Step();                            // begins
        // The logged words are joined by non-breaking spaces; a search text with ordinary spaces
        // would not match.
        Assert.True(_env.Logged(LogType.Log, "Performance\u00A0test\u00A0begin"));
        // One frame has begun the test and ten are measured here, so it is still in state 1; the
        // eleventh measured frame ends it. A full run thus takes 12 steps.
        _driver.Step(10);
        Assert.Equal(1, test.State);
        _driver.Step();
        Assert.Equal(2, test.State);

        Assert.Equal(score, test.TestScore, 3);
        Assert.Equal(quality, GlobalPath.mobileQuality);
        Assert.Equal(1, Preferences.GetInt(PerformanceTest.IS_CHECK));
        Assert.Equal(score, Preferences.GetFloat(PerformanceTest.CHECK_SCORE), 3);
        Assert.True(_login.Enabled);
        // The averages are over the 11 measured frames.
        Assert.True(_env.Logged(LogType.Log, $"time(MS):\u00A0{ms},\u00A0draw\u00A0times:\u00A0{draws},"));
        Assert.Equal(batches * 100, draws);

        _driver.Step(3);                           // done: nothing more
        Assert.Equal(score, test.TestScore, 3);
    }

    /// <summary>
    /// A higher score is better and class 1 is the best. Each limit belongs to the class below it:
    /// exactly 105 is still 2, and exactly 70 is still 3.
    /// </summary>
    [Theory]
    [InlineData(105.0f, 2)]
    [InlineData(105.01f, 1)]
    [InlineData(70.0f, 3)]
    [InlineData(70.01f, 2)]
    public void The_class_boundaries_fall_into_the_lower_class(float score, int quality) =>
        Assert.Equal(quality, PerformanceTest.QualityOf(score));

    [Fact]
    public void A_device_that_ran_the_test_skips_it_and_still_starts_the_login()
    {
        Preferences.SetInt(PerformanceTest.IS_CHECK, 1);
        var test = Place(1, isCheck: true);
        // 15 frames are more than the 12 of a full run, so state 0 shows that it never began.
        _driver.Step(15);
        Assert.Equal(0, test.State);
        Assert.True(_login.Enabled);
        Assert.Equal(1, GlobalPath.mobileQuality);
    }

    [Fact]
    public void A_cleared_check_flag_runs_the_test_again_whatever_the_scene_says()
    {
        // No check flag is stored here, and that outweighs the component's own isCheck.
        var test = Place(1, isCheck: true);
        _driver.Step(12);
        Assert.Equal(2, test.State);
    }
}

/// <summary>
/// Takes the real start-up chain twice, one environment disposed before the next is built. Only the
/// first asks for a device that has not been benchmarked.
/// </summary>
[Collection("Engine")]
public class FirstStartBenchmarkTests
{
    [Fact]
    public void The_first_start_measures_the_device_before_the_login_and_later_starts_do_not()
    {
        using (var env = new Client.Tests.Startup.StartupEnv(RuntimePlatform.Android, benchmarked: false))
        {
            FrameLoop.RenderHook = RenderPipeline.RenderFrame;
            Assert.True(env.RunToMain(120));
            Assert.True(env.Logged(LogType.Log, "Performance\u00A0test\u00A0begin"));
            Assert.True(env.Logged(LogType.Log, "手机性能(1高2中3低)："));
            Assert.Equal(1, Preferences.GetInt(PerformanceTest.IS_CHECK));
            FrameLoop.RenderHook = null;
        }
        using (var again = new Client.Tests.Startup.StartupEnv(RuntimePlatform.Android))
        {
            Assert.True(again.RunToMain());
            Assert.False(again.Logged(LogType.Log, "Performance\u00A0test\u00A0begin"));
        }
    }
}
