using System.Numerics;
using Client.Core.Utilities;
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>The own unit and the step tests as the test sets them: a unit standing at the
/// origin, everything reachable, the camera controller looking along +z (screen right is world
/// +x, screen up world +z).</summary>
sealed class OwnPlayerFake : IOwnPlayer
{
    public bool Exists { get; set; } = true;
    public readonly GameObject Unit = new("own unit");
    public readonly GameObject Camera = new("camera control");
    public Transform? Root => Exists ? Unit.Transform : null;
    public Transform? MoveTransform => Exists ? Unit.Transform : null;
    public bool IsMoveStop { get; set; } = true;
    public float MoveDistance { get; set; }
    public EVENT_ELEMENT? Completion;
    public bool Reachable { get; set; } = true;
    public void AddMoveCompletion(EVENT_ELEMENT callback) => Completion += callback;
    public bool IsSlopeLimitByEnd(Vector3 a, Vector3 b, float currentHeight) => !Reachable;
    public bool CanMoveNextByRay(Vector3 point, Vector3 direction) => Reachable;
    public bool IsWalkable(Vector3 position) => Reachable;
    public Transform? CameraControl => Camera.Transform;

    /// <summary>The unit ends its move: the completion runs once.</summary>
    public void Arrive()
    {
        IsMoveStop = true;
        var c = Completion;
        Completion = null;
        c?.Invoke(null);
    }
}

/// <summary>A "Main" interface skeleton (root, interface camera, containers) on a 1920 x 1080
/// screen with a main camera, the scene holder, a fake own unit and recorded script calls; input
/// fed through the engine's feed and sampled each frame, the input state updated first.</summary>
sealed class InputTestEnv : ClientTestEnv
{
    public const int Width = 1920, Height = 1080;
    public readonly FrameDriver Driver;
    public readonly ScriptGateFake Scripts = new();
    public readonly OwnPlayerFake Player;
    public readonly WalkGroundFake Ground = new() { Walkable = static (_, _) => true };
    public readonly CCamera Skeleton;

    public InputTestEnv(RuntimePlatform platform = RuntimePlatform.Android, float delta = 1f / 16f)
        : base("input-tests", platform, "data")
    {
        Driver = new FrameDriver(delta);
        Player = new OwnPlayerFake(); // after the engine world's reset
        Screen.Feed(Width, Height, 96f, false);
        ClientComposition.Fresh();
        ClientServices.Current.Scripts = Scripts;
        ClientServices.Current.OwnPlayer = Player;
        ClientServices.Current.WalkGround = Ground;
        InputFeed.Reset();
        InputMotion.ResetState();
        FrameLoop.InputSampler = Input.Sample;
        FrameLoop.AddCallback(FramePhase.EarlyUpdate, InputMotion.Update);
        CaptureLog();

        BuiltInScenes.BuildInterface();
        var main = new GameObject("Main Camera").AddComponent<Camera>();
        main.Transform.Position = new Vector3(0, 10, -10);
        main.Transform.LookAt(Vector3.Zero);
        Skeleton = new GameObject("Skeleton").AddComponent<CCamera>();
        Driver.Step(); // the root takes its scale
    }

    public Camera UiCamera => Skeleton.uiCamera!;

    public GameObject UiRoot => Skeleton.uiRoot!;

    /// <summary>The world point of a screen point at the interface's depth 0.</summary>
    public Vector3 UiWorld(float x, float y) => UiCamera.ScreenToWorldPoint(new Vector3(x, y, 0f));

    public void Step(int frames = 1) => Driver.Step(frames);

    /// <summary>An interface widget that takes pointer hits, centred on a screen point.</summary>
    public GameObject Widget(string name, float x, float y, int width = 200, int height = 200)
    {
        var go = new GameObject(name) { Layer = BuiltInScenes.InterfaceLayer };
        go.Transform.SetParent(UiRoot.Transform, false);
        go.Transform.Position = UiWorld(x, y);
        var w = go.AddComponent<Toolkit.UIWidget>();
        w.SetDimensions(width, height);
        w.raycastTarget = true;
        w.color = Color.White;
        return go;
    }

    public static void Touch(int id, TouchPhase phase, float x, float y) => InputFeed.SetTouch(id, phase, new Vector2(x, y));

    public IEnumerable<object?[]> CallsOf(string name) => Scripts.Calls.Where(c => c.Name == name).Select(c => c.Args);

    public int CountOf(string name) => Scripts.Calls.Count(c => c.Name == name);

    protected override void Undo()
    {
        FrameLoop.RemoveCallback(FramePhase.EarlyUpdate, InputMotion.Update);
        FrameLoop.InputSampler = null;
        InputFeed.Reset();
        InputMotion.ResetState();
    }
}
