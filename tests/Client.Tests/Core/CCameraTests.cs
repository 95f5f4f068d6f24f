using Engine;

namespace Client.Tests.Core;

[Collection("Engine")]
public sealed class CCameraTests : IDisposable
{
    public CCameraTests() => _ = new FrameDriver();

    public void Dispose()
    {
        CCamera.m_inst = null;
        CoreHooks.Reset();
        _ = new FrameDriver();
    }

    [Fact]
    public void The_skeleton_cameras_are_the_camera_components_of_their_objects()
    {
        var uiRoot = new GameObject("UI Root");
        var ui = new GameObject("Camera");
        ui.Transform.SetParent(uiRoot.Transform, false);
        var uiCam = ui.AddComponent<Camera>();
        var mainCam = new GameObject("Main Camera").AddComponent<Camera>();
        new GameObject("Head Camera");                      // no camera component
        new GameObject("Directional light");

        var c = new GameObject("GameMain").AddComponent<CCamera>();

        Assert.Same(c, CCamera.getInstance());
        Assert.Same(mainCam, c.mainCamera);
        Assert.Same(uiCam, c.uiCamera);
        Assert.Null(c.headCamera);
        Assert.Equal("Head Camera", c.headCameraObject!.Name);
        Assert.Same(mainCam.GameObject, CCamera.ManagerHost());
    }
}
