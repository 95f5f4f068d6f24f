/*
 * Checks that a script gate can veto clicks, presses and toggles, that events go out only where
 * they should, and that label words are replaced in order. Each test gets a fresh scene with one
 * button; gate paths and sent events collect in UIEventProbe, which is read for events after a
 * frame step. The gate function names and the word table are static, so the constructor and
 * Dispose reset them.
 */
using Engine;
using static Client.Tests.UI.UITestScene;

namespace Client.Tests.UI;

[Collection("Engine")]
public sealed class ClickGateTests : IDisposable
{
    readonly UITestScene _s = new();
    readonly GameObject _button;

    public ClickGateTests()
    {
        var view = Tree("ui_login", Tree("frame", Tree("ui_start")));
        view.Transform.SetParent(_s.Main.Transform, false);
        _button = view.Transform.Find("frame/ui_start")!.GameObject;
        // Some tests point these static names at other functions, so each test starts by restoring
        // the default.
        UIButtonEvents.m_strLuaFnOpen = UIToggleEvents.m_strLuaFnOpen = UIClickGate.DefaultGateFunction;
    }

    public void Dispose()
    {
        UILabelWords.Clear();
        _s.Dispose();
    }

    [Theory]
    [InlineData("", "false", true, false, false)]    // no event id: never gated, no event
    [InlineData("EV_START", "false", false, true, false)]
    [InlineData("EV_START", "true", true, true, true)]
    [InlineData("EV_START", "nil", true, true, true)]
    [InlineData("EV_START", "'yes'", false, true, false)] // not a boolean: taken as a veto
    public void ButtonClicksAreGatedOnlyWithAnEventId(string eventId, string answer, bool proceeds, bool asked, bool sent)
    {
        // The answer is pasted in as Lua source, so "nil" clears the field, which lets the click
        // through, and "'yes'" becomes a string.
        _s.Lua.DoString("biz_open_sys.answer = " + answer);
        Assert.Equal(proceeds, UIButtonEvents.OnClick(_button, eventId, "start"));
        _s.Driver.Step();
        Assert.Equal(asked ? ["Container_Main/ui_login/frame/ui_start"] : [], UIEventProbe.GateCalls.ToArray());
        Assert.Equal(sent, UIEventProbe.Events.Any());
        if (sent)
        {
            var e = UIEventProbe.Events.Single();
            Assert.Equal(("EV_START", "start", "ui_start"), (e.Id, e.Data!.m_strTargetKey, e.Data.m_strViewName));
            Assert.Same(_button, e.Data.m_objTarget);
        }
    }

    [Fact]
    public void ThePathLeavesOutTheSceneRootAndAMissingGateLetsThrough()
    {
        Assert.Equal("Container_Main/ui_login/frame/ui_start", UIClickGate.PathOf(_button));
        // The root itself is left out of paths, so its own path is empty.
        Assert.Equal("", UIClickGate.PathOf(_s.UiRoot));

        UIButtonEvents.m_strLuaFnOpen = "no_such.Gate";
        Assert.True(UIButtonEvents.OnClick(_button, "EV", "k"));
        Assert.True(_s.Logged("Can not find the lua function :no_such.Gate"));
    }

    [Fact]
    public void PressCountSendsOnPressAndTheClickSendsItsKey()
    {
        _s.Gate(true);
        bool pressedNow = false;
        Assert.True(UIButtonEvents.OnPressState(_button, true, "EV_HOLD", "b1", ref pressedNow));
        Assert.True(pressedNow);
        Assert.True(UIButtonEvents.OnPressState(_button, false, "EV_HOLD", "b1", ref pressedNow));
        Assert.False(pressedNow);
        Assert.True(UIButtonEvents.OnClick(_button, "EV_HOLD", "b1"));
        _s.Driver.Step();
        // The press sends "presscountb1" and the click "b1"; the release adds nothing.
        Assert.Equal(["presscount" + "b1", "b1"], UIEventProbe.Events.Select(e => e.Data!.m_strTargetKey!));
        Assert.Single(UIEventProbe.GateCalls.Distinct());
        Assert.Equal(2, UIEventProbe.GateCalls.Count); // the press and the click, not the release

        _s.Gate(false);
        UIEventProbe.Events.Clear();
        Assert.False(UIButtonEvents.OnPressState(_button, true, "EV_HOLD", "b1", ref pressedNow));
        // The flag follows the physical press even when the gate vetoes it; only the event is held
        // back.
        Assert.True(pressedNow);
        _s.Driver.Step();
        Assert.Empty(UIEventProbe.Events);
    }

    [Fact]
    public void TogglesAreGatedOnlyWhenSwitchedOnWhateverTheirEventId()
    {
        _s.Gate(false);
        Assert.False(UIToggleEvents.BeforeSet(_button, true));
        Assert.True(UIToggleEvents.BeforeSet(_button, false));
        // Only switching on asked the gate; switching off passed without a call even though the
        // gate answers false.
        Assert.Single(UIEventProbe.GateCalls);
        UIToggleEvents.m_strLuaFnOpen = "toggle_gate";
        _s.Lua.DoString("function toggle_gate(p) UIEventProbe.Gate('t:' .. p) return true end");
        Assert.True(UIToggleEvents.BeforeSet(_button, true));
        // The "t:" prefix proves that the newly named function was the one called, with the
        // button's path as its argument.
        Assert.Equal("t:Container_Main/ui_login/frame/ui_start", UIEventProbe.GateCalls[^1]);

        UIToggleEvents.AfterSet(_button, "EV_TAB", "tab2");
        UIToggleEvents.AfterSet(_button, "", "tab2");
        _s.Driver.Step();
        var e = Assert.Single(UIEventProbe.Events);
        Assert.Equal(("EV_TAB", "tab2"), (e.Id, e.Data!.m_strTargetKey));
    }

    [Fact]
    public void WordsAreReplacedInInsertionOrderAndTheFirstReplacementWins()
    {
        UILabelWords.AddReplaceWord("cat", "dog");
        UILabelWords.AddReplaceWord("dog", "wolf");
        UILabelWords.AddReplaceWord("cat", "lion");   // ignored
        UILabelWords.AddReplaceWord("", "x");         // no word, nothing to add
        // The rules run one after another over the whole text: cat to dog gives "dog dog Cat",
        // then dog to wolf gives "wolf wolf Cat". Matching is case-sensitive.
        Assert.Equal("wolf wolf Cat", UILabelWords.Apply("cat dog Cat"));

        UILabelWords.Clear();
        UILabelWords.AddReplaceWord("dog", "wolf");
        UILabelWords.AddReplaceWord("cat", "dog");
        // With the order reversed, dog to wolf runs first, so the dog made from "cat" is not
        // replaced again.
        Assert.Equal("dog wolf", UILabelWords.Apply("cat dog"));
        Assert.Equal("", UILabelWords.Apply(""));
    }
}
