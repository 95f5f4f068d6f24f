/*
 * Covers the text field, the progress bar and the slider. Keys and text are fed through InputFeed
 * and take effect when the scene's driver steps, and a field takes them once a click has selected
 * it. Values set from code can be read back at once. Change callbacks read the control through the
 * static current property, so the lists they fill show each value at the moment it was reported.
 * The saved value lives in Preferences, outside the scene, and the test that uses it clears it
 * before and after.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests.Interaction;

[Collection("Engine")]
public class InputAndBarTests
{
    /// <summary>
    /// Builds a clickable 200 by 30 field with a label inside. The label's text is set before the
    /// input is attached and serves as the default text shown while the value is empty.
    /// </summary>
    static UIInput MakeInput(UITestScene s, string? savedAs = null)
    {
        var w = s.Add<UIWidget>("field", null, 200, 30);
        w.raycastTarget = true;
        var label = s.Add<UILabel>("label", w.Transform, 200, 30);
        label.text = "Name...";
        label.maxLineCount = 1; // one line: Return submits
        var input = w.GameObject.AddComponent<UIInput>();
        input.label = label;
        input.savedAs = savedAs;
        return input;
    }

    /// <summary>
    /// Presses the keys one per frame, so each is seen as a separate stroke. The last step lets the
    /// release of the final key be seen too.
    /// </summary>
    static void Type(UITestScene s, params KeyCode[] keys)
    {
        foreach (var k in keys)
        {
            InputFeed.SetKey(k, true);
            s.Driver.Step();
            InputFeed.SetKey(k, false);
        }
        s.Driver.Step();
    }

    [Fact]
    public void Selected_field_takes_keys_submits_on_return_and_keeps_the_value_under_its_key()
    {
        const string key = "test.ui_input.name";
        // A value left by an earlier run would become the field's starting text and break the
        // check for the default text.
        Preferences.DeleteKey(key);
        using var s = new UITestScene();
        var input = MakeInput(s, key);
        var changes = new List<string>();
        var submits = new List<string>();
        EventDelegate.Add(input.onChange, () => changes.Add(UIInput.current!.value));
        EventDelegate.Add(input.onSubmit, () => submits.Add(UIInput.current!.value));
        var sent = new List<string>();
        var hooks = new WidgetHooksFake { Send = (id, _, k, _) => sent.Add($"{id}:{k}") };
        input.submitEventID = "SUBMIT";
        input.changeEventID = "CHANGE";
        try
        {
            s.Driver.Step();
            Assert.Equal("Name...", input.label!.text); // empty value: the default text

            Type(s, KeyCode.A); // not selected: ignored
            Assert.Equal("", input.value);
            s.MoveMouse(Vector2.Zero);
            s.Press();
            s.Release();
            Assert.True(input.isSelected);
            Type(s, KeyCode.H, KeyCode.I, KeyCode.X, KeyCode.Backspace);
            Assert.Equal("hi", input.value);
            // The bar is the caret, drawn into the label of a selected field; it is not part of
            // the value.
            Assert.Equal("hi|", input.label.text);
            // Four keys give four reports: Backspace counts as a change like any typed letter.
            Assert.Equal(["h", "hi", "hix", "hi"], changes);

            Type(s, KeyCode.Return);
            Assert.Equal(["hi"], submits);
            Assert.Equal("hi", Preferences.GetString(key));
            Assert.Equal(["CHANGE:h", "CHANGE:hi", "CHANGE:hix", "CHANGE:hi", "SUBMIT:hi"], sent);
        }
        finally
        {
            hooks.Dispose();
        }

        // A new field with the same key starts from the kept value.
        using var s2 = new UITestScene();
        // Nothing is assigned to this field, so "hi" can come from nowhere but the stored key.
        var again = MakeInput(s2, key);
        s2.Driver.Step();
        Assert.Equal("hi", again.value);
        Assert.Equal("hi", again.label!.text);
        Preferences.DeleteKey(key);
    }

    /// <summary>
    /// The rules drop the characters that do not fit and keep the rest. In "-12a3-" the leading
    /// minus stays while the letter and the second minus go. "1.2.3" loses its second point, and
    /// Username also turns capitals into small letters.
    /// </summary>
    [Theory]
    [InlineData(UIInput.Validation.Integer, 0, "-12a3-", "-123")]
    [InlineData(UIInput.Validation.Float, 0, "1.2.3", "1.23")]
    [InlineData(UIInput.Validation.Alphanumeric, 0, "a b_c9", "abc9")]
    [InlineData(UIInput.Validation.Username, 0, "Ab_C", "abc")]
    [InlineData(UIInput.Validation.None, 4, "abcdef", "abcd")]
    public void Value_is_checked_against_the_rules_and_the_limit(UIInput.Validation rule, int limit, string text, string expected)
    {
        using var s = new UITestScene();
        var input = MakeInput(s);
        input.validation = rule;
        input.characterLimit = limit;
        input.value = text;
        Assert.Equal(expected, input.value);
    }

    [Fact]
    public void Typed_unicode_text_is_edited_by_characters_in_the_order_it_came()
    {
        using var s = new UITestScene();
        var input = MakeInput(s);
        input.characterLimit = 6;
        var changes = new List<string>();
        EventDelegate.Add(input.onChange, () => changes.Add(UIInput.current!.value));
        s.Driver.Step();
        s.MoveMouse(Vector2.Zero);
        s.Press();
        s.Release();
        Assert.True(input.isSelected);

        // one frame: two Chinese characters, a Backspace between them and after, an emoji
        InputFeed.AddText("中\b文字\b😀");
        s.Driver.Step();
        // The first Backspace removes 中 and the second removes 字, each at its place in the stream,
        // which leaves 文 and then the emoji. Handling the Backspaces before or after the text
        // would give another result.
        Assert.Equal("文😀", input.value);
        Assert.Equal("文😀|", input.label!.text);

        // the caret steps over the emoji as one character; Backspace removes it whole
        Type(s, KeyCode.LeftArrow);
        // The caret stood after two characters, so one step left gives 1, although the emoji takes
        // two UTF-16 units.
        Assert.Equal(1, input.cursorPosition);
        Type(s, KeyCode.RightArrow, KeyCode.Backspace);
        Assert.Equal("文", input.value);

        // the limit counts characters, not UTF-16 units
        InputFeed.AddText("😀😀😀😀😀😀");
        s.Driver.Step();
        // One character was there and the limit is 6, so five of the six emoji fit.
        Assert.Equal("文😀😀😀😀😀", input.value);
        Type(s, KeyCode.Home, KeyCode.Delete);
        Assert.Equal("😀😀😀😀😀", input.value);
        Assert.DoesNotContain(changes, v => v.Any(char.IsSurrogate) && !IsWhole(v)); // never half a pair

        input.inputType = UIInput.InputType.Password;
        input.UpdateLabel();
        // Home left the caret at position 0, so it stands before the stars, and there is one star
        // for each of the five emoji rather than for each of their ten units.
        Assert.Equal("|*****", input.label.text);
    }

    /// <summary>
    /// Tells whether each surrogate in the string is part of a proper high and low pair.
    /// </summary>
    static bool IsWhole(string v)
    {
        for (int i = 0; i < v.Length; i++)
        {
            // The end of the string is tested first, so the increment never reads past it. For a
            // good pair it moves i onto the low half, which the next line then accepts because a
            // high half stands before it.
            if (char.IsHighSurrogate(v[i]) && (i + 1 == v.Length || !char.IsLowSurrogate(v[++i]))) return false;
            if (char.IsLowSurrogate(v[i]) && (i == 0 || !char.IsHighSurrogate(v[i - 1]))) return false;
        }
        return true;
    }

    [Fact]
    public void Password_field_shows_stars()
    {
        using var s = new UITestScene();
        var input = MakeInput(s);
        input.inputType = UIInput.InputType.Password;
        s.Driver.Step();
        input.value = "secret";
        // The field was never selected, so its label shows the stars without a caret.
        Assert.Equal("******", input.label!.text);
    }

    [Fact]
    public void Progress_bar_fills_its_foreground_in_steps_and_notifies_changes_of_the_shown_value()
    {
        using var s = new UITestScene();
        var go = new GameObject("bar");
        go.Transform.SetParent(s.Root.Transform, false);
        var fg = s.Add<UISprite>("fg", go.Transform, 200, 20);
        fg.type = UIBasicSprite.Type.Filled;
        fg.fillDirection = UIBasicSprite.FillDirection.Horizontal;
        var plain = s.Add<UIWidget>("plain", go.Transform, 200, 20);
        var bar = go.AddComponent<UIProgressBar>();
        bar.foregroundWidget = fg;
        var bar2 = new GameObject("bar2").AddComponent<UIProgressBar>();
        bar2.foregroundWidget = plain;
        var seen = new List<float>();
        EventDelegate.Add(bar.onChange, () => seen.Add(UIProgressBar.current!.value));
        s.Driver.Step();

        bar.value = 0.25f;
        bar2.value = 0.25f;
        Assert.Equal(0.25f, fg.fillAmount);
        // The plain widget has no fill amount, so the bar resizes it instead: a quarter of 200 is
        // 50. The Filled sprite above keeps its size and has its fillAmount set.
        Assert.Equal(50, plain.width);

        bar.numberOfSteps = 5; // 0, .25, .5, .75, 1
        bar.value = 0.3f;      // still shows 0.25: no notification
        bar.value = 0.4f;      // shows 0.5
        Assert.Equal(0.5f, bar.value);
        // The first entry is from before the steps were set. Of the two later assignments, 0.3
        // rounds to the 0.25 already shown, and 0.4 rounds to 0.5, which is reported.
        Assert.Equal([0.25f, 0.5f], seen);

        bar.fillDirection = UIProgressBar.FillDirection.RightToLeft;
        Assert.True(fg.invert);
    }

    [Fact]
    public void Slider_takes_the_value_under_the_pointer_and_follows_drags()
    {
        using var s = new UITestScene();
        var bg = s.Add<UIWidget>("slider", null, 200, 20);
        bg.raycastTarget = true;
        var fg = s.Add<UIWidget>("fill", bg.Transform, 200, 20);
        var slider = bg.GameObject.AddComponent<UISlider>();
        slider.backgroundWidget = bg;
        slider.foregroundWidget = fg;
        int finished = 0;
        slider.onDragFinished = () => finished++;
        s.Driver.Step();

        // The slider spans x -100 to 100, so 50 lies 150 / 200 = 0.75 of the way along, and the
        // press alone sets that value.
        s.MoveMouse(new Vector2(50, 0));
        s.Press();
        Assert.Equal(0.75f, slider.value, 3);
        // The five moves end at x -50, which is 50 / 200 = 0.25 of the way.
        for (int i = 1; i <= 5; i++) s.MoveMouse(new Vector2(50 - 20 * i, 0));
        Assert.Equal(0.25f, slider.value, 3);
        s.MoveMouse(new Vector2(-400, 0)); // beyond the end: clamped
        Assert.Equal(0f, slider.value, 3);
        s.Release();
        Assert.Equal(1, finished);
    }
}
