using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI;

/// <summary>The window manager's test scene with the real toolkit on its interface root (UIRoot
/// 1280 x 720 on a 1280 x 720 screen, one unit a pixel, origin at the screen's centre; a
/// UICamera; a panel), the toolkit's hooks installed as the start-up installs them, and pointer
/// input injected through the input feed.</summary>
sealed class ToolkitUIScene : IDisposable
{
    public readonly UITestScene S = new();

    public ToolkitUIScene()
    {
        InputFeed.Reset();
        UICamera.ResetState();
        Screen.Feed(1280, 720, 96f, false);
        FrameLoop.InputSampler = () => Input.Sample(Time.UnscaledDeltaTime);
        var root = S.UiRoot.AddComponent<UIRoot>();
        root.manualWidth = 1280;
        root.manualHeight = 720;
        root.UpdateScale();
        var cam = new GameObject("UICamera");
        cam.Transform.SetParent(S.UiRoot.Transform, false);
        cam.AddComponent<UICamera>();
        S.UiRoot.AddComponent<UIPanel>();
        InterfaceWidgetHooks.Install();
        S.Driver.Step();
    }

    public FrameDriver Driver => S.Driver;

    /// <summary>A widget of the size that takes pointer hits, with the component T on it.</summary>
    public T Widget<T>(string name, Transform parent, Vector2 pos = default, int width = 100, int height = 40) where T : Component
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(pos, 0f);
        var w = go.AddComponent<UIWidget>();
        w.SetDimensions(width, height);
        w.raycastTarget = true;
        w.color = Color.White;
        return typeof(T) == typeof(UIWidget) ? (T)(Component)w : go.AddComponent<T>();
    }

    /// <summary>Left click at a point in root units (move, press, release: three frames).</summary>
    public void Click(Vector2 ui, int button = 0)
    {
        InputFeed.SetMousePosition(new Vector2(ui.X + 640f, ui.Y + 360f));
        Driver.Step();
        InputFeed.SetMouseButton(button, true);
        Driver.Step();
        InputFeed.SetMouseButton(button, false);
        Driver.Step();
    }

    public void Dispose()
    {
        InterfaceWidgetHooks.Uninstall();
        UILabel.replaceWordDic.Clear();
        FrameLoop.InputSampler = null;
        InputFeed.Reset();
        UICamera.ResetState();
        UICamera.onClick = null; UICamera.onPress = null; UICamera.onDrag = null; UICamera.onHover = null;
        UICamera.genericEventHandler = null;
        S.Dispose();
        FrameLoop.Reset();
        Screen.Reset();
    }
}
