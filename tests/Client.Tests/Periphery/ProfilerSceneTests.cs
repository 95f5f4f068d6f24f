/*
 * Loads the first scene in a startup environment and checks that one profiler lives on through the
 * scene changes and that the deployment setting decides whether its overlay is drawn. The values 1
 * and True switch it on; no, or no setting at all, leaves it off.
 */
using Client.Tests.Startup;
using Engine;

namespace Client.Tests.Periphery;

/// <summary>The first scene places the profiler on a kept object; its overlay follows the
/// deployment setting.</summary>
[Collection("Engine")]
public class ProfilerSceneTests
{
    [Theory]
    [InlineData(null, false)]
    [InlineData("1", true)]
    [InlineData("True", true)]
    [InlineData("no", false)]
    public void TheProfilerOutlivesTheSceneLoadsAndShowsItsOverlayWhenTheSettingSaysSo(string? setting, bool shown)
    {
        using var env = new StartupEnv(RuntimePlatform.Android);
        Gui.Reset();
        if (setting != null) DeploymentSettings.Set(DeploymentSettings.KeyProfilerOverlay, setting);
        SceneManager.LoadScene(BuiltInScenes.FirstScene);
        // Finding GameMain marks the main scene as loaded, so a profiler found after this has
        // survived the change.
        Assert.True(env.StepUntil(() => GameObject.Find("GameMain") != null, 30), "the main scene was not loaded");
        env.Driver.Step(2);

        var profiler = GameProfiler.Instance;
        Assert.NotNull(profiler);
        Assert.Equal("GameProfiler", profiler.GameObject.Name);
        Assert.Equal(shown, profiler.isOpenGUI);
        Assert.Equal(shown, Gui.Commands.Any(c => c.Text?.EndsWith("FPS") == true));

        // Loading the first scene again (a re-login) keeps the one profiler.
        SceneManager.LoadScene(BuiltInScenes.FirstScene);
        env.Driver.Step(2);
        Assert.Same(profiler, GameProfiler.Instance);
        // The reloaded scene must not leave a second profiler behind, and the surviving one must
        // be the same object.
        Assert.Single(EngineObject.FindObjectsOfType<GameProfiler>());
        Gui.Reset();
    }
}
