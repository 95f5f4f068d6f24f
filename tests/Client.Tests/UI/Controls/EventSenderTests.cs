/*
 * Exercises components that turn presses, clicks, drags and elapsed time into script events. A
 * test creates a sender, sets its ids and times, raises UICamera notifications or touches, steps
 * whole frames and then reads what the fake script gate recorded. Most senders here append to
 * Queued at once, while the double-click sender calls HandleEvent and so shows up in Calls. Times
 * are chosen around frame multiples, so changing a frame count by one can cross a limit.
 */
using System.Numerics;
using Engine;
using Toolkit;
using static Client.Tests.UI.Controls.InputTestEnv;

namespace Client.Tests.UI.Controls;

/// <summary>The event senders driven by the toolkit's notifications on the frame driver
/// (1/16 s a frame, exact in binary); queued events as the script gate records them.</summary>
[Collection("Engine")]
public sealed class EventSenderTests : IDisposable
{
    readonly InputTestEnv _env = new();

    public void Dispose() => _env.Dispose();

    T Sender<T>() where T : Behaviour => new GameObject(typeof(T).Name).AddComponent<T>();

    /// <summary>
    /// The target keys queued under one event id, in sending order; a value that is not a
    /// TEventData gives null instead of throwing.
    /// </summary>
    IEnumerable<string?> Keys(string id) =>
        _env.Scripts.Queued.Where(q => q.Id == id).Select(q => (q.Value as TEventData)?.m_strTargetKey);

    [Theory]
    [InlineData(3, new[] { "click:CLICK" })]                 // 0.1875 s: a click
    [InlineData(4, new[] { "press:START", "press:END" })]    // 0.25 s reaches pressTime
    public void A_short_press_is_a_click_and_a_long_one_starts_and_ends(int frames, string[] expected)
    {
        var p = Sender<CPress>();
        p.pressEventID = "press";
        p.clickEventID = "click";
        p.pressTime = 0.25f;
        _env.Step();
        UICamera.NotifyPress(p.GameObject, true);
        _env.Step(frames);
        UICamera.NotifyPress(p.GameObject, false);
        // Ids are joined with keys so that one comparison checks order and exclusivity: a press
        // yields either CLICK alone or the START and END pair.
        Assert.Equal(expected, _env.Scripts.Queued.Select(q => q.Id + ":" + ((TEventData)q.Value!).m_strTargetKey));
    }

    [Fact]
    public void A_long_press_sends_ING_once_only_after_more_than_its_duration()
    {
        var p = Sender<CLongPress>();
        p.EventID = "lp";
        _env.Step();
        UICamera.NotifyPress(p.GameObject, true);
        // The duration is the component's own default, as the test sets none: 32 frames make 2 s,
        // and the limit must be exceeded, so ING comes on frame 33.
        _env.Step(32); // exactly 2 s: not yet
        Assert.Equal(["START"], Keys("lp"));
        _env.Step();
        Assert.Equal(["START", "ING"], Keys("lp"));
        // Another second of holding must not send a second ING.
        _env.Step(16);
        UICamera.NotifyPress(p.GameObject, false);
        Assert.Equal(["START", "ING", "END"], Keys("lp"));
    }

    [Fact]
    public void A_continue_press_follows_the_press_flag_so_a_lost_release_does_not_invert_it()
    {
        var p = Sender<CContinuePress>();
        p.pressEventID = "rep";
        p.firstTime = 0.25f;
        p.secondntTime = 0.125f;
        p.overTime = 0.5f;
        _env.Step();
        UICamera.NotifyPress(p.GameObject, true);
        UICamera.NotifyPress(p.GameObject, true); // the release in between never arrived
        // A sender that toggled on each notification would have ended the press here; reading the
        // flag leaves a single START.
        Assert.Equal(["START"], Keys("rep"));
        // 1 s: repeats at 0.25 and 0.5 s, then (0.5 s of holding over) at 0.75, 0.875 and 1 s
        _env.Step(16);
        // START plus five repeats: two spaced by firstTime until overTime is reached, then three
        // spaced by secondntTime.
        Assert.Equal(6, Keys("rep").Count());
        UICamera.NotifyPress(p.GameObject, false);
        Assert.Equal("END", Keys("rep").Last());
    }

    [Theory]
    [InlineData(4, true)]    // 0.25 s apart: within the interval (inclusive)
    [InlineData(5, false)]   // 0.3125 s apart: two single clicks
    public void A_double_click_counts_up_to_its_interval_and_cancels_the_single_click(int frames, bool isDouble)
    {
        var d = Sender<CDoubleClick>();
        d.interval = 0.25f;
        d.eventID = "dbl";
        d.eventIDSingle = "one";
        int doubles = 0;
        d.onDoubleClick = _ => doubles++;
        _env.Step();
        UICamera.NotifyClick(d.GameObject);
        _env.Step(frames);
        UICamera.NotifyClick(d.GameObject);
        // Ten frames, 0.625 s, are long enough for a pending single click to come due, so a single
        // click wrongly left alive after a double would show up.
        _env.Step(10);
        // This sender calls the script function directly, with the event id as first argument and
        // the event data as second.
        var names = _env.Scripts.Calls.Where(c => c.Name == "HandleEvent").Select(c => (string)c.Args[0]!).ToList();
        if (isDouble)
        {
            Assert.Equal(["dbl"], names);
            Assert.Equal(1, doubles);
        }
        else
        {
            // After 0.3125 s the first click has already gone out as a single, its delay being
            // 0.275 s, so the second click starts afresh.
            Assert.Equal(["one", "one"], names);
            Assert.Equal(0, doubles);
        }
    }

