/*
 * Exercises CBattleManager: damage calls queued for the scripts, delayed floating texts, the drift
 * of those texts, number parsing and the tables that Lua hands over. Manager prepares most tests:
 * it registers the view, steps one frame so that the view loads, then replaces the curves and the
 * random source. followBlood is only there after that step, so Manager has to run before any text
 * is requested. The tests then queue work, step the frame driver by a fixed frame time and read
 * the manager's own lists and the recorded script calls.
 */
using System.Globalization;
using System.Numerics;
using Client.Tests.UI.Hud;
using Engine;
using Scripting;
using Toolkit;

namespace Client.Tests.World;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because they share
/// static state such as Time.FrameCount and the manager's instance.
/// </summary>
[Collection("Engine")]
public sealed class BattleManagerTests
{
    /// <summary>
    /// Registered as a factory, so it runs when the view is requested. The label has to be a child
    /// of the view and carry the template's name.
    /// </summary>
    static GameObject View()
    {
        var view = new GameObject(CBattleManager.ViewName);
        view.AddComponent<CFollowBlood>();
        var label = new GameObject(CBattleManager.TemplateName);
        label.AddComponent<UILabel>();
        label.Transform.SetParent(view.Transform, false);
        return view;
    }

    /// <summary>The manager on the world camera with its view loaded and flat 1-second curves.</summary>
    static CBattleManager Manager(HudTestEnv env)
    {
        // The source must be in place before the step below, because that frame requests the view
        // by this name.
        env.World.Assets.Sources[CBattleManager.ViewName] = View;
        var bm = CBattleManager.getInstance()!;
        env.Driver.Step(1); // starts: the view loads
        Assert.True(bm.IsReadyFollowBlood());
        Assert.Equal(CBattleManager.PreparedTexts, bm.m_freeParamQueue.Count);
        Assert.Same(env.UiGame.Transform, bm.followContent!.Transform.Parent);
        var flat = AnimationCurve.Linear(0, 1, 1, 1);
        bm.followBlood!.InitCurve(flat, flat, flat, flat, flat, flat);
        // A fixed seed makes the drawn text offsets the same on every run.
        bm.followBlood.random = new Random(3);
        return bm;
    }

    [Fact]
    public void Damage_calls_queued_together_are_spread_half_a_second_apart()
    {
        // 0.125 is exact in binary, so waits of 0.5 and 1 count down to exactly 0 and the expected
        // frames do not depend on rounding.
        using var env = new HudTestEnv(0.125f);
        var bm = Manager(env);
        var frames = new List<(int Frame, object? Result)>();
        int start = Time.FrameCount;
        bm.SetDamageList("a", 0f);
        bm.SetDamageList("b", 0f);
        bm.SetDamageList("c", 0f);
        Assert.Equal([0f, 0.5f, 1f], bm.m_usingDamageList.Select(d => d.time_));
        bm.SetDamageList("d", 0.2f); // three pending before it: 1.5 + 0.2
        Assert.Equal(1.7f, bm.m_usingDamageList[^1].time_, 5);
        // Twenty frames make 2.5 s, longer than the longest wait. "b" waits 0.5 s, which is 4
        // frames, and goes out in the 5th; "d" needs 14 frames to use up 1.7 s and goes out in the
        // 15th.
        for (int i = 0; i < 20; i++)
        {
            // The calls are only appended to, so skipping the earlier count leaves those made in
            // this frame.
            int before = env.World.Scripts.Calls.Count;
            env.Driver.Step(1);
            foreach (var c in env.World.Scripts.Calls.Skip(before)) frames.Add((Time.FrameCount - start, c.Args[0]));
        }
        Assert.All(env.World.Scripts.Calls, c => Assert.Equal("battle_aoi.Damage", c.Name));
        // 0.125 s a frame: sent in the first pass after the wait reached 0
        Assert.Equal([(1, (object?)"a"), (5, "b"), (9, "c"), (15, "d")], frames);
        env.Driver.Step(2);
        Assert.False(bm.Enabled); // nothing pending: off until the next request
        // All four sent entries are back in the free list, ready for reuse.
        Assert.Equal(4, bm.m_freeDamageList.Count);
    }

    [Fact]
    public void Delayed_texts_count_down_while_damage_calls_are_pending_and_clearing_drops_both()
    {
        using var env = new HudTestEnv(0.125f);
        var bm = Manager(env);
        env.Me(10f, 10f);
        env.Unit(2, 10f, 14f);
        // The six calls fall due at 0, 0.5, 1, 1.5, 2 and 2.5 s, so some are still pending when
        // the text's 0.5 s runs out.
        for (int i = 0; i < 6; i++) bm.SetDamageList(i, 0f); // 2.5 s of damage calls
        bm.onFollowBlood(1, 2, false, 0, 0f, 0f, "font_a", 20, "-5", 0.5f, 1f);
        bm.onFollowBlood(1, 2, false, 0, 0f, 0f, "font_a", 20, "-1", 0f, 1f); // no delay: at once
        Assert.Single(bm.followBlood!.mUsingList);
        Assert.Equal(1, bm.m_paramCount);
        env.Driver.Step(5); // 0.625 s: due during the damage calls, and shown then
        Assert.Equal(0, bm.m_paramCount);
        // A text whose delay is over may be on show or waiting for its turn, so both lists are
        // searched.
        Assert.Contains(bm.followBlood.mUsingList.Concat(bm.followBlood.mWaitList), e => e.label.text == "-5");

        // Leaves one text still counting down, so the clear has to drop a pending text as well as
        // the shown ones and the damage calls.
        bm.onFollowBlood(1, 2, false, 0, 0f, 0f, "font_a", 20, "-9", 1f, 1f);
        bm.ClearFollowBlood();
        Assert.Equal((0, 0, 0), (bm.m_paramCount, bm.m_damageCount, bm.m_usingDamageList.Count));
        Assert.Empty(bm.followBlood.mUsingList);
        int calls = env.World.Scripts.Calls.Count;
        // 2.5 s is enough for anything that survived the clear to come due: the last damage call
        // as well as the 1 s text.
        env.Driver.Step(20);
        Assert.Equal(calls, env.World.Scripts.Calls.Count); // no damage call after the clear
        Assert.Empty(bm.followBlood.mUsingList);

        // a text requested afterwards waits exactly its own delay
        bm.onFollowBlood(1, 2, false, 0, 0f, 0f, "font_a", 20, "-7", 0.25f, 1f);
        // Two frames use up the 0.25 s exactly, and the text appears in the pass after that, as
        // the damage calls do.
        env.Driver.Step(2);
        Assert.Empty(bm.followBlood.mUsingList);
        env.Driver.Step(1);
        Assert.Equal("-7", Assert.Single(bm.followBlood.mUsingList).label.text);
        bm.onFollowBlood(1, 99, false, 0, 0f, 0f, "font_a", 20, "-7", 0f, 1f); // unregistered target
        Assert.Equal(0, bm.m_paramCount);
    }

