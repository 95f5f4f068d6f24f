/*
 * Checks how COnClick turns touches into script calls: a finger's movement and lift, taps on the
 * interface, taps on the ground and the selection of a unit. The constructor sets up a ground to
 * hit, a button to cover part of the screen and the component itself; Tap then plays a whole press
 * over three frames. What was reported is read from the recorded calls through Names and Data. Map
 * taps are reported only after SetActive(true), so the tests that expect them call it first.
 */
using System.Numerics;
using Engine;
using Toolkit;
using static Client.Tests.UI.Controls.InputTestEnv;

namespace Client.Tests.UI.Controls;

/// <summary>Taps on the phone profile: the main camera looks at the world's origin from
/// (0, 10, -10), the ground on "Map" is flat at y = 0 over 40 x 40 round the origin, an interface button covers the screen
/// round (200, 200); frames of 1/16 s, so a press of two frames is a click.</summary>
[Collection("Engine")]
public sealed class TapInputTests : IDisposable
{
    /// <summary>
    /// Delta goes out while a finger moves and once when it lifts, so it comes before Ui or Map in
    /// the record of a tap.
    /// </summary>
    const string Delta = "ava_move.ClickDelta", Ui = "ava_move.ClickUI", Map = "ava_move.ClickMap";
    readonly InputTestEnv _env = new();
    readonly COnClick _click;

    public TapInputTests()
    {
        // The layers have to be defined before the ground takes its layer from them.
        WorldLayers.Define();
        var ground = new GameObject("ground") { Layer = WorldLayers.Map };
        ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
        // The box is 1 high, so its centre at -0.5 puts the top face at y = 0.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        _env.Widget("button", 200, 200);
        _click = new GameObject("input").AddComponent<COnClick>();
        _env.Player.Unit.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
    }

    public void Dispose() => _env.Dispose();

    /// <summary>A finger goes down at (x, y) and lifts there after two frames.</summary>
    void Tap(float x, float y, int finger = 0)
    {
        Touch(finger, TouchPhase.Began, x, y);
        _env.Step();
        _env.Step();
        Touch(finger, TouchPhase.Ended, x, y);
        _env.Step();
    }

    /// <summary>
    /// Unboxes a reported point and fails on null or on another type.
    /// </summary>
    static Vector3 V(object? o) => Assert.IsType<Vector3>(o);

    /// <summary>
    /// A report carries exactly one argument, a dictionary, and its points are looked up by key.
    /// </summary>
    static Dictionary<string, object> Data(object?[] args) => Assert.IsType<Dictionary<string, object>>(Assert.Single(args));

    /// <summary>
    /// Evaluated anew at each use, so it reflects calls made or cleared since the last look.
    /// </summary>
    IEnumerable<string> Names => _env.Scripts.Calls.Select(c => c.Name);

    [Fact]
    public void A_tap_on_the_ground_reports_the_ground_point_with_the_interface_and_stick_off_meanwhile()
    {
        _click.SetActive(true);
        var joyGo = new GameObject("joy");
        var joy = joyGo.AddComponent<CJoySystem>();
        // Nullable, so that a callback that never ran (null) is told apart from a value that was
        // false.
        bool? notifyDuring = null, stickDuring = null, pressDuring = null;
        // The states are taken inside the script call because they hold only for its duration;
        // after the tap they are back to normal, as the last lines check.
        _env.Scripts.OnCall = (name, _) =>
        {
            if (name != Map) return;
            notifyDuring = UICamera.mNotifyToggle;
            stickDuring = joy.IsActive;
            pressDuring = _click.IsPress;
        };
        Tap(960, 540);
        Assert.Equal([Delta, Map], Names);
        var data = Data(_env.CallsOf(Map).Single());
        Assert.True(V(data["pointClick"]).Length() < 0.5f, data["pointClick"].ToString()); // the origin is under the centre
        Assert.Equal(V(data["pointClick"]), V(data["point"]));
        // A lift reports the zero vector in place of a position.
        Assert.Equal(Vector3.Zero, V(Data(_env.CallsOf(Delta).Single())["point"]));
        Assert.Equal((false, false, true), (notifyDuring, stickDuring, pressDuring));
        Assert.True(UICamera.mNotifyToggle);
        Assert.True(joy.IsActive);
        Assert.False(_click.IsPress);
    }

    [Fact]
    public void With_tap_to_move_off_a_map_tap_sends_only_the_lift_and_an_interface_press_still_reports()
    {
        // SetActive has not been called, so the ground tap yields only the lift's report, while
        // the button tap still yields ClickUI.
        Tap(960, 540);
        Assert.Equal([Delta], Names);
        _env.Scripts.Calls.Clear();
        Tap(200, 200);
        Assert.Equal([Delta, Ui], Names);
    }

    [Fact]
    public void A_press_that_began_over_the_interface_and_ends_on_the_map_is_an_interface_tap()
    {
        _click.SetActive(true);
        Touch(0, TouchPhase.Began, 200, 200);
        _env.Step();
        Assert.True(_click.IsClickUI);
        // The lift is 3 pixels from the press, so the expected x of 203 proves that an interface
        // tap reports where the finger lifted, in screen pixels and not as a world point.
        Touch(0, TouchPhase.Ended, 203, 200);
        _env.Step();
        Assert.Equal([Delta, Ui], Names);
        Assert.Equal(new Vector3(203, 200, 0), V(Data(_env.CallsOf(Ui).Single())["pointClick"]));
        Assert.False(_click.IsClickUI);
    }

