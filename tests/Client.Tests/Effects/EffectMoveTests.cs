/*
 * Checks effects that fly from a start point to an end point, and the chained effects they set off
 * on the way or on arrival. A Flyer helper takes an instance, attaches a CEffectMove, fills in the
 * order's moveParam and plays it, which starts the flight. The tests then step frames and read the
 * move's isStart, topPos and paths, the object's position and the manager's lists. The move data
 * stays live during a flight: following a unit writes a new endPos into it.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests.Effects;

public class EffectMoveTests
{
    /// <summary>
    /// Stands in for the lookup of a followed unit. It knows uid 9 alone, and a test moves or kills
    /// the unit by changing the fields between frames.
    /// </summary>
    sealed class MovingUnit : IEffectTargets
    {
        public Vector3 Point;
        public bool Dead;
        public bool TryGetTarget(uint uid, int posType, out Vector3 point, out bool dead)
        {
            point = Point;
            dead = Dead;
            return uid == 9;
        }
    }

    /// <summary>
    /// Everything is set before createAndPlay, because that call begins the flight. The 100 s
    /// duration keeps the effect's own life from ending it before it arrives, and the force flags
    /// keep it clear of the show limit.
    /// </summary>
    static FXController Flyer(EffectsEnv env, EffectMoveData data, params EffectNum[] chained)
    {
        env.Effect("efx_fly", duration: 100f);
        env.Effect("efx_spark", duration: 100f);
        var fx = env.Manager.getEffect("efx_fly", null, true)!;
        var move = fx.GameObject.AddComponent<CEffectMove>();
        move.listEffect = chained;
        fx.m_efxMove = move;
        fx.efxOrder!.isForce = true;
        fx.efxOrder.moveParam = data;
        env.Manager.createAndPlay(fx);
        return fx;
    }

    [Fact]
    public void AStraightFlightStartsBesideItsStartPointAndArrivesThenRecycles()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        var data = new EffectMoveData { startPos = Vector3.Zero, endPos = new Vector3(0, 0, 10), speed = 10, direction = EffectMoveData.DirectionRight };
        var fx = Flyer(env, data);
        var move = fx.m_efxMove!;
        Assert.True(move.isStart);
        // The offset has length one (0.866² + 0.5² ≈ 1) and points 120 degrees from +Z towards +X.
        // The effect is placed there at once, not at startPos.
        Assert.Equal(0.866f, move.topPos.X, 3);
        Assert.Equal(-0.5f, move.topPos.Z, 3);
        Assert.Equal(move.topPos, fx.Transform.Position);
        // From the offset point the way is about 10.54 units, or 1.05 s at speed 10, so twelve
        // frames of 0.1 s are enough to arrive.
        env.Driver.Step(12);
        Assert.False(move.isStart);
        Assert.Equal(new Vector3(0, 0, 10), fx.Transform.Position);
        Assert.Same(fx, env.Manager.unUseList["efx_fly"][^1]);
    }

    /// <summary>
    /// The end lies along X, yet the middle point is 3 units along +Z from the start with no X
    /// part. The curve passes through start, middle and end in that order.
    /// </summary>
    [Fact]
    public void ACurveHasItsMiddlePointAlongTheForwardAxis()
    {
        using var env = new EffectsEnv();
        var fx = Flyer(env, new EffectMoveData { endPos = new Vector3(10, 0, 0), speed = 5, path = EffectMoveData.PathCurve });
        var move = fx.m_efxMove!;
        Assert.Equal(0f, move.topPos.X, 4);
        Assert.Equal(3f, move.topPos.Z, 4);
        Assert.Equal([Vector3.Zero, move.topPos, new Vector3(10, 0, 0)], move.paths);
    }

    /// <summary>
    /// The unit moves sideways by the given distance from the old end point. 0.4 is below the half
    /// unit and changes nothing, 0.6 retargets, and 0.6 with a dead unit leaves the flight on its
    /// old end.
    /// </summary>
    [Theory]
    [InlineData(0.4f, false, false)]
    [InlineData(0.6f, false, true)]
    [InlineData(0.6f, true, false)]
    public void AFollowedUnitRetargetsAStraightFlightOnlyBeyondHalfAUnitWhileAlive(float moved, bool dead, bool retargets)
    {
        using var env = new EffectsEnv(delta: 0.1f);
        var unit = new MovingUnit { Point = new Vector3(0, 0, 10) };
        ClientServices.Current.EffectTargets = unit;
        var data = new EffectMoveData { endPos = new Vector3(0, 0, 10), speed = 1, targetUid = 9 };
        var fx = Flyer(env, data);
        // One frame with the unit still at the end point lets the flight get under way before the
        // unit moves.
        env.Driver.Step();
        unit.Point = new Vector3(moved, 0, 10);
        unit.Dead = dead;
        env.Driver.Step();
        Assert.Equal(retargets ? new Vector3(moved, 0, 10) : new Vector3(0, 0, 10), data.endPos);
        var args = fx.GameObject.GetComponent<Toolkit.MoveTween>()!.Args!;
        // The running tween must agree with the move data in all three cases, or the effect would
        // fly to a place other than the recorded end.
        Assert.Equal(data.endPos, args.Position);
    }

    [Fact]
    public void ChainedEffectsStartAtTheirTimeAndOnArrivalEachFlight()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        var atTime = new EffectNum { skillName = "efx_spark", time = 0.25f };
        var atEnd = new EffectNum { skillName = "efx_spark", triggeredType = TriggeredType.OverTriggered };
        var fx = Flyer(env, new EffectMoveData { endPos = new Vector3(0, 0, 1), speed = 1 }, atTime, atEnd);
        var move = fx.m_efxMove!;
        move.DisableOnFinish = false;
        // Two frames give 0.2 s, short of the entry's 0.25 s; the third gives 0.3 s and starts it.
        env.Driver.Step(2);
        Assert.False(atTime.isTriggered);
        env.Driver.Step(1);
        Assert.True(atTime.isTriggered);
        Assert.Equal("efx_spark", move.efxOrder!.name);
        Assert.False(atEnd.isTriggered);
        // Twelve frames in all, 1.2 s, are more than one unit at speed 1 needs, so the entry that
        // waits for arrival starts now.
        env.Driver.Step(9);
        Assert.True(atEnd.isTriggered);
        Assert.True(fx.GameObject.ActiveSelf); // stays at the end point

        // a new flight re-arms the entries and runs its own clock
        move.PlayLine();
        Assert.False(atTime.isTriggered);
        // 0.2 s into the second flight the timed entry is still waiting. Had the clock run on from
        // the first flight's 1.2 s, it would have started already.
        env.Driver.Step(2);
        Assert.False(atTime.isTriggered);
    }
}

public class EffectMoveEndingTests
{
    /// <summary>
    /// Plays without force, unlike the helper of the class above, so the effect takes a slot and
    /// curShowCount can show that it was given back.
    /// </summary>
    static FXController Flyer(EffectsEnv env, EffectMoveData data, params EffectNum[] chained)
    {
        env.Effect("efx_fly", duration: 100f);
        env.Effect("efx_spark", duration: 100f);
        var fx = env.Manager.getEffect("efx_fly", null, false)!;
        var move = fx.GameObject.AddComponent<CEffectMove>();
        move.listEffect = chained;
        fx.m_efxMove = move;
        fx.efxOrder!.moveParam = data;
        env.Manager.createAndPlay(fx);
        return fx;
    }

    /// <summary>
    /// No frame is stepped: the flight arrives and the effect is recycled within createAndPlay,
    /// even though a curved path was asked for.
    /// </summary>
    [Fact]
    public void AFlightWithoutSpeedArrivesAndEndsAtOnce()
    {
        using var env = new EffectsEnv();
        var fx = Flyer(env, new EffectMoveData { endPos = new Vector3(0, 0, 5), speed = 0, path = EffectMoveData.PathCurve });
        Assert.False(fx.m_efxMove!.isStart);
        Assert.Equal(new Vector3(0, 0, 5), fx.Transform.Position);
        Assert.Same(fx, env.Manager.unUseList["efx_fly"][^1]);
        Assert.Equal(0, env.Manager.curShowCount);
    }

    /// <summary>
    /// One unit at speed 2 takes 0.5 s, so the entry set for 100 s cannot come due in flight;
    /// arrival starts it instead. An entry whose effect cannot be found stays untriggered and
    /// leaves a warning naming both effects.
    /// </summary>
    [Fact]
    public void AtTheEndWaitingTimedEntriesStartAndRefusedOnesAreReported()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        var late = new EffectNum { skillName = "efx_spark", time = 100f };
        var missing = new EffectNum { skillName = "efx_none", triggeredType = TriggeredType.OverTriggered };
        var fx = Flyer(env, new EffectMoveData { endPos = new Vector3(0, 0, 1), speed = 2 }, late, missing);
        env.Driver.Step(8);
        Assert.False(fx.m_efxMove!.isStart);
        Assert.True(late.isTriggered);
        Assert.Contains(env.Manager.useList, f => f.GameObject.Name == "efx_spark" && f.IsPlay);
        Assert.False(missing.isTriggered);
        Assert.True(env.Log.Has(LogType.Warning, "efx_none of efx_fly was refused at the end of the flight"));
    }
}

public class ChainedListCopyTests
{
    /// <summary>
    /// The chained list comes from the template's data component here, not from a helper. An entry
    /// records its own isTriggered, so with a shared entry the first arrival could use it up and
    /// the second flight would start no spark.
    /// </summary>
    [Fact]
    public void EveryPooledCopyOfAMovingEffectHasItsOwnChainedEntries()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        env.Loader.Templates["efx_bolt"] = () =>
        {
            var root = new GameObject("efx_bolt");
            var data = root.AddComponent<FXControllerData>();
            data.duration = 100f;
            data.listEffect = [new EffectNum { skillName = "efx_spark", triggeredType = TriggeredType.OverTriggered }];
            return root;
        };
        env.Effect("efx_spark");
        env.Manager.preLoadEfx("efx_bolt", 2, false);
        var a = env.Manager.getEffect("efx_bolt", null, true)!;
        var b = env.Manager.getEffect("efx_bolt", null, true)!;
        foreach (var fx in new[] { a, b })
        {
            fx.efxOrder!.isForce = true;
            fx.efxOrder.moveParam = new EffectMoveData { endPos = new Vector3(0, 0, 1), speed = 1 };
            env.Manager.createAndPlay(fx);
        }
        Assert.NotSame(a.m_efxMove!.listEffect![0], b.m_efxMove!.listEffect![0]);
        // 1.5 s is enough for both flights of one unit at speed 1, and each arrival must add its
        // own spark.
        env.Driver.Step(15);
        Assert.Equal(2, env.Manager.useList.Count(f => f.GameObject.Name == "efx_spark"));
    }
}
