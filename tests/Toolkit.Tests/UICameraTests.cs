/*
 * Drives the interface camera with simulated mouse and finger input and checks which objects are
 * notified, and in what order. Target places a 100 x 100 widget with an EventLog, and the widgets
 * of a test share one list, so the order across objects can be compared as well as the order on
 * one. Each MoveMouse, Press or Release of the scene feeds input and then runs one frame, in which
 * the camera reacts. Widgets are placed before a first Step, and the input follows it. Static
 * hooks such as onClick are set after the scene is built, because its constructor resets the
 * toolkit state.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Toolkit.Tests;

[Collection("Engine")]
public class UICameraTests
{
    /// <summary>
    /// Sets raycastTarget, which the scene's Add does not do, so that the widget itself can be hit
    /// without a collider.
    /// </summary>
    static (UIWidget w, EventLog log) Target(UITestScene s, string name, List<string> log, Vector2 pos, int depth, Transform? parent = null)
    {
        var w = s.Add<UIWidget>(name, parent, 100, 100, pos, depth);
        w.raycastTarget = true;
        var l = w.GameObject.AddComponent<EventLog>();
        l.log = log;
        return (w, l);
    }

    [Fact]
    public void AClickOnAnOverlappingPairReachesOnlyTheTopWidget()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        Target(s, "low", log, new Vector2(0, 0), depth: 5);
        Target(s, "top", log, new Vector2(30, 0), depth: 9);
        var clicks = new List<string>();
        UICamera.onClick = go => clicks.Add(go.Name);
        s.Driver.Step();

        // The lower widget covers x -50 to 50 and the upper one -20 to 80, so 20 lies in both and
        // the -40 used further down lies in the lower one alone.
        s.MoveMouse(new Vector2(20, 0)); // over both
        s.Press();
        s.Release();
        Assert.Equal(["top:Hover(True)", "top:Press(True)", "top:Select(True)", "top:Press(False)", "top:Click"], log);
        Assert.Equal(["top"], clicks);

        // only the lower one under the pointer: it gets the click
        log.Clear();
        s.MoveMouse(new Vector2(-40, 0));
        s.Press();
        s.Release();
        Assert.Contains("low:Click", log);
        Assert.DoesNotContain(log, e => e.StartsWith("top:Click"));
        Assert.True(UICamera.IsOverUI);
        Assert.Equal("low", UICamera.HoveredObject!.Name);
        Assert.Equal("low", UICamera.SelectedObject!.Name);
    }

    [Fact]
    public void PanelDepthOrdersHitsBeforeWidgetDepth()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var front = new GameObject("front panel");
        front.Transform.SetParent(s.Root.Transform, false);
        // The widget in this panel has depth 0 against 500 in the root panel. It still wins,
        // because panel depth is compared first and widget depth does not count across panels.
        front.AddComponent<UIPanel>().depth = 10;
        Target(s, "inFront", log, Vector2.Zero, depth: 0, parent: front.Transform);
        Target(s, "deepWidget", log, Vector2.Zero, depth: 500);
        s.Driver.Step();
        s.MoveMouse(Vector2.Zero);
        s.Press();
        s.Release();
        Assert.Contains("inFront:Click", log);
        Assert.DoesNotContain("deepWidget:Click", log);
    }

    [Fact]
    public void PressHoverDragAndDropArriveInOrder()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        Target(s, "a", log, new Vector2(-200, 0), 1);
        Target(s, "b", log, new Vector2(200, 0), 1);
        var drags = new List<Vector2>();
        // The global hook has to see the same movements as the object's own OnDrag, which the last
        // assertion compares.
        UICamera.onDrag = (_, d) => drags.Add(d);
        s.Driver.Step();

        s.MoveMouse(new Vector2(-200, 0));
        s.Press();
        s.MoveMouse(new Vector2(-198, 0));          // below the drag threshold: nothing yet
        s.MoveMouse(new Vector2(-190, 0));          // past it: start with the whole movement
        s.MoveMouse(new Vector2(200, 0));           // over b: still a's drag, no hover change
        // On release the dragged object hears DragEnd and Press(False) before the target gets its
        // Drop. Hover moves from a to b after that, since it was frozen during the drag, and no
        // Click follows a drag.
        s.Release();
        Assert.Equal(
        [
            "a:Hover(True)", "a:Press(True)", "a:Select(True)",
            "a:DragStart", "a:Drag(10,0)", "a:Drag(390,0)",
            "a:DragEnd", "a:Press(False)", "b:Drop(a)",
            "a:Hover(False)", "b:Hover(True)",
        ], log);
        Assert.Equal([new Vector2(10, 0), new Vector2(390, 0)], drags);
    }

    [Fact]
    public void DoubleClickNoClickFlagAndGlobalSwitch()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var (w, _) = Target(s, "t", log, Vector2.Zero, 0);
        s.Driver.Step();
        s.MoveMouse(Vector2.Zero);
        s.Press(); s.Release();
        // The second click comes a few frames after the first, so it counts as a Click and also
        // raises one DoubleClick.
        s.Press(); s.Release();
        Assert.Equal(2, log.Count(e => e == "t:Click"));
        Assert.Single(log, "t:DoubleClick");

        // a press handler can take the click away
        log.Clear();
        // Twenty frames of 1/30 s are about 0.67 s, enough to keep the next press from pairing
        // with the clicks above.
        s.Driver.Step(20);
        // The choice made at press time is kept on the touch until release, where it suppresses
        // the Click. Press(False) still arrives.
        UICamera.onPress = (_, down) => { if (down) UICamera.CurrentTouch!.clickNotification = UICamera.ClickNotification.None; };
        s.Press(); s.Release();
        Assert.Contains("t:Press(False)", log);
        Assert.DoesNotContain("t:Click", log);
        UICamera.onPress = null;

        // by name, as other code sends them
        log.Clear();
        UICamera.Notify(w.GameObject, "OnScroll", 0.5f);
        UICamera.Notify(w.GameObject, "OnDrop", w.GameObject);
        Assert.Equal(["t:Scroll(0.5)", "t:Drop(t)"], log);

        // the switch stops everything
        log.Clear();
        UICamera.IgnoreAllEvents = true;
        s.Press(); s.Release();
        Assert.Empty(log);
        UICamera.IgnoreAllEvents = false;

        // and so does the notification toggle, until it is on again
        UICamera.ToggleNotify(false);
        s.Press(); s.Release();
        // A direct Notify is blocked by the toggle too, not just the events that come from the
        // pointer.
        UICamera.Notify(w.GameObject, "OnClick");
        Assert.Empty(log);
        UICamera.ToggleNotify(true);
        // Waits again, so the click below starts a new sequence.
        s.Driver.Step(20);
        s.Press(); s.Release();
        Assert.Contains("t:Click", log);
    }

    [Fact]
    public void HiddenOrClippedWidgetsTakeNoHits()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        var clip = new GameObject("clip");
        clip.Transform.SetParent(s.Root.Transform, false);
        var panel = clip.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        // The region is 200 x 200 around the panel's origin, so the widget at x 300 lies wholly
        // outside it, while the one at 0 is inside.
        panel.BaseClipRegion = new Vector4(0, 0, 200, 200);
        panel.depth = 1;
        Target(s, "inside", log, new Vector2(0, 0), 0, clip.Transform);
        Target(s, "outside", log, new Vector2(300, 0), 0, clip.Transform);
        var (faded, _) = Target(s, "faded", log, new Vector2(-400, 0), 0);
        // Alpha 0 removes the widget from hit testing although its raycastTarget stays true.
        faded.alpha = 0f;
        s.Driver.Step();
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(300, 0), new Vector2(-400, 0) })
        {
            s.MoveMouse(p);
            s.Press(); s.Release();
        }
        Assert.Contains("inside:Click", log);
        Assert.DoesNotContain(log, e => e.StartsWith("outside") || e.StartsWith("faded"));
    }

    [Fact]
    public void TouchesPressDragAndClickOnThePhoneProfile()
    {
        using var s = new UITestScene();
        // The platform is static state, so the finally block restores it even when an assertion
        // fails; otherwise later tests would run with touch input.
        Platform.Current = RuntimePlatform.Android;
        try
        {
            var log = new List<string>();
            Target(s, "a", log, new Vector2(-200, 0), 1);
            Target(s, "b", log, new Vector2(200, 0), 1);
            var ids = new List<int>();
            UICamera.onPress = (_, _) => ids.Add(UICamera.CurrentTouchId);
            s.Driver.Step();

            // the left button is finger 0: a tap on a
            s.MoveMouse(new Vector2(-200, 0));
            s.Press();
            Assert.True(UICamera.IsOverUI);
            s.Release();
            // Compared with the mouse there is no Hover(True) before the press.
            Assert.Equal(["a:Press(True)", "a:Select(True)", "a:Press(False)", "a:Click"], log);
            Assert.Equal([0, 0], ids);

            // a drag past the touch threshold (40 px) onto b drops there, without a click
            log.Clear();
            // The pointer is still at -200, so this press lands on a again. As a is already
            // selected, the expected list has no second Select.
            s.Press();
            s.MoveMouse(new Vector2(-150, 0));
            // From -200 to -150 is 50 px, past the threshold, and the first Drag carries the full
            // 50; the next one carries the remaining 350.
            s.MoveMouse(new Vector2(200, 0));
            s.Release();
            Assert.Equal(["a:Press(True)", "a:DragStart", "a:Drag(50,0)", "a:Drag(350,0)", "a:DragEnd", "a:Press(False)", "b:Drop(a)"], log);
            Assert.DoesNotContain(log, e => e.Contains("Hover")); // fingers do not hover
            // With the finger lifted nothing is over the interface, whereas the tap above reported
            // true while it was down.
            Assert.False(UICamera.IsOverUI);
        }
        finally { Platform.Reset(); }
    }

    [Fact]
    public void BoxCollidersTakeHitsWithOrWithoutAWidget()
    {
        using var s = new UITestScene();
        var log = new List<string>();
        // a widget whose collider follows its size
        var w = s.Add<UIWidget>("boxed", width: 100, height: 60, pos: new Vector2(-300, 0));
        w.GameObject.AddComponent<BoxCollider>();
        w.autoResizeBoxCollider = true;
        w.ResizeCollider();
        // Resizing after the collider exists is the point of the test: the box must go from 100 to
        // 120 wide by itself.
        w.SetDimensions(120, 60);
        w.GameObject.AddComponent<EventLog>().log = log;
        // a button root without a widget: its collider takes the hit, its picture is a child
        var button = new GameObject("button");
        button.Transform.SetParent(s.Root.Transform, false);
        button.Transform.LocalPosition = new Vector3(300, 0, 0);
        var box = button.AddComponent<BoxCollider>();
        box.Size = new Vector3(80, 40, 0);
        button.AddComponent<EventLog>().log = log;
        s.Add<UIWidget>("picture", button.Transform, 80, 40, depth: 3);
        s.Driver.Step();

        Assert.Equal(new Vector3(120, 60, 1), w.GameObject.GetComponent<BoxCollider>()!.Size); // the depth stays

        // The widget now reaches from -360 to -240, so -245 hits the grown part that a 100 wide
        // box would miss. The button's box ends at 340, so 345 hits nothing.
        foreach (var p in new[] { new Vector2(-245, 0), new Vector2(300, 10), new Vector2(345, 0) })
        {
            s.MoveMouse(p);
            s.Press(); s.Release();
        }
        // quick clicks on two objects are not a double click
        Assert.Equal(["boxed:Click", "button:Click"], log.Where(e => e.EndsWith("Click")));

        // a disabled collider takes nothing
        log.Clear();
        box.Enabled = false;
        s.MoveMouse(new Vector2(300, 0));
        s.Press(); s.Release();
        Assert.DoesNotContain("button:Click", log);
    }
}