    /// <summary>
    /// The rows give the target's offset from the attacker on the ground and the range allowed for
    /// offsetX. A target up the screen draws from 58 to 98; one down or to the left draws from the
    /// mirrored range, -98 to -58.
    /// </summary>
    [Theory]
    [InlineData(0f, 4f, 58f, 98f)]     // straight up the screen
    [InlineData(0f, -4f, -98f, -58f)]  // straight down: the reversed negative range
    [InlineData(-4f, 0f, -98f, -58f)]  // to the left
    [InlineData(0f, 0f, 58f, 98f)]     // the same spot counts as forward
    public void Texts_drift_away_from_the_attacker_on_the_screen(float dx, float dz, float lo, float hi)
    {
        using var env = new HudTestEnv();
        var bm = Manager(env);
        env.Main.Transform.Position = new Vector3(10f, 30f, 10f);
        env.Main.Transform.EulerAngles = new Vector3(90f, 0f, 0f); // straight down: +z is up the screen
        env.Me(10f, 10f);
        env.Unit(2, 10f + dx, 10f + dz);
        // The offsets are random, so thirty draws are checked against the range instead of one
        // against a value.
        for (int i = 0; i < 30; i++)
        {
            bm.onFollowBlood(1, 2, false, 0, 0f, 0f, "font_a", 20, "n", 0f, 1f);
            // Clearing moves the text to the unused list of its font, where its offsets can still
            // be read as the last entry.
            bm.followBlood!.ClearList();
            var e = bm.followBlood.mUnused["font_a"][^1];
            Assert.InRange(e.offsetX, lo, hi);
            Assert.InRange(e.offsetY, 63f, 111f);
        }
        // With the own unit as both source and target the offsets are fixed, not drawn.
        bm.onFollowBlood(1, 1, true, 0, 0f, 0f, "font_a", 20, "me", 0f, 1f);
        var own = bm.followBlood!.mUsingList[^1];
        Assert.Equal((1f, 40f), (own.offsetX, own.offsetY));
    }

    [Theory]
    [InlineData("1e-05", 1e-05f)]
    [InlineData("-2.5", -2.5f)]
    [InlineData("inf", float.PositiveInfinity)]
    [InlineData("-inf", float.NegativeInfinity)]
    [InlineData("nan", float.NaN)]
    [InlineData("-nan", float.NaN)]
    public void Script_numbers_parse_in_the_invariant_culture(string text, float expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // The culture outlives the test on this thread, so it is put back even when an assertion
        // throws.
        try
        {
            // a culture with a decimal comma and its own words for the infinities
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.PositiveInfinitySymbol = "+unendlich";
            comma.NumberFormat.NaNSymbol = "keine";
            CultureInfo.CurrentCulture = comma;
            // Assert.Equal treats NaN as equal to NaN, so the two NaN rows can be compared like
            // the others.
            Assert.Equal(expected, CBattleManager.ParseNumber(text));
            // A boxed double is accepted as well as text.
            Assert.Equal(0.5f, CBattleManager.ParseNumber(0.5d));
            Assert.Throws<ArgumentException>(() => CBattleManager.ParseNumber("2,5x"));
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    [Fact]
    public void Scripts_hand_curves_and_pause_points_as_tables()
    {
        using var env = new HudTestEnv();
        var bm = Manager(env);
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        rt.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(rt);
        // 1 / 0 is infinity in Lua, and the second key has four items where the others have two.
        // The pcall passes a pause list whose item is a number, not a pair, so ok comes back
        // false.
        var r = rt.DoString("""
            local bm = CBattleManager.getInstance()
            local c = { { 0, 1e-05 }, { 0.5, 1 / 0, 0, 0 }, { 1.25, 2 } }
            bm:initAnimationCurve(c, c, c, c, c, c)
            bm:initPauseList({ { 0.3, 0.2 } })
            local ok = pcall(function() bm:initPauseList({ 5 }) end)
            return ok
            """);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Equal([false], r);
        var curve = bm.followBlood!.curveOffsetList[1].ac;
        Assert.Equal(3, curve.Length);
        Assert.Equal(1e-05f, curve[0].value);
        Assert.Equal(float.PositiveInfinity, curve[1].value);
        // The end time comes from the last key of the curve, here 1.25.
        Assert.Equal(1.25f, bm.followBlood.curveScaleEndList[0].end);
        // The failed second call left the list from the first one in place.
        Assert.Equal([new Vector2(0.3f, 0.2f)], bm.followBlood.pauseList);
    }
}
