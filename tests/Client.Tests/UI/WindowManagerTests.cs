/*
 * Drives the window manager through the life of a view: create, show, look up, close and destroy.
 * Each test gets its own scene, whose templates stand for the view assets and whose driver
 * advances frames by hand. A probe records the events that reach the scripts, so a test can
 * compare what has arrived before and after a step. Views and their "ui_" nodes are found through
 * named pools first, then by path under the UI root. Show events come at once, while close,
 * destroy and sent events wait for the next step.
 */
using System.Numerics;
using Engine;
using static Client.Tests.UI.UITestScene;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class WindowManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class instance for each test, so views and pools do not carry over
    /// from one test to the next.
    /// </summary>
    readonly UITestScene _s = new();

    public WindowManagerTests()
    {
        // The template holds two nodes named "ui_btn". The probe component sits on the nested one
        // alone, so a lookup by component shows which of the two was registered.
        _s.Templates["ui/login"] = () =>
        {
            var root = Tree("login_template",
                Tree("frame", Tree("ui_name"), Tree("ui_btn")),
                Tree("ui_btn"));
            root.Transform.Find("frame/ui_btn")!.GameObject.AddComponent<ProbeWidget>();
            // Position and scale are deliberately not the defaults, so a test can see that placing
            // the view resets them to zero and one.
            root.Transform.LocalPosition = new Vector3(40, 50, 0);
            root.Transform.LocalScale = new Vector3(2, 2, 2);
            return root;
        };
        _s.Templates["ui/plain"] = () => Tree("plain");
    }

    public void Dispose() => _s.Dispose();

    [Fact]
    public void ShowTellsTheScriptsAtOnceCloseAndDestroyAreQueuedToTheLateTick()
    {
        var ui = _s.Ui;
        // Kept to tell delivery in the same frame from delivery in the next one.
        int frame = _s.Driver.FrameCount;
        var view = ui.createUIByResource("login", "ui_login", "", "EV_OPEN");
        Assert.NotNull(view);
        var e = Assert.Single(UIEventProbe.Events);
        Assert.Equal((frame, "EV_OPEN", "", "ui_login"), (e.Frame, e.Id, e.Data!.m_strTargetKey, e.Data.m_strViewName));
        Assert.Same(view, e.Data.m_objTarget);
        Assert.True(view!.ActiveSelf);
        Assert.Same(_s.Main.Transform, view.Transform.Parent);
        Assert.Equal((Vector3.Zero, Vector3.One), (view.Transform.LocalPosition, view.Transform.LocalScale));

        // A second create of the same name only shows the first view again.
        ui.closeUI("ui_login", "ui_login", "EV_CLOSE");
        // Closing hides the view immediately, but its event is still queued, so the probe holds
        // just the open event here.
        Assert.False(view.ActiveSelf);
        Assert.Single(UIEventProbe.Events);
        Assert.Same(view, ui.createUIByResource("login", "ui_login", "", "EV_OPEN"));
        Assert.True(view.ActiveSelf);
        // The second show event overtakes the close event queued before it. Scripts therefore
        // receive open, open, close although the view ends up visible, and a handler must not take
        // the last event as the view's state.
        Assert.Equal(["EV_OPEN", "EV_OPEN"], _s.Ids);
        Assert.Equal(1, _s.Main.Transform.ChildCount);

        _s.Driver.Step();
        Assert.Equal(["EV_OPEN", "EV_OPEN", "EV_CLOSE"], _s.Ids);
        Assert.Equal(frame + 1, UIEventProbe.Events[^1].Frame);

        ui.destoryUI("ui_login", "ui_login", "EV_DESTROY");
        // An engine object converts to false once it has been destroyed, so this checks that it is
        // still alive after the call.
        Assert.True(view); // the engine destroys at the end of the frame
        _s.Driver.Step();
        Assert.False(view);
        var d = UIEventProbe.Events[^1];
        Assert.Equal(("EV_DESTROY", "ui_login"), (d.Id, d.Data!.m_strViewName));
        // Destroying the view also drops its whole pool, so its child nodes can no longer be found
        // by name either.
        Assert.False(ui.m_uiPools.ContainsKey("ui_login"));
        Assert.Null(ui.getGameObject("ui_login", "ui_login"));
    }

    [Fact]
    public void LookupsGoByPoolThenByPathUnderTheRoot()
    {
        var ui = _s.Ui;
        var view = ui.createUIByResource("login", "ui_login", "", "")!;
        // An empty event id shows the view without telling the scripts.
        Assert.Empty(UIEventProbe.Events); // no event id, no call

        var name = ui.getGameObject("ui_name", "ui_login");
        Assert.Same(view.Transform.Find("frame/ui_name")!.GameObject, name);
        // Two objects share "ui_btn": the first in depth-first order was registered.
        Assert.Same(view.Transform.Find("frame/ui_btn")!.GameObject, ui.getGameObject("ui_btn", "ui_login"));
        // The component exists on the nested button only, so a result here confirms the
        // depth-first choice. An unknown type or an unknown object gives null, not an exception.
        Assert.NotNull(ui.getComponent("ui_btn", "ui_login", "ProbeWidget"));
        Assert.Null(ui.getComponent("ui_btn", "ui_login", "NoSuchType"));
        Assert.Null(ui.getComponent("ui_missing", "ui_login", "ProbeWidget"));
        ui.setValue("ui_btn", "ui_login", "Transform", "localPosition", new Vector3(7, 0, 0));
        ui.setValue("ui_missing", "ui_login", "Transform", "localPosition", new Vector3(9, 0, 0)); // silent
        Assert.Equal(new Vector3(7, 0, 0), ui.getGameObject("ui_btn", "ui_login")!.Transform.LocalPosition);

        // By path: a view directly under a container, registered or not; "frame" is no "ui_" name.
        Assert.Same(view, ui.getGameObject("ui_login", UIContainer.MAIN));
        // The parent path starts at the UI root. "ui_login" is not directly under it, so the plain
        // name finds nothing, while the path through the container does.
        Assert.Null(ui.getGameObject("frame", "ui_login"));
        Assert.Same(view.Transform.Find("frame")!.GameObject, ui.getGameObject("frame", "Container_Main/ui_login"));

        // A root without the "ui_" prefix is not registered: a second create makes a second copy.
        var p1 = ui.createUIByResource("plain", "plain", "", "EV_P");
        var p2 = ui.createUIByResource("plain", "plain", "", "EV_P");
        Assert.NotSame(p1, p2);
        // With no registration under "plain" there is nothing to close, so the first copy stays
        // active.
        ui.closeUI("plain", "plain", "");
        Assert.True(p1!.ActiveSelf);
        Assert.Empty(UIEventProbe.Events); // its show step found nothing either

        // A view's own name as the parent places the new view inside it.
        var inner = ui.createUIByResource("plain", "ui_inner", "ui_login", "")!;
        Assert.Same(view.Transform, inner.Transform.Parent);
    }

    [Fact]
    public void AViewWithAnotherPoolIsFoundThroughThatPool()
    {
        var ui = _s.Ui;
        var go = Tree("x", Tree("ui_title"));
        // The view name, parent, event id and pool come from the options. The object named "x" is
        // renamed and placed, and both it and its "ui_" child are registered under "shared"
        // instead of under the view's own name.
        ui.initView(go, new TOptViewData("bag", "ui_bag", UIContainer.ALERT, "EV_BAG", "shared"));
        Assert.Equal("ui_bag", go.Name);
        Assert.Equal(UIContainer.ALERT, go.Transform.Parent!.Name);
        Assert.Null(ui.getGameObject("ui_bag", "ui_bag"));
        Assert.Same(go, ui.getGameObject("ui_bag", "shared"));
        Assert.Same(go.Transform.GetChild(0).GameObject, ui.getGameObject("ui_title", "shared"));
        Assert.Empty(UIEventProbe.Events); // the show step looks up (view, view) and finds nothing
    }

    [Fact]
    public void ADestroyedViewCreatedAgainInTheSameFrameIsTheNewCopy()
    {
        var ui = _s.Ui;
        var old = ui.createUIByResource("login", "ui_login", "", "")!;
        // The pool entry goes at once, although the object lives until the frame ends. Without
        // that, the create below would find the old view and show it again instead of building a
        // copy.
        ui.destoryUI("ui_login", "ui_login", "");
        var fresh = ui.createUIByResource("login", "ui_login", "", "EV_OPEN");
        Assert.NotNull(fresh);
        Assert.NotSame(old, fresh);
        // The old object has the same name and is not yet destroyed, so the path lookup must pick
        // the new one.
        Assert.Same(fresh, ui.getGameObject("ui_login", UIContainer.MAIN));
        Assert.Same(fresh, UIEventProbe.Events.Single().Data!.m_objTarget);
        Assert.Same(fresh!.Transform.Find("frame/ui_name")!.GameObject, ui.getGameObject("ui_name", "ui_login"));

        // Passing the container instead of the view's pool takes the lookup by path. The view must
        // be unreachable straight away, before the step that really destroys it.
        ui.destoryUI("ui_login", UIContainer.MAIN, "");
        Assert.Null(ui.getGameObject("ui_login", UIContainer.MAIN));
        _s.Driver.Step();
        Assert.False(old);
        Assert.False(fresh);
        // Both copies are gone from the container, not just the one destroyed last.
        Assert.Equal(0, _s.Main.Transform.ChildCount);
    }

    [Fact]
    public void FailuresAreLoggedOrSilentAsTheyShouldBe()
    {
        var ui = _s.Ui;
        Assert.Null(ui.createUIByResource("nothing", "ui_nothing", "", "EV"));
        Assert.Empty(UIEventProbe.Events);

        // Names that climb with "..", start at the root, use a backslash or begin with "./" are
        // refused. "./login" is the telling case: it would lead to an existing template if the
        // path were normalised.
        foreach (var bad in new[] { "../txt/data_game", "a/../../x", "/etc/passwd", "..\\x", "./login" })
            Assert.Null(ui.createUIByResource(bad, "ui_bad", "", ""));
        Assert.True(_s.Logged("refused the view asset name \"../txt/data_game\""));

        // An unknown parent still returns the created object, but it is not registered and its
        // show event is not sent.
        Assert.NotNull(ui.createUIByResource("login", "ui_lost", "NoParent", "EV_LOST")); // left unplaced
        Assert.True(_s.Logged("Can not find the ui parent : NoParent"));
        Assert.Null(ui.getGameObject("ui_lost", "ui_lost"));
        Assert.Empty(UIEventProbe.Events);

        ui.initView(null, new TOptViewData());
        Assert.True(_s.Logged("CMonUIManager.initView go is null"));

        // Showing a missing view sends nothing. Closing or destroying one still sends its event,
        // with a null target and the view name, while the empty id on the last call sends none.
        // Four calls therefore give two events.
        ui.showUI("ui_none", "ui_none", "EV_SHOW");
        ui.closeUI("ui_none", "ui_none", "EV_CLOSE");
        ui.destoryUI("ui_none", "ui_none", "EV_GONE");
        ui.closeUI("ui_none", "ui_none", "");
        _s.Driver.Step();
        Assert.Equal(["EV_CLOSE", "EV_GONE"], _s.Ids);
        Assert.All(UIEventProbe.Events, e => Assert.Equal((null, "ui_none"), (e.Data!.m_objTarget, e.Data.m_strViewName)));
    }

    [Fact]
    public void AMissingBundleAssetEndsInTheNullLog()
    {
        _s.Ui.createUI("ui_no_such_view", "ui_x", "", "EV_X", null);
        // The load finishes in a later frame, so the loop steps until the message appears and
        // gives up after 120 frames.
        for (int i = 0; i < 120 && !_s.Logged("CMonUIManager.initView go is null"); i++) _s.Driver.Step();
        Assert.True(_s.Logged("CMonUIManager.initView go is null"));

        // The synchronous call needs no stepping: a missing asset leaves neither an event nor a
        // view behind.
        _s.Ui.createUISync("ui_no_such_view2", "ui_y", "", "EV_Y", null);
        Assert.Empty(UIEventProbe.Events);
        Assert.Null(_s.Ui.getGameObject("ui_y", UIContainer.MAIN));
    }

    [Fact]
    public void EventsQueuedDuringAFrameArriveInOrderThatFrame()
    {
        var ui = _s.Ui;
        ui.sendEvent("A", null, "k1", "v");
        ui.sendEvent("", null, "k", "v");   // empty ids are dropped
        ui.sendEvent(null, null, "k", "v");
        ui.sendEvent("B", _s.Main, "k2", "v");
        // One step delivers the whole queue in the order of sending, including the event with a
        // null target.
        _s.Driver.Step();
        Assert.Equal(["A", "B"], _s.Ids);
        Assert.Equal("k2", UIEventProbe.Events[1].Data!.m_strTargetKey);
        Assert.Same(_s.Main, UIEventProbe.Events[1].Data!.m_objTarget);
    }
}