    [Fact]
    public void A_lone_click_sends_the_single_click_after_the_interval_and_a_tenth()
    {
        var d = Sender<CDoubleClick>();
        d.interval = 0.25f; // single click due 0.275 s later
        d.eventIDSingle = "one";
        _env.Step();
        UICamera.NotifyClick(d.GameObject);
        _env.Step(4); // 0.25 s
        Assert.Empty(_env.Scripts.Calls);
        _env.Step();  // 0.3125 s
        var call = Assert.Single(_env.Scripts.Calls);
        Assert.Equal(["one"], call.Args.Take(1));
        Assert.Same(d.GameObject, ((TEventData)call.Args[1]!).m_objTarget);
    }

    [Fact]
    public void Two_position_clicks_before_the_delivery_keep_their_own_data()
    {
        var s = Sender<CSendPosEvent>();
        s.eventID = "pos";
        s.targetKey = "k";
        Touch(0, TouchPhase.Began, 10, 20);
        _env.Step();
        UICamera.NotifyClick(s.GameObject);
        Touch(0, TouchPhase.Ended, 10, 20);
        _env.Step(2);
        Touch(0, TouchPhase.Began, 30, 40);
        _env.Step();
        UICamera.NotifyClick(s.GameObject);
        // Both values are read only after the second click: a sender that reused one array would
        // show (30, 40) in both. Element 0 is the touch point and element 1 the target key.
        var values = _env.Scripts.Queued.Select(q => Assert.IsType<object[]>(q.Value)).ToList();
        Assert.Equal(2, values.Count);
        Assert.Equal(new Vector3(10, 20, 0), values[0][0]);
        Assert.Equal(new Vector3(30, 40, 0), values[1][0]);
        Assert.Equal("k", values[1][1]);
        // no touch began since: a further click sends nothing
        _env.Scripts.Queued.Clear();
        UICamera.NotifyClick(s.GameObject);
        Assert.Empty(_env.Scripts.Queued);
    }

    [Fact]
    public void Drags_are_queued_as_vectors_and_the_release_as_zero()
    {
        var s = Sender<CSendDragEvent>();
        s.eventID = "drag";
        UICamera.NotifyDrag(s.GameObject, new Vector2(3, -4));
        UICamera.NotifyPress(s.GameObject, false);
        // Both values are queued without a frame step. The release is a zero vector under the same
        // event id, which is how the script side can tell that dragging ended.
        Assert.Equal([(object?)new Vector2(3, -4), Vector2.Zero], _env.Scripts.Queued.Select(q => q.Value));
    }

    [Fact]
    public void An_anim_timer_ends_once_and_a_disabled_idle_one_stays_quiet()
    {
        var t = Sender<CAnimTimer>();
        t.eventID = "done";
        t.targetKey = "k";
        t.time = 0.25f;
        int ran = 0;
        t.onEnd.Add(new EventDelegate(() => ran++));
        _env.Step();
        // Disabling ends a timer only while it runs; this one was never triggered, so neither the
        // event nor the callback may fire.
        t.GameObject.SetActive(false); // idle: nothing
        t.GameObject.SetActive(true);
        Assert.Empty(_env.Scripts.Queued);
        Assert.Equal(0, ran);

        t.Trigger();
        Assert.True(t.IsRunning());
        // Three frames make 0.1875 s, short of the 0.25 s set; the fourth reaches it exactly, and
        // that is enough to end.
        _env.Step(3);
        Assert.Empty(_env.Scripts.Queued);
        _env.Step();
        Assert.Equal(["k"], Keys("done"));
        Assert.Equal(1, ran);
        Assert.False(t.IsRunning());

        // disabling a running timer stops it: the end comes at once
        t.Trigger();
        t.GameObject.SetActive(false);
        // Counts are cumulative: one end from running out and one from being disabled.
        Assert.Equal(2, Keys("done").Count());
        Assert.Equal(2, ran);
    }

    [Fact]
    public void A_save_time_counts_down_then_sends_on_every_second_frame()
    {
        var s = Sender<CSaveTime>();
        s.eventID = "t";
        s.time = 0.125f;
        _env.Step(2);
        Assert.Empty(_env.Scripts.Queued);
        _env.Step(5);
        // The first two frames use up the 0.125 s, then sends fall on frames 3, 5 and 7.
        Assert.Equal(3, Keys("t").Count());
    }

