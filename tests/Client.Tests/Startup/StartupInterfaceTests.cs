/*
 * Builds the start-up interface in a temporary engine and checks it from two sides. One test loads
 * the skeleton for a given platform and reads the root, the event camera and the containers from
 * CCamera. The other feeds mouse input and steps frames, so a click travels through the toolkit to
 * the window's callback. Each run disposes its own environment, because the engine's statics are
 * shared between tests.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.Startup;

/// <summary>The interface skeleton of "Main" and a real click on a start-up window's button.</summary>
[Collection("Engine")]
public sealed class StartupInterfaceTests
{
    /// <summary>
    /// The flags split by platform: the desktop rows expect mouse and keyboard without a
    /// controller, the phone rows exactly the reverse.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Windows, false, true, true)]
    [InlineData(RuntimePlatform.Editor, false, true, true)]
    [InlineData(RuntimePlatform.Android, true, false, false)]
    [InlineData(RuntimePlatform.IPhone, true, false, false)]
    public void The_skeleton_has_the_toolkit_root_and_an_interface_camera_set_up_for_the_platform(
        RuntimePlatform platform, bool controller, bool mouse, bool keyboard)
    {
        using var env = new StartupEnv(platform);
        env.LoadSkeleton();
        var cam = CCamera.m_inst!;
        var root = Assert.IsType<UIRoot>(cam.uiRootComp);
        Assert.Equal((UIRoot.Scaling.Constrained, 1280, 720), (root.activeScaling, root.manualWidth, root.manualHeight));
        var events = cam.uiCameraObject!.GetComponent<UICamera>()!;
        Assert.Equal((controller, mouse, keyboard), (events.useController, events.useMouse, events.useKeyboard));
        var camera = cam.uiCameraObject.GetComponent<Camera>()!;
        Assert.True(camera.Orthographic);
        Assert.Equal(CameraClearFlags.Depth, camera.ClearFlags);
        // the interface and the head-up panels on "Back2d"
        Assert.Equal(1 << BuiltInScenes.InterfaceLayer | 1 << WorldLayers.Back2d, camera.CullingMask);
        Assert.True(camera.Depth > 0);
        Assert.Equal(["Container_Game", "Container_Main", "Container_Alert", "Container_Float", "Container_Mask"],
            new[] { cam.uiGame, cam.uiMain, cam.uiAlert, cam.uiFloat, cam.uiMask }.Select(g => g!.Name));
    }

    [Fact]
    public void A_mouse_click_on_the_confirm_windows_button_closes_it_and_runs_the_action()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        // The screen matches the root's 1280 x 720 manual size, so one interface unit is one pixel
        // and ClickAt can use window positions directly.
        Screen.Feed(1280, 720, Screen.Dpi, false);
        env.LoadSkeleton();
        var clicked = new List<string>();
        // Both actions are passed because the cancel action moves OK from x = 0 to x = 135, where
        // the second click lands.
        CLoginManager.getInstance().ShowAlertUI("进入吗？", "进入", _ => clicked.Add("ok"), _ => clicked.Add("cancel"));
        env.Driver.Step(2);

        // OK sits at (135, -100) from the centre: (775, 260) on the screen, origin bottom left
        void ClickAt(Vector2 screen)
        {
            // A frame follows each change, so move, press and release are sampled as three
            // separate states.
            InputFeed.SetMousePosition(screen);
            env.Driver.Step();
            InputFeed.SetMouseButton(0, true);
            env.Driver.Step();
            InputFeed.SetMouseButton(0, false);
            env.Driver.Step();
        }
        ClickAt(new Vector2(640, 600)); // the dimmed screen above the window takes the click
        Assert.Empty(clicked);
        Assert.True(Views.Exists(CLoginManager.AlertView));
        ClickAt(new Vector2(775, 260));
        Assert.Equal(["ok"], clicked);
        Assert.False(Views.Exists(CLoginManager.AlertView));
    }
}
