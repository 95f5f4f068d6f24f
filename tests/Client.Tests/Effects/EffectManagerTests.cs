/*
 * Checks how the effect manager hands out, plays, counts and recycles pooled effects under a limit
 * of ten counted ones. Each test builds its own EffectsEnv and registers effect templates in it.
 * Instances then come from env.Start, or from getEffect followed by changes to efxOrder and a call
 * to createAndPlay, which is the way to alter an instance before it plays. Frames advance through
 * env.Driver.Step. The results are read from state the manager shares between effects:
 * curShowCount for taken slots, useList for instances in use and unUseList for the pools by effect
 * name.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests.Effects;

public class EffectManagerTests
{
    /// <summary>
    /// The limit is checked twice, once when an instance is taken and again when it is played. A
    /// forced effect passes both checks and does not count, so the counter stays at 10 with eleven
    /// effects showing.
    /// </summary>
    [Fact]
    public void TheEleventhUnforcedEffectIsRefusedAndAForcedOneStillPlays()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_hit");
        // ToList matters: the query is lazy, and without it the assertion below would start the
        // effects while enumerating them, and any later enumeration would start ten more.
        var shown = Enumerable.Range(0, 10).Select(_ => env.Start("efx_hit")).ToList();
        Assert.All(shown, fx => Assert.True(fx!.IsPlay));
        Assert.Equal(10, env.Manager.curShowCount);

        Assert.Null(env.Manager.getEffect("efx_hit", null, false));
        var forced = env.Start("efx_hit", force: true);
        Assert.NotNull(forced);
        Assert.True(forced!.IsPlay);
        Assert.True(forced.GameObject.ActiveInHierarchy);
        Assert.Equal(10, env.Manager.curShowCount);

        // handed out before the limit filled, refused at the start: back to its pool, stopped
        env.Manager.curShowCount = 9;
        // With the counter lowered to 9 by hand the take succeeds; raising it to 10 before
        // createAndPlay then makes the start itself the refused step.
        var late = env.Manager.getEffect("efx_hit", null, false)!;
        env.Manager.curShowCount = 10;
        env.Manager.createAndPlay(late);
        Assert.False(late.GameObject.ActiveSelf);
        // Returned instances join the end of the pool list, so the newest one is at [^1].
        Assert.Same(late, env.Manager.unUseList["efx_hit"][^1]);
        Assert.Equal(10, env.Manager.curShowCount);
    }

    /// <summary>
    /// Each name selects an arm in the second switch of the test below. A name without an arm there
    /// ends nothing, so two slots stay taken and the count assertion fails.
    /// </summary>
    public static TheoryData<string> EndingPaths =>
    [
        "life over", "recycle", "recycle twice", "stop", "replay", "parent deactivated", "destroyed",
        "delayed start whose object died", "recycled while waiting", "looping recycled", "dont recycle", "free buffer",
    ];

    /// <summary>
    /// Runs one ending per case beside a second effect that keeps its slot. The count must
    /// therefore fall from 2 to exactly 1: a leaked slot leaves 2, and a slot given back twice
    /// leaves 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(EndingPaths))]
    public void EveryEndingGivesTheSlotBackOnce(string path)
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a", duration: 1f);
        env.Effect("efx_loop", loop: true);
        env.Effect("efx_keep", dontRecycle: true);
        env.Effect("efx_long", duration: 100f);
        var parent = new GameObject("unit");
        var other = env.Start("efx_long")!; // a second slot that must stay taken
        FXController fx = path switch
        {
            "looping recycled" => env.Start("efx_loop")!,
            "dont recycle" => env.Start("efx_keep")!,
            "delayed start whose object died" or "recycled while waiting" => env.Start("efx_a", fill: o => o.delay = 0.5f)!,
            _ => env.Start("efx_a")!,
        };
        // This holds for the delayed cases as well: a waiting effect takes its slot when it is
        // ordered, not when it appears.
        Assert.Equal(2, env.Manager.curShowCount);
        // The effect has to hang under the parent before the switch runs, or deactivating the
        // parent would not reach it.
        if (path == "parent deactivated") fx.Transform.SetParent(parent.Transform, false);

        switch (path)
        {
            // Nothing recycles the effect here; the eleven frames have to outlast its 1 s
            // duration.
            case "life over": env.Driver.Step(11); break;
            case "recycle": fx.Recycle(true); break;
            case "recycle twice": fx.Recycle(true); fx.Recycle(true); break;
            case "stop": fx.stop(); fx.Recycle(true); break;
            // No Recycle follows, so stop alone has to free the slot after a replay. This path is
            // left out of the pool check at the end.
            case "replay": fx.rePlay(); fx.stop(); break;
            case "parent deactivated": parent.SetActive(false); fx.Recycle(true); break;
            // Destroying the object has to free the slot without any call to the manager.
            case "destroyed": EngineObject.DestroyImmediate(fx.GameObject); break;
            // The object dies during its 0.5 s wait, and the steps run past the moment when it
            // would have started.
            case "delayed start whose object died": EngineObject.DestroyImmediate(fx.GameObject); env.Driver.Step(6); break;
            // Stepping past the delay shows that the recycled order is no longer pending: the
            // object must stay inactive.
            case "recycled while waiting": fx.Recycle(true); env.Driver.Step(6); Assert.False(fx.GameObject.ActiveSelf); break;
            // A looping effect reports IsPlay as false while it holds a slot, so IsPlay cannot
            // tell whether a slot is taken.
            case "looping recycled": Assert.False(fx.IsPlay); fx.Recycle(true); break;
            case "dont recycle": fx.Recycle(true); fx.Recycle(true); break;
            // Both effects are recycled after the buffer is freed. The expected count is 0, so
            // these late calls may not push it below zero.
            case "free buffer": env.Manager.freeEfxBuffer(); fx.Recycle(true); other.Recycle(true); break;
        }

        Assert.Equal(path == "free buffer" ? 0 : 1, env.Manager.curShowCount);
        // Counting by reference shows that this very instance is in the pool once, which a double
        // recycle could break. The pool's key is the object's name, equal to the effect's name.
        if (path is "recycle" or "recycle twice" or "stop" or "looping recycled")
            Assert.Equal(1, env.Manager.unUseList[fx.GameObject.Name].Count(f => ReferenceEquals(f, fx)));
    }

    /// <summary>
    /// Fifty frames do not end a looping effect, so ten of them keep the limit filled and an
    /// unforced take still gets null.
    /// </summary>
    [Fact]
    public void ALoopingInstanceKeepsItsSlotWhileItShows()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_loop", loop: true);
        for (int i = 0; i < 10; i++) env.Start("efx_loop");
        env.Driver.Step(50);
        Assert.Equal(10, env.Manager.curShowCount);
        Assert.Null(env.Manager.getEffect("efx_loop", null, false));
    }

    /// <summary>
    /// The second call goes straight to the manager with an instance that is already pooled. The
    /// pool must not list it twice, since two later takes would then share one object.
    /// </summary>
    [Fact]
    public void RecyclingAnInstanceAlreadyPooledIsALoggedNoOp()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a");
        var fx = env.Start("efx_a")!;
        fx.Recycle(true);
        env.Manager.Recycle(fx, true);
        Assert.Equal(1, env.Pooled("efx_a"));
        Assert.True(env.Log.HasError("already in its pool"));
    }

    /// <summary>
    /// Three instances return in the order a, b, c, so the next take gives a and leaves b and c at
    /// the head of the pool.
    /// </summary>
    [Fact]
    public void PoolsAreFirstInFirstOutAndDropDeadEntries()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a");
        var a = env.Start("efx_a")!;
        var b = env.Start("efx_a")!;
        var c = env.Start("efx_a")!;
        a.Recycle(true); b.Recycle(true); c.Recycle(true);
        Assert.Same(a, env.Manager.getEffect("efx_a", null, false));

        EngineObject.DestroyImmediate(b.GameObject);
        EngineObject.DestroyImmediate(c.GameObject);
        // Read after a was taken, so the difference below counts just the load caused by the next
        // take.
        int loads = env.Loader.Loads.Count;
        var fresh = env.Manager.getEffect("efx_a", null, false)!;
        Assert.NotSame(b, fresh);
        // Both dead entries are dropped in a single take, which then loads one new instance and
        // leaves the pool empty.
        Assert.Equal(loads + 1, env.Loader.Loads.Count);
        Assert.Equal(0, env.Pooled("efx_a"));
    }

    /// <summary>
    /// The values of an order reach the instance when it plays. A zero scale is played as scale
    /// one, the order's duration replaces the template's, and the layer is set on the child object
    /// as well as the root.
    /// </summary>
    [Fact]
    public void AnOrderPlaysItsPoseScaleAndLayer()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a");
        var fx = env.Start("efx_a", fill: o =>
        {
            o.scale = Vector3.Zero;
            o.pos = new Vector3(1, 2, 3);
            o.Euler = new Vector3(0, 90, 0);
            o.layer = "avatarUI";
            o.duration = 5;
        })!;
        Assert.Equal(Vector3.One, fx.Transform.LocalScale);
        Assert.Equal(new Vector3(1, 2, 3), fx.Transform.LocalPosition);
        Assert.Equal(LayerMask.NameToLayer("avatarUI"), fx.GameObject.Layer);
        Assert.Equal(LayerMask.NameToLayer("avatarUI"), fx.Transform.GetChild(0).GameObject.Layer);
        Assert.Equal(ParticleSystemScalingMode.Hierarchy, fx.m_particles![0].ScalingMode);
        Assert.Equal(1f, fx.m_preScaleFactor);
        Assert.Equal(5f, fx.duration);
        Assert.True(fx.m_particles[0].IsPlaying);
    }

    /// <summary>
    /// Follows one delayed effect through waiting, starting and ending, with 0.1 s frames, a 0.5 s
    /// delay and a 0.3 s life.
    /// </summary>
    [Fact]
    public void ADelayedStartWaitsItsTimeCallsNoEndCallbackAndFliesOnlyWithAnEndPoint()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        env.Effect("efx_a", duration: 0.3f);
        int called = 0;
        // Taken with getEffect instead of Start, because the move component and the order's fields
        // must be in place before createAndPlay.
        var fx = env.Manager.getEffect("efx_a", null, false)!;
        fx.GameObject.AddComponent<CEffectMove>();
        fx.m_efxMove = fx.GameObject.GetComponent<CEffectMove>();
        var order = fx.efxOrder!;
        order.delay = 0.5f;
        order.callback = _ => called++;
        order.moveParam = new EffectMoveData { startPos = new Vector3(5, 0, 5) };
        env.Manager.createAndPlay(fx);
        Assert.Equal(1, env.Manager.curShowCount);

        // Four frames make 0.4 s, still short of the delay; the fifth reaches 0.5 s and starts the
        // effect.
        env.Driver.Step(4);
        Assert.False(fx.GameObject.ActiveSelf);
        env.Driver.Step(1);
        Assert.True(fx.GameObject.ActiveSelf);
        Assert.True(fx.IsPlay);
        Assert.Empty(env.Manager.lstOrder);
        Assert.False(fx.m_efxMove!.isStart); // no end point: no flight
        // The start of a delayed order clears its callback, which is why the count of calls is
        // still zero after the effect has ended.
        Assert.Null(order.callback);

        env.Driver.Step(5);
        Assert.Equal(0, called);
        Assert.False(fx.GameObject.ActiveSelf);
        Assert.Equal(0, env.Manager.curShowCount);
    }

    [Fact]
    public void LifeEndsInTheFirstFrameBeyondTheDurationAndCallsBackBeforeTheReset()
    {
        // Quarter seconds add up exactly in floating point, so four frames give precisely 1.0 s
        // and the boundary is tested without rounding error.
        using var env = new EffectsEnv(delta: 0.25f);
        env.Effect("efx_a", duration: 1f);
        object? seen = null;
        int frameOfCall = -1;
        var fx = env.Start("efx_a", fill: o => { o.param = "arg"; o.callback = p => { seen = p; frameOfCall = Time.FrameCount; }; })!;
        int start = Time.FrameCount;
        env.Driver.Step(4); // 1.0 s: not yet (strictly more)
        Assert.Null(seen);
        Assert.True(fx.IsPlay);
        env.Driver.Step(1);
        // The callback received "arg", yet the order's param is null afterwards: the order is
        // reset after the callback has run. Resetting first would hand null to the caller.
        Assert.Equal("arg", seen);
        Assert.Equal(start + 5, frameOfCall);
        Assert.Null(fx.efxOrder!.param);
        Assert.Same(fx, env.Manager.unUseList["efx_a"][^1]);
        Assert.Same(env.Assets.Cache.Transform, fx.Transform.Parent);
    }

    /// <summary>
    /// Covers the counts first, then two asynchronous preloads that are pending together. A request
    /// for 0 still pools one instance, and "efx_default" gets no pool.
    /// </summary>
    [Fact]
    public void PreloadsFillThePoolAndOverlappingOnesEachAnswerTheirOwnCallback()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a");
        env.Effect("efx_b");
        env.Manager.preLoadEfx("efx_a", 3, false);
        var pool = env.Manager.unUseList["efx_a"];
        Assert.Equal(3, pool.Count);
        Assert.All(pool, fx => { Assert.Equal("efx_a", fx.GameObject.Name); Assert.False(fx.GameObject.ActiveSelf); });
        env.Manager.preLoadEfx("efx_b", 0, false);
        Assert.Equal(1, env.Pooled("efx_b"));
        env.Manager.preLoadEfx("efx_default", 2, false);
        Assert.False(env.Manager.unUseList.ContainsKey("efx_default"));

        var answers = new List<(string, int)>();
        // Holding the loader keeps both requests open while the current Effects service is
        // replaced, so neither answer may depend on that service staying the same.
        env.Loader.Hold = true;
        new EffectPools().PreLoadEfxASync("efx_b", 2, n => answers.Add(("b", n)), false);
        new EffectPools().PreLoadEfxASync("efx_missing", 4, n => answers.Add(("missing", n)), false);
        ClientServices.Current.Effects = new EffectPools();
        env.Loader.Release();
        Assert.Equal([("b", 2), ("missing", 0)], answers);
        // One instance from the request for 0 plus two from the asynchronous one. The missing
        // effect answers with 0 although 4 were asked for.
        Assert.Equal(3, env.Pooled("efx_b"));
        Assert.True(env.Log.HasError("efx no find:efx_missing"));
    }

    /// <summary>
    /// The callback runs in both cases, and a caller must expect null as its first argument. The
    /// list stores "nothing" for that null, so an answer without an instance differs from no
    /// answer.
    /// </summary>
    [Fact]
    public void AnAsynchronousTakeThatFindsNothingAnswersWithNoInstance()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a");
        var got = new List<object?>();
        env.Manager.getEffectAsyn("efx_a", null, false, (e, p1, p2, p3) => got.Add(e), null, null, 0);
        env.Manager.getEffectAsyn("efx_none", null, false, (e, p1, p2, p3) => got.Add(e ?? "nothing"), null, null, 0);
        Assert.IsType<FXController>(got[0]);
        Assert.True(((FXController)got[0]!).isAsynTexture);
        Assert.Equal("nothing", got[1]);
        Assert.True(env.Log.HasError("efx no find:efx_none"));
    }

    [Fact]
    public void KeyedLookupsAndClearing()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a");
        env.Effect("efx_keep", dontRecycle: true);
        // Both effects carry the key "k"; the lookup returns the one started first, and an empty
        // key finds nothing.
        var first = env.Start("efx_a", fill: o => o.key = "k")!;
        var second = env.Start("efx_a", fill: o => o.key = "k")!;
        var keep = env.Start("efx_keep")!;
        Assert.Same(first, env.Manager.getEfxByKey("k"));
        Assert.Null(env.Manager.getEfxByKey(""));
        env.Manager.AddToFastDic("x", first);
        // Adding under a name already present does not replace the entry, so "x" still leads to
        // the first effect.
        env.Manager.AddToFastDic("x", second);
        Assert.Same(first.GameObject, env.Manager.getGoEfxByFastDic("x"));
        env.Manager.RemoveFromFastDic("x");
        Assert.Null(env.Manager.getGoEfxByFastDic("x"));

        env.Manager.clearAllEfxBuff();
        Assert.Empty(env.Manager.useList);
        Assert.Empty(env.Manager.unUseList);
        Assert.Equal(0, env.Manager.curShowCount);
        // The lists are empty at once, but the objects are checked after a frame. The variables
        // still hold references, so "== null" is true here through the engine's own equality for
        // destroyed objects. The effect marked dontRecycle survives the clearing.
        env.Driver.Step();
        Assert.True(first == null && second == null);
        Assert.False(keep == null);
    }

    [Fact]
    public void TheWorldRecyclesTheEffectsUnderAUnitThroughTheComposedServices()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_buff");
        env.Effect("efx_part", removeParent: false);
        var unit = new GameObject("unit");
        var buff = env.Manager.getEffect("efx_buff", unit.Transform, false)!;
        var part = env.Manager.getEffect("efx_part", unit.Transform, false)!;
        env.Manager.createAndPlay(buff);
        env.Manager.createAndPlay(part);
        // The effects service comes from the real composition, while loading and caching stay with
        // the test environment, whose cache transform is compared below.
        ClientServices.Current.Effects = ClientComposition.Compose().Effects;
        ClientServices.Current.Assets = env.Loader;
        ClientServices.Current.EffectAssets = env.Assets;

        new WorldAssetsBridge().RecycleEffects(unit, onlyDetachable: true);
        Assert.Same(env.Assets.Cache.Transform, buff.Transform.Parent);
        Assert.Same(unit.Transform, part.Transform.Parent);
        // The first pass took just the effect that may leave its parent; this one takes the other
        // too. The first effect is no longer under the unit, so it is not pooled again.
        new WorldAssetsBridge().RecycleEffects(unit, onlyDetachable: false);
        Assert.Equal((1, 1, 0), (env.Pooled("efx_buff"), env.Pooled("efx_part"), env.Manager.curShowCount));
    }
}
