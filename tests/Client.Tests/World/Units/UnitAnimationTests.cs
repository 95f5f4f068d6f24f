/*
 * Checks the clip player of a unit, CAnimationMotion, and the record it keeps for each clip,
 * UnitAnimation. Most tests build a unit through AnimRig, play clips by name or tag, step the
 * driver and then read the player, the animator or the angle of the arm bone. As the clips turn
 * the arm linearly, that angle tells which clip shows and how far it has run. Clip events are read
 * from the queue of the rig's script gate.
 */
using Client.World;
using Engine;

namespace Client.Tests.World.Units;

public sealed class UnitAnimationTests
{
    [Theory]
    [InlineData("m_hero_run", "run")]
    [InlineData("ava_run", "run")]
    [InlineData("run", "un")]
    [InlineData("idle", "dle")]
    [InlineData("a", "")]
    public void A_tag_is_the_text_after_the_last_underscore_or_the_name_from_its_second_character(string name, string tag) =>
        Assert.Equal(tag, CAnimationMotion.TagOf(name));

    [Fact]
    public void A_taken_tag_keeps_its_first_clip_is_logged_and_the_later_clips_are_still_tabled()
    {
        using var rig = new AnimRig();
        var unit = rig.Unit(5,
            AnimRig.Clip("ava_run", 1, WrapMode.Loop, 10), AnimRig.Clip("boss_run", 1, WrapMode.Loop, 20),
            AnimRig.Clip("m_hero_attack", 1, WrapMode.Once, 40));
        var m = unit.animationMotion;
        Assert.True(rig.World.Logged(LogType.Error, "the clip tag run of boss_run is taken by ava_run"));
        Assert.Equal(3, m.lstAniamtionCount);
        Assert.Equal("boss_run", m.getAnimation("boss_run")!.name);
        // The clip after the clash is tabled by name and tag.
        m.play("attack");
        // Played by its tag, while isCurrent is asked with the full clip name.
        Assert.True(m.isCurrent("m_hero_attack"));
        m.play("run");
        Assert.True(m.isCurrent("ava_run"));
        m.play("boss_run");
        Assert.True(m.isCurrent("boss_run"));
        // A name that matches neither a clip nor a tag leaves the current clip alone.
        m.play("nothing");
        Assert.True(m.isCurrent("boss_run"));

        // "run" (tag "un") and "ava_run" (tag "run") do not clash; a full name wins over a tag.
        var other = rig.Unit(6, AnimRig.Clip("run", 1, WrapMode.Loop, 10), AnimRig.Clip("ava_run", 1, WrapMode.Loop, 20));
        // The one error is the clash logged for the first unit; this unit adds none.
        Assert.Equal(1, rig.World.ErrorCount);
        // "run" is the full name of the first clip and also the tag of ava_run, so this shows that
        // names are looked up before tags.
        other.animationMotion.play("run");
        Assert.True(other.animationMotion.isCurrent("run"));
        other.animationMotion.play("un");
        Assert.True(other.animationMotion.isCurrent("run"));
    }

    [Fact]
    public void Play_cross_fades_over_a_share_of_the_source_length_and_the_pose_blends_meanwhile()
    {
        using var rig = new AnimRig(0.1f);
        var unit = rig.Unit(1, AnimRig.Clip("idle", 2, WrapMode.Loop, 0), AnimRig.Clip("run", 1, WrapMode.Loop, 90));
        var m = unit.animationMotion;
        var an = unit.animator!;
        m.play("idle");
        rig.Driver.Step(2);
        m.play("run"); // 0.2 of idle's 2 s: a fade of 0.4 s
        // 0.3 s into the 0.4 s fade. Idle holds the arm at 0, so the blended angle must lie below
        // the 27 degrees of run alone.
        rig.Driver.Step(3);
        Assert.True(an.IsInTransition(0));
        Assert.True(an.GetNextAnimatorStateInfo(0).IsName("run"));
        float mid = AnimRig.Arm(unit);
        Assert.InRange(mid, 1f, 26f); // run alone would be at 27 degrees (0.3 s of 90 per second)
        rig.Driver.Step();
        Assert.False(an.IsInTransition(0));
        Assert.True(an.GetCurrentAnimatorStateInfo(0).IsName("run"));
        // The fourth frame completes the fade, and run has advanced during all of it: 0.4 s × 90 =
        // 36 degrees.
        Assert.Equal(36f, AnimRig.Arm(unit), 2);

        // A clip set to jump plays at once.
        var idle = m.getAnimation("idle")!;
        m.getAnimation("run")!.CrossMode = "DIRECT";
        idle.CrossMode = "DIRECT"; // the clip "idle" always cross-fades
        Assert.True(idle.isCrossMode);
        m.play("run");
        Assert.False(an.IsInTransition(0));

        // Wrap mode 0 leaves the clip its own (looping) mode; another value is given to the clip.
        Assert.Equal(WrapMode.Loop, m.getClip("idle")!.WrapMode);
        m.getAnimation("run")!.wrapMode = (int)WrapMode.ClampForever;
        m.play("run");
        Assert.Equal(WrapMode.ClampForever, m.getClip("run")!.WrapMode);
    }

