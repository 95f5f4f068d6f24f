/*
 * Drives the on-screen stick CJoySystem, its arrow and its press area through simulated frames,
 * and checks the script calls they send. A test builds the stick with Stick, then moves finger 0
 * with Press, Drag and Lift; each feeds one touch event and runs frames so that the components can
 * react to it. Results are read from the calls recorded in _env.Scripts and from the stick's own
 * fields. Input feed, frame loop and services are static, so the classes share the collection
 * "Engine", whose tests xUnit runs one after another. The nested Keys class borrows this set-up
 * for the desktop platform.
 */
using System.Numerics;
using Engine;
using Toolkit;
using static Client.Tests.UI.Controls.InputTestEnv;

namespace Client.Tests.UI.Controls;

/// <summary>The stick on a 1920-pixel screen (press radius 160, smallest walking displacement
/// 38.4, touches beyond x = 768 ignored), its centre at (200, 200) on the screen in the interface
/// skeleton; the own unit stands at (0.5, 0, 0.5) and the camera controller looks along +z.</summary>
[Collection("Engine")]
public sealed class JoystickTests : IDisposable
{
    /// <summary>
    /// Screen pixels. The touch helpers add their offsets to this centre, so a drag of (100, 0)
    /// puts the finger at (300, 200).
    /// </summary>
    const float Cx = 200, Cy = 200;
    /// <summary>
    /// Script functions by the name under which the fake gate records them. Move carries a world
    /// point as its first argument, Fail a bare direction.
    /// </summary>
    const string Move = "lgc_joy_input.UpdateJoyMove", Fail = "lgc_joy_input.UpdateJoyMoveFail",
        UnPress = "lgc_joy_input.UnPress", Click = "lgc_joy_input.OnClick";

    /// <summary>
    /// xUnit makes a new instance for each test case, so a case starts with its own environment,
    /// and no calls or touches carry over.
    /// </summary>
    readonly InputTestEnv _env;

    /// <summary>
    /// The runner needs a single public constructor without arguments; the platform choice
    /// therefore sits in the private overload, which the nested class can still reach.
    /// </summary>
    public JoystickTests() : this(RuntimePlatform.Android) { }

    JoystickTests(RuntimePlatform platform)
    {
        // The environment comes first because it installs the fake own unit that the next line
        // places. From (0.5, 0, 0.5) a full step right ends at (1.5, 0, 0.5).
        _env = new InputTestEnv(platform);
        _env.Player.Unit.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
    }

    public void Dispose() => _env.Dispose();

    (CJoySystem Joy, GameObject Knob) Stick()
    {
        // The stick is placed through the interface camera, so its screen centre is (Cx, Cy)
        // whatever scale the root has taken. The tween starts disabled, which leaves the knob
        // where the stick puts it until a return is wanted. The three fields are wired by hand
        // after AddComponent, and no frame runs before they are set.
        var go = new GameObject("joy");
        go.Transform.SetParent(_env.UiRoot.Transform, false);
        go.Transform.Position = _env.UiWorld(Cx, Cy);
        var knob = new GameObject("point");
        knob.Transform.SetParent(go.Transform, false);
        var tween = knob.AddComponent<TweenPosition>();
        tween.Enabled = false;
        var joy = go.AddComponent<CJoySystem>();
        joy.m_gJoy = go;
        joy.m_gJoyPoint = knob;
        joy.m_gJoyTween = tween;
        return (joy, knob);
    }

    /// <summary>
    /// The finger goes down at an offset from the stick's centre, and one frame runs so that the
    /// stick sees it. The finger stays down until Lift.
    /// </summary>
    void Press(float dx = 0, float dy = 0)
    {
        Touch(0, TouchPhase.Began, Cx + dx, Cy + dy);
        _env.Step();
    }

    /// <summary>
    /// Moves the finger already down to an offset from the centre, not from its last place:
    /// Drag(100, 0) followed by Drag(0, 100) ends straight above the centre.
    /// </summary>
    void Drag(float dx, float dy)
    {
        Touch(0, TouchPhase.Moved, Cx + dx, Cy + dy);
        _env.Step();
    }

    /// <summary>
    /// Two frames run because the stick notices the lift one frame after it is fed; with a single
    /// frame the release assertions would come too early.
    /// </summary>
    void Lift()
    {
        Touch(0, TouchPhase.Ended, Cx, Cy);
        _env.Step(2);
    }

