/*
 * Tests the loading bar and a set of small view widgets, each on a tree built under the UI root of
 * a ToolkitUIScene. Child and Root make the named objects, the scene's driver steps 30 frames a
 * second, and expected values follow from counting frames. The loading bar is the only one made
 * through the window manager, from a template registered in the constructor; the others are
 * assembled directly. Fields are set before the first step, when the components start, and Dispose
 * takes the scene down again.
 */
using System.Numerics;
using Client.UI;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Widgets;

/// <summary>The loading bar and the small widgets of view templates, on the window manager's
/// toolkit scene (30 frames a second).</summary>
[Collection("Engine")]
public sealed class SmallWidgetTests : IDisposable
{
    readonly ToolkitUIScene _t = new();

    public SmallWidgetTests()
    {
        // The template is a function, so its tree is built when the manager asks for the view. The
        // label's object name matters, because the test finds it through getComponent by that
        // name.
        _t.S.Templates["ui/ui_loadSlider"] = () =>
        {
            var root = new GameObject("ui_loadSlider");
            root.AddComponent<UILoadProgress>();
            var bar = Child<UISprite>(root, "ui_progress");
            var fg = Child<UISprite>(bar.GameObject, "fg");
            var slider = bar.GameObject.AddComponent<UISlider>();
            slider.backgroundWidget = bar;
            slider.foregroundWidget = fg;
            Child<UILabel>(bar.GameObject, "ui_loadLb");
            return root;
        };
    }

    public void Dispose() => _t.Dispose();

