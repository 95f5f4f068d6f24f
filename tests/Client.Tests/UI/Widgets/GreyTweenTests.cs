/*
 * Drives TweenGrey and TweenCameraGrey over fake grey effects and reads the amounts at known
 * times. The constructor puts a ClientServices holding the Greys fake in place, and the tweens ask
 * it for the effect of their object; an object missing from the matching dictionary stands for one
 * without an effect. Log messages go to a list so that the missing-effect report can be counted.
 */
using Client.UI;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Widgets;

/// <summary>The two grey tweens at exact times (a fixed 0.1 s frame) over grey effects that the
/// services object hands out, and without one.</summary>
[Collection("Engine")]
public sealed class GreyTweenTests : IDisposable
{
    readonly FrameDriver _driver;
    readonly Greys _greys = new();
    readonly List<string> _log = [];

    sealed class Grey(Component c) : IGreyAmount
    {
        public float Amount { get; set; } = 1f;
        /// <summary>
        /// Starts false, so a true after Begin can only have come from the tween.
        /// </summary>
        public bool Enabled { get; set; }
        public Component Component => c;
    }

    sealed class Greys : IGreyEffects
    {
        /// <summary>
        /// Two separate dictionaries show which kind of effect a tween asked for, and
        /// GetValueOrDefault answers null for an unregistered object.
        /// </summary>
        public readonly Dictionary<GameObject, Grey> Scene = [], Camera = [];
        public IGreyAmount? SceneGrey(GameObject go) => Scene.GetValueOrDefault(go);
        public IGreyAmount? CameraGrey(GameObject go) => Camera.GetValueOrDefault(go);
    }

    public GreyTweenTests()
    {
        ToolkitState.Reset();
        ClientState.Reset();
        // Set after the resets, so that they cannot replace the services holding the fake.
        ClientServices.Current = new ClientServices { GreyEffects = _greys };
        _driver = new FrameDriver(0.1f);
        Debug.LogMessageReceived += OnLog;
    }

    void OnLog(string message, string stack, LogType type) => _log.Add(message);

    public void Dispose()
    {
        // The log event is static and would keep calling this instance after the test if the
        // handler stayed attached.
        Debug.LogMessageReceived -= OnLog;
        ClientServices.Current = new ClientServices();
        ToolkitState.Reset();
    }

    [Fact]
    public void TheSceneGreyMovesFromItsAmountToTheTargetAndIsSwitchedOnForATargetAboveZero()
    {
        var go = new GameObject("scene");
        var grey = _greys.Scene[go] = new Grey(go.Transform) { Amount = 1f };
        var tween = TweenGrey.Begin(go, 1f, 0.5f);
        // The start value is not passed in: Begin takes it from the effect's current amount, here
        // 1.
        Assert.Equal((1f, 0.5f, true), (tween.from, tween.to, grey.Enabled));
        Assert.Equal(1f, grey.Amount);                     // nothing sampled at once
        Assert.Same(go.Transform, tween.audioSource);
        // Five frames are 0.5 s of a one-second tween, so the amount is halfway from 1 to 0.5. The
        // six frames after that go one past the end, so rounding of the frame times cannot leave
        // it short.
        _driver.Step(5);
        Assert.Equal(0.75f, grey.Amount, 2);
        _driver.Step(6);
        Assert.Equal(0.5f, grey.Amount, 4);

        var off = new GameObject("off");
        var g2 = _greys.Scene[off] = new Grey(off.Transform) { Amount = 0.4f };
        TweenGrey.Begin(off, 1f, 0f);
        Assert.False(g2.Enabled);
    }

    [Fact]
    public void TheCameraGreyTweensItsAmountAndAMissingEffectIsLoggedOnce()
    {
        var cam = new GameObject("camera");
        var grey = _greys.Camera[cam] = new Grey(cam.Transform) { Amount = 0f };
        var tween = TweenCameraGrey.Begin(cam, 2f, 1f);
        // Ten frames are one second of two, half of the way from 0 to 1.
        _driver.Step(10);
        Assert.Equal(0.5f, grey.Amount, 2);
        _driver.Step(11);
        Assert.Equal(1f, grey.Amount, 4);
        Assert.False(_greys.Scene.ContainsKey(cam));          // the camera kind asks for the camera's effect

        var bare = new GameObject("bare");
        var lonely = TweenGrey.Begin(bare, 1f, 0.5f);
        Assert.False(lonely.Enabled);
        // Without an effect the value reads 0 and writes are ignored, and neither access logs
        // again: the Single check below allows one message only.
        Assert.Equal(0f, lonely.value);
        lonely.value = 0.3f;                                   // dropped
        Assert.Null(lonely.audioSource);
        Assert.Single(_log, l => l.Contains("TweenGrey needs an CSceneGrey to work with"));
        var lonelyCam = TweenCameraGrey.Begin(bare, 1f, 0.5f);
        Assert.False(lonelyCam.Enabled);
        Assert.Single(_log, l => l.Contains("TweenGrey needs an CCameraGrey to work with"));
    }
}
