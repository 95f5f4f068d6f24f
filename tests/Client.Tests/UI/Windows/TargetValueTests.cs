/*
 * Exercises setting a widget property from a Lua script by object, type and property name. The
 * constructor binds the classes to Lua and builds one form view; each test then sends values
 * through a small script and reads the widgets back. Three outcomes are told apart: the value is
 * set, the name is unknown and is logged while the call succeeds, or the value has the wrong kind
 * and the call fails. Values meant for an input field must stay out of the log and of error texts.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Windows;

/// <summary>Properties set by type and property name from the scripts, on a view with a label,
/// an input field, a sprite, a toggle and a plain node.</summary>
[Collection("Engine")]
public sealed class TargetValueTests : IDisposable
{
    readonly ToolkitUIScene _t = new();
    /// <summary>
    /// Collects errors the Lua host reports itself; an error caught by the script's own pcall is
    /// read from the global "err" instead.
    /// </summary>
    readonly List<string> _errors = [];
    readonly GameObject _view;

    public TargetValueTests()
    {
        _t.S.Lua.OnError += (m, _) => _errors.Add(m);
        // The binding must come before the first script, which uses CMonUIManager, Color and
        // Vector3 by name.
        LuaBinder.CreateRegistry().RegisterAll(_t.S.Lua);
        // The key is "ui/" plus the asset name passed to the create call below.
        _t.S.Templates["ui/ui_form"] = () =>
        {
            var root = new GameObject("ui_form");
            var label = Child<UILabel>(root, "ui_title");
            label.SetDimensions(200, 30);
            var input = Child<UIInput>(root, "ui_pwd");
            // An input field shows its text through a separate label, here a child node of the
            // field.
            input.label = Child<UILabel>(input.GameObject, "text");
            var sprite = Child<UISprite>(root, "ui_icon");
            sprite.SetDimensions(100, 50);
            var toggle = Child<UIToggle>(root, "ui_check");
            toggle.eventID = "EV_CHECK";
            Child<UIWidget>(root, "ui_node");
            Child<Client.World.CAvatarModel>(root, "ui_model");
            return root;
        };
        // Created without an event id, so no show event precedes a test. The nodes get their "ui_"
        // names before this call, because it registers them for the lookups.
        _view = _t.S.Ui.createUIByResource("ui_form", "ui_form", "", "")!;
    }

    static T Child<T>(GameObject parent, string name) where T : Component
    {
        var go = new GameObject(name);
        // With false the child keeps its local position and scale instead of its place in the
        // world.
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Finds direct children of the view by name and fails the test on a missing one.
    /// </summary>
    T Comp<T>(string name) where T : Component => _view.Transform.Find(name)!.GameObject.GetComponent<T>()!;

    // Runs one setValue from the scripts; true when the call succeeded.
    bool Set(string obj, string type, string property, string luaValue)
    {
        // The value is pasted in as Lua source, so a string must bring its own quotes: 'abc' is
        // text, 42 a number, Vector3(1, 2, 3) a call. With two dollar signs, double braces insert
        // C# values.
        _t.S.Lua.DoString($$"""
            ok, err = pcall(function()
                CMonUIManager.getInstance():setValue("{{obj}}", "ui_form", "{{type}}", "{{property}}", {{luaValue}})
            end)
            """);
        // True means no more than that nothing was raised. Unknown names also give true, so a test
        // has to read the widget to know whether the value arrived.
        return _t.S.Lua.GetGlobal("ok") is true;
    }

    [Fact]
    public void TheTableSetsEachKindThroughItsOwnSetter()
    {
        // Goes through the label's own text setter, which replaces the word: "hi {hero}" becomes
        // "hi Ann".
        UILabel.AddReplaceWord("{hero}", "Ann");
        Assert.True(Set("ui_title", "UILabel", "text", "'hi {hero}'"));
        Assert.True(Set("ui_title", "UILabel", "fontSize", "30"));
        Assert.True(Set("ui_title", "UILabel", "color", "Color(1, 0, 0, 1)"));
        Assert.True(Set("ui_title", "UILabel", "enabled", "false"));
        Assert.True(Set("ui_icon", "UISprite", "alpha", "1"));          // an integer is a float's text too
        Assert.True(Set("ui_icon", "UISprite", "alpha", "0.25"));
        // A number may also come as text: '120' is parsed as an integer, while '12.5' is refused
        // for the same property.
        Assert.True(Set("ui_icon", "UISprite", "width", "'120'"));
        Assert.True(Set("ui_node", "Transform", "localPosition", "Vector3(1, 2, 3)"));
        Assert.True(Set("ui_node", "Transform", "localScale", "Vector3(2, 2, 2)"));
        Assert.True(Set("ui_node", "Transform", "position", "Vector3(5, 5, 0)"));
        Assert.True(Set("ui_pwd", "UIInput", "value", "'abc'"));
        Assert.Empty(_errors);

        var label = Comp<UILabel>("ui_title");
        Assert.Equal(("hi Ann", 30, new Color(1, 0, 0, 1), false), (label.text, label.fontSize, label.color, label.Enabled));
        var sprite = Comp<UISprite>("ui_icon");
        Assert.Equal((0.25f, 120), (sprite.alpha, sprite.width));
        var node = _view.Transform.Find("ui_node")!;
        Assert.Equal(new Vector3(2, 2, 2), node.LocalScale);
        Assert.Equal(new Vector3(5, 5, 0), node.Position);
        Assert.Equal("abc", Comp<UIInput>("ui_pwd").value);
    }

    [Theory]
    [InlineData("ui_icon", "UISprite", "width", "'12.5'")]   // not an integer
    [InlineData("ui_icon", "UISprite", "alpha", "'half'")]
    [InlineData("ui_title", "UILabel", "enabled", "1")]      // not a boolean
    [InlineData("ui_title", "UILabel", "text", "42")]        // not a text
    [InlineData("ui_node", "Transform", "localPosition", "'1,2,3'")]
    public void AValueOfTheWrongKindFailsTheCallAndSetsNothing(string obj, string type, string property, string value)
    {
        var node = _view.Transform.Find("ui_node")!;
        var label = Comp<UILabel>("ui_title");
        // Gives the label a known text, so a partly applied value would show.
        label.text = "before";
        Assert.False(Set(obj, type, property, value));
        // These are the values from the template and the line above, so a refused call has changed
        // none of them.
        Assert.Equal((100, "before", true, Vector3.Zero), (Comp<UISprite>("ui_icon").width, label.text, label.Enabled, node.LocalPosition));
    }

    [Fact]
    public void UnknownNamesAreLoggedAndIgnoredAndLetterCaseCounts()
    {
        // The type is known but the property is not. The value follows "value" without a colon in
        // this message, unlike the one for an unknown type below.
        Assert.True(Set("ui_icon", "UISprite", "depth", "3"));
        Assert.True(_t.S.Logged("no this target value -----type:UISprite------property:depth------value3"));
        Assert.True(Set("ui_node", "Toolkit.UIWidget", "alpha", "0.5"));  // found, but not a name of the table
        Assert.True(_t.S.Logged("no this target value -----type:Toolkit.UIWidget------property:alpha------value:0.5"));
        // The component was found under its full type name, yet the table does not list that name,
        // so alpha keeps its default of 1.
        Assert.Equal(1f, Comp<UIWidget>("ui_node").alpha);
        Assert.Empty(_errors);
    }

    [Fact]
    public void AToggleGoesThroughItsGate()
    {
        // With the gate closed the script call still succeeds, but the toggle refuses the change.
        // The same call works once the gate is open.
        _t.S.Gate(false);
        Assert.True(Set("ui_check", "UIToggle", "value", "true"));
        Assert.False(Comp<UIToggle>("ui_check").value);
        _t.S.Gate(true);
        Assert.True(Set("ui_check", "UIToggle", "value", "true"));
        Assert.True(Comp<UIToggle>("ui_check").value);
    }

    [Fact]
    public void AnInputFieldsValueNeverReachesTheLogOrTheScriptError()
    {
        // The three calls cover the three ways out without setting: unknown property, unknown type
        // name and wrong kind. The first two log and succeed, and the third raises an error in the
        // script.
        Assert.True(Set("ui_pwd", "UIInput", "text", "'hunter2'"));            // unknown property
        Assert.True(Set("ui_pwd", "Toolkit.UIInput", "value", "'hunter2'"));   // unknown type name
        Assert.False(Set("ui_pwd", "UIInput", "value", "73195"));               // a number is no text
        var err = _t.S.Lua.GetGlobal("err")?.ToString() ?? "";
        Assert.Contains("text was expected", err);
        // The message keeps the type and property but puts asterisks in place of the value.
        Assert.True(_t.S.Logged("no this target value -----type:UIInput------property:text------value******"));
        // Searches the log, the host's errors and the caught script error together, since the
        // value could leak through any of them.
        Assert.DoesNotContain(_t.S.AllLog.Concat(_errors).Append(err), l => l.Contains("hunter2") || l.Contains("73195"));
        Assert.Equal("", Comp<UIInput>("ui_pwd").value);
    }

    [Fact]
    public void AUnitPreviewTakesItsNamesThroughThePreviews()
    {
        Assert.True(Set("ui_model", "CAvatarModel", "layerName", "'Effect'"));
        Assert.Equal("Effect", Comp<Client.World.CAvatarModel>("ui_model").m_layerName);
        // A number is refused for a name, and the earlier layer stays, as the last check shows.
        Assert.False(Set("ui_model", "CAvatarModel", "layerName", "7"));
        Assert.False(Set("ui_model", "CAvatarModel", "UpdateElement", "'sword'"));
        // An unlisted property is logged and ignored here as for the other types, so the call
        // succeeds.
        Assert.True(Set("ui_model", "CAvatarModel", "scale", "2"));
        Assert.True(_t.S.Logged("no this target value -----type:CAvatarModel------property:scale------value2"));
        Assert.Equal("Effect", Comp<Client.World.CAvatarModel>("ui_model").m_layerName);
    }
}