    /// <summary>
    /// Passing false to SetParent keeps the new object's local values as they are, so children
    /// begin at their parent's origin.
    /// </summary>
    static T Child<T>(GameObject parent, string name) where T : Component
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go.AddComponent<T>();
    }

    GameObject Root(string name = "root")
    {
        var go = new GameObject(name);
        go.Transform.SetParent(_t.S.UiRoot.Transform, false);
        return go;
    }

    [Fact]
    public void TheBarCreepsToTheReportAtOneAndAHalfASecondAndShowsTwoDecimals()
    {
        var view = _t.S.Ui.createUIByResource("ui_loadSlider", "ui_loadSlider", "", "")!;
        var bar = view.GetComponent<UILoadProgress>()!;
        var label = (UILabel)_t.S.Ui.getComponent("ui_loadLb", "ui_loadSlider", "UILabel")!;
        // The bar finds its slider and label when it starts, so the fields are only checked after
        // a step.
        _t.Driver.Step();
        Assert.Equal(1.5f, bar.m_interval);
        Assert.Same(label, bar.m_lblLoad);

        // At 1.5 a second and 30 frames a second the bar moves 0.05 a frame: five frames reach
        // 0.25 and ten reach 0.5.
        bar.updateProgress(0.5f);
        _t.Driver.Step(5);                          // 5 × 0.05
        Assert.Equal(0.25f, bar.m_slider!.value, 4);
        Assert.Equal("25.00 %", label.text);
        _t.Driver.Step(5);
        Assert.Equal(0.5f, bar.m_slider.value, 4);   // a third of a second
        _t.Driver.Step(3);
        // The report is compared before a step is added, so float rounding may let one more step
        // of 0.05 through, but not two.
        Assert.InRange(bar.m_slider.value, 0.5f, 0.5501f); // at most one step past the report

        bar.updateProgress(0.3f);                    // behind the bar: set straight back
        Assert.Equal(0.3f, bar.m_slider.value, 5);
        // 0.3 a second is 0.01 a frame, exactly the distance from 0.3 to 0.31.
        bar.SetInterval(0.3f);
        bar.updateProgress(0.31f);
        _t.Driver.Step();
        Assert.Equal(0.31f, bar.m_slider.value, 5);
        bar.ResetInterval();
        Assert.Equal(UILoadProgress.INTERVAL, bar.m_interval);

        // A report of 1 fills the bar at once, without waiting for a frame.
        bar.updateProgress(1f);
        Assert.Equal(1f, bar.m_slider.value);
        Assert.Equal("100.00 %", label.text);
        // 0.123456 is 12.3456 percent, rounded to 12.35 and not cut to 12.34.
        Assert.Equal("12.35 %", UILoadProgress.Percent(0.123456f));
    }

    [Fact]
    public void TipsHideAfterTheirTimeOrNeverWithANegativeOne()
    {
        var tips = Child<UILabel>(Root(), "tips").GameObject.AddComponent<CBottomTips>();
        // Starts hidden to show that ShowTips wakes the object itself and has its label ready
        // before any frame has run.
        tips.GameObject.SetActive(false);
        tips.ShowTips("hello", 0.5f);
        Assert.True(tips.GameObject.ActiveSelf);
        Assert.Equal("hello", tips.m_label!.text);
        // 15 frames are 0.5 s; the time has to be exceeded, so the tip goes with the sixteenth
        // frame, which also empties its text.
        _t.Driver.Step(15);                          // 0.5 s shown: not yet over
        Assert.True(tips.GameObject.ActiveSelf);
        _t.Driver.Step();
        Assert.False(tips.GameObject.ActiveSelf);
        Assert.Equal("", tips.m_label.text);

        tips.ShowTips("stay", -1f);
        // Ten seconds without hiding: a negative time switches the countdown off.
        _t.Driver.Step(300);
        Assert.True(tips.GameObject.ActiveSelf);
        Assert.Equal("stay", tips.m_label.text);
    }

    [Fact]
    public void GreyingATreeAndBringingItBackRestoresEachLabelsColour()
    {
        var root = Root();
        var sprite = Child<UISprite>(root, "icon");
        var keep = Child<UISprite>(root, "keep");
        var label = Child<UILabel>(root, "name");
        // A colour other than white, because a label goes white while grey and has to get its own
        // colour back afterwards.
        label.color = new Color(1, 0, 0, 1);
        var hidden = Child<UISprite>(root, "hidden");
        hidden.GameObject.SetActive(false);
        var button = Child<UISprite>(root, "btn").GameObject.AddComponent<UIButton>();
        root.AddComponent<BoxCollider>();

        var gray = CGray.getInstance();
        Assert.Same(gray, CGray.getInstance());
        gray.SetGray(root, "keep");
        var black = new Color(0, 0, 0, 1);
        // A greyed sprite turns black and has colorChange set; the flag tells the two states apart
        // and is cleared again by SetNormal.
        Assert.Equal((black, black, true), (sprite.color, sprite.spriteColor, sprite.colorChange));
        Assert.Equal(black, hidden.color);                         // inactive parts too
        Assert.Equal(Color.White, keep.color);                     // the excluded name
        Assert.Equal(Color.White, label.color);
        // The button's resting colour changes as well; otherwise its next state change would bring
        // the old colour back.
        Assert.Equal(black, button.defaultColor);

        gray.SetNormal(root);
        Assert.Equal((Color.White, false), (sprite.color, sprite.colorChange));
        Assert.Equal(new Color(1, 0, 0, 1), label.color);
        Assert.Equal(Color.White, button.defaultColor);

        // SetEnabled joins both effects: the collider goes off so that the object takes no clicks,
        // and the tree turns grey.
        gray.SetEnabled(false, root);
        Assert.False(root.GetComponent<BoxCollider>()!.Enabled);
        Assert.True(sprite.colorChange);
        gray.SetEnabled(true, root);
        Assert.True(root.GetComponent<BoxCollider>()!.Enabled);
        var blue = new Color(0, 0, 1, 1);
        gray.SetLabelDesign(root, blue);
        Assert.Equal(blue, label.color);
        // Passes by not throwing: a null root is accepted.
        gray.SetGray(null, null);                                  // nothing to do
    }

    [Fact]
    public void LineDependentAndAlignmentFollowTheirLabels()
    {
        var root = Root();
        var target = Child<UILabel>(root, "target");
        target.text = "abcd";
        var line = Child<UILabel>(root, "line").GameObject.AddComponent<CLabelLine>();
        line.targetLbl = target;

        var shown = Child<UIWidget>(root, "shown");
        var dep1 = Child<UIWidget>(root, "d1").GameObject;
        var dep2 = Child<UIWidget>(root, "d2").GameObject;
        dep1.SetActive(false); dep2.SetActive(false);
        var dependent = root.AddComponent<CActiveDependent>();
        dependent.target = shown.GameObject;
        // The null entry has to be skipped. The target is shown while at least one dependent is
        // active, and dep2 alone suffices below.
        dependent.dependents = [dep1, null, dep2];

        target.overflowMethod = UILabel.Overflow.ResizeFreely;
        target.alignment = TextAlignment.Center;
        var mark = Child<UIWidget>(target.GameObject, "mark").GameObject.AddComponent<CAlignToLabel>();
        mark.offset = new Vector3(0, 5, 0);
        // The parent of this one has no label, so the component switches itself off when it
        // starts.
        var lonely = root.AddComponent<CAlignToLabel>();        // no label on the parent

        _t.Driver.Step(2);
        // Two spaces stand for each character of the target, 8 for "abcd", between the tags that
        // strike them through.
        Assert.Equal("[s]" + new string(' ', 8) + "[-]", line.GetComponent<UILabel>()!.text);
        Assert.False(shown.GameObject.ActiveSelf);
        float w = target.localSize.X;
        // With centred text the mark stands at half the label's width plus its own offset. The
        // label resizes freely, so the position is worked out again when the text changes.
        Assert.Equal(new Vector3(w * 0.5f, 5, 0), mark.Transform.LocalPosition);
        Assert.False(lonely.Enabled);

        target.text = "ab";
        dep2.SetActive(true);
        _t.Driver.Step();
        Assert.Equal("[s]" + new string(' ', 4) + "[-]", line.GetComponent<UILabel>()!.text);
        Assert.True(shown.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(target.localSize.X * 0.5f, 5, 0), mark.Transform.LocalPosition);
        // The negative prefix takes away more spaces than there are; the count stops at zero and
        // leaves just the tags.
        line.prefix = -10;
        _t.Driver.Step();
        Assert.Equal("[s][-]", line.GetComponent<UILabel>()!.text);
    }

    [Fact]
    public void TheLightBandSweepsFromTwoThenPausesASecondThenFromOne()
    {
        var flow = Child<UITexture>(Root(), "shine").GameObject.AddComponent<CTextureFlow>();
        var tex = flow.GetComponent<UITexture>()!;
        _t.Driver.Step();                                // starts and takes its first step
        // The band moves one unit a second, so the first frame already takes 1 / 30 off the
        // starting 2.
        Assert.Equal(2f - 1f / 30f, tex.uvRect.X, 4);
        // After 89 frames the band is at 2 - 89 / 30, about -0.97, just short of -1; two more
        // frames take it past.
        _t.Driver.Step(88);
        Assert.True(flow.mIsPlaying);
        _t.Driver.Step(2);                               // three seconds: at -1 the sweep ends
        Assert.False(flow.mIsPlaying);
        _t.Driver.Step();
        // During the pause the empty rectangle keeps the band out of sight.
        Assert.Equal(new Rect(0, 0, 0, 0), tex.uvRect);
        _t.Driver.Step(31);                              // a second later it sweeps again from 1
        Assert.True(flow.mIsPlaying);
        // The exact frame on which the sweep resumes is left open; three frames of movement fit
        // into the range.
        Assert.InRange(tex.uvRect.X, 0.9f, 1f);
    }

    [Fact]
    public void LabelWidthIsTheSumOfTheAdvancesInTheSystemFont()
    {
        var info = new BitmapFontInfo { Size = 10, LineHeight = 10, Base = 8, Texture = new Texture2D(64, 64) };
        // The two advances differ, so a width made from the character count alone would fail:
        // "abba" is 10 + 6 + 6 + 10 = 32.
        foreach (char c in "ab") info.Glyphs.Add(new BitmapGlyph { Id = c, Width = 8, Height = 8, Advance = c == 'a' ? 10 : 6 });
        var system = new BitmapFont("system", info);
        // Only the system font's path is answered. The registration outlives the test object, so
        // it is removed in the finally block even when a check fails.
        Resources.RegisterLoader<Font>(path => path == CGetLabelWidth.FontName ? system : null);
        try
        {
            var label = Child<UILabel>(Root(), "w");
            label.fontSize = 10;
            Assert.Equal(0f, CGetLabelWidth.GetWidth(label));
            label.text = "abba";
            Assert.Equal(32f, CGetLabelWidth.GetWidth(label), 3);
        }
        finally { Resources.UnregisterLoader<Font>(); }
    }

    [Fact]
    public void TheNumberStripRollsOneItemToTheEndAndThenTakesTheNext()
    {
        var strip = Root("strip").AddComponent<CNumBerRoll>();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        strip.itemList = [a, b];
        strip.speed = 3f;                          // 3 units a second: one second to (3, 0, 0)
        strip.endPos = new Vector3(3, 0, 0);
        strip.Roll();
        // Half a second at 3 units a second is 1.5; the range allows three frames either way.
        _t.Driver.Step(15);
        Assert.InRange(a.Position.X, 1.2f, 1.8f);
        Assert.Equal(0, strip.index);
        // 35 frames in all are more than the one second needed, so the item rests exactly on
        // endPos and the index moves on only now.
        _t.Driver.Step(20);
        Assert.Equal(new Vector3(3, 0, 0), a.Position);
        Assert.Equal(1, strip.index);
        strip.Roll();
        _t.Driver.Step(40);
        Assert.Equal(new Vector3(3, 0, 0), b.Position);
        // After the last item the index returns to 0, so a further Roll would take the first one
        // again.
        Assert.Equal(0, strip.index);
    }
}
