/*
 * Checks three tweens of the UI toolkit and the button effect that drives one of them. The drop
 * and round tweens are sampled at a chosen factor, so no clock is involved. The sprite-size tween
 * and the button run through a frame driver with a fixed step, and each wait is a little longer
 * than the tween. Toolkit state is static, so it is reset before and after each test.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Widgets;

/// <summary>The drop, round and sprite-size tweens at exact factors and times, and the button
/// effect built on the sprite-size tween.</summary>
[Collection("Engine")]
public class SystemTweenTests : IDisposable
{
    readonly FrameDriver _driver;

    public SystemTweenTests()
    {
        // Must come before the driver and any widget, since state left by an earlier test would
        // otherwise carry over.
        ToolkitState.Reset();
        _driver = new FrameDriver(0.05f);
    }

    public void Dispose() => ToolkitState.Reset();

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.3f, 3f, 2f)]
    [InlineData(1f, 10f, 0f)]
    public void ADropRisesOnItsCurveAboveTheStraightLine(float factor, float x, float y)
    {
        var drop = TweenDrop.Begin(new GameObject("drop"), 1f, new Vector3(10, 0, 0));
        drop.Sample(factor, false);
        Assert.Equal(x, drop.value.X, 4);
        Assert.Equal(y, drop.value.Y, 4);
        // Moves the peak to factor 0.5 with height 4; halfway along the 10-unit line this gives
        // (5, 4, 0).
        drop.SetHeightCurve(0.5f, 4f);
        drop.Sample(0.5f, false);
        Assert.Equal(new Vector3(5, 4, 0), drop.tmp);
    }

    [Fact]
    public void ARoundTweenPutsItsNodeOnTheCircleAndKeepsZ()
    {
        var go = new GameObject("orbit");
        go.Transform.LocalPosition = new Vector3(0, 0, 3);
        var round = go.AddComponent<CTweenRound>();
        (round.radius, round.from, round.to) = (10f, 0f, 90f);
        // Halfway from 0 to 90 degrees is 45, and 10 x cos 45 = 10 x sin 45 = 7.071.
        round.Sample(0.5f, false);
        Assert.Equal(7.071f, go.Transform.LocalPosition.X, 3);
        Assert.Equal(7.071f, go.Transform.LocalPosition.Y, 3);
        Assert.Equal(3f, go.Transform.LocalPosition.Z);
        Assert.Equal(45f, round.angle, 3);
        var again = CTweenRound.Begin(go, 0f, 180f);   // from the current angle; no duration: at once
        Assert.Equal(45f, again.from, 3);
        // 10 x cos 180 = -10, so the radius set earlier still applies to the second tween.
        Assert.Equal(-10f, go.Transform.LocalPosition.X, 3);
        Assert.False(again.Enabled);
    }

    static UISprite Sprite(int w, int h)
    {
        var sprite = new GameObject("sprite").AddComponent<UISprite>();
        sprite.SetDimensions(w, h);
        return sprite;
    }

    [Fact]
    public void ASpriteTweenSizesBySmallRatiosOfItsBaseSizeTruncated()
    {
        var sprite = Sprite(100, 50);
        var child = new GameObject("badge").Transform;
        var tween = TweenScaleSprite.Begin(sprite.GameObject, 0.5f, new Vector2(1.1f, 1.1f));
        tween.includeChilds = [child];
        // Twelve steps of 0.05 s make 0.6 s, past the 0.5 s duration.
        for (int i = 0; i < 12; i++) _driver.Step();
        Assert.Equal((110, 55), (sprite.width, sprite.height));
        Assert.Equal(new Vector3(1.1f, 1.1f, 1f), child.LocalScale);
        // The ratio applies to the base width 100, not the current 110, which would have given
        // 110.
        TweenScaleSprite.Begin(sprite.GameObject, 0f, new Vector2(1.005f, 1f));
        Assert.Equal((100, 50), (sprite.width, sprite.height)); // 100.5 truncated
        Assert.False(tween.Enabled);
    }

    [Fact]
    public void TheButtonEffectGrowsOnHoverShrinksALittleOnPressAndSettlesOnRelease()
    {
        var sprite = Sprite(100, 100);
        var button = sprite.GameObject.AddComponent<CButtonScaleSprite>();
        _driver.Step();
        sprite.GameObject.SendMessage("OnHover", true);
        var tween = sprite.GameObject.GetComponent<TweenScaleSprite>()!;
        Assert.Equal((UITweener.Method.EaseInOut, 0.2f), (tween.method, tween.duration));
        // Five steps make 0.25 s, enough for the 0.2 s tween to end.
        for (int i = 0; i < 5; i++) _driver.Step();
        Assert.Equal(110, sprite.width);
        sprite.GameObject.SendMessage("OnPress", true);
        for (int i = 0; i < 5; i++) _driver.Step();
        Assert.Equal(104, sprite.width); // 1.05f x 100 is 104.99999, truncated
        sprite.GameObject.SendMessage("OnPress", false); // released elsewhere: not highlighted
        for (int i = 0; i < 5; i++) _driver.Step();
        Assert.Equal(100, sprite.width);
        // No frame runs between this hover and the disabling, so the tween it starts must be
        // stopped by the button itself.
        sprite.GameObject.SendMessage("OnHover", true);
        button.Enabled = false;                          // disabling puts the base size back
        Assert.Equal(100, sprite.width);
        Assert.False(tween.Enabled);
    }
}