    /// <summary>
    /// The label is the whole seconds left plus one, so 999 ms gives 0 + 1. The slider is the time
    /// left over the 5000 ms cool-down, so 2000 ms gives 0.4, and it stops at 1 for longer times.
    /// </summary>
    [Theory]
    [InlineData(2000L, "3", 0.4f)]
    [InlineData(999L, "1", 0.1998f)]
    [InlineData(30L * 24 * 3600 * 1000, "2592001", 1f)] // 30 days ahead: beyond a 32-bit millisecond count
    public void The_cool_down_label_shows_whole_seconds_plus_one(long leftMs, string label, float slider)
    {
        // Installed before the current time is read; frame steps do not move this clock, so
        // exactly leftMs remains when the label is drawn.
        var clock = new FakeWallClock().Install();
        var go = new GameObject("cd");
        var bar = go.AddComponent<UISlider>();
        var text = new GameObject("num").AddComponent<UILabel>();
        text.Transform.SetParent(go.Transform, false);
        var cd = go.AddComponent<CDManager>();
        cd.finishEvent = "cd_done";
        long now = Util.getMs();
        cd.SetSkill(7, 5000);
        cd.SetEndTime(now + leftMs);
        _env.Step();
        // The test never assigns lblNum: the manager has to find the label in its child object by
        // itself.
        Assert.Same(text, cd.lblNum);
        Assert.Equal(label, text.text);
        Assert.Equal(slider, bar.value, 2);
        Assert.Empty(_env.Scripts.Queued);
        clock.AdvanceMs(leftMs);
        _env.Step(3);
        Assert.Equal("", text.text);
        Assert.Equal(0f, bar.value);
        // Three frames pass after the end time, yet the finish event is sent once.
        Assert.Single(_env.Scripts.Queued);
    }

    [Fact]
    public void A_link_click_sends_the_target_and_the_touch_point_in_the_invariant_format()
    {
        var info = new BitmapFontInfo { Size = 10, LineHeight = 10, Base = 8, Texture = new Texture2D(64, 64) { Name = "mono" } };
        foreach (char c in " abhome")
            info.Glyphs.Add(new BitmapGlyph { Id = c, Width = 8, Height = 8, Advance = 10 });
        var go = new GameObject("link") { Layer = BuiltInScenes.InterfaceLayer };
        go.Transform.SetParent(_env.UiRoot.Transform, false);
        var label = go.AddComponent<UILabel>();
        label.SetDimensions(200, 20);
        label.pivot = Pivot.TopLeft;
        label.font = new BitmapFont("mono", info);
        label.fontSize = 10;
        label.text = "[url=home]ab[/url]";
        var sender = go.AddComponent<CSendLinkAndPosEvent>();
        _env.Step();
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // a culture that writes decimal commas
        var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        // The current culture applies to the whole thread, so the finally block must restore it or
        // later tests would format numbers with commas.
        System.Globalization.CultureInfo.CurrentCulture = comma;
        try
        {
            Touch(0, TouchPhase.Began, 12.5f, 1234567.8f);
            _env.Step();
            // With a top-left pivot and 10-unit glyphs, (5, -5) falls in the middle of the "a",
            // inside the link.
            UICamera.LastWorldPosition = go.Transform.TransformPoint(new Vector3(5, -5, 0));
            UICamera.NotifyClick(go);
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
        // The fields are link target, x, y and z. The dot in 12.5 shows that the comma culture was
        // ignored, and y is rounded to seven significant digits, 1234567.8 becoming 1234568. The
        // test sets no event id, so this one is the component's own.
        Assert.Equal(["home,12.5,1234568,0"], Keys("TEXT_LINK_POS_EVENT"));
    }

    [Fact]
    public void Hold_to_record_starts_reports_the_cancel_gesture_sends_at_the_limit_and_ends_on_release()
    {
        var r = Sender<CPressRecVoice>();
        r.pressEventID = "rec";
        r.clickEventID = "recClick";
        r.gestureEventID = "gesture";
        _env.Step();
        Touch(0, TouchPhase.Began, 100, 100);
        _env.Step();
        UICamera.NotifyPress(r.GameObject, true);
        _env.Step(2); // 0.125 s: past the 0.1 s start delay
        Assert.Equal(["START"], Keys("rec"));
        // The finger has risen 81 px, which reports "1"; moving back to 70 px in the next step
        // reports "0".
        Touch(0, TouchPhase.Moved, 100, 181); // more than 80 px up: cancel
        _env.Step();
        Touch(0, TouchPhase.Moved, 100, 170);
        _env.Step();
        Assert.Equal(["1", "0"], Keys("gesture"));
        _env.Step(240); // the 15 s limit
        // Reaching the limit sends SEND while the finger is still down; the later release still
        // adds END, but no second SEND.
        Assert.Equal(["START", "SEND"], Keys("rec"));
        UICamera.NotifyPress(r.GameObject, false);
        Assert.Equal(["START", "SEND", "END"], Keys("rec"));
        Assert.Empty(Keys("recClick"));

        // a short press is a click
        _env.Scripts.Queued.Clear();
        // Press and release fall in the same frame, so the start delay never passes and no
        // recording begins.
        UICamera.NotifyPress(r.GameObject, true);
        UICamera.NotifyPress(r.GameObject, false);
        Assert.Equal(["CLICK"], Keys("recClick"));
        Assert.Empty(Keys("rec"));
    }
}
