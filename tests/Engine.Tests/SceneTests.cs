/*
 * Exercises scene loading through the static SceneManager: immediate loads between frames, loads
 * deferred to the end of a running frame, stepwise asynchronous loads, and names that no scene
 * answers to. Scenes are registered as callbacks that create objects, or come from an ISceneSource
 * added at run time. Since the manager's state is static, the class sits in the "Engine"
 * collection, whose tests do not run in parallel with one another.
 */
namespace Engine.Tests;

public class SceneMarker : Behaviour
{
    /// <summary>
    /// Static, so entries outlast the scene that made them; a test must clear the list before the
    /// load it wants to check.
    /// </summary>
    public static readonly List<string> Awakened = new();
    public GameObject? Partner;
    protected override void Awake() => Awakened.Add($"{Name}:{(Partner is null ? "-" : Partner.Name)}");
}

[Collection("Engine")]
public class SceneTests
{
    static void RegisterTwoScenes()
    {
        SceneManager.RegisterScene("First", scene =>
        {
            var a = new GameObject("a");
            var marker = a.AddComponent<SceneMarker>();
            // Made after a's component: Awake must still see it set, since the scene wakes when built.
            marker.Partner = new GameObject("b");
        });
        SceneManager.RegisterScene("Second", scene => new GameObject("c"));
    }

    [Fact]
    public void LoadingKeepsKeptObjectsAndDestroysTheRest()
    {
        var driver = new FrameDriver();
        RegisterTwoScenes();
        SceneMarker.Awakened.Clear();
        var loaded = new List<string>();
        SceneManager.SceneLoaded += s => loaded.Add(s.Name);

        SceneManager.LoadScene("First"); // between frames: at once
        Assert.Equal("First", SceneManager.ActiveScene.Name);
        Assert.Equal(["a:b"], SceneMarker.Awakened);
        var a = GameObject.Find("a")!;
        var kept = new GameObject("kept");
        var keptChild = new GameObject("keptChild");
        keptChild.Transform.SetParent(kept.Transform);
        // Only the parent is marked, after the child was attached, yet the child must move to the
        // kept scene with it.
        EngineObject.DontDestroyOnLoad(kept);
        Assert.Equal(SceneManager.KeptSceneName, keptChild.Scene.Name);

        var loader = new GameObject("loader").AddComponent<Probe>();
        loader.UpdateAction = _ => SceneManager.LoadScene("Second");
        driver.Step();
        // The local still holds its reference; it equals null because the engine object behind it
        // was destroyed.
        Assert.True(a == null);
        Assert.True(loader == null);
        Assert.False(kept == null);
        Assert.False(keptChild == null);
        Assert.Equal(["First", "Second"], loaded);
        Assert.Equal(["c"], SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.Same(keptChild, GameObject.Find("kept/keptChild"));
    }

    [Fact]
    public void InsideAFrameTheLoadWaitsForTheEndOfTheFrame()
    {
        var driver = new FrameDriver();
        RegisterTwoScenes();
        var names = new List<string>();
        var p = new GameObject("p").AddComponent<Probe>();
        p.UpdateAction = _ =>
        {
            SceneManager.LoadScene("Second");
            names.Add(SceneManager.ActiveScene.Name);
        };
        driver.Step();
        // One entry shows that Update ran once and still saw the old scene active right after
        // asking for the load.
        Assert.Equal(["Untitled"], names);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void AsyncLoadReportsProgressOverFramesAndCanBeAwaitedByARoutine()
    {
        var driver = new FrameDriver();
        RegisterTwoScenes();
        var op = (SceneLoadOperation)SceneManager.LoadSceneAsync("Second");
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 5; i++)
        {
            driver.Step();
            progress.Add(op.Progress);
        }
        // Each step adds 0.3 up to 0.9, where the load holds for as long as activation is not
        // allowed.
        Assert.Equal([0.3f, 0.6f, 0.9f, 0.9f, 0.9f], progress);
        Assert.False(op.IsDone);
        op.AllowSceneActivation = true;
        bool completed = false;
        op.Completed += _ => completed = true;
        // One more step after activation is allowed finishes the load, raises Completed and takes
        // progress from 0.9 to 1.
        driver.Step();
        Assert.True(op.IsDone && completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
    }

    [Fact]
    public void UnknownScenesAreRefusedAndSourcesArePluggable()
    {
        _ = new FrameDriver();
        using var log = new LogCapture();
        var before = new GameObject("stays");
        SceneManager.LoadScene("Nowhere");
        Assert.False(before == null);
        Assert.True(SceneManager.LoadSceneAsync("Nowhere").IsDone);
        // One error from each refused call; the asynchronous one also hands back an operation that
        // is already done, so a waiter would not hang.
        Assert.Equal(2, log.Errors.Count());

        var source = new DictSource();
        SceneManager.AddSource(source);
        try
        {
            Assert.True(SceneManager.SceneExists("FromSource"));
            SceneManager.LoadScene("FromSource");
            Assert.Equal(["built"], SceneManager.ActiveScene.GetRootGameObjects().Select(g => g.Name));
            Assert.True(SceneManager.ActiveScene.IsLoaded);
        }
        finally
        {
            // Sources are kept in static state, so this one is removed even when an assertion
            // above fails.
            SceneManager.RemoveSource(source);
        }
        Assert.False(SceneManager.SceneExists("FromSource"));
    }

    sealed class DictSource : ISceneSource
    {
        public bool HasScene(string name) => name == "FromSource";

        /// <summary>
        /// The scene argument is not needed to place the object: a GameObject created during the
        /// build lands in the scene being built, as the root list in the test shows.
        /// </summary>
        public bool TryBuild(string name, Scene scene)
        {
            if (name != "FromSource") return false;
            new GameObject("built");
            return true;
        }
    }
}
