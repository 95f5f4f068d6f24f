/*
 * Tests the ring of skill buttons: its layout and event hooks in UISkillButtonSystem, and its
 * turning by drag in CSkillScroll. The constructor builds the panel, adds the ring component and
 * lets its callbacks write lines into _calls, which the event tests compare in order. Pointer
 * events are sent straight through UICamera's Notify methods, without touches or hit tests. The
 * turning tests first add a scroll to one button with Scroll, then set the ring's angle by hand
 * and read it back.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Controls;

/// <summary>A ring "ring" under "panel" with the buttons ui_btn1..ui_btn5, button ui_btn0 beside
/// the ring, and the arrow marks "arrowsLeft" and "arrowsRight" in the panel; frames of 1/16 s.</summary>
[Collection("Engine")]
public sealed class SkillWheelTests : IDisposable
{
    /// <summary>
    /// Must stay the first field: building the environment resets the engine's world, so game
    /// objects have to be made after it.
    /// </summary>
    readonly InputTestEnv _env = new();
    readonly GameObject _panel = new("panel");
    readonly UISkillButtonSystem _ring;
    readonly GameObject _up, _down;
    readonly List<string> _calls = [];

    public SkillWheelTests()
    {
        _panel = new GameObject("panel");
        var ring = new GameObject("ring");
        ring.Transform.SetParent(_panel.Transform, false);
        Child(_panel, "ui_btn0");
        // The buttons and arrow marks exist before the component is added, so it can find them
        // when it starts. ui_btnX has no number but is still a child of the ring and takes a place
        // on it.
        for (int i = 1; i <= 5; i++) Child(ring, "ui_btn" + i);
        Child(ring, "ui_btnX");
        _up = Child(_panel, "arrowsRight");
        _down = Child(_panel, "arrowsLeft");
        _ring = ring.AddComponent<UISkillButtonSystem>();
        _ring.EventCall_SkillBtn_Press = i => _calls.Add("press " + i);
        _ring.EventCall_SkillBtn_PressRelease = i => _calls.Add("release " + i);
        _ring.EventCall_SkillBtn_Click = i => _calls.Add("click " + i);
        _ring.EventCall_SkillBtn_Click_Double = i => _calls.Add("double " + i);
        // Lets the ring start, so that its list, layout and arrows are ready before a test reads
        // them.
        _env.Step();
    }

    public void Dispose() => _env.Dispose();

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }

    /// <summary>
    /// Looks in the ring first and then beside it, which is how ui_btn0 is found. The lookup goes
    /// by the current name, so a test that renames a button must fetch it beforehand.
    /// </summary>
    GameObject Btn(string name) => (_ring.Transform.Find(name) ?? _panel.Transform.Find(name))!.GameObject;

    [Fact]
    public void The_buttons_stand_on_the_circle_from_the_top_counter_clockwise()
    {
        // Five numbered buttons and ui_btnX make six; ui_btn0 stands outside the ring and is not
        // counted.
        Assert.Equal(6, _ring.gList.Count);
        Assert.Equal(6, _ring.listActiveCount());
        var first = _ring.gList[0].LocalPosition;
        // The layout takes pi as 3.14, so the top button is not quite at x = 0 but at about 0.127,
        // and three decimals would expose a more exact pi.
        Assert.Equal(160f * MathF.Cos(90 * 3.14f / 180), first.X, 3);
        Assert.Equal(160f, first.Y, 2);
        var second = _ring.gList[1].LocalPosition;
        Assert.True(second.X < 0 && second.Y > 0);
        Assert.Equal(90, _ring.start_angle);
        Assert.Same(_up, _ring.goArrowUp);
        Assert.Same(_down, _ring.goArrowDown);
    }

    [Fact]
    public void Press_hooks_up_to_an_end_index_and_click_hooks_a_count()
    {
        // The second argument differs in meaning. Press (2, 4) stops before 4 and hooks buttons 2
        // and 3; click (2, 4) hooks four buttons, 2 to 5. Each hook adds a listener of its own,
        // which gives the counts 0, 2, 2, 1, 1.
        _ring.AddBtnEventsPress(2, 4);
        _ring.AddBtnEventsClick(2, 4);
        int Listeners(int i) => Btn("ui_btn" + i).GetComponents<UIEventListener>().Length;
        Assert.Equal([0, 2, 2, 1, 1], Enumerable.Range(1, 5).Select(Listeners));
    }

    [Fact]
    public void Button_0_beside_the_ring_reports_index_1_and_every_event_reaches_its_callback()
    {
        // The reported index is the number in the button's name plus one, so button 0 gives 1 and
        // button 3 gives 4.
        _ring.AddBtnEventsPress(0, 1);
        _ring.AddBtnEventsClick(0, 1);
        _ring.AddBtnEventsClickDouble(3, 1);
        var b0 = Btn("ui_btn0");
        UICamera.NotifyPress(b0, true);
        UICamera.NotifyPress(b0, false);
        UICamera.NotifyClick(b0);
        var b3 = Btn("ui_btn3");
        UICamera.NotifyClick(b3);
        // The two clicks are one frame, 1/16 s, apart, which is close enough for a double click.
        // The first one alone must leave no entry.
        _env.Step();
        UICamera.NotifyClick(b3);
        Assert.Equal(["press 1", "release 1", "click 1", "double 4"], _calls);
    }

    [Fact]
    public void A_button_name_without_a_number_is_logged_and_fires_nothing()
    {
        var renamed = Btn("ui_btn5");
        // The hook is set while the name still holds a number. The name is read when the click
        // arrives, so the later rename is what fails.
        _ring.AddBtnEventsClick(5, 1);
        renamed.Name = "ui_btnX";
        UICamera.NotifyClick(renamed);
        Assert.Empty(_calls);
        Assert.True(_env.Logged(LogType.Error, "ui_btnX"));
    }

    // ---- turning ----

    CSkillScroll Scroll()
    {
        var s = Btn("ui_btn2").AddComponent<CSkillScroll>();
        // The scroll needs a frame to start before it can take drag events.
        _env.Step();
        return s;
    }

    float Angle => _ring.Transform.LocalEulerAngles.Z;

    void SetAngle(float z) => _ring.Transform.LocalEulerAngles = new Vector3(0, 0, z);

    [Theory]
    [InlineData(60f, 1000f, 45f)]    // up, fast: -15 at most
    [InlineData(60f, -1000f, 75f)]   // down: +15
    [InlineData(60f, 16f, 30f)]      // 16 px up in a 1/16 s frame is -30, limited to -15; twice
    [InlineData(5f, 1000f, 0f)]      // below 0 reads as 0
    [InlineData(145f, -1000f, 150f)] // never beyond the upper limit
    public void A_drag_turns_the_ring_at_most_15_degrees_a_notification(float start, float dy, float expected)
    {
        var s = Scroll();
        SetAngle(start);
        UICamera.NotifyDrag(s.GameObject, new Vector2(0, dy));
        // The second notification comes within the same frame, which shows that the limit of 15
        // degrees holds for each notification and not for the frame: 60 - 15 - 15 = 30.
        if (dy == 16f) UICamera.NotifyDrag(s.GameObject, new Vector2(0, dy));
        Assert.Equal(expected, Angle, 2);
        Assert.True(s.mIsDrag);
    }

    /// <summary>
    /// Steps are 30 degrees apart and the nearest one wins: 44 / 30 is about 1.47 and gives 30,
    /// while 148 / 30 is about 4.93 and gives 150. Halves go to the even multiple, so 45 (1.5) goes
    /// up to 60 but 15 (0.5) goes down to 0.
    /// </summary>
    [Theory]
    [InlineData(44f, 30f)]
    [InlineData(46f, 60f)]
    [InlineData(45f, 60f)]   // half-way: the even multiple
    [InlineData(15f, 0f)]
    [InlineData(148f, 150f)]
    public void A_released_ring_settles_on_the_nearest_step(float at, float settles)
    {
        var s = Scroll();
        // A tiny drag only marks the ring as dragged, so that the release has something to settle;
        // the angle is then set by hand.
        UICamera.NotifyDrag(s.GameObject, new Vector2(0, 0.001f));
        SetAngle(at);
        UICamera.NotifyPress(s.GameObject, false);
        Assert.False(s.mIsDrag);
        // 40 frames are 2.5 s, time enough for the ring to come to rest.
        _env.Step(40);
        Assert.Equal(settles, Angle, 2);
        Assert.True(s.mIsCenter);
        // the button stays upright while the ring turns
        Assert.Equal(0f, s.Transform.EulerAngles.Z, 2);
    }

    [Fact]
    public void The_arrows_hide_at_the_ends_of_the_ring()
    {
        // The ends are the limits of a drag, 0 and 150. The arrows follow the angle once a frame,
        // hence a step after each change; 210 checks that an angle past the end still counts as
        // the end.
        SetAngle(0f);
        _env.Step();
        Assert.False(_up.ActiveSelf);
        Assert.True(_down.ActiveSelf);
        SetAngle(150f);
        _env.Step();
        Assert.True(_up.ActiveSelf);
        Assert.False(_down.ActiveSelf);
        SetAngle(210f);
        _env.Step();
        Assert.False(_down.ActiveSelf);
        SetAngle(90f);
        _env.Step();
        Assert.True(_down.ActiveSelf && _up.ActiveSelf);
    }
}
