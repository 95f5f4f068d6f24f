/*
 * Provides the stage on which the interface tests run: a root, a camera, a panel and simulated
 * input. The constructor resets the toolkit state, builds the objects and hooks input sampling
 * into the frame loop; Dispose resets it again, so scenes belong in a using statement. MoveMouse,
 * Press and Release feed one input change and run one frame, and EventLog records the resulting
 * notifications.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

/// <summary>An interface root 1280 x 720 on a 1280 x 720 screen (one unit a pixel, origin at the
/// screen's centre), with its camera and one panel, driven by a fixed-step frame driver.</summary>
sealed class UITestScene : IDisposable
{
    public readonly FrameDriver Driver;
    public readonly GameObject Root;
    public readonly UIRoot UIRoot;
    public readonly UICamera Camera;
    public readonly UIPanel Panel;

    public UITestScene(int screenW = 1280, int screenH = 720)
    {
        ToolkitState.Reset();
        Driver = new FrameDriver(1f / 30f);
        Screen.Feed(screenW, screenH, 96f, false);
        FrameLoop.InputSampler = () => Input.Sample(Time.UnscaledDeltaTime);
        Root = new GameObject("UI Root");
        UIRoot = Root.AddComponent<UIRoot>();
        UIRoot.manualHeight = 720;
        UIRoot.manualWidth = 1280;
        // Run after both manual sizes are set, as the scale is worked out from them.
        UIRoot.UpdateScale();
        var cam = new GameObject("Camera");
        cam.Transform.SetParent(Root.Transform, false);
        Camera = cam.AddComponent<UICamera>();
        Panel = Root.AddComponent<UIPanel>();
    }

    public T Add<T>(string name, Transform? parent = null, int width = 100, int height = 100, Vector2 pos = default, int depth = 0) where T : UIWidget
    {
        var go = new GameObject(name);
        // Without a parent the widget goes under the root and so into Panel. Passing false keeps
        // local values, so pos is in the parent's units.
        go.Transform.SetParent(parent ?? Root.Transform, false);
        go.Transform.LocalPosition = new Vector3(pos, 0f);
        var w = go.AddComponent<T>();
        w.SetDimensions(width, height);
        w.depth = depth;
        return w;
    }

    /// <summary>Screen pixel of a point in root units.</summary>
    public static Vector2 ScreenOf(Vector2 ui) => new(ui.X + Screen.Width / 2f, ui.Y + Screen.Height / 2f);

    public void MoveMouse(Vector2 ui) { InputFeed.SetMousePosition(ScreenOf(ui)); Driver.Step(); }
    /// <summary>
    /// Press and release each get their own frame; fed within one frame, the button would end up
    /// unchanged when sampled.
    /// </summary>
    public void Press(int button = 0) { InputFeed.SetMouseButton(button, true); Driver.Step(); }
    public void Release(int button = 0) { InputFeed.SetMouseButton(button, false); Driver.Step(); }

    public void Dispose() => ToolkitState.Reset();
}

/// <summary>Writes every notification it gets into a shared log as "name:Event(arg)".</summary>
sealed class EventLog : Behaviour
{
    /// <summary>
    /// Null until a test assigns it, and until then notifications are dropped.
    /// </summary>
    public List<string>? log;
    void Add(string s) => log?.Add(Name + ":" + s);
    /// <summary>
    /// These private handlers are found by name, so their names and parameters must match what
    /// UICamera sends.
    /// </summary>
    void OnHover(bool on) => Add($"Hover({on})");
    void OnPress(bool down) => Add($"Press({down})");
    void OnSelect(bool sel) => Add($"Select({sel})");
    void OnClick() => Add("Click");
    void OnDoubleClick() => Add("DoubleClick");
    void OnDragStart() => Add("DragStart");
    void OnDrag(Vector2 d) => Add($"Drag({d.X},{d.Y})");
    void OnDragEnd() => Add("DragEnd");
    void OnDrop(GameObject dragged) => Add($"Drop({dragged.Name})");
    void OnScroll(float delta) => Add($"Scroll({delta})");
}
