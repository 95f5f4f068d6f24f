/*
 * Runs Lua snippets against the real toolkit classes and checks the outcome from C#. The
 * constructor prepares a fresh scene for each test: it collects Lua errors, registers the binder's
 * types and stores a small view as a template. The snippets leave results in Lua globals, which
 * the tests read back through GetGlobal next to the state of the C# objects. Both tests check that
 * no script error was reported before they read those results.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI;

/// <summary>The toolkit classes as the scripts see them through the registration lists.</summary>
[Collection("Engine")]
public sealed class ToolkitScriptTests : IDisposable
{
    readonly ToolkitUIScene _t = new();
    readonly List<string> _errors = [];

    public ToolkitScriptTests()
    {
        _t.S.Lua.OnError += (m, _) => _errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(_t.S.Lua);
        // The factory runs at each load of this path, so each load builds its own tree.
        _t.S.Templates["ui/ui_test"] = () =>
        {
            var root = new GameObject("ui_test");
            var label = new GameObject("ui_status").AddComponent<UILabel>();
            label.Transform.SetParent(root.Transform, false);
            label.SetDimensions(200, 30);
            var start = new GameObject("ui_start");
            start.Transform.SetParent(root.Transform, false);
            var w = start.AddComponent<UIWidget>();
            w.SetDimensions(100, 40);
            // Lets the pointer hit this 100 x 40 widget, which stands at the root's centre, so a
            // click at (0, 0) lands on it.
            w.raycastTarget = true;
            start.AddComponent<UIButton>();
            return root;
        };
    }

    public void Dispose() => _t.Dispose();

    [Fact]
    public void AScriptSetsALabelTextAndHooksAButtonClick()
    {
        // The names without "local" (clicks, listened, tween) become globals, which is what makes
        // them readable from C# afterwards.
        _t.S.Lua.DoString("""
            local ui = CMonUIManager.getInstance()
            local view = ui:createUIByResource("ui_test", "ui_test", "", "")
            UILabel.AddReplaceWord("{name}", "Ann")
            local label = ui:getComponent("ui_status", "ui_test", "UILabel")
            label.text = "hello {name}"
            local button = ui:getComponent("ui_start", "ui_test", "UIButton")
            button.eventID = "EV_START"
            button.btnKey = "go"
            clicks, listened = 0, nil
            EventDelegate.Add(button.onClick, function() clicks = clicks + 1 end)
            UIEventListener.Get(button.GameObject).onClick = function(go) listened = go.Name end
            tween = TweenScale.Begin(label.GameObject, 0.5, Vector3.One)
            """);
        Assert.Empty(_errors);
        var label = _t.S.Ui.getComponent("ui_status", "ui_test", "UILabel") as UILabel;
        Assert.Equal("hello Ann", label!.text);
        Assert.IsType<TweenScale>(_t.S.Lua.GetGlobal("tween"));

        // The button has an event id, so its click asks the gate, and the gate must answer true
        // for the click to go on.
        _t.S.Gate(true);
        _t.Click(Vector2.Zero);
        Assert.Empty(_errors);
        Assert.Equal(1L, _t.S.Lua.GetGlobal("clicks"));
        Assert.Equal("ui_start", _t.S.Lua.GetGlobal("listened"));
        Assert.Equal(["Container_Main/ui_test/ui_start"], UIEventProbe.GateCalls);
        var e = Assert.Single(UIEventProbe.Events);
        Assert.Equal(("EV_START", "go"), (e.Id, e.Data!.m_strTargetKey));

        // No click is being handled here, so UIButton.current must be nil again; the enum value
        // comes back as a long.
        var r = _t.S.Lua.DoString("return UIGrid.AnimateStyle.TweenPosition, UIButton.current == nil");
        Assert.Equal(new object?[] { 2L, true }, r);
    }

    [Fact]
    public void AScriptReadsAndWritesATweensRangeAndValueByName()
    {
        var widget = new GameObject("ui_bar").AddComponent<UIWidget>();
        widget.SetDimensions(50, 10);
        _t.S.Lua.SetGlobal("bar", widget);
        // The width starts at 50, so the tween runs from 50 to 80. Setting value to 60 resizes the
        // widget, SetEndToCurrentValue turns the end into 60, and SetCurrentValueToStart puts the
        // width at the new start, 30. No frame runs in between, so only these calls move it.
        _t.S.Lua.DoString("""
            local tw = TweenWidth.Begin(bar, 1, 80)
            start, finish = tw.from, tw.to
            tw.updateTable = true
            tw.value = 60
            tw:SetEndToCurrentValue()
            tw.from = 30
            tw:SetCurrentValueToStart()
            ended = tw.to
            """);
        Assert.Empty(_errors);
        Assert.Equal((50L, 80L, 60L), ((long)_t.S.Lua.GetGlobal("start")!, (long)_t.S.Lua.GetGlobal("finish")!, (long)_t.S.Lua.GetGlobal("ended")!));
        Assert.Equal(30, widget.width);
        Assert.True(widget.GetComponent<TweenWidth>()!.updateTable);
    }
}
