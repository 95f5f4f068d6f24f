/*
 * Steps a driver by a fixed 0.25 s and checks where moves stand after a known number of steps, so
 * distances follow from speed times elapsed time.
 */
using System.Numerics;
using Engine;

namespace Toolkit.Tests.Tweens;

[Collection("Engine")]
public class MoveTweenTests
{
    readonly FrameDriver _driver = new(0.25f);

    [Fact]
    public void AMoveWaitsItsDelayGoesAtItsSpeedAndCompletesOnce()
    {
        var go = new GameObject("m");
        int completed = 0, updates = 0;
        MoveTween.Begin(go, new MoveTweenArgs { Position = new Vector3(2, 0, 0), Speed = 2, Delay = 0.5f, OnUpdate = _ => updates++, OnComplete = () => completed++ });
        // Two steps use up the 0.5 s delay; the next two cover 0.5 s * 2 = 1 unit.
        _driver.Step(2);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        _driver.Step(2);
        Assert.Equal(1f, go.Transform.Position.X, 4);
        _driver.Step(4);
        Assert.Equal(new Vector3(2, 0, 0), go.Transform.Position);
        Assert.Equal(1, completed);
        Assert.Equal(5, updates);
    }

    [Fact]
    public void APathRunsThroughItsPointsAndAStoppedMoveNeverCompletes()
    {
        var go = new GameObject("p");
        bool passedMiddle = false, completed = false;
        var middle = new Vector3(5, 0, 3);
        MoveTween.Begin(go, new MoveTweenArgs
        {
            Path = [Vector3.Zero, middle, new Vector3(10, 0, 0)], Position = new Vector3(10, 0, 0), Speed = 2,
            OnUpdate = a => passedMiddle |= Vector3.Distance(go.Transform.Position, middle) < 0.3f,
            OnComplete = () => completed = true,
        });
        // Sixteen steps at speed 2 cover 8 units. The path is at least 11.66 long with its middle
        // roughly 5.83 along, so the stop falls between middle and end.
        _driver.Step(16);
        Assert.True(passedMiddle);
        MoveTween.Stop(go);
        _driver.Step(100);
        Assert.False(completed);
        Assert.NotEqual(new Vector3(10, 0, 0), go.Transform.Position);
    }
}