    /// <summary>
    /// Script arguments arrive boxed, so the exact type is checked first; a null or another vector
    /// type fails there. The tolerance of 0.001 absorbs rounding from the rotation and from
    /// four-digit values such as 0.7071.
    /// </summary>
    static void Near(Vector3 expected, object? actual)
    {
        var v = Assert.IsType<Vector3>(actual);
        Assert.True(Vector3.Distance(expected, v) < 1e-3f, $"expected {expected}, got {v}");
    }

    [Fact]
    public void The_radii_follow_the_screen_width_when_the_stick_is_made()
    {
        // At a width of 1920 the values are 1920 / 12 = 160, 1920 / 50 = 38.4 and 1920 x 0.4 =
        // 768. The environment must have fed the screen size before the stick is made.
        var (joy, _) = Stick();
        Assert.Equal(160f, joy.deadZoom, 3);
        Assert.Equal(38.4f, joy.feignZoom, 3);
        Assert.Equal(768f, joy.maxZoom, 3);
        Assert.Same(joy, CJoySystem.getInstance());
    }

    [Fact]
    public void The_interface_camera_sees_the_stick_at_depth_0_so_the_press_radius_is_measured_in_the_plane()
    {
        var (joy, _) = Stick();
        // Half a pixel outside the radius of 160, while the slide below ends half a pixel inside.
        // Any depth between finger and stick centre would lengthen the measured distance and could
        // spoil so narrow a margin, hence the check on Z.
        Press(160.5f, 0);
        Assert.False(joy.IsPress);
        Assert.Equal(0f, joy.m_sourcePos.Z, 3);
        Assert.Equal(Cx, joy.m_sourcePos.X, 2);
        Assert.Empty(_env.Scripts.Calls);
        // sliding to within the radius presses it from that frame on
        Drag(159.5f, 0);
        Assert.True(joy.IsPress);
        Assert.Equal(4, joy.direction);
        Near(new Vector3(1.5f, 0f, 0.5f), Assert.Single(_env.CallsOf(Move))[0]);
    }

    /// <summary>
    /// Each row gives the finger's offset in pixels, the expected direction code and the world
    /// step. The offsets lie between 38.4 and 160 pixels, the diagonal ones at about 99, so a step
    /// is sent and the knob is not held back at the rim. For (70, 70) the target is (0.5 + 0.7071,
    /// 0, 0.5 + 0.7071), a step of length 1 like the straight ones.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 4, 1f, 0f)]     // right
    [InlineData(-100, 0, 5, -1f, 0f)]   // left
    [InlineData(0, 100, 1, 0f, 1f)]     // up: forward
    [InlineData(0, -100, 8, 0f, -1f)]   // down: back
    [InlineData(70, 70, 2, 0.7071f, 0.7071f)]
    [InlineData(-70, -70, 7, -0.7071f, -0.7071f)]
    public void A_drag_sends_one_unit_along_the_stick_direction_seen_from_the_camera(float dx, float dy, int code, float wx, float wz)
    {
        var (joy, knob) = Stick();
        Press();
        Assert.True(joy.IsPress);
        Assert.Empty(_env.CallsOf(Move)); // no direction at the centre
        Drag(dx, dy);
        Assert.Equal(code, joy.direction);
        Near(new Vector3(0.5f + wx, 0f, 0.5f + wz), Assert.Single(_env.CallsOf(Move))[0]);
        Assert.True(joy.HasTarget);
        Assert.True(joy.IsCanMove);
        Assert.True(Vector3.Distance(knob.Transform.LocalPosition, new Vector3(dx, dy, 0f)) < 1e-2f);
    }

