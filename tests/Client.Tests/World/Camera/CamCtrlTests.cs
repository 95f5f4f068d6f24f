/*
 * Exercises CamCtrl: the follow camera it picks per platform, the blend between parameter sets,
 * the swing back behind the target, player control, shakes, cull distances, camera animations and
 * its use from Lua. Most tests create a world environment, feed input through Sampling and build
 * the controller with Rig. They then store a parameter set, choose a follow type and call
 * FollowFinishNow to skip the blend, before stepping frames and reading ctrl.rpgCamera. The
 * controller and the joystick are found through static instances, so a test sets or clears these
 * before it relies on them.
 */
using System.Numerics;
using Client.Tests.Startup;
using Client.UI;
using Client.World;
using Engine;
using Scripting;

namespace Client.Tests.World.Camera;

public sealed class CamCtrlTests
{
    /// <summary>
    /// A layer index, not a mask: the collision call shifts it, 1 &lt;&lt; 9 = 512.
    /// </summary>
    const int WallLayer = 9;

    /// <summary>Frames sample fed input; the feed, the sampler and the platform are put back afterwards.</summary>
    sealed class Sampling : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this and the platform below hold
        /// the values from before Sampling changes them.
        /// </summary>
        readonly Action? _was = FrameLoop.InputSampler;
        readonly RuntimePlatform _platform = Platform.Current;
        public Sampling(RuntimePlatform platform = RuntimePlatform.Windows)
        {
            InputFeed.Reset();
            FrameLoop.InputSampler = Input.Sample;
            Platform.Current = platform;
        }
        /// <summary>
        /// Tests declare the environment first and Sampling second. Using declarations are disposed
        /// in reverse, so the input and the platform are put back while the environment still
        /// exists.
        /// </summary>
        public void Dispose()
        {
            InputFeed.ClearTouches();
            InputFeed.Reset();
            FrameLoop.InputSampler = _was;
            Platform.Current = _platform;
        }
    }

    /// <summary>A camera object with the controller, enabled, following a target at the origin.</summary>
    static CamCtrl Rig(out Transform target)
    {
        // Drops the controller of an earlier test, so that the one added below does not meet a
        // stale instance.
        CamCtrl.g_instance = null;
        var go = new GameObject("Main Camera");
        go.AddComponent<Engine.Camera>();
        var ctrl = go.AddComponent<CamCtrl>();
        target = new GameObject("target").Transform;
        ctrl.SetTargetTransform(target);
        return ctrl;
    }

    /// <summary>The joystick as the controller reads it; its own input reading kept out of the way.</summary>
    static CJoySystem Joystick(int direction, bool pressed = false)
    {
        // Works whether CJoySystem is a component, which must be added to an object, or a plain
        // class, which is constructed directly.
        object made = typeof(Component).IsAssignableFrom(typeof(CJoySystem))
            ? new GameObject("joystick").AddComponent(typeof(CJoySystem))
            : Activator.CreateInstance(typeof(CJoySystem))!;
        // When it is a behaviour, disabling it keeps its own frame update from overwriting the
        // direction and press set below.
        if (made is Behaviour b) b.Enabled = false;
        var joy = (CJoySystem)made;
        joy.direction = direction;
        joy.m_isPress = pressed;
        CJoySystem.g_instance = joy;
        return joy;
    }

    /// <summary>
    /// The set for RpgFollow. After FollowFinishNow the wanted distance is bestDistance, 8, which
    /// is where the blend test starts.
    /// </summary>
    static SimpleRpgCameraParam Free() => new()
    {
        targetOffset = new Vector2(0f, 1f), originRotation = new Vector2(0f, 30f),
        minDistance = 4f, maxDistance = 12f, bestDistance = 8f, follwTypeChangeSpeed = 2f,
    };

    /// <summary>
    /// The set for TopDown. Its values differ from those of Free, and the distance ranges do not
    /// even overlap (4 to 12 against 14 to 20), so a test can tell which set the camera holds.
    /// </summary>
    static SimpleRpgCameraParam Lock() => new()
    {
        targetOffset = new Vector2(1f, 3f), originRotation = new Vector2(45f, 60f),
        minDistance = 14f, maxDistance = 20f, bestDistance = 18f, follwTypeChangeSpeed = 2f,
        allowRotation = false, returnSmoothing = 0.7f,
    };

    [Theory]
    [InlineData(RuntimePlatform.Android, typeof(SimpleRpgCameraMobile))]
    [InlineData(RuntimePlatform.IPhone, typeof(SimpleRpgCameraMobile))]
    [InlineData(RuntimePlatform.Windows, typeof(SimpleRpgCamera))]
    public void The_first_instance_is_made_disabled_and_a_target_brings_the_platforms_follow_camera(RuntimePlatform platform, Type expected)
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling(platform);
        // With no instance stored, getInstance has to make the controller itself, and that one
        // starts disabled.
        CamCtrl.g_instance = null;
        var ctrl = CamCtrl.getInstance();
        Assert.Same(ctrl, CamCtrl.getInstance());
        Assert.False(ctrl.Enabled);
        Assert.Equal(CameraFollwType.None, ctrl.GetFollowType());

        var target = new GameObject("target").Transform;
        target.Position = new Vector3(3f, 0f, 3f);
        ctrl.SetTargetTransform(target);
        env.Driver.Step(3);
        Assert.IsType(expected, ctrl.rpgCamera);
        Assert.Equal(Vector3.Zero, ctrl.Transform.Position); // disabled: nothing placed it

        // Keeps the references, not copies: the second SetTargetTransform must reuse the camera
        // object but give it a new list.
        var firstCamera = ctrl.rpgCamera;
        var rotateList = firstCamera!.objectsToRotate;
        ctrl.SetTargetTransform(target);
        Assert.Same(firstCamera, ctrl.rpgCamera); // kept, only retargeted with new lists
        Assert.NotSame(rotateList, ctrl.rpgCamera!.objectsToRotate);

        ctrl.Enabled = true;
        env.Driver.Step();
        Assert.NotEqual(Vector3.Zero, ctrl.Transform.Position);
    }

    [Fact]
    public void Standing_still_the_blend_steps_until_every_value_is_within_the_tolerance_and_walking_ends_it_at_once()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        env.Ground(0f, x1: 400f);
        var me = env.Myself();
        var ctrl = Rig(out _);
        env.Driver.Step();
        ctrl.SetRpgCameraParamFree(Free());
        ctrl.SetRpgCameraParamLock(Lock());
        ctrl.ChangeFollowType(CameraFollwType.RpgFollow);
        // Puts the free set on the camera at once, so that the blend below starts from a wanted
        // distance of exactly 8.
        ctrl.FollowFinishNow();
        var cam = ctrl.rpgCamera!;
        Assert.Equal(8f, cam.GetWantedDistance());

        ctrl.ChangeFollowType(CameraFollwType.TopDown);
        int frames = 0;
        float lastGap = 0f;
        // The limit of 100 frames turns a blend that never ends into a failed count instead of a
        // hang.
        while (ctrl.isFollwTypeChanging && frames < 100)
        {
            // Read before the step, so after the loop it holds the gap that the last frame started
            // with: 10 x 0.8^13 = 0.55, still outside the tolerance.
            lastGap = MathF.Abs(cam.GetWantedDistance() - 18f);
            env.Driver.Step();
            frames++;
            if (ctrl.isFollwTypeChanging)
            {
                // While the blend runs the player has no control and rotation is off; control
                // comes back when it ends.
                Assert.False(cam.Controllable);
                Assert.False(cam.allowRotation);
                Assert.Equal(new Vector2(45f, 60f), cam.originRotation); // TopDown takes the rotation outright
            }
        }
        // s = 2 x 0.1 = 0.2 a frame: the wanted distance closes 10 x 0.8^n, within 0.5 after 14 frames.
        Assert.Equal(14, frames);
        Assert.True(lastGap >= 0.5f);
        // After 14 frames the gap is 10 x 0.8^14 = 0.44. The blend stops there and does not snap
        // to 18.
        float gap = MathF.Abs(cam.GetWantedDistance() - 18f);
        Assert.InRange(gap, 0.01f, 0.5f); // ended by the tolerance, not on the exact value
        Assert.True(cam.Controllable);
        Assert.False(cam.allowRotation); // the set's
        Assert.Equal(0.7f, cam.returnSmoothing);

        // Walking, the next switch ends in its first frame on the exact values.
        Walk(me);
        ctrl.ChangeFollowType(CameraFollwType.RpgFollow);
        env.Driver.Step();
        Assert.False(ctrl.isFollwTypeChanging);
        Assert.Equal(new Vector2(0f, 1f), cam.targetOffset);
        Assert.Equal(4f, cam.minDistance);
        Assert.Equal(8f, cam.GetWantedDistance());
    }

    [Fact]
    public void No_follow_type_or_no_stored_set_leaves_the_camera_as_it_is()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var ctrl = Rig(out _);
        ctrl.SetRpgCameraParamFree(Free());
        ctrl.ChangeFollowType(CameraFollwType.RpgFollow);
        ctrl.FollowFinishNow();
        // Lets the camera settle first, because the position in the snapshot below is compared
        // exactly.
        env.Driver.Step(5);
        var cam = ctrl.rpgCamera!;
        var pose = (cam.targetOffset, cam.originRotation, cam.minDistance, cam.maxDistance, cam.GetWantedDistance(), ctrl.Transform.Position);

        // None has no set at all and TopDown has none stored here. In both cases the next frame
        // ends the change, and FollowFinishNow has nothing to apply.
        foreach (var type in new[] { CameraFollwType.None, CameraFollwType.TopDown }) // no lock set stored
        {
            ctrl.ChangeFollowType(type);
            env.Driver.Step();
            Assert.False(ctrl.isFollwTypeChanging);
            ctrl.FollowFinishNow();
            env.Driver.Step(3);
            Assert.Equal(pose, (cam.targetOffset, cam.originRotation, cam.minDistance, cam.maxDistance, cam.GetWantedDistance(), ctrl.Transform.Position));
            Assert.True(cam.Controllable);
        }
        Assert.Equal(0, env.ErrorCount);
    }

    /// <summary>Sets the unit off on a long, slow run (five minutes).</summary>
    static void Walk(CAvatar unit)
    {
        // At 1 unit a second the 300 units outlast the longest timed case, 200 s, so the unit is
        // still walking when the camera is checked.
        unit.moveMotion.moveSpeed = 1f;
        unit.moveMotion.setMotionRun(unit.Transform.Position + new Vector3(300f, 0f, 0f), 0f, false, null);
        // Without this a run that failed to start would turn a walking case into a standing one.
        Assert.False(unit.moveMotion.IsMoveStop);
    }

    /// <summary>
    /// The rows give the stick direction, the movement, the time, and the expected stayBehindTarget
    /// and returnSmoothing. The ramp adds 0.06 a second to a start of 0.2: 2 s give 0.32, while 200
    /// s would give 12.2 and are held at 5. Where the camera is not to swing back, the smoothing is
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(3, "walk", 2f, true, 0.2f)]     // steering sideways: behind the unit at the set's rate
    [InlineData(1, "none", 0f, true, 0.2f)]
    [InlineData(0, "walk", 2f, true, 0.32f)]    // stick released while walking: a ramp, 0.2 + 2 s x 0.06
    [InlineData(0, "walk", 200f, true, 5f)]     // capped at the maximum
    [InlineData(0, "drag", 2f, true, 0.2f)]     // a drag counts as movement when the switch says so; the
                                                // player turning the camera holds the ramp at its start
    [InlineData(0, "drag off", 2f, false, 0f)]  // and not otherwise
    [InlineData(0, "none", 0f, false, 0f)]      // standing: the camera keeps its angle
    [InlineData(8, "walk", 2f, false, 0f)]      // walking towards the camera
    public void The_joystick_direction_decides_how_the_camera_swings_back(int direction, string move, float seconds, bool behind, float smoothing)
    {
        using var env = new WorldTestEnv(0.25f);
        using var input = new Sampling();
        env.Ground(0f, x1: 400f);
        var me = env.Myself();
        var ctrl = Rig(out _);
        // A set with default values, so the 0.2 in the rows is the default return smoothing and
        // not a number chosen in this test.
        ctrl.SetRpgCameraParamFree(new SimpleRpgCameraParam());
        ctrl.ChangeFollowType(CameraFollwType.RpgFollow);
        ctrl.FollowFinishNow();
        Joystick(direction);
        if (move == "walk") Walk(me);
        ctrl.chenkIsDraging = move == "drag";
        // Both drag rows hold the button down; they differ only in chenkIsDraging, which decides
        // whether the drag counts as movement.
        if (move.StartsWith("drag", StringComparison.Ordinal)) InputFeed.SetMouseButton(1, true);
        env.Driver.Step(); // the walk starts being timed here
        env.Driver.StepSeconds(seconds);
        var cam = ctrl.rpgCamera!;
        Assert.Equal(behind, cam.stayBehindTarget);
        // Compared to four decimals, because the ramp's time is a sum of many frame times.
        Assert.Equal(smoothing, cam.returnSmoothing, 4);
    }

    [Fact]
    public void The_ramp_runs_on_the_game_clock()
    {
        using var env = new WorldTestEnv(0.25f);
        using var input = new Sampling();
        env.Ground(0f, x1: 400f);
        var me = env.Myself();
        var ctrl = Rig(out _);
        ctrl.SetRpgCameraParamFree(new SimpleRpgCameraParam());
        ctrl.ChangeFollowType(CameraFollwType.RpgFollow);
        ctrl.FollowFinishNow();
        Joystick(0);
        Walk(me);
        // The time scale is static, so it is kept here and put back in the finally block for the
        // tests that follow.
        float scale = Time.TimeScale;
        Time.TimeScale = 0.5f;
        try
        {
            env.Driver.Step();
            env.Driver.Step(8); // 2 s of real time, 1 s of game time
            // One second of game time gives 0.2 + 0.06 = 0.26; a ramp on real time would have
            // reached 0.32.
            Assert.Equal(0.2f + 1f * 0.06f, ctrl.rpgCamera!.returnSmoothing, 4);
        }
        finally { Time.TimeScale = scale; }
    }

    [Theory]
    [InlineData(RuntimePlatform.Windows, true, false, 0, false, true)]   // a press that began on the interface
    [InlineData(RuntimePlatform.Windows, false, false, 0, true, true)]
    [InlineData(RuntimePlatform.Windows, false, true, 0, false, false)]  // steering with the stick
    [InlineData(RuntimePlatform.Android, false, true, 1, false, false)]
    [InlineData(RuntimePlatform.Android, false, true, 2, true, false)]   // a second finger turns the camera
    public void The_stick_and_the_interface_decide_whether_the_player_may_turn_and_zoom(
        RuntimePlatform platform, bool pressOnInterface, bool stickHeld, int touches, bool controllable, bool wheel)
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling(platform);
        env.Myself();
        var ctrl = Rig(out _);
        ctrl.SetRpgCameraParamFree(Free());
        ctrl.ChangeFollowType(CameraFollwType.RpgFollow);
        ctrl.FollowFinishNow();
        var click = new GameObject("tap input").AddComponent<COnClick>();
        click.m_clickUI = pressOnInterface;
        Joystick(0, stickHeld);
        var cam = ctrl.rpgCamera!;
        // In the other rows the wheel flag starts as the opposite of what is expected, so the row
        // passes only if the controller writes it. For the press on the interface it starts at the
        // expected value, which shows that it is not touched.
        cam.AllowScrollWheel = pressOnInterface ? wheel : !wheel; // a press on the interface leaves it alone
        for (int i = 0; i < touches; i++) InputFeed.SetTouch(i, TouchPhase.Stationary, new Vector2(100f + 200f * i, 100f));
        env.Driver.Step();
        Assert.Equal(controllable, cam.Controllable);
        Assert.Equal(wheel, cam.AllowScrollWheel);

        ctrl.controllable = false; // the scripts' switch holds over the free stick
        // Releases the interface press and the stick, so only the scripts' switch is left to keep
        // the player from turning the camera.
        click.m_clickUI = false;
        CJoySystem.g_instance!.m_isPress = false;
        env.Driver.Step();
        Assert.False(cam.Controllable);
    }

    [Fact]
    public void Through_the_controller_the_wheel_zooms_within_the_sets_limits_and_a_wall_pulls_the_camera_in()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var ctrl = Rig(out _);
        ctrl.SetRpgCameraParamFree(Free()); // distances 4 .. 12, yaw 0: the camera sits on -z
        ctrl.ChangeFollowType(CameraFollwType.RpgFollow);
        ctrl.FollowFinishNow();
        // This call takes a mask, and only the wall's layer is in it, so no other layer can pull
        // the camera in.
        ctrl.SetRpgCameraCollision(1 << WallLayer, CameraCollisionStyle.RPG);
        var cam = ctrl.rpgCamera!;
        // Scrolling down moves the camera away: the wanted distance starts at 8 and stops at the
        // set's maximum, 12.
        for (int i = 0; i < 10; i++) { InputFeed.AddScroll(-1f); env.Driver.Step(); }
        Assert.Equal(12f, cam.GetWantedDistance());
        // Twenty notches are more than the way from 12 to 4 needs, so the result shows the lower
        // limit.
        for (int i = 0; i < 20; i++) { InputFeed.AddScroll(1f); env.Driver.Step(); }
        Assert.Equal(4f, cam.GetWantedDistance());
        // The wanted distance changes at once but the actual one eases towards it, so it is given
        // 20 frames to arrive.
        env.Driver.Step(20);
        Assert.Equal(4f, cam.distance, 3);

        var wall = new GameObject("wall") { Layer = WallLayer };
        // The thin wall stands 0.6 behind the target, between it and the camera, which is 4 away.
        wall.Transform.Position = new Vector3(0f, 0f, -0.6f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.01f);
        env.Driver.Step();
        Assert.InRange(cam.distance, 0f, 0.6f);
        // Pulled in, but the camera stays behind its target.
        var look = new Vector3(0f, 1f, 0f);
        // A dot product of zero or less means that the camera has not passed the point it looks
        // at. The small margin allows for rounding when it is pulled in very close.
        Assert.True(Vector3.Dot(ctrl.Transform.Position - look, ctrl.Transform.Forward) <= 1e-4f);
        Assert.True(ctrl.Transform.Position.Z <= 1e-4f);
    }

    /// <summary>
    /// Shakes the x axis only. xTimes is the number of frames at rest between two swings: 0 swings
    /// on every frame, 1 on every second one.
    /// </summary>
    static ShakeOrder Order(float delay, float times, float shakeX, int xTimes) =>
        new() { isShake = true, delay = delay, shakeTimes = times, shakeX = shakeX, shakeXTimes = xTimes };

    [Fact]
    public void A_shake_waits_its_delay_then_steps_each_frame_and_leaves_reset()
    {
        using var env = new WorldTestEnv(0.125f);
        using var input = new Sampling();
        var ctrl = Rig(out _);
        env.Driver.Step();
        float placed = ctrl.Transform.Position.X; // where the follow camera puts it every frame
        var order = Order(0.5f, 1f, 0.3f, 1);
        ctrl.AddShake(order);
        // Four frames of 0.125 s use up the delay of 0.5 s, and nothing has moved yet.
        env.Driver.Step(4);
        Assert.Equal(Vector3.Zero, ctrl.deltaPos);
        Assert.Equal(placed, ctrl.Transform.Position.X);

        // One second of shaking is eight frames. With one frame at rest before each swing, every
        // second frame moves, and the sign flips from swing to swing.
        float[] expected = [0f, 0.3f, 0f, -0.3f, 0f, 0.3f, 0f, -0.3f];
        float previous = 0f;
        foreach (float x in expected)
        {
            env.Driver.Step();
            Assert.Equal(x, ctrl.deltaPos.X, 5);
            // The follow camera puts x back to placed every frame, and the shake then adds only
            // the change in displacement. Going from 0.3 to 0 therefore shows as placed - 0.3, and
            // the next step, from 0 to -0.3, as placed - 0.3 again.
            Assert.Equal(placed + x - previous, ctrl.Transform.Position.X, 5);
            previous = x;
        }
        Assert.Empty(ctrl.shakeOrderQueue!);
        Assert.False(order.isShake);
        // An order that has run out is emptied, so its record must be filled in again before it is
        // queued once more.
        Assert.Equal((0f, 0f, 0, 0, 0), (order.shakeTimes, order.shakeX, order.shakeXTimes, order.shakeXLife, order.directionX));
        Assert.Equal(0.5f - 4 * 0.125f, order.delay); // the delay keeps its value
        Assert.Equal(-0.3f, ctrl.deltaPos.X, 5);      // and so does the displacement

        // The next shake starts from none: the ended shake's displacement is not on the camera any more.
        env.Driver.Step(3);
        Assert.Equal(placed, ctrl.Transform.Position.X, 5);
        var now = Order(0f, 1f, 0.2f, 0);     // steps on its first frame
        ctrl.AddShake(now);
        env.Driver.Step();
        // deltaPos still held -0.3 from the ended shake. Had the change been taken from that, the
        // camera would stand at placed + 0.5.
        Assert.Equal(placed + 0.2f, ctrl.Transform.Position.X, 5);
        ctrl.ClearShake();
        env.Driver.Step();
        var later = Order(0f, 1f, 0.2f, 2);   // does not step on its first frame
        ctrl.AddShake(later);
        // The order rests on this frame, so any shift would be left over from the cleared shake: a
        // displacement of 0.2 carried over would show as placed - 0.2.
        env.Driver.Step();
        Assert.Equal(placed, ctrl.Transform.Position.X, 5);
        Assert.Equal(0f, ctrl.deltaPos.X);
    }

    [Fact]
    public void Removing_a_queued_shake_stops_it_at_the_next_pass_and_an_unqueued_one_is_left_alone()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var ctrl = Rig(out _);
        // Both orders last 5 s, far longer than the frames stepped here, so neither can end by
        // running out.
        var queued = Order(0f, 5f, 0.3f, 0);
        var other = Order(0f, 5f, 0.3f, 0);
        ctrl.AddShake(queued);
        // Null is accepted by both calls and leaves nothing in the queue that the next frame would
        // trip over.
        ctrl.AddShake(null);
        ctrl.RemoveShake(null);
        env.Driver.Step();
        // Removing only switches the order off; it leaves the queue in the pass of the next frame.
        // The order that was never queued keeps its values.
        ctrl.RemoveShake(queued);
        ctrl.RemoveShake(other);
        Assert.False(queued.isShake);
        Assert.True(other.isShake && other.shakeTimes == 5f);
        env.Driver.Step();
        Assert.Empty(ctrl.shakeOrderQueue!);

        // The same record twice is stepped twice a frame.
        var twice = Order(0f, 5f, 0.3f, 0);
        // The queue holds references, so both entries work on the same counters.
        ctrl.AddShake(twice);
        ctrl.AddShake(twice);
        env.Driver.Step();
        Assert.Equal(2, twice.shakeXLife); // both passes of the frame counted
        Assert.Equal(1, twice.directionX); // an axis with no frames between steps steps once
    }

    [Fact]
    public void Cull_distances_accumulate_per_layer_and_following_off_puts_every_layer_back_on_the_far_plane()
    {
        using var env = new WorldTestEnv(0.1f);
        var ctrl = Rig(out _);
        var camera = ctrl.GetComponent<Engine.Camera>()!;
        ctrl.SetClppingFar(300f);
        ctrl.SetFieldOfView(40f);
        // The table looks as a script's would: keys and values may be whole numbers or text
        // holding numbers.
        ctrl.SetVisibleRange(0, new Dictionary<object, object> { [9L] = 60L });
        ctrl.SetVisibleRange(0, new Dictionary<object, object> { ["10"] = "80" });
        // Layer 9 keeps its 60 from the first call, and layer 0, which was never given a range,
        // falls back to the far plane at 300.
        Assert.Equal((60f, 80f, 300f), (camera.CullDistance(9), camera.CullDistance(10), camera.CullDistance(0)));
        Assert.Equal(40f, camera.FieldOfView);

        ctrl.IsFollow = false;
        Assert.Null(ctrl.m_viewRange);
        // A cull distance of 0 means that the layer uses the far plane, so zeros restore every
        // layer without knowing its value.
        Assert.All(camera.LayerCullDistances, d => Assert.Equal(0f, d));
        Assert.Equal(300f, camera.CullDistance(9));

        ctrl.SetDistanceAvatar(17f);
        Assert.Equal((8f, 8f), (ctrl.m_activeDisOfAvatar, ctrl.m_activeDisOfStaticAvatar));
    }

    /// <summary>
    /// Each row spoils one entry: a layer above 31, a negative layer, a layer that is not a number,
    /// a distance with a fraction and a distance that is not a number.
    /// </summary>
    [Theory]
    [InlineData(32L, 50L)]
    [InlineData(-1L, 50L)]
    [InlineData("x", 50L)]
    [InlineData(12L, 1.5)]
    [InlineData(12L, "far")]
    public void A_visible_range_that_fails_part_way_applies_nothing(object badKey, object badValue)
    {
        using var env = new WorldTestEnv(0.1f);
        var ctrl = Rig(out _);
        var camera = ctrl.GetComponent<Engine.Camera>()!;
        ctrl.SetVisibleRange(0, new Dictionary<object, object> { [9L] = 60L });
        // Two valid entries go along with the bad one. Neither may take effect, so the whole table
        // has to be checked before anything is stored.
        var table = new Dictionary<object, object> { [9L] = 10L, [11L] = 70L, [badKey] = badValue };
        Assert.Throws<ArgumentException>(() => ctrl.SetVisibleRange(0, table));
        Assert.Equal(60f, ctrl.m_viewRange![9]);
        // Layer 11 was never set, so its stored range stays 0 and the camera culls it at the far
        // plane.
        Assert.Equal(0f, ctrl.m_viewRange[11]);
        Assert.Equal(60f, camera.CullDistance(9));
        Assert.Equal(camera.FarClipPlane, camera.CullDistance(11));
    }

    [Fact]
    public void A_camera_animation_owns_the_camera_until_a_non_looping_state_nearly_ends()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var go = new GameObject("Main Camera");
        var animator = go.AddComponent<Animator>();
        var ctrlAsset = new AnimatorController { Name = "camera", DefaultState = "empty" };
        // The default state touches only the scale, so it cannot move the camera. "fly" holds the
        // height at 50 for one second, which the follow camera would not produce.
        var idle = new AnimationClip("empty") { WrapMode = WrapMode.Loop };
        idle.SetCurve("", "localScale.x", AnimationCurve.Linear(0f, 1f, 1f, 1f));
        ctrlAsset.AddState("empty", idle);
        var fly = new AnimationClip("fly") { WrapMode = WrapMode.Once };
        fly.SetCurve("", "localPosition.y", AnimationCurve.Linear(0f, 50f, 1f, 50f));
        ctrlAsset.AddState("fly", fly);
        animator.RuntimeAnimatorController = ctrlAsset;
        // The animator starts off, so the follow camera places the object until an animation is
        // played.
        animator.Enabled = false;
        CamCtrl.g_instance = null;
        var ctrl = go.AddComponent<CamCtrl>();
        Assert.Same(animator, ctrl.animComp);
        ctrl.SetTargetTransform(new GameObject("target").Transform);
        env.Driver.Step();
        float followY = go.Transform.Position.Y;

        // Playing the default state does not switch the animator on.
        ctrl.PlayAnimation("empty");
        Assert.False(animator.Enabled);
        ctrl.PlayAnimation("fly");
        Assert.True(animator.Enabled);
        env.Driver.Step(5);
        Assert.Equal(50f, go.Transform.Position.Y, 3); // the animation's pose, not the follow camera's
        // Twelve frames make 1.2 s, past the end of the one-second clip. The animator is off again
        // and the follow camera has put the height back.
        env.Driver.Step(7);
        Assert.False(animator.Enabled);
        Assert.Equal(followY, go.Transform.Position.Y, 3);

        ctrl.PlayAnimation("fly");
        env.Driver.Step();
        // Stopped after one frame, long before the clip would end by itself, so the return to the
        // follow height is due to this call.
        ctrl.StopAnimation();
        env.Driver.Step();
        Assert.Equal(followY, go.Transform.Position.Y, 3);
    }

    [Fact]
    public void Scripts_queue_their_shake_records_switch_follow_types_and_get_an_error_for_a_bad_visible_range()
    {
        using var env = new StartupEnv(RuntimePlatform.Android);
        WorldLayers.Define();
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        rt.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(rt);
        CamCtrl.g_instance = null;
        // The bad table holds a valid layer 11 beside layer 40, and the error text must name the
        // 40. reset clears shakeX but leaves the delay at 3.
        var r = rt.DoString("""
            local cam = CamCtrl.getInstance()
            local order = ShakeOrder()
            order.isShake = true
            order.shakeTimes = 1
            order.delay = 0.25
            cam:AddShake(order)
            local data = ShakeData()
            data.shakeX = 2
            data.delay = 3
            data:reset()
            cam:SetVisibleRange(0, {[9] = 60, [10] = "80"})
            local ok, err = pcall(function() cam:SetVisibleRange(0, {[11] = 70, [40] = 5}) end)
            cam:ChangeFollowType(CameraFollwType.TopDown)
            cam:SetDistanceAvatar(17)
            return ok, string.find(tostring(err), "40", 1, true) ~= nil, cam.isFollwTypeChanging, cam.factor, cam.animDefault,
              cam.IsFollow, cam.Enabled, data.shakeX, data.delay, CameraFollwType.RpgFollow, CameraCollisionStyle.TopDown
            """);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        var ctrl = CamCtrl.g_instance!;
        // The last two results are enum values and are left out; reading them only shows that the
        // script can reach both enums.
        Assert.Equal(new object?[] { false, true, true, 0.5, "empty", true, false, 0.0, 3.0 }, r!.Take(9));
        Assert.Equal(CameraFollwType.TopDown, ctrl.followType);
        // No frame is stepped in this test, so the order is still queued and the change of follow
        // type is still under way.
        Assert.Single(ctrl.shakeOrderQueue!);
        Assert.Equal((60f, 80f, 0f), (ctrl.m_viewRange![9], ctrl.m_viewRange[10], ctrl.m_viewRange[11]));
        Assert.Equal(8f, ctrl.m_activeDisOfAvatar);
    }

    [Fact]
    public void The_demo_camera_follows_the_own_player_from_its_set_and_a_hit_on_H_shakes_it()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        WorldLayers.Define();
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        rt.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(rt);
        // The camera object has to exist before the script runs, because the controller is looked
        // up on it afterwards.
        var main = new GameObject("Main Camera");
        main.AddComponent<Engine.Camera>();
        CamCtrl.g_instance = null;
        var player = new GameObject("ava_p_me");
        player.Transform.Position = new Vector3(12.5f, 0f, 14.5f);
        // Runs the script from the repository's content, so the distance, the collision mask and
        // the shake checked below follow from the values in that file.
        rt.DoString(File.ReadAllText(Path.Combine(StartupEnv.RepoContent, "luaScript", "demo_camera.lua")));
        rt.DoString("demo_camera.Follow(GameObject.Find('ava_p_me').Transform)");
        var ctrl = main.GetComponent<CamCtrl>()!;
        ctrl.Enabled = true; // the registry does so once the own player is set
        env.Driver.Step();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Equal(CameraFollwType.RpgFollow, ctrl.followType);
        // A mask of 1 is layer 0 alone.
        Assert.Equal(1, ctrl.rpgCamera!.collisionLayers);
        // From the west, looking east at a point 1 above the player, 10 units back.
        var look = new Vector3(12.5f, 1f, 14.5f);
        Assert.Equal(10f, Vector3.Distance(main.Transform.Position, look), 2);
        // Most of the 10 units lie along x: the camera is more than 8 to the west, and the rest is
        // height.
        Assert.True(main.Transform.Position.X < 12.5f - 8f);

        // The key goes down before the step and stays down until OnFrame has run, so the script
        // sees the press.
        InputFeed.SetKey(KeyCode.H, true);
        env.Driver.Step();
        rt.DoString("demo_camera.OnFrame() demo_camera.Shake()"); // a second hit while it shakes only lengthens it
        InputFeed.SetKey(KeyCode.H, false);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Single(ctrl.shakeOrderQueue!);
        // Three frames in, the shake must be moving the camera; the check after the next fifteen
        // shows that lengthening it did not keep it running.
        env.Driver.Step(3);
        Assert.NotEqual(Vector3.Zero, ctrl.deltaPos);
        env.Driver.Step(15); // 0.4 s later the shake has ended
        Assert.Empty(ctrl.shakeOrderQueue!);
    }
}
