/*
 * Checks the life of floating battle numbers: admission, waiting, movement along curves, pauses
 * and return to a pool kept per font. Make builds the component with a template label, Param
 * describes one number, and Add starts it in mUsingList or queues it in mWaitList. A driver step
 * advances the running numbers by the environment's delta and starts one waiting number; finished
 * ones go to mUnused under their font name. The tests read these lists directly, so they depend on
 * the order in which entries are added and taken.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Hud;

[Collection("Engine")]
public sealed class FollowBloodTests
{
    /// <summary>A floating-number component under the game container with its template label.</summary>
    static CFollowBlood Make(HudTestEnv env, bool curves = true, float end = 1f)
    {
        var view = new GameObject("ui_float_battle");
        view.Transform.SetParent(env.UiGame.Transform, false);
        var template = new GameObject("ui_blood");
        template.Transform.SetParent(view.Transform, false);
        template.AddComponent<UILabel>();
        var fb = view.AddComponent<CFollowBlood>();
        fb.followContainer = view.Transform;
        fb.mFollowClone = template;
        fb.random = new Random(7);
        if (curves)
        {
            // Curves held at 1 keep offset, alpha and scale constant, so just the duration end
            // matters to the tests that use them. With curves false the caller must run InitCurve
            // itself, since Add refuses numbers until then.
            var flat = AnimationCurve.Linear(0f, 1f, end, 1f);
            fb.InitCurve(flat, flat, flat, flat, flat, flat);
        }
        return fb;
    }

    /// <summary>
    /// Equal minimum and maximum offsets leave the random draw a single outcome, 10 across and 30
    /// up, so positions can be computed exactly.
    /// </summary>
    static CFollowBlood.AddParam Param(string text, string font = "font_a", bool self = false) => new()
    {
        text = text, fontName = font, fontSize = 20, speed = 1f, isSelf = self, startPos = new Vector3(10f, 1f, 12f),
        offsetXmin = 10f, offsetXmax = 10f, offsetYmin = 30f, offsetYmax = 30f,
    };

    [Fact]
    public void Numbers_rise_fade_and_scale_along_the_curves_and_end_after_the_latest_curve()
    {
        using var env = new HudTestEnv(0.1f);
        var fb = Make(env, curves: false);
        // offset rises 0 -> 1 over 1 s, alpha falls 1 -> 0 over 0.8 s, scale goes 1 -> -1 over 1.2 s
        fb.InitCurve(AnimationCurve.Linear(0, 0, 1f, 1), AnimationCurve.Linear(0, 0, 1f, 1),
            AnimationCurve.Linear(0, 1, 0.8f, 0), AnimationCurve.Linear(0, 1, 0.8f, 0),
            AnimationCurve.Linear(0, 1, 1.2f, -1), AnimationCurve.Linear(0, 1, 1.2f, -1));
        Assert.Equal(["自己", "目标"], fb.curveOffsetList.Select(c => c.name));
        // The end recorded here is that of the offset curves, 1 s; the number itself lives until
        // the scale curve ends at 1.2 s.
        Assert.Equal([1f, 1f], fb.curveOffsetEndList.Select(e => e.end));
        fb.Add(Param("-120"));
        var e = Assert.Single(fb.mUsingList);
        Assert.Equal("-120", e.label.text);
        var basePoint = env.InterfacePoint(new Vector3(10f, 1f, 12f), e.transform.Parent!);
        Assert.Equal(new Vector3(basePoint.X, basePoint.Y, 0f), e.targetPos);
        Assert.Equal(new Vector3(0.001f), e.transform.LocalScale);

        // At 0.5 s alpha is 1 - 0.5 / 0.8 = 0.375, scale is 1 - 2 x 0.5 / 1.2 = 1/6, and the
        // offset curve stands at 0.5, which gives half of the 10 and 30.
        env.Driver.Step(5); // 0.5 s
        Assert.Equal(0.5f, e.time, 3);
        Assert.Equal(0.375f, e.label.alpha, 2);
        Assert.Equal(1f / 6f, e.transform.LocalScale.X, 2);
        Assert.Equal(e.targetPos.X + 10f * 0.5f, e.transform.LocalPosition.X, 2); // a straight drift
        Assert.Equal(e.targetPos.Y + 30f * 0.5f, e.transform.LocalPosition.Y, 2);

        env.Driver.Step(6); // 1.1 s: scale below 0 shows at 0.001, never mirrored
        Assert.Equal(0.001f, e.transform.LocalScale.X, 5);
        Assert.Single(fb.mUsingList);
        env.Driver.Step(2); // past 1.2 s: back to the idle list of its font, hidden
        Assert.Empty(fb.mUsingList);
        Assert.Same(e, Assert.Single(fb.mUnused["font_a"]));
        Assert.Equal("", e.label.text);
        Assert.Equal(0f, e.label.alpha);
        env.Driver.Step(1);
        Assert.False(fb.Enabled); // nothing to do: the step switches itself off
    }

    [Fact]
    public void Numbers_are_pooled_per_font_each_font_with_one_panel()
    {
        using var env = new HudTestEnv();
        var fb = Make(env, end: 0.25f);
        fb.Add(Param("1", "font_a"));
        fb.Add(Param("2", "font_b"));
        fb.Add(Param("3", "font_a"));
        // One waiting number starts per frame, so the third starts in the second step; ten steps
        // of 0.1 s leave ample time for a life of 0.25 s.
        env.Driver.Step(10);
        Assert.Empty(fb.mUsingList);
        Assert.Equal(2, fb.mUnused["font_a"].Count);
        Assert.Single(fb.mUnused["font_b"]);
        var panelA = fb.mFontContainer["font_a"];
        Assert.Equal(("font_a", 21, LayerMask.NameToLayer("Back2d")), (panelA.Name, panelA.GameObject.GetComponent<UIPanel>()!.depth, panelA.GameObject.Layer));
        Assert.Same(fb.Transform, panelA.Parent);
        Assert.All(fb.mUnused["font_a"], e => Assert.Same(panelA, e.transform.Parent));
        Assert.Equal([0, 2], fb.mUnused["font_a"].Select(e => e.label.depth).Order());

        // last in, first out; no new copy once the pool is warm
        var last = fb.mUnused["font_a"][^1];
        int copies = panelA.ChildCount;
        fb.Add(Param("4", "font_a"));
        Assert.Same(last, fb.mUsingList[0]);
        Assert.Equal(copies, panelA.ChildCount);
        // ClearList hands the running number back to its pool, so the next Add draws the same
        // entry again.
        fb.ClearList();
        fb.Add(Param("5", "font_a"));
        Assert.Same(last, fb.mUsingList[0]);
    }

    [Fact]
    public void A_font_arrives_by_name_for_later_numbers_and_is_kept_alive()
    {
        using var env = new HudTestEnv();
        var fb = Make(env);
        var font = new BitmapFont("font_a", new BitmapFontInfo { Size = 20, LineHeight = 24, Base = 18, Texture = new Texture2D(8, 8) });
        // With Hold set the loader queues its deliveries until Release, which lets a number be
        // added while its font is still on the way.
        env.Assets.Hold = true;
        env.Assets.Sources["font_a"] = () => font;
        fb.LoadFont("font_a");
        fb.Add(Param("early"));
        Assert.Null(fb.mUsingList[0].label.font); // still loading: no font
        env.Assets.Release();
        Assert.Same(font, fb.getFont("font_a"));
        Assert.Same(font, env.Assets.Kept["font_a"]);
        // The first number is still running, so this one waits. Its label is prepared at Add and
        // carries the font before the number starts.
        fb.Add(Param("later"));
        Assert.Same(font, fb.mWaitList[0].label.font);
        Assert.Null(fb.getFont("never"));
    }

    [Fact]
    public void Admission_refuses_before_the_curves_and_beyond_the_limit_and_says_so()
    {
        using var env = new HudTestEnv();
        var bare = Make(env, curves: false);
        bare.Add(Param("x"));
        Assert.Empty(bare.mUsingList);
        Assert.True(env.Log.HasError(CFollowBlood.NoCurvesMessage));

        var fb = Make(env);
        // Of the 42 numbers one starts at once, 21 wait and 20 are refused.
        for (int i = 0; i < 42; i++) fb.Add(Param("n" + i));
        Assert.Equal((1, 21), (fb.mUsingList.Count, fb.mWaitList.Count)); // 21 waiting: the rest dropped
        Assert.Equal(1, env.Log.Count(CFollowBlood.DropMessage));          // one line for the burst
        // 20 running and 20 waiting still admits one more
        fb.ClearList();
        fb.mUsingList.Clear();
        fb.Add(Param("first"));
        // The same entry is inserted 19 more times just to bring the running count to 20; no frame
        // runs afterwards, so the repeats are not advanced. The twenty-first waiting number is
        // accepted with 20 running just as it was with one.
        for (int i = 0; i < 19; i++) { fb.mUsingList.Add(fb.mUsingList[0]); }
        for (int i = 0; i < 20; i++) fb.Add(Param("w" + i));
        Assert.Equal((20, 20), (fb.mUsingList.Count, fb.mWaitList.Count));
        fb.Add(Param("one more"));
        Assert.Equal(21, fb.mWaitList.Count);
    }

    [Fact]
    public void Waiting_numbers_start_one_a_frame_newest_first()
    {
        using var env = new HudTestEnv();
        var fb = Make(env, end: 5f);
        // Curves of 5 s outlast the four frames below, so no number leaves the list and its last
        // entry is the one just started.
        for (int i = 1; i <= 5; i++) fb.Add(Param("n" + i));
        Assert.Equal("n1", Assert.Single(fb.mUsingList).label.text);
        var started = new List<string>();
        for (int f = 0; f < 4; f++)
        {
            env.Driver.Step(1);
            started.Add(fb.mUsingList[^1].label.text);
        }
        Assert.Equal(["n5", "n4", "n3", "n2"], started);
    }

    [Fact]
    public void Targets_hold_still_at_pause_points_and_the_own_unit_never_does()
    {
        using var env = new HudTestEnv(0.1f);
        var fb = Make(env, end: 5f);
        // X is the time at which a target stops and Y is how long it stands still. In steps of 0.1
        // s the target passes 0.25 at 0.3, stays there for two steps and goes on to 0.4, while the
        // own number has counted six steps to 0.6.
        fb.pauseList = [new Vector2(0.25f, 0.2f)];
        fb.Add(Param("target"));
        fb.Add(Param("self", self: true));
        env.Driver.Step(1); // the own number starts in this frame
        var target = fb.mUsingList.First(e => !e.isSelf);
        var self = fb.mUsingList.First(e => e.isSelf);
        env.Driver.Step(2); // target passes 0.25 in its third step: 0.3, then holds
        Assert.Equal(0.3f, target.time, 3);
        var held = target.transform.LocalPosition;
        env.Driver.Step(2);
        Assert.Equal(0.3f, target.time, 3);
        Assert.Equal(held, target.transform.LocalPosition);
        env.Driver.Step(1);
        Assert.Equal(0.4f, target.time, 3);
        Assert.Equal(0.6f, self.time, 3);
    }
}