    /// <summary>
    /// Five ticks a pass give the figures: the uncounted loop fits four passes into 20 ticks and
    /// fires four times, while counts of 2 and 3 end at 10 and 15. With wrap mode 0, a count of 0
    /// ends after one pass just as 1 does.
    /// </summary>
    [Theory]
    // wrap mode, loop count, ticks until over (-1: not within 20), events fired
    [InlineData(2, 0, -1, 4)]
    [InlineData(2, 2, 10, 1)]  // counted passes do not re-arm the events
    [InlineData(0, 0, 5, 1)]
    [InlineData(0, 1, 5, 1)]
    [InlineData(0, 3, 15, 1)]
    public void Loop_counts_end_the_clip_after_their_passes_and_looping_clips_refire_their_events(int wrap, int loops, int overAfter, int fired)
    {
        using var rig = new AnimRig();
        // Used on its own, without a unit or an animator, so the test feeds it time by hand. The
        // last argument is the uid that its events carry.
        var a = new UnitAnimation("swing", 1f, 3) { wrapMode = wrap, loopTime = loops };
        a.addClipEvent("hit", "EV_HIT", 0.5f, "a;b");
        a.setLoopTime();
        a.reset();
        // A pass is 4 ticks of 0.25 s and one more to notice its end.
        int ticks = 0;
        while (ticks < 20 && !a.IsOver) { a.update(0.25f); ticks++; }
        Assert.Equal(overAfter, a.IsOver ? ticks : -1);
        Assert.Equal(fired, rig.Gate.Queued.Count);
        // The queued value holds the uid and the parameter text split at the semicolon.
        var sata = Assert.IsType<ClipSata>(rig.Gate.Queued[0].Value);
        Assert.Equal(3u, sata.uid);
        Assert.Equal(["a", "b"], sata.ParamSe!);
    }

    [Fact]
    public void Clip_events_fire_in_time_order_into_the_queue_and_the_end_callback_gets_the_uid_once()
    {
        using var rig = new AnimRig(0.1f);
        var unit = rig.Unit(9, AnimRig.Clip("attack", 0.5f, WrapMode.Once, 90));
        var m = unit.animationMotion;
        var attack = m.getAnimation("attack")!;
        // The events are added out of time order on purpose; the firing order below has to come
        // from their times.
        attack.addClipEvent("late", "EV_LATE", 0.35f, null);
        attack.addClipEvent("start", "EV_START", 0f, null);
        attack.addClipEvent("mid", "EV_MID", 0.15f, "x");
        attack.addClipEvent("mid2", "EV_MID", 0.2f, "x"); // same id and parameters: replaces "mid"
        Assert.Equal(3, attack.m_lstClipEvent.Count);
        var ends = new List<object?>();
        m.play("attack", e => ends.Add(e));
        var seen = new List<(int Frame, string Id)>();
        for (int f = 1; f <= 10; f++)
        {
            // Emptied before each step, so that whatever is queued afterwards belongs to frame f.
            rig.Gate.Queued.Clear();
            rig.Driver.Step();
            foreach (var (id, _) in rig.Gate.Queued) seen.Add((f, id));
        }
        // After frame n the clip stands at n × 0.1 s: time 0 is met on frame 1, 0.2 on frame 2 and
        // 0.35 only on frame 4, at 0.4 s.
        Assert.Equal([(1, "EV_START"), (2, "EV_MID"), (4, "EV_LATE")], seen);
        // Ten frames run 1 s, twice the clip's length, and still the callback came once.
        Assert.Equal([(object?)9u], ends);
        Assert.True(attack.IsOver);
        Assert.True(m.IsPlaying); // an over clip stays current until stopped
    }

    [Fact]
    public void AnimToTime_and_AnimToEnd_show_the_pose_at_that_time_and_at_the_end()
    {
        using var rig = new AnimRig();
        var unit = rig.Unit(1, AnimRig.Clip("swing", 2f, WrapMode.Once, 90), AnimRig.Clip("spin", 2f, WrapMode.Loop, 90));
        var m = unit.animationMotion;
        m.AnimToTime("swing", 0.5f);
        // The pose is there without a frame: 0.5 s of 2 s is a quarter of 90 degrees.
        Assert.Equal(22.5f, AnimRig.Arm(unit), 2);
        m.AnimToTime("spin", 1.5f);
        Assert.Equal(67.5f, AnimRig.Arm(unit), 2);
        m.AnimToEnd("swing");
        Assert.Equal(90f, AnimRig.Arm(unit), 2);
        m.AnimToEnd("spin"); // a looping clip's end, not its start
        Assert.Equal(90f, AnimRig.Arm(unit), 1);
        // An unknown clip leaves the last pose standing.
        m.AnimToEnd("missing");
        Assert.Equal(90f, AnimRig.Arm(unit), 1);
    }

    [Fact]
    public void Pause_holds_the_clip_and_the_animator_and_continue_restores_the_rate()
    {
        using var rig = new AnimRig(0.1f);
        var unit = rig.Unit(1, AnimRig.Clip("walk", 1f, WrapMode.Loop, 90));
        var m = unit.animationMotion;
        var walk = m.getAnimation("walk")!;
        walk.m_rate = 2f;
        walk.isCrossMode = false;
        m.play("walk");
        rig.Driver.Step(2);
        // Both are read just before the pause, as the marks that the three held frames must not
        // move.
        float t = walk.m_fTimePlay, arm = AnimRig.Arm(unit);
        m.pauseAnimation();
        rig.Driver.Step(3);
        Assert.Equal(t, walk.m_fTimePlay);
        Assert.Equal(arm, AnimRig.Arm(unit), 3);
        m.continueAnimation();
        // The animator takes the record's rate of 2 again, not a plain speed of 1.
        Assert.Equal(2f, unit.animator!.Speed);
        rig.Driver.Step();
        // Three played frames at rate 2 come to at most 0.6 s of the 1 s loop, so the time cannot
        // have wrapped and must be larger.
        Assert.True(walk.m_fTimePlay > t);
    }
}
