/*
 * Clicks and drives real toolkit widgets and checks which events reach the scripts, and when the
 * script gate can stop them. The constructor puts a view "ui_login" with a child "frame" into the
 * main container, and the tests hang their widgets under that frame. A test sets the gate's
 * answer, feeds pointer input and steps frames, then reads the calls and events from UIEventProbe.
 * Probe, input feed and gate names are static, so the class relies on the constructor's set-up and
 * on Dispose to keep tests apart.
 */
using System.Numerics;
using Engine;
using Toolkit;
using static Client.Tests.UI.UITestScene;

namespace Client.Tests.UI;

/// <summary>The toolkit's real widgets, clicked with injected pointer input, reach the scripts'
/// gate "biz_open_sys.OpenClick" and "HandleEvent" through the hooks the start-up installs.</summary>
[Collection("Engine")]
public sealed class WidgetEventsTests : IDisposable
{
    readonly ToolkitUIScene _t = new();
    readonly Transform _frame;
    /// <summary>
    /// The path the gate receives starts at the container, without the "UI Root" object above it.
    /// </summary>
    const string FramePath = "Container_Main/ui_login/frame/";

    public WidgetEventsTests()
    {
        var view = Tree("ui_login", Tree("frame"));
        view.Transform.SetParent(_t.S.Main.Transform, false);
        _frame = view.Transform.Find("frame")!;
        // These fields are static, so they are set for each test rather than relied on from an
        // earlier one.
        UIButtonEvents.m_strLuaFnOpen = UIToggleEvents.m_strLuaFnOpen = UIClickGate.DefaultGateFunction;
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Flattens event i into a tuple, so one comparison covers id, key, view name and target. It
    /// needs an event whose data is a TEventData.
    /// </summary>
    static (string Id, string? Key, string? View, object? Target) Seen(int i)
    {
        var e = UIEventProbe.Events[i];
        return (e.Id, e.Data!.m_strTargetKey, e.Data.m_strViewName, e.Data.m_objTarget);
    }

    [Fact]
    public void AClickedButtonAsksTheScriptGateAndAVetoEndsTheClick()
    {
        var button = _t.Widget<UIButton>("ui_start", _frame);
        button.eventID = "EV_START";
        button.btnKey = "start";
        int clicks = 0;
        EventDelegate.Add(button.onClick, () => clicks++);
        _t.Driver.Step();

        // With the answer false the gate is asked once, yet neither the script event nor the
        // button's own onClick follows.
        _t.S.Gate(false);
        _t.Click(Vector2.Zero);
        Assert.Equal([FramePath + "ui_start"], UIEventProbe.GateCalls);
        Assert.Empty(UIEventProbe.Events);
        Assert.Equal(0, clicks);

        _t.S.Gate(true);
        _t.Click(Vector2.Zero);
        Assert.Equal(1, clicks);
        Assert.Equal(("EV_START", "start", "ui_start", (object)button.GameObject), Assert.Single(UIEventProbe.Events.Select((_, i) => Seen(i))));

        // Without an event id the gate is not asked and the click goes on.
        button.eventID = "";
        // The gate would refuse here, so the rise of clicks from 1 to 2 shows that it was not
        // consulted. The gate calls stay at the two from before and the events at one.
        _t.S.Gate(false);
        _t.Click(Vector2.Zero);
        Assert.Equal(2, clicks);
        Assert.Equal(2, UIEventProbe.GateCalls.Count);
        Assert.Single(UIEventProbe.Events);
    }

    [Fact]
    public void APressCountingButtonSendsThePressAndTheClickUnderOneId()
    {
        var button = _t.Widget<UIButton>("ui_hold", _frame);
        button.eventID = "EV_HOLD";
        button.btnKey = "b1";
        // With this flag the press sends an event of its own, keyed "presscount" plus btnKey, and
        // the click then sends the plain btnKey: "presscountb1", then "b1".
        button.IsPressCount = true;
        _t.Driver.Step();
        _t.S.Gate(true);

        // (640, 360) is the middle of the 1280 x 720 screen, where the widget stands. Press and
        // release are fed separately, not through Click, so the pressed state can be checked in
        // between.
        InputFeed.SetMousePosition(new Vector2(640, 360));
        _t.Driver.Step();
        InputFeed.SetMouseButton(0, true);
        _t.Driver.Step(2);
        Assert.True(button.IsPressedNow);
        InputFeed.SetMouseButton(0, false);
        _t.Driver.Step(2);
        Assert.False(button.IsPressedNow);
        Assert.Equal(["presscountb1", "b1"], UIEventProbe.Events.Select(e => e.Data!.m_strTargetKey));
        Assert.All(UIEventProbe.Events, e => Assert.Equal("EV_HOLD", e.Id));

        // A veto of the press keeps the pressed look away.
        UIEventProbe.Events.Clear();
        // The pointer still rests on the button, so pressing again is enough to ask the gate.
        _t.S.Gate(false);
        InputFeed.SetMouseButton(0, true);
        _t.Driver.Step(2);
        Assert.NotEqual(UIButtonColor.State.Pressed, button.state);
        Assert.Empty(UIEventProbe.Events);
        InputFeed.SetMouseButton(0, false);
        _t.Driver.Step();
    }

    [Fact]
    public void ASwitchedOnToggleIsGatedAndEveryValueSendsItsKey()
    {
        var toggle = _t.Widget<UIToggle>("ui_tab2", _frame);
        toggle.eventID = "EV_TAB";
        toggle.targetKey = "tab2";
        _t.Driver.Step();

        // A veto leaves the toggle off and sends nothing, so the value and the event both depend
        // on the gate's answer.
        _t.S.Gate(false);
        _t.Click(Vector2.Zero);
        Assert.False(toggle.value);
        Assert.Empty(UIEventProbe.Events);

        _t.S.Gate(true);
        _t.Click(Vector2.Zero);
        Assert.True(toggle.value);
        _t.S.Gate(false);                        // switching off is never asked
        // Taken before switching off, so an unchanged count afterwards proves that the gate was
        // not called, although it would have refused.
        int asked = UIEventProbe.GateCalls.Count;
        toggle.value = false;
        _t.Driver.Step();
        Assert.False(toggle.value);
        Assert.Equal(asked, UIEventProbe.GateCalls.Count);
        // One event comes from switching on and one from switching off; they are identical, so the
        // key does not tell which value was set.
        Assert.Equal([("EV_TAB", "tab2", "ui_tab2", (object)toggle.GameObject), ("EV_TAB", "tab2", "ui_tab2", toggle.GameObject)],
            UIEventProbe.Events.Select((_, i) => Seen(i)));
    }

    [Fact]
    public void TweensFieldsCentringAndFrameAnimationsSendTheirEventsToTheScripts()
    {
        // The tween lasts 0.2 seconds, well within the second stepped below, so it finishes and
        // sends its event.
        var tween = TweenPosition.Begin(new GameObject("ui_fly"), 0.2f, new Vector3(10, 0, 0));
        tween.GameObject.Transform.SetParent(_frame, false);
        tween.eventID = "EV_TWEEN";
        tween.tweenKey = "arrived";

        var field = _t.Widget<UIWidget>("ui_name", _frame, new Vector2(0, 100), 200, 30);
        var label = field.GameObject.AddComponent<UILabel>();
        var input = field.GameObject.AddComponent<UIInput>();
        input.label = label;
        input.submitEventID = "EV_SUBMIT";
        input.changeEventID = "EV_CHANGE";

        var sv = new GameObject("ui_servers");
        sv.Transform.SetParent(_frame, false);
        sv.Transform.LocalPosition = new Vector3(0, -200, 0);
        var panel = sv.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.HardClip;
        // The clip area is 200 x 100 around the panel's origin. The items stand at x = 0, 100 and
        // 200, so ui_item0 is nearest the middle and is the one expected to be centred.
        panel.BaseClipRegion = new Vector4(0, 0, 200, 100);
        sv.AddComponent<UIScrollView>();
        var grid = new GameObject("grid");
        grid.Transform.SetParent(sv.Transform, false);
        for (int i = 0; i < 3; i++) _t.Widget<UIWidget>("ui_item" + i, grid.Transform, new Vector2(i * 100, 0), 100, 100);
        var center = grid.AddComponent<UICenterOnChild>();
        center.eventID = "EV_CENTRE";
        center.btnKey = "page";

        var data = new SpriteAtlas { Name = "fx", Texture = new Texture2D(16, 16) };
        // Both names share the prefix given to the animation below, which makes them its two
        // frames.
        foreach (var n in new[] { "hit_0", "hit_1" }) data.Sprites.Add(new SpriteRect { Name = n, Width = 8, Height = 8 });
        var sprite = new GameObject("ui_hit");
        sprite.Transform.SetParent(_frame, false);
        var sp = sprite.AddComponent<UISprite>();
        sp.atlas = UIAtlas.Create(data);
        sp.spriteName = "hit_0";
        var anim = sprite.AddComponent<UISpriteAnimation>();
        anim.namePrefix = "hit_";
        // The event marks the end of the animation, so it must not loop.
        anim.loop = false;
        anim.eventID = "EV_FX";
        anim.targetKey = "done";

        // Setting the value sends the change event and Submit the submit event; both carry the
        // text "bob" as their key.
        input.value = "bob";
        input.Submit();
        _t.Driver.StepSeconds(1f);

        var seen = UIEventProbe.Events.Select((_, i) => Seen(i)).ToList();
        Assert.Contains(("EV_CHANGE", "bob", "ui_name", (object)field.GameObject), seen);
        Assert.Contains(("EV_SUBMIT", "bob", "ui_name", (object)field.GameObject), seen);
        Assert.Contains(("EV_TWEEN", "arrived", "ui_fly", (object)tween.GameObject), seen);
        Assert.Contains(("EV_CENTRE", "page", "ui_item0", (object)grid.Transform.GetChild(0).GameObject), seen);
        Assert.Contains(("EV_FX", "done", "ui_hit", (object)sprite), seen);
        // The five entries above differ from each other, so a total of five means that each was
        // sent exactly once.
        Assert.Equal(5, seen.Count);
    }
}
