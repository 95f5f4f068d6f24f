// The held stick's per-frame work in its steady state: the pointer held to the right of the
// stick's centre, a step pending while the own unit walks it (each frame reads the pointer,
// measures it against the centre through the interface camera, moves the knob, works out the
// world direction and finds the step still pending); and the tap input's frame without touches.
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.UI;
using Engine;
using Toolkit;

namespace Client.Bench;

[MemoryDiagnoser]
public class JoystickBench
{
    sealed class Walking : IOwnPlayer
    {
        public readonly GameObject Unit = new("own unit"), Camera = new("camera control");
        public bool Exists => true;
        public Transform? Root => Unit.Transform;
        public Transform? MoveTransform => Unit.Transform;
        public bool IsMoveStop => false;
        public float MoveDistance => 0.5f;
        public void AddMoveCompletion(EVENT_ELEMENT callback) { }
        public bool IsSlopeLimitByEnd(Vector3 a, Vector3 b, float currentHeight) => false;
        public bool CanMoveNextByRay(Vector3 point, Vector3 direction) => true;
        public bool IsWalkable(Vector3 position) => true;
        public Transform? CameraControl => Camera.Transform;
    }

    CJoySystem _joy = null!;
    COnClick _taps = null!;

    [GlobalSetup]
    public void Setup()
    {
        Screen.Feed(1280, 720, 96f, false);
        Platform.Current = RuntimePlatform.Windows;
        ClientServices.Current.OwnPlayer = new Walking();
        var root = new GameObject("UI Root") { Layer = 5 };
        root.AddComponent<UIRoot>();
        var camGo = new GameObject("Camera") { Layer = 5 };
        camGo.Transform.SetParent(root.Transform, false);
        UICamera.Setup(camGo, 1 << 5);
        var stick = new GameObject("joy") { Layer = 5 };
        stick.Transform.SetParent(root.Transform, false);
        stick.Transform.Position = camGo.GetComponent<Camera>()!.ScreenToWorldPoint(new Vector3(200f, 200f, 0f)); // the left part of the screen
        var knob = new GameObject("point");
        knob.Transform.SetParent(stick.Transform, false);
        _joy = stick.AddComponent<CJoySystem>();
        _joy.m_gJoy = stick;
        _joy.m_gJoyPoint = knob;
        var centre = camGo.GetComponent<Camera>()!.WorldToScreenPoint(stick.Transform.Position);
        InputFeed.SetMousePosition(new Vector2(centre.X, centre.Y));
        InputFeed.SetMouseButton(0, true);
        Input.Sample(1f / 60f);
        _joy.Update(); // pressed at the centre
        InputFeed.SetMousePosition(new Vector2(centre.X + 80, centre.Y));
        Input.Sample(1f / 60f);
        _joy.Update(); // the step goes out and stays pending
        if (!_joy.IsPress || !_joy.HasTarget) throw new InvalidOperationException("the stick is not held with a pending step");
        _taps = new GameObject("taps").AddComponent<COnClick>();
    }

    [Benchmark]
    public bool HeldStickFrame()
    {
        _joy.Update();
        return _joy.IsPress;
    }

    [Benchmark]
    public bool TapInputFrameWithoutTouches()
    {
        _taps.Update();
        return _taps.IsPress;
    }
}
