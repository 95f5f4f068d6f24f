/*
 * Checks what the concrete tween types read and write, as opposed to their timing. One test pins
 * the default range of each type and reaches its members by name through TemplateFields; the other
 * runs width, height and alpha tweens on a widget inside a table. Zero-duration tweens are checked
 * without a step, because Begin writes their target itself.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests.Tweens;

[Collection("Engine")]
public class TweenValueTests
{
    readonly FrameDriver _driver = new(0.25f);

    [Fact]
    public void Each_tween_starts_with_its_own_range_and_templates_reach_it_by_name()
    {
        var go = new GameObject("d");
        // Tuple elements are evaluated left to right, so the component is added before the lookup
        // beside it runs. The lines below rely on the same order.
        Assert.Equal((1f, 1f), (go.AddComponent<TweenAlpha>().from, go.GetComponent<TweenAlpha>()!.to));
        Assert.Equal((Color.White, Color.White), (go.AddComponent<TweenColor>().from, go.GetComponent<TweenColor>()!.to));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (go.AddComponent<TweenPosition>().from, go.GetComponent<TweenPosition>()!.to));
        Assert.Equal((Vector3.One, Vector3.One), (go.AddComponent<TweenScale>().from, go.GetComponent<TweenScale>()!.to));
        Assert.Equal((100, 100), (go.AddComponent<TweenWidth>().from, go.GetComponent<TweenWidth>()!.to));
        Assert.Equal((100, 100), (go.AddComponent<TweenHeight>().from, go.GetComponent<TweenHeight>()!.to));

        foreach (var (type, name, isProperty) in new[]
                 {
                     (typeof(TweenWidth), "from", false), (typeof(TweenWidth), "updateTable", false), (typeof(TweenWidth), "value", true),
                     (typeof(TweenAlpha), "to", false), (typeof(TweenPosition), "worldSpace", false), (typeof(TweenRotation), "quaternionLerp", false),
                 })
        {
            var m = TemplateFields.Find(type, name);
            Assert.True(m is not null && m.IsProperty == isProperty, type.Name + "." + name);
        }
        var height = go.GetComponent<TweenHeight>()!;
        TemplateFields.Find(typeof(TweenHeight), "to")!.Set(height, 40);
        Assert.Equal(40, height.to);
    }

    [Fact]
    public void Width_and_height_tween_their_own_side_rounded_and_lay_the_table_out_again()
    {
        var table = new GameObject("table").AddComponent<UITable>();
        var go = new GameObject("cell");
        go.Transform.SetParent(table.Transform, false);
        var widget = go.AddComponent<UIWidget>();
        widget.SetDimensions(10, 20);
        _driver.Step(); // the table lays out once and rests
        int layouts = 0;
        // Hooked up after the first step, so the table's initial layout is not counted and a count
        // above zero must come from the width tween.
        table.onReposition = () => layouts++;

        var tw = TweenWidth.Begin(widget, 1f, 15);
        tw.updateTable = true;
        // Half of the way from the current width 10 to 15 is 12.5, stored as 12. The height has to
        // stay at 20.
        _driver.Step(2); // 12.5 rounds to even
        Assert.Equal((12, 20), (widget.width, widget.height));
        Assert.True(layouts > 0);

        var th = TweenHeight.Begin(widget, 0f, 7);
        // Begin takes the start from the widget's present height, which the width tween left
        // alone.
        Assert.Equal((20, 7), (th.from, th.to));
        Assert.Equal(7, widget.height);
        Assert.False(th.Enabled);

        var alpha = TweenAlpha.Begin(go, 0f, 0.25f);
        Assert.Equal(0.25f, widget.alpha);
        Assert.False(alpha.Enabled);
    }
}