    [Fact]
    public void The_camera_controller_turns_the_stick_direction()
    {
        // With this yaw, pushing the stick up means world +x, so the target is (1.5, 0, 0.5). The
        // direction code stays 1 because it describes the stick on the screen, not the step in the
        // world.
        _env.Player.Camera.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f); // looking along +x
        var (joy, _) = Stick();
        Press();
        Drag(0, 100);
        Assert.Equal(1, joy.direction);
        Near(new Vector3(1.5f, 0f, 0.5f), Assert.Single(_env.CallsOf(Move))[0]);
    }

    [Fact]
    public void A_small_drag_moves_only_the_knob_and_its_release_is_a_click_a_long_one_stays_on_the_rim()
    {
        var (joy, knob) = Stick();
        Press();
        // 20 pixels is below the walking displacement of 38.4, so the knob follows but no step
        // goes out, and the release counts as a click.
        Drag(20, 0);
        Assert.Equal(20f, knob.Transform.LocalPosition.X, 2);
        Assert.Empty(_env.CallsOf(Move));
        Assert.False(joy.IsCanMove);
        Lift();
        Assert.Equal(1, _env.CountOf(Click));
        Assert.Equal(1, _env.CountOf(UnPress));
        Assert.False(joy.IsPress);
        Assert.Equal(0, joy.direction);

        _env.Step(2); // the knob's way home
        Press();
        // The finger is 300 pixels out, but the knob stops at the press radius of 160. The single
        // Move call belongs to this drag, as the small one sent none.
        Drag(300, 0);
        Assert.Equal(160f, knob.Transform.LocalPosition.Length(), 2);
        Assert.Single(_env.CallsOf(Move));
    }

    [Fact]
    public void While_a_step_is_walked_turning_waits_until_the_move_is_nearly_done()
    {
        var (joy, _) = Stick();
        Press();
        Drag(100, 0);
        // The fake now reports a step under way with 0.5 left to walk, so the turn upward is held
        // back and the count stays at one. With 0.05 left the same turn goes out.
        _env.Player.IsMoveStop = false;
        _env.Player.MoveDistance = 0.5f;
        Drag(0, 100);
        Assert.Single(_env.CallsOf(Move));
        _env.Player.MoveDistance = 0.05f;
        Drag(0, 101);
        Assert.Equal(2, _env.CountOf(Move));
        // The fake unit never walks by itself, so the new target is again measured from (0.5, 0,
        // 0.5).
        Near(new Vector3(0.5f, 0f, 1.5f), _env.CallsOf(Move).Last()[0]);
        Assert.Equal(1, joy.direction);
    }

    [Fact]
    public void A_release_during_the_step_reports_the_end_when_the_step_ends_and_no_click()
    {
        var (joy, _) = Stick();
        int completed = 0;
        joy.onInputComplete = () => completed++;
        Press();
        Drag(100, 0);
        // Must be set before the lift: a release with the unit at rest reports at once, whereas
        // here UnPress has to wait for the move's completion.
        _env.Player.IsMoveStop = false;
        Lift();
        Assert.Equal(0, _env.CountOf(UnPress));
        Assert.Equal(0, _env.CountOf(Click));
        // Runs the completion the stick registered with the unit. That sends UnPress, calls
        // onInputComplete once and clears it, so a handler has to be set again for the next use.
        _env.Player.Arrive();
        Assert.Equal(1, _env.CountOf(UnPress));
        Assert.Equal(1, completed);
        Assert.Null(joy.onInputComplete);
        Assert.False(joy.HasTarget);
    }

    [Fact]
    public void An_unreachable_step_is_reported_with_the_direction_and_not_kept()
    {
        // Makes the fake refuse the slope, ray and walkable checks alike, so the step fails
        // whichever of them the stick asks.
        _env.Player.Reachable = false;
        var (joy, _) = Stick();
        Press();
        Drag(0, -100);
        Assert.Empty(_env.CallsOf(Move));
        // The failure passes the direction (0, 0, -1), not the point (0.5, 0, -0.5) that could not
        // be reached.
        Near(new Vector3(0f, 0f, -1f), Assert.Single(_env.CallsOf(Fail))[0]);
        Assert.False(joy.HasTarget);
    }

    [Fact]
    public void On_arrival_a_held_stick_sends_the_next_cell_and_a_released_one_answers_no()
    {
        var (joy, _) = Stick();
        Press();
        Drag(100, 0);
        // Drops the first step's call so that Single below sees only what HasNextTarget sends.
        _env.Scripts.Calls.Clear();
        Assert.True(joy.HasNextTarget());
        // The next cell is counted from the last target, (1.5, 0, 0.5), and not from the unit,
        // which still stands at x = 0.5.
        Near(new Vector3(2.5f, 0f, 0.5f), Assert.Single(_env.CallsOf(Move))[0]);

        _env.Player.Reachable = false;
        Assert.False(joy.HasNextTarget());
        Near(new Vector3(1f, 0f, 0f), Assert.Single(_env.CallsOf(Fail))[0]);
        Assert.False(joy.HasTarget);

        // The ground is made reachable again so that the refusal below can only come from the
        // released stick.
        _env.Player.Reachable = true;
        Lift();
        _env.Scripts.Calls.Clear();
        Assert.False(joy.HasNextTarget());
        Assert.Empty(_env.Scripts.Calls);
    }

    [Fact]
    public void Touches_beyond_the_left_part_are_ignored_and_list_order_decides()
    {
        var (joy, _) = Stick();
        // Finger 0 lands at x = 1000, past the limit of 768, and stays down. It must not block
        // finger 1, which comes later in the list and lies on the stick.
        Touch(0, TouchPhase.Began, 1000, 200);
        _env.Step();
        Assert.False(joy.IsPress);
        Touch(1, TouchPhase.Began, Cx, Cy);
        _env.Step();
        Assert.True(joy.IsPress);
        Touch(1, TouchPhase.Moved, Cx - 100, Cy);
        _env.Step();
        Assert.Equal(5, joy.direction);
    }

    [Fact]
    public void Switching_the_stick_off_while_held_returns_the_knob_and_tells_the_scripts_nothing()
    {
        var (joy, knob) = Stick();
        Press();
        Drag(100, 0);
        // Forgets the step sent by the drag, so the empty list at the end covers only what follows
        // the switch-off. The finger stays down throughout.
        _env.Scripts.Calls.Clear();
        joy.IsActive = false;
        Assert.False(joy.IsPress);
        Assert.Equal(0, joy.direction);
        _env.Step(4); // the knob's 0.1 s way home
        Assert.True(knob.Transform.LocalPosition.Length() < 1e-3f);
        Assert.Empty(_env.Scripts.Calls);
        // switched on again, the touch presses it only within the press radius
        joy.IsActive = true;
        Drag(100, 1);
        Assert.True(joy.IsPress);
    }

    [Fact]
    public void The_scripts_can_run_the_stick_frame_and_its_enable_step()
    {
        var (joy, knob) = Stick();
        // The knob is moved 50 pixels out first; otherwise finding it at zero after OnEnable would
        // prove nothing. The script's Update comes on top of the frame's own, and the press has to
        // survive both calls.
        Touch(0, TouchPhase.Began, Cx, Cy);
        _env.Step();
        Touch(0, TouchPhase.Moved, Cx + 50, Cy);
        _env.Step();
        using var lua = new Scripting.ScriptRuntime();
        lua.RegisterType(typeof(CJoySystem), "CJoySystem");
        lua.DoString("local j = CJoySystem.getInstance() j:Update() j:OnEnable()");
        Assert.Equal(Vector3.Zero, knob.Transform.LocalPosition);
        Assert.True(joy.IsPress);
    }

    [Fact]
    public void The_own_unit_missing_leaves_the_stick_idle()
    {
        // Root and MoveTransform now return null, and the stick must take this without throwing,
        // pressing or calling a script.
        _env.Player.Exists = false;
        var (joy, _) = Stick();
        Press();
        Drag(100, 0);
        Assert.False(joy.IsPress);
        Assert.Empty(_env.Scripts.Calls);
    }

    [Fact]
    public void The_arrow_points_along_the_stick_while_the_unit_may_move()
    {
        var (joy, _) = Stick();
        var arrowGo = new GameObject("arrow");
        arrowGo.Transform.SetParent(joy.Transform, false);
        var sprite = arrowGo.AddComponent<UISprite>();
        var arrow = arrowGo.AddComponent<CJoyArrow>();
        // The arrow looks up its sprite on its own object when it starts, so it needs a frame
        // before the first check.
        _env.Step();
        Assert.Same(sprite, arrow.arrowSprite);
        Press();
        Drag(-100, 0);
        // One more frame lets the arrow pick up the new direction whichever of the two components
        // updates first.
        _env.Step();
        var up = arrowGo.Transform.TransformDirection(Vector3.UnitY);
        Assert.True(Vector3.Distance(Vector3.Normalize(up), new Vector3(-1, 0, 0)) < 1e-3f, up.ToString());
        Assert.Equal(1f, sprite.alpha);
        Lift();
        Assert.Equal(Quaternion.Identity, arrowGo.Transform.LocalRotation);
        Assert.Equal(0f, sprite.alpha);
    }

    [Fact]
    public void The_press_area_places_the_stick_under_the_finger_and_takes_it_home_after_use()
    {
        var (joy, _) = Stick();
        var home = joy.Transform.Position;
        var area = new GameObject("area");
        area.Transform.SetParent(_env.UiRoot.Transform, false);
        var widget = area.AddComponent<UIWidget>();
        var place = area.AddComponent<CJoySystemTween>();
        _env.Step(2); // starts: hidden one frame, then shown at home
        Assert.True(joy.GameObject.ActiveSelf);
        Assert.Equal(home, place.mStartPos);
        Assert.Equal(0.5f, widget.alpha);

        Touch(0, TouchPhase.Began, 300, 260);
        // The touch has to be sampled before the area is notified, since the handler places the
        // stick by the finger's position.
        _env.Step();
        UICamera.NotifyPress(area, true);
        var onScreen = _env.UiCamera.WorldToScreenPoint(joy.Transform.Position);
        Assert.Equal(300f, onScreen.X, 1);
        Assert.Equal(260f, onScreen.Y, 1);
        // Depth 0 keeps the stick in the plane in which the press radius is measured.
        Assert.Equal(0f, onScreen.Z, 3);
        Assert.True(place.mIsActive);
        Assert.NotNull(joy.onInputComplete);

        // used and released (the lift is seen a frame later): hidden for a frame, then home again
        _env.Step();
        Touch(0, TouchPhase.Ended, 300, 260);
        _env.Step(2);
        Assert.False(joy.GameObject.ActiveSelf);
        _env.Step();
        Assert.True(joy.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(home, joy.Transform.Position) < 1e-3f);
        Assert.False(place.mIsActive);
    }

    /// <summary>The movement keys on the desktop profile (no touches, the pointer not held).</summary>
    [Collection("Engine")]
    public sealed class Keys : IDisposable
    {
        /// <summary>
        /// Wraps an outer instance for its environment and stick. The Windows platform is passed in
        /// because the keys are tested on the desktop profile.
        /// </summary>
        readonly JoystickTests _t = new(RuntimePlatform.Windows);

        public void Dispose() => _t.Dispose();

        void Hold(params KeyCode[] keys)
        {
            foreach (var k in keys) InputFeed.SetKey(k, true);
            _t._env.Step(2); // the first frame measures from the previous centre (zero)
        }

        /// <summary>
        /// One frame is enough here, while a lifted finger needs two.
        /// </summary>
        void Free(params KeyCode[] keys)
        {
            foreach (var k in keys) InputFeed.SetKey(k, false);
            _t._env.Step();
        }

        /// <summary>
        /// Opposite keys do not cancel out: S, W and A together give down-left, code 7, with the
        /// target (0.5 - 0.7071, 0, 0.5 - 0.7071). Single also proves that holding the keys for two
        /// frames sends one step, not two.
        /// </summary>
        [Theory]
        [InlineData(new[] { KeyCode.W, KeyCode.D }, 2, 0.7071f, 0.7071f)]
        [InlineData(new[] { KeyCode.UpArrow, KeyCode.RightArrow }, 2, 0.7071f, 0.7071f)]
        [InlineData(new[] { KeyCode.S, KeyCode.W, KeyCode.A }, 7, -0.7071f, -0.7071f)] // S wins over W
        [InlineData(new[] { KeyCode.D, KeyCode.A, KeyCode.DownArrow }, 6, 0.7071f, -0.7071f)] // D wins over A
        public void Two_keys_walk_diagonally(KeyCode[] keys, int code, float wx, float wz)
        {
            var (joy, _) = _t.Stick();
            Hold(keys);
            Assert.True(joy.IsPress);
            Assert.Equal(code, joy.direction);
            Near(new Vector3(0.5f + wx, 0f, 0.5f + wz), Assert.Single(_t._env.CallsOf(Move))[0]);
        }

        [Theory]
        [InlineData(KeyCode.D)]
        [InlineData(KeyCode.Q)]
        public void One_key_or_Q_only_presses_on_a_wide_screen_and_its_release_is_a_click(KeyCode key)
        {
            var (joy, _) = _t.Stick();
            Hold(key);
            Assert.True(joy.IsPress);
            Assert.Empty(_t._env.CallsOf(Move));
            // No step went out while the key was held, so its release is reported as a click, as
            // with a small drag of the finger.
            Free(key);
            Assert.False(joy.IsPress);
            Assert.Equal(1, _t._env.CountOf(Click));
        }
    }
}
