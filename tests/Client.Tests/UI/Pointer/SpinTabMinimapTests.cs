/*
 * Checks pointer-driven components and the minimap arithmetic against values worked out by hand.
 * The drag tests feed mouse state and step the driver, which samples input once a frame; the
 * toolkit tests call the handlers directly through SendMessage. Script calls end up in _scripts
 * and log messages in _log, while the minimap methods leave their results in static fields that
 * are read right after each call. Because engine, input and composition state is static, the
 * constructor resets it before building the driver and Dispose clears it again.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Pointer;

/// <summary>Model spin by pointer drag and by toolkit drags, the unit tab's swipe reports and the
/// minimap conversions, on the frame driver with injected input.</summary>
[Collection("Engine")]
public class SpinTabMinimapTests : IDisposable
{
    readonly FrameDriver _driver;
    readonly ScriptGateFake _scripts = new();
    readonly List<string> _log = [];

    public SpinTabMinimapTests()
    {
        ToolkitState.Reset();
        // A fixed frame of 1/30 s makes the slowdown per frame in the spin test an exact figure.
        _driver = new FrameDriver(1f / 30f);
        InputFeed.Reset();
        Screen.Feed(1280, 720, 96f, false);
        FrameLoop.InputSampler = () => Input.Sample(Time.UnscaledDeltaTime);
        // Puts the recording fake in place of the script side, so calls to script functions can be
        // checked by name and arguments.
        ClientComposition.Compose().Scripts = _scripts;
        DB.IsActive = true;
        Debug.LogMessageReceived += OnLog;
    }

    void OnLog(string message, string stack, LogType type) => _log.Add(message);

    public void Dispose()
    {
        // The event is static: without this, the handler would keep the finished test instance
        // alive and go on receiving messages.
        Debug.LogMessageReceived -= OnLog;
        // InterfaceCamera creates a CCamera, and the static reference to it must not carry over to
        // the next test.
        CCamera.m_inst = null;
        ClientComposition.Compose();
        InputFeed.Reset();
        ToolkitState.Reset();
    }

    /// <summary>
    /// Maps angles above 180 to negative ones, so a turn of -5 degrees, held as 355, reads as -5.
    /// </summary>
    static float Yaw(Transform t) => t.EulerAngles.Y is var y && y > 180f ? y - 360f : t.EulerAngles.Y;

    [Fact]
    public void DragRotateSpinsPerFrameThenCoastsToAStop()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var model = new GameObject("model");
        // The camera looks at the origin from 10 units away, so a pointer at the middle of the
        // screen hits this box.
        model.AddComponent<BoxCollider>().Size = new Vector3(4, 4, 4);
        var spin = model.AddComponent<CDragRotate>();
        InputFeed.SetMousePosition(new Vector2(640, 360));
        _driver.Step();

        InputFeed.SetMouseButton(0, true);
        _driver.Step();                       // the press on the collider, no movement yet
        Assert.True(spin.onDrag);
        Assert.Equal(1f, spin.cXY);           // a drag frame without movement: 1, not 0
        Assert.Equal(0f, Yaw(model.Transform), 3);

        InputFeed.SetMousePosition(new Vector2(630, 360)); // 10 px left: Mouse X = -1
        _driver.Step();
        Assert.Equal(1f, spin.axisX);
        // Speed 3 × axisX 1 gives 3 degrees. The next frame adds 3 × 5 = 15 and reaches 18, so the
        // limit of 2 on cXY does not hold back the turn itself.
        Assert.Equal(3f, Yaw(model.Transform), 3); // speed 3 degrees per unit, this frame
        InputFeed.SetMousePosition(new Vector2(580, 360)); // 50 px: the length 5 is limited to 2
        _driver.Step();
        Assert.Equal(5f, spin.axisX);
        Assert.Equal(2f, spin.cXY);
        Assert.Equal(18f, Yaw(model.Transform), 3);

        InputFeed.SetMouseButton(0, false);
        _driver.Step();                       // the release frame still spins at speed
        Assert.False(spin.onDrag);
        Assert.Equal(3f, spin.tempSpeed);
        // then the speed falls by 3 x (1/30) / 2 x 5 = 0.25 a frame: 2.75, 2.5 ... 0.25, 0
        var yaw = Yaw(model.Transform);
        // Starts from the yaw after the release frame. Each coasting frame then adds the last
        // axisX, 5, times the reduced speed; the eleven frames sum to 5 × 16.5 = 82.5 degrees.
        float expected = yaw;
        for (int i = 1; i <= 11; i++)
        {
            _driver.Step();
            expected += 5f * (3f - 0.25f * i);
            Assert.Equal(3f - 0.25f * i, spin.tempSpeed, 3);
        }
        Assert.Equal(NormalDeg(expected), NormalDeg(Yaw(model.Transform)), 2);
        // The twelfth coasting frame takes the last 0.25 away, and one more shows that the speed
        // stays at 0 and doesn't go negative.
        _driver.Step();
        _driver.Step();
        Assert.Equal(0f, spin.tempSpeed);

        spin.tempSpeed = 2f;
        spin.StopRotationTween();
        Assert.Equal(0f, spin.tempSpeed);
    }

    /// <summary>
    /// The remainder keeps the sign of its operand in C#, so 360 is added before the second one: -5
    /// becomes 355, and 365 becomes 5. Both sides of a comparison then use the same range.
    /// </summary>
    static float NormalDeg(float a) => ((a % 360f) + 360f) % 360f;

    [Fact]
    public void APressBesideTheModelDoesNotDragIt()
    {
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var model = new GameObject("model");
        model.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 1);
        var spin = model.AddComponent<CDragRotate>();
        // Near the corner of the screen, far from the small box in the middle, so the press misses
        // the collider and the move that follows must not turn the model.
        InputFeed.SetMousePosition(new Vector2(20, 20));
        _driver.Step();
        InputFeed.SetMouseButton(0, true);
        _driver.Step();
        InputFeed.SetMousePosition(new Vector2(0, 20));
        _driver.Step();
        Assert.False(spin.onDrag);
        Assert.Equal(0f, Yaw(model.Transform), 3);
    }

    [Fact]
    public void SpinWithMouseTurnsItselfOrOnlyItsTargetsAndSuppressesTheClick()
    {
        var go = new GameObject("spin");
        var spin = go.AddComponent<SpinWithMouse>();
        _driver.Step();
        go.SendMessage("OnDragStart");
        Assert.True(spin.isDraging);
        go.SendMessage("OnDrag", new Vector2(10, 3));
        // Half a degree per unit, against the horizontal movement: 10 gives -5, and the vertical 3
        // has no influence.
        Assert.Equal(-5f, Yaw(go.Transform), 3);

        var target = new GameObject("model").Transform;
        spin.AddTarget(target);                 // no list: nothing
        Assert.Null(spin.targetArr);
        spin.targetArr = [];
        go.SendMessage("OnDrag", new Vector2(-4, 0));
        Assert.Equal(-3f, Yaw(go.Transform), 3); // an empty list still turns itself
        spin.AddTarget(target);
        // Adding the same target twice keeps one entry; a second one would turn it twice per drag.
        spin.AddTarget(target);
        Assert.Single(spin.targetArr);
        spin.speed = 2f;
        go.SendMessage("OnDrag", new Vector2(-10, 0));
        // -0.5 × speed 2 × -10 = 10 degrees. With a target in the list, the component's own object
        // stays at -3.
        Assert.Equal(10f, Yaw(target), 3);
        Assert.Equal(-3f, Yaw(go.Transform), 3);
        spin.RemoveTarget(target);
        Assert.Empty(spin.targetArr);
        go.SendMessage("OnDragEnd");
        Assert.False(spin.isDraging);
    }

    [Theory]
    [InlineData(0f, 10f, "1")]     // up
    [InlineData(3f, -10f, "2")]    // down
    [InlineData(10f, 1.5f, null)]  // nearly horizontal: only the tab operation
    public void AvatarTabReportsTheLastDragDirectionOnRelease(float dx, float dy, string? key)
    {
        var tab = new GameObject("tab").AddComponent<CAvatarTab>();
        tab.GameObject.SendMessage("OnPress", true);
        tab.GameObject.SendMessage("OnDrag", new Vector2(0, -20)); // an earlier movement does not count
        // Only this last movement decides: the first case reports up although the earlier one went
        // down by 20. A mostly vertical movement such as (3, -10) still counts, while (10, 1.5)
        // does not.
        tab.GameObject.SendMessage("OnDrag", new Vector2(dx, dy));
        tab.GameObject.SendMessage("OnPress", false);
        var first = _scripts.Calls[0];
        Assert.Equal(("ava_select.SetCurrOpIsTab", true), (first.Name, (bool)first.Args[0]!));
        // Two movements within one press lead to a single SetCurrOpIsTab call.
        if (key is null) Assert.Single(_scripts.Calls);
        else
        {
            Assert.Equal(2, _scripts.Calls.Count);
            Assert.Equal("ava_select.AvatarTab", _scripts.Calls[1].Name);
            var data = Assert.IsType<TEventData>(_scripts.Calls[1].Args[0]);
            Assert.Same(tab.GameObject, data.m_objTarget);
            Assert.Equal((key, "ui_MainUI"), (data.m_strTargetKey, data.m_strViewName));
        }
        // The release clears both fields, so the next movement calls the script function again.
        Assert.Equal((0f, false), (tab.mDot, tab.mFlag));
        tab.GameObject.SendMessage("OnDrag", new Vector2(0, 5)); // a new press reports again
        Assert.Equal("ava_select.SetCurrOpIsTab", _scripts.Calls[^1].Name);
    }

    /// <summary>An orthographic interface camera: one unit a pixel, screen centre at the origin.</summary>
    void InterfaceCamera()
    {
        var camGo = new GameObject("Camera");
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        // The orthographic size is half the visible height: 360 makes 720 units for 720 pixels,
        // and a world point (x, y) lands on pixel (640 + x, 360 + y).
        cam.OrthographicSize = 360;
        camGo.Transform.Position = new Vector3(0, 0, -100);
        var holder = new GameObject("Skeleton").AddComponent<CCamera>();
        holder.uiCamera = cam;
    }

    [Fact]
    public void MinimapCornersAndMapToMinimapGoThroughTheInterfaceCamera()
    {
        InterfaceCamera();
        var parent = new GameObject("map root").Transform;
        parent.Position = new Vector3(-40, 10, 0);
        var map = new GameObject("map");
        map.Transform.SetParent(parent, false);
        map.Transform.LocalPosition = new Vector3(100, 50, 0);
        var tex = map.AddComponent<UITexture>();
        tex.SetDimensions(200, 100);
        CMinimapMath.UpdateCurMapCoordinateValue(map.Transform, tex);
        // The map node is at (-40 + 100, 10 + 50) = (60, 60), which is pixel (700, 420). Half of
        // the 200 × 100 texture to either side gives the corners (600, 370) and (800, 470).
        Assert.Equal((600f, 370f), (CMinimapMath.UpdateCurMapCoordinateValue_S_X, CMinimapMath.UpdateCurMapCoordinateValue_S_Y));
        Assert.Equal((800f, 470f), (CMinimapMath.UpdateCurMapCoordinateValue_E_X, CMinimapMath.UpdateCurMapCoordinateValue_E_Y));

        // x is 600 + 50 / 100 × 200 = 700 and y is 370 + 25 / 100 × 200 = 420 in pixels; the
        // camera turns that back into (60, 60) in the world.
        CMinimapMath.ConvertMapPos2Mini(50, 25, 100, 100, 200, 200, 600, 370);
        // half way across the map: the minimap's middle, the map node's own position
        Assert.Equal(60f, CMinimapMath.ConvertMapPos2Mini_X, 3);
        Assert.Equal(60f, CMinimapMath.ConvertMapPos2Mini_Y, 3);
        CMinimapMath.ConvertMapPos2Mini(50, 25, 0, 100, 200, 200, 600, 370); // no map width: the left edge
        Assert.Equal(-40f, CMinimapMath.ConvertMapPos2Mini_X, 3);
        Assert.False(float.IsNaN(CMinimapMath.ConvertMapPos2Mini_X) || float.IsInfinity(CMinimapMath.ConvertMapPos2Mini_X));
        Assert.Contains(_log, m => m.Contains("CMinimapMath.ConvertMapPos2Mini: the map width is 0"));
    }

    [Theory]
    [InlineData(150f, 120f, 250f, 60f, null)]
    [InlineData(150f, 120f, 0f, 60f, "minimap width")]  // zero size: 0, logged
    [InlineData(100f, 100f, 0f, 0f, null)]              // the minimap's corner: 0 without a log
    public void MinimapToMapScalesByTheSizes(float miniX, float miniY, float x, float z, string? error)
    {
        // Only the width becomes 0 in the error case, so z is still computed there as (120 - 100)
        // / 100 × 300 = 60. With a width of 200, x is (150 - 100) / 200 × 1000 = 250.
        float scrW = error is null ? 200f : 0f;
        CMinimapMath.ConvertMiniPos2Map(miniX, miniY, 100, 100, scrW, 100, 1000, 300);
        Assert.Equal((x, z), (CMinimapMath.ConvertMiniPos2Map_X, CMinimapMath.ConvertMiniPos2Map_Z));
        // A result of 0 is not an error in itself: at the corner both offsets are 0, and nothing
        // may be logged.
        if (error is null) Assert.DoesNotContain(_log, m => m.Contains("CMinimapMath"));
        else Assert.Contains(_log, m => m.Contains("the " + error + " is 0"));
    }
}
