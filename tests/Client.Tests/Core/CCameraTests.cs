/*
 * Builds a small scene by hand, adds CCamera to a GameMain object and checks which cameras, UI
 * root and input switches result on four platforms. Each case starts with a new FrameDriver and a
 * freshly composed client. Dispose clears the static CCamera instance and resets platform and
 * composition, because that state outlives the test object.
 */
using Engine;
using Toolkit;

namespace Client.Tests.Core;

[Collection("Engine")]
public sealed class CCameraTests : IDisposable
{
    public CCameraTests()
    {
        _ = new FrameDriver();
        ClientComposition.Compose();
    }

    public void Dispose()
    {
        CCamera.m_inst = null;
        ClientComposition.Compose();
        Platform.Reset();
        _ = new FrameDriver();
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, true, false, false)]
    [InlineData(RuntimePlatform.IPhone, true, false, false)]
    [InlineData(RuntimePlatform.Windows, false, true, true)]
    [InlineData(RuntimePlatform.Editor, false, true, true)]
    public void The_skeleton_holds_the_camera_and_toolkit_components_of_its_objects(RuntimePlatform platform,
        bool controller, bool mouse, bool keyboard)
    {
        Platform.Current = platform;
        var uiRoot = new GameObject("UI Root");
        var root = uiRoot.AddComponent<UIRoot>();
        var ui = new GameObject("Camera");
        ui.Transform.SetParent(uiRoot.Transform, false);
        var uiCam = ui.AddComponent<Camera>();
        var events = ui.AddComponent<UICamera>();
        var mainCam = new GameObject("Main Camera").AddComponent<Camera>();
        new GameObject("Head Camera");                      // no camera component
        new GameObject("Directional light");

        // Added last, because the assertions follow without a frame step: the platform and the
        // scene objects must already be in place.
        var c = new GameObject("GameMain").AddComponent<CCamera>();

        Assert.Same(c, CCamera.getInstance());
        Assert.Same(mainCam, c.mainCamera);
        Assert.Same(uiCam, c.uiCamera);
        // An object without a Camera component is still found and kept; only the camera reference
        // stays null.
        Assert.Null(c.headCamera);
        Assert.Equal("Head Camera", c.headCameraObject!.Name);
        Assert.Same(root, c.uiRootComp);
        Assert.Same(mainCam.GameObject, ClientServices.Current.ManagerHost.Host());
        Assert.Equal((controller, mouse, keyboard), (events.useController, events.useMouse, events.useKeyboard));
    }
}
