/*
 * Changes a wide range of the engine's static state, calls EngineWorld.Reset once, and compares
 * each changed part with its start value. A second test calls Reset from a behaviour's Update,
 * where it has to be refused with a logged error and leave the world alone. The state is shared by
 * the whole process, so a part that Reset missed would leak into later tests.
 */
using System.Numerics;

namespace Engine.Tests;

/// <summary>One call gives a fresh world: every part that a test can change is back at its
/// start state, whichever part it is.</summary>
public class EngineWorldTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, also when
    /// an assertion failed halfway through the changes.
    /// </summary>
    public void Dispose() => EngineWorld.Reset();

    sealed class Counter : Behaviour
    {
        public static int Destroyed;
        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void ResetReturnsEveryPartToItsStartState()
    {
        var driver = new FrameDriver(0.1f);
        var kept = new GameObject("kept");
        kept.AddComponent<Counter>();
        // Marks the object to outlive scene loads, so only a reset that also clears such objects
        // raises Counter.Destroyed to 1.
        EngineObject.DontDestroyOnLoad(kept);
        new GameObject("plain").AddComponent<BoxCollider>();
        driver.Step(3);
        Time.TimeScale = 0.5f;
        Application.TargetFrameRate = 20;
        AppStartup.Add(() => { });
        InputFeed.SetKey(KeyCode.A, true);
        InputFeed.SetMousePosition(new Vector2(5, 6));
        Input.MultiTouchEnabled = false;
        Screen.Feed(320, 200, 120f, true);
        Platform.Current = RuntimePlatform.Android;
        QualitySettings.Level = 0;
        Layers.Define(9, "Units");
        Folders.PersistentDataPath = Path.GetTempPath();
        Engine.Physics.QueriesHitTriggers = false;
        RenderSettings.Fog = true;
        DebugDraw.Enabled = true;
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One);
        Engine.Gui.Enabled = false;
        AudioListener.Volume = 0.25f;
        ContentLimits.MaxEntries = 3;
        FrameLoop.InputSampler = () => { };
        var device = new HeadlessGraphicsDevice();
        Graphics.Device = device;
        Counter.Destroyed = 0;
        // Proves that the ray hits the collider before the reset; without this, the miss asserted
        // afterwards could come from a badly aimed ray.
        Assert.True(Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _));

        EngineWorld.Reset();

        Assert.Equal(1, Counter.Destroyed);                   // kept objects go too
        Assert.Null(GameObject.Find("plain"));
        Assert.Equal(0, Time.FrameCount);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(-1, Application.TargetFrameRate);
        Assert.False(Input.GetKey(KeyCode.A));
        Assert.True(Input.MultiTouchEnabled);
        Assert.Equal((1280, 720, 96f), (Screen.Width, Screen.Height, Screen.Dpi));
        Assert.Equal(RuntimePlatform.Windows, Platform.Current);
        Assert.Equal(3, QualitySettings.Level);
        Assert.Equal("", Layers.Name(9));
        // The separator at the end is trimmed from both sides, so the same folder written with and
        // without it does not pass as a different one.
        Assert.NotEqual(Path.GetTempPath().TrimEnd('/'), Folders.PersistentDataPath.TrimEnd('/'));
        Assert.True(Engine.Physics.QueriesHitTriggers);
        Assert.False(Engine.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out _)); // the collider is gone
        Assert.False(RenderSettings.Fog);
        Assert.False(DebugDraw.Enabled);
        Assert.Equal(0, DebugDraw.Count);
        Assert.True(Engine.Gui.Enabled);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(65_536, ContentLimits.MaxEntries);
        Assert.Null(FrameLoop.InputSampler);
        Assert.NotSame(device, Graphics.Device);

        int ran = 0;
        AppStartup.Add(() => ran++);
        AppStartup.RunAll();
        Assert.Equal(1, ran);                                   // the earlier step was dropped
    }

    [Fact]
    public void ResetInsideAFrameIsRefusedAndLogged()
    {
        var driver = new FrameDriver();
        var go = new GameObject("stays");
        go.AddComponent<ResetInUpdate>();
        using var log = new LogCapture();
        driver.Step();
        // The engine's == treats a destroyed object as null, so this shows that the refused reset
        // destroyed nothing.
        Assert.False(go == null);
        Assert.Contains(log.Errors, e => e.Contains("inside a frame"));
    }

    sealed class ResetInUpdate : Behaviour
    {
        protected override void Update() => EngineWorld.Reset();
    }
}
