/*
 * Checks the follow cameras for mouse and touch: zoom, orbit, wall handling, fading of blocking
 * objects and pinch, plus a separate top-down camera. The follow cameras do not tick by themselves
 * here; Rig adds a RpgCameraTicker that passes each frame's Update and LateUpdate on to UpdateR
 * and LateUpdateR. Sampling and Phone change static input and platform state and restore it on
 * disposal. Tests feed input first and then step, because the feed is sampled during the frame.
 */
using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World.Camera;

public sealed class RpgCameraTests
{
    /// <summary>
    /// A layer index. Rig shifts it into the bit mask that collisionLayers expects, 1 &lt;&lt; 9.
    /// </summary>
    const int WallLayer = 9;

    /// <summary>Calls the follow camera's ticks as the game camera controller does.</summary>
    sealed class RpgCameraTicker : Behaviour
    {
        /// <summary>
        /// Null until Rig assigns it; ticks before that are skipped.
        /// </summary>
        public SimpleRpgCameraBase? Camera;
        protected override void Update() => Camera?.UpdateR();
        protected override void LateUpdate() => Camera?.LateUpdateR();
    }

    /// <summary>Frames sample fed input; the feed and the sampler are put back afterwards.</summary>
    sealed class Sampling : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so this keeps the sampler that was
        /// set before Sampling replaced it.
        /// </summary>
        readonly Action? _was = FrameLoop.InputSampler;
        public Sampling() { InputFeed.Reset(); FrameLoop.InputSampler = Input.Sample; }
        public void Dispose() { InputFeed.Reset(); FrameLoop.InputSampler = _was; }
    }

    /// <summary>
    /// Target and camera both start at the origin. Target and collision mask are set before any
    /// frame runs, so the first tick already finds them.
    /// </summary>
    static T Rig<T>(out Transform target) where T : SimpleRpgCameraBase
    {
        target = new GameObject("target").Transform;
        var go = new GameObject("camera");
        var cam = go.AddComponent<T>();
        cam.target = target;
        cam.collisionLayers = 1 << WallLayer;
        go.AddComponent<RpgCameraTicker>().Camera = cam;
        return cam;
    }

    /// <summary>
    /// A slab 10 wide, 10 high and 0.01 thick across the Z axis. For z = -3 its centre is at
    /// -3.005, so the face towards the target is exactly at -3.
    /// </summary>
    static GameObject Wall(float z, string name = "wall")
    {
        var go = new GameObject(name) { Layer = WallLayer };
        go.Transform.Position = new Vector3(0f, 0f, z - 0.005f); // its near face at z
        go.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.01f);
        return go;
    }

    [Fact]
    public void Zoom_follows_the_wheel_smoothly_within_its_limits_and_places_the_camera_behind()
    {
        using var env = new WorldTestEnv(1f / 30f);
        using var input = new Sampling();
        var cam = Rig<SimpleRpgCamera>(out _);
        env.Driver.Step();
        cam.SetWantedDistance(10f);
        env.Driver.Step();
        // One frame closes 16/30 of the gap between the current distance 5 and the wanted 10,
        // giving about 7.667.
        Assert.Equal(5f + 5f * 16f / 30f, cam.distance, 3);
        Assert.Equal(-cam.distance, cam.Transform.Position.Z, 3);

        // The wanted distance is already at the limit of 10, so every notch outwards must be
        // swallowed by the clamp.
        for (int i = 0; i < 5; i++) { InputFeed.AddScroll(-1f); env.Driver.Step(); }
        Assert.Equal(10f, cam.GetWantedDistance()); // clamped at maxDistance
        for (int i = 0; i < 30; i++) { InputFeed.AddScroll(1f); env.Driver.Step(); }
        Assert.Equal(0f, cam.GetWantedDistance()); // clamped at minDistance
    }

    [Fact]
    public void A_held_End_key_steps_once_then_repeats_after_the_delay()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var cam = Rig<SimpleRpgCamera>(out _);
        env.Driver.Step();
        cam.SetWantedDistance(2f);
        InputFeed.SetKey(KeyCode.End, true);
        // The press acts at once and adds 1 to the wanted distance of 2.
        env.Driver.Step();
        Assert.Equal(3f, cam.GetWantedDistance());
        env.Driver.Step(4); // timer 0.2 .. 0.5: no step
        Assert.Equal(3f, cam.GetWantedDistance());
        // Past the delay the key repeats in each of these two frames: 3, 4, 5.
        env.Driver.Step(2);
        Assert.Equal(5f, cam.GetWantedDistance());
        InputFeed.SetKey(KeyCode.End, false);
    }

    [Fact]
    public void Orbit_by_mouse_clamps_the_pitch_sets_the_rest_orientation_and_locks_the_cursor()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var cam = Rig<SimpleRpgCamera>(out _);
        cam.lockCursor = true;
        env.Driver.Step();
        // Placed before the button is pressed, so the large jump to (0, 0)-relative coordinates is
        // not taken for a drag.
        InputFeed.SetMousePosition(new Vector2(100f, 100f));
        InputFeed.SetMouseButton(1, true);
        env.Driver.Step();
        InputFeed.SetMousePosition(new Vector2(200f, -900f)); // 10 x 0.1 x 3 yaw; pitch far past 90
        env.Driver.Step();
        // X is yaw and Y is pitch. The 100 px sideways give 30 degrees, the 1000 px downwards stop
        // at the limit of 90.
        Assert.Equal(new Vector2(30f, 90f), cam.InputRotation);
        Assert.Equal(new Vector2(30f, 90f), cam.originRotation);
        Assert.True(cam.isUserInput);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);

        InputFeed.SetMouseButton(1, false);
        env.Driver.Step();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.False(cam.isUserInput);
    }

    [Fact]
    public void FinishNow_and_the_yaw_wrap_return_the_short_way_at_once()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var cam = Rig<SimpleRpgCamera>(out _);
        env.Driver.Step();
        cam.originRotation = new Vector2(-170f, 20f);
        cam.stayBehindTarget = true;
        // No frame is stepped before the asserts, so the rotation must arrive within the call and
        // not through smoothing. stayBehindTarget must still be set afterwards and returnSmoothing
        // must read 3.
        cam.FinishNow();
        Assert.Equal(new Vector2(-170f, 20f), cam.InputRotation);
        Assert.True(cam.stayBehindTarget);
        Assert.Equal(3f, cam.returnSmoothing);
    }

    [Theory]
    [InlineData(-3f, 2.8f)]   // a wall 3 units behind the look point
    [InlineData(-0.1f, 0f)]   // a wall inside the 0.2 margin: pulled in to the target, never past it
    public void A_wall_pulls_the_camera_in_front_of_it_but_not_past_its_target(float wallZ, float expected)
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var cam = Rig<SimpleRpgCamera>(out var target);
        Wall(wallZ);
        env.Driver.Step();
        // Reached in a single frame from a distance of 5, so the pull-in is not smoothed. The wall
        // at 3 less the 0.2 margin gives 2.8; the one at 0.1 would give -0.1 and is held at 0.
        Assert.Equal(expected, cam.distance, 3);
        Assert.True(cam.Transform.Position.Z <= target.Position.Z + 1e-4f);
        env.Driver.Step(); // smoothing starts again from the pulled-in distance
        Assert.Equal(expected, cam.distance, 3);
    }

    [Theory]
    [InlineData(false, 3.8f)] // mouse: the line test runs level from the raised look point
    [InlineData(true, 5f)]    // touch: it runs down to a point straight behind the target, under the bar
    public void The_touch_variant_tests_the_line_to_a_wanted_point_without_the_look_offset(bool touch, float expected)
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        SimpleRpgCameraBase cam = touch ? Rig<SimpleRpgCameraMobile>(out _) : Rig<SimpleRpgCamera>(out _);
        cam.targetOffset = new Vector2(0f, 3f);
        var bar = new GameObject("bar") { Layer = WallLayer };
        bar.Transform.Position = new Vector3(0f, 3f, -4.05f);
        // The bar covers heights 2.8 to 3.2. The level line at height 3 hits it 4 units out, and 4
        // - 0.2 is 3.8. The touch line falls from (0, 3, 0) to (0, 0, -5), is at height 0.6 when Z
        // is -4, and passes below.
        bar.AddComponent<BoxCollider>().Size = new Vector3(10f, 0.4f, 0.1f); // its near face 4 behind the look point
        env.Driver.Step();
        Assert.Equal(expected, cam.distance, 3);
    }

    /// <summary>
    /// The same two and five seconds are run as few large or many small steps, 60 or 2000 for the
    /// first phase, so the fade must depend on time and not on the number of frames.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(240f)]
    [InlineData(1000f)]
    public void TopDown_fades_what_blocks_the_view_and_fades_it_back_until_it_leaves_the_list(float fps)
    {
        using var env = new WorldTestEnv(1f / fps);
        using var input = new Sampling();
        var cam = Rig<SimpleRpgCamera>(out _);
        cam.collisionStyle = CameraCollisionStyle.TopDown;
        var wall = Wall(-3f);
        var mat = new Material("Standard");
        wall.AddComponent<MeshRenderer>().SharedMaterial = mat;
        env.Driver.StepSeconds(2f);
        // Kept in a local, because its final alpha is read after the list has let go of it.
        var faded = Assert.Single(cam._faded_mats);
        Assert.NotSame(mat, faded); // the wall's own copy, not the shared material
        Assert.Equal(1f, mat.Color.A);
        Assert.Equal(0.15f, faded.Color.A, 2);

        wall.Transform.Position = new Vector3(50f, 0f, 0f); // out of the way
        env.Driver.StepSeconds(5f);
        Assert.Empty(cam._faded_mats);
        // Compared without a tolerance: the material must be fully opaque again when it is
        // dropped, not nearly so.
        Assert.Equal(1f, faded.Color.A);
    }

    [Fact]
    public void The_first_close_zoom_calls_the_script_once()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var cam = Rig<SimpleRpgCamera>(out _);
        cam.canShowTargeting = true;
        env.Driver.Step();
        cam.SetWantedDistance(1f);
        // Gives the smoothed distance time to come close to the wanted 1 before the wheel moves in
        // further.
        env.Driver.Step(10);
        for (int i = 0; i < 3; i++) { InputFeed.AddScroll(1f); env.Driver.Step(); }
        // Fails on no call as well as on a second one, although three more notches were fed after
        // the zoom.
        Assert.Single(env.Scripts.Of("biz_showAva_main.ShowWin"));
        Assert.True(cam.isShowTargeting);
    }

    [Fact]
    public void A_missing_target_warns_and_the_ticks_do_nothing()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        var cam = Rig<SimpleRpgCameraMobile>(out _);
        // Rig has already set a target, so it is removed here before the first frame, when the
        // camera looks for one.
        cam.target = null;
        env.Driver.Step(2);
        Assert.True(env.Logged(LogType.Warning, "MobileSimpleRpgCamera: No initial target set"));
        Assert.Equal(Vector3.Zero, cam.Transform.Position);
    }

    /// <summary>
    /// Using declarations are disposed in reverse order, so the touches are cleared and the
    /// platform restored before Sampling and the world are torn down.
    /// </summary>
    sealed class Phone : IDisposable
    {
        readonly RuntimePlatform _was = Platform.Current;
        public Phone() => Platform.Current = RuntimePlatform.Android;
        public void Dispose() { InputFeed.ClearTouches(); Platform.Current = _was; }
    }

    [Fact]
    public void A_pinch_zooms_by_the_change_in_finger_spread()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        using var phone = new Phone();
        var cam = Rig<SimpleRpgCameraMobile>(out _);
        cam.zoomSpeed = 0.02f;
        env.Driver.Step();
        InputFeed.SetTouch(0, TouchPhase.Began, new Vector2(100f, 100f));
        InputFeed.SetTouch(1, TouchPhase.Began, new Vector2(400f, 100f));
        env.Driver.Step();
        // Read after the frame in which both fingers landed 300 px apart; that spread is the base
        // for the changes below.
        float start = cam.GetWantedDistance();
        InputFeed.SetTouch(1, TouchPhase.Moved, new Vector2(350f, 100f));
        env.Driver.Step();
        InputFeed.SetTouch(1, TouchPhase.Moved, new Vector2(300f, 100f));
        env.Driver.Step();
        // The spread shrinks from 300 to 200 px, and 100 x 0.02 is 2 units. Fingers moving
        // together increase the distance.
        Assert.Equal(start + 2f, cam.GetWantedDistance(), 3);
        Assert.Equal(Vector2.Zero, cam.originRotation); // the second finger rotates without a new rest orientation
        Assert.True(cam.isUserInput);
    }

    [Fact]
    public void A_pinch_whose_first_frame_was_missed_starts_from_the_current_spread()
    {
        using var env = new WorldTestEnv(0.1f);
        using var input = new Sampling();
        using var phone = new Phone();
        var cam = Rig<SimpleRpgCameraMobile>(out _);
        cam.zoomSpeed = 0.02f;
        // Makes the camera miss the frame in which the touches begin.
        cam.Controllable = false;
        env.Driver.Step();
        InputFeed.SetTouch(0, TouchPhase.Began, new Vector2(100f, 100f));
        InputFeed.SetTouch(1, TouchPhase.Began, new Vector2(400f, 100f));
        env.Driver.Step();
        cam.Controllable = true;
        float start = cam.GetWantedDistance();
        InputFeed.SetTouch(1, TouchPhase.Moved, new Vector2(150f, 100f)); // first frame seen: 50 px apart
        env.Driver.Step();
        // Measured against the 300 px at touch down, the drop to 50 px would be a jump of 5 units.
        // The first frame that is seen must only set the base.
        Assert.Equal(start, cam.GetWantedDistance(), 3);
        InputFeed.SetTouch(1, TouchPhase.Moved, new Vector2(100f, 100f));
        env.Driver.Step();
        // From 50 px to 0 px: 50 x 0.02 is 1 unit.
        Assert.Equal(start + 1f, cam.GetWantedDistance(), 3);
    }

    [Fact]
    public void The_top_down_camera_sits_back_and_above_looking_just_over_its_target()
    {
        using var env = new WorldTestEnv(0.1f);
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(5f, 0f, 5f);
        // Needs no ticker, unlike the cameras made by Rig: it moves with the ordinary engine
        // frame.
        var cam = new GameObject("camera").AddComponent<SimpleRpgCameraTopDown>();
        cam.targetTransform = target;
        env.Driver.Step();
        var p = cam.Transform.Position;
        Assert.Equal(17f, Vector3.Distance(p, target.Position), 3);
        Assert.Equal(17f * MathF.Sin(34f * MathF.PI / 180f), p.Y, 3);
        // 17 x cos 34 is about 14.094, which puts the camera at Z -9.094, behind a target at Z 5.
        Assert.Equal(5f - 17f * MathF.Cos(34f * MathF.PI / 180f), p.Z, 3);
        var toLook = Vector3.Normalize(target.Position + Vector3.UnitY - p);
        Assert.Equal(1f, Vector3.Dot(toLook, cam.Transform.Forward), 4);
    }
}