    [Fact]
    public void A_cancelled_touch_over_the_interface_leaves_the_next_ground_tap_a_map_tap()
    {
        _click.SetActive(true);
        Touch(0, TouchPhase.Began, 200, 200);
        _env.Step();
        Assert.True(_click.IsClickUI);
        // A cancelled touch has no normal lift. If IsClickUI stayed set, the next tap on the
        // ground would be reported as an interface tap.
        Touch(0, TouchPhase.Canceled, 200, 200);
        _env.Step(2);
        Assert.False(_click.IsClickUI);
        _env.Scripts.Calls.Clear();
        Tap(960, 540);
        Assert.Contains(Map, Names);
        Assert.DoesNotContain(Ui, Names);
    }

    [Fact]
    public void A_moving_finger_reports_its_position_every_frame_and_zero_when_lifted()
    {
        Touch(0, TouchPhase.Began, 900, 500);
        _env.Step();
        Touch(0, TouchPhase.Moved, 910, 500);
        _env.Step();
        Touch(0, TouchPhase.Moved, 920, 500);
        _env.Step();
        Touch(0, TouchPhase.Ended, 920, 500);
        _env.Step();
        var points = _env.CallsOf(Delta).Select(a => V(Data(a)["point"])).ToList();
        // The first touch at (900, 500) is not reported, as it has not moved yet; the two moves
        // and the lift give three points.
        Assert.Equal([new Vector3(910, 500, 0), new Vector3(920, 500, 0), Vector3.Zero], points);
    }

    [Fact]
    public void A_miss_reports_zero_points_and_not_the_hit_of_an_earlier_tap()
    {
        _click.SetActive(true);
        // The first tap avoids the screen centre, whose hit is the origin and could not be told
        // from the zero of a miss.
        Tap(960, 300);
        Assert.NotEqual(Vector3.Zero, V(Data(_env.CallsOf(Map).Single())["point"]));
        _env.Scripts.Calls.Clear();
        // A miss still sends ClickMap, with both points at zero.
        Tap(960, 1070); // beyond the ground's far edge
        var data = Data(_env.CallsOf(Map).Single());
        Assert.Equal(Vector3.Zero, V(data["pointClick"]));
        Assert.Equal(Vector3.Zero, V(data["point"]));
    }

    [Fact]
    public void The_data_a_script_keeps_is_not_overwritten_by_later_reports()
    {
        _click.SetActive(true);
        Tap(960, 300);
        var kept = Data(_env.CallsOf(Map).Single());
        // The vector is a copy, whereas kept is the very dictionary the script received; a reused
        // dictionary would show the second tap's zero here.
        var hit = V(kept["pointClick"]);
        Tap(960, 1070);
        Assert.Equal(hit, V(kept["pointClick"]));
        Assert.NotEqual(Vector3.Zero, hit);
    }

    [Fact]
    public void A_press_on_a_unit_selects_it_in_the_press_frame_and_its_release_is_no_map_tap()
    {
        _click.SetActive(true);
        _click.SetClickAvatar(7);
        Touch(0, TouchPhase.Began, 960, 540);
        _env.Step();
        // The selection is queued within the frame of the press, before any lift, and carries the
        // id as an unsigned number.
        Assert.Equal(("AVATAR_SELECT", (object?)7u), Assert.Single(_env.Scripts.Queued));
        _env.Step();
        Touch(0, TouchPhase.Ended, 960, 540);
        _env.Step();
        // The release clears the chosen unit, so a later tap does not select it again.
        Assert.Equal(0u, _click.m_clickAvatarUid);
        Assert.DoesNotContain(Map, Names);
    }

    [Fact]
    public void During_a_map_tap_the_movement_gets_the_next_cell_toward_the_touch_and_outside_it_none()
    {
        // With no map tap in progress there is no target, and asking for one sends nothing.
        Assert.False(_click.HasNextTarget());
        Assert.Empty(_env.Scripts.Calls);
        _click.SetActive(true);
        bool? answer = null;
        bool asked = false;
        _env.Scripts.OnCall = (name, _) =>
        {
            if (name != Map || asked) return;
            // Set before the call, because HasNextTarget itself sends ClickMap and so enters this
            // callback again; without the flag it would recurse without end.
            asked = true; // the movement asks once, while the script walks the tap
            answer = _click.HasNextTarget();
        };
        Tap(1500, 540); // right of the centre: one cell along +x
        Assert.True(answer);
        var maps = _env.CallsOf(Map).ToList();
        Assert.Equal(2, maps.Count);
        // The first report is the tap, the second the cell asked for: one unit along x from (0.5,
        // 0, 0.5). The touched point lies at z = 0, yet the cell keeps z = 0.5, so the step goes
        // to a neighbouring cell and not straight at the touch.
        Assert.Equal(new Vector3(1.5f, 0f, 0.5f), V(Data(maps[1])["point"]));
    }

    [Fact]
    public void A_second_finger_tap_is_reported_through_index_1()
    {
        _click.SetActive(true);
        // Finger 0 rests away from the button and stays down, so the tapping finger is the second
        // touch.
        Touch(0, TouchPhase.Began, 1800, 900);
        _env.Step(4);
        Tap(960, 540, finger: 1);
        Assert.Contains(Map, Names);
    }
}
