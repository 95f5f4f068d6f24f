/*
 * Drives CMoveMotion frame by frame on a flat ground and checks positions, completion and the
 * script reports sent on the way. Most tests take a ready avatar from Other and dispose its
 * environment themselves; the own-player test builds its avatar through the environment instead.
 * Orders such as setMotionRun or Charge only start a motion, and env.Driver.Step advances it by
 * one frame of the chosen delta. The expected positions and frame counts therefore follow from
 * speed, delta and distance together, and changing one means working out the others again.
 */
using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class MoveMotionTests
{
    /// <summary>
    /// The expected step is the segment divided by the rounded number of raw steps: 3.0 / 0.35 is
    /// 8.57, which rounds to 9, so each step is 3.0 / 9. For 2.0 / 5.0 the ratio 0.4 would round to
    /// zero steps, and the whole segment is taken as one.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2.5f, 1.25f)]   // 2.5 steps: the tie goes to the even 2
    [InlineData(1.0f, 3.5f, 0.875f)]  // 3.5 steps: to the even 4
    [InlineData(0.35f, 3.0f, 3.0f / 9f)]
    [InlineData(0.5f, 2.0f, 0.5f)]    // remainder exactly 0: unchanged
    [InlineData(5.0f, 2.0f, 2.0f)]    // more than twice the segment: one step
    public void Each_segment_is_covered_in_a_whole_number_of_equal_steps(float raw, float segment, float expected)
        => Assert.Equal(expected, CMoveMotion.QuantisedStep(raw, segment), 5);

    /// <summary>
    /// Builds an avatar that is not the own player, standing at the centre of cell (0, 0), so its
    /// actions are reported to the scripts under uid. The caller owns Env and has to dispose it.
    /// </summary>
    static (WorldTestEnv Env, CAvatar Unit) Other(float delta = 0.1f, uint uid = 7)
    {
        var env = new WorldTestEnv(delta);
        env.Ground(0f);
        var go = WorldTestEnv.Model("ava_m_walker");
        go.Transform.Position = new Vector3(0.5f, 0f, 0.5f);
        var a = go.AddComponent<CAvatar>();
        a.avatarUid = uid;
        a.SetCapsuleController(1);
        return (env, a);
    }

    [Fact]
    public void A_run_moves_in_equal_steps_completes_and_reports_run_then_idle()
    {
        var (env, a) = Other();
        using var _ = env;
        var mm = a.moveMotion;
        mm.moveSpeed = 10f; // raw step 1.0 at 0.1 s frames
        mm.setMotionRun(new Vector3(3.0f, 0f, 0.5f), 0f, false, null); // 2.5 away
        // The run is reported by the order itself, before any frame has passed.
        Assert.Equal([7u], env.Scripts.Of("ava_action.RunWithOther").Select(c => c[0]));
        env.Driver.Step();
        // 2.5 at a raw step of 1.0 becomes two steps of 1.25: 0.5, 1.75, 3.0.
        Assert.Equal(1.75f, a.Transform.Position.X, 4);
        env.Driver.Step();
        Assert.Equal(3.0f, a.Transform.Position.X, 4);
        // Arriving and completing are separate ticks: the unit stands on its end point here, but
        // idle is reported only on the next one. That leaves room to attach the callback below.
        Assert.Empty(env.Scripts.Of("ava_action.IdleWithOther"));
        object? got = null;
        mm.m_callBack = e => got = e;
        mm.callBackParam = "done";
        env.Driver.Step();
        Assert.True(mm.IsMoveStop);
        Assert.Equal("done", got);
        // The callback is used once and cleared, so a later motion does not call it again.
        Assert.Null(mm.m_callBack);
        Assert.Single(env.Scripts.Of("ava_action.IdleWithOther"));

        // The same point again is ignored, without a report; walking and actions report an action.
        mm.setMotionRun(a.Transform.Position, 0f, false, null);
        mm.setMotionRun(new Vector3(5, 0, 0.5f), 0f, true, null);
        mm.setMotionRun(new Vector3(6, 0, 0.5f), 0f, false, "skill");
        // "walk" comes from the true flag with no action given, "skill" from the action name with
        // the flag false.
        Assert.Equal([new object?[] { 7u, "walk" }, new object?[] { 7u, "skill" }], env.Scripts.Of("ava_action.ActionWithOther"));
        Assert.Single(env.Scripts.Of("ava_action.RunWithOther"));
    }

    [Fact]
    public void A_stop_distance_beyond_the_end_completes_on_the_first_tick_with_the_idle_report()
    {
        var (env, a) = Other();
        using var _ = env;
        a.moveMotion.setMotionRun(new Vector3(2.5f, 0f, 0.5f), 5f, false, null);
        env.Driver.Step();
        Assert.True(a.moveMotion.IsMoveStop);
        // The end is 2.0 away and the stop distance is 5, so the unit is within range from the
        // start and must not move at all.
        Assert.Equal(0.5f, a.Transform.Position.X);
        Assert.Single(env.Scripts.Of("ava_action.IdleWithOther"));
    }

    [Fact]
    public void A_paused_path_run_finishes_its_segment_and_waits_at_the_waypoint()
    {
        var (env, a) = Other();
        using var _ = env;
        var mm = a.moveMotion;
        mm.moveSpeed = 10f;
        mm.setMovePath([new Vector3(3.0f, 0, 0.5f), new Vector3(3.0f, 0, 6.5f)], 0f, 100f);
        env.Driver.Step(); // 2.5 at a raw 1.0: steps of 1.25
        mm.setPause(true);
        // The first of these ticks takes the second 1.25 step and reaches the waypoint; the others
        // must leave the unit there, still counted as moving.
        env.Driver.Step(10);
        Assert.Equal(new Vector3(3.0f, 0, 0.5f), a.Transform.Position);
        Assert.False(mm.IsMoveStop);
        mm.setPause(false);
        // The second segment is 6.0 long, so it takes six steps of 1.0 and one more tick to
        // complete.
        env.Driver.Step(7);
        Assert.Equal(3.0f, a.Transform.Position.X, 4);
        Assert.Equal(6.5f, a.Transform.Position.Z, 4);
        Assert.True(mm.IsMoveStop);
    }

    [Fact]
    public void Path_errors_are_logged_and_change_nothing()
    {
        var (env, a) = Other();
        using var _ = env;
        var mm = a.moveMotion;
        mm.setMovePath([new Vector3(3.0f, 0, 0.5f), new Vector3(4, 0, 0.5f)], 0f, 100f);
        mm.setMovePath([], 0f, 100f);
        // A number in place of a list is taken as the key of a cached path, and none is stored
        // under this one.
        mm.setMovePath(12345, 0f, 100f);
        Assert.True(env.Logged(LogType.Error, CMoveMotion.NoCachedPathError + "12345"));
        Assert.True(env.Logged(LogType.Error, "empty path"));
        // The end point is still that of the first, valid path, so neither failed call replaced or
        // stopped the run.
        Assert.Equal(new Vector3(4, 0, 0.5f), mm.endPoint);
        Assert.False(mm.IsMoveStop);
    }

    [Fact]
    public void A_charge_into_the_same_cell_ends_after_the_ready_delay_without_moving()
    {
        var (env, a) = Other();
        using var _ = env;
        var mm = a.moveMotion;
        a.Transform.Position = new Vector3(2.2f, 0.3f, 2.2f);
        object? got = null;
        mm.m_callBack = e => got = "end";
        mm.Charge(new Vector3(2.9f, 5f, 2.7f), 20f, 0.25f);
        // Start and target both lie in cell (2, 2), which makes the distance to cover zero
        // although the points differ.
        Assert.Equal(0f, mm.m_currentDistance);
        // Three frames make 0.3 s, past the 0.25 s delay, yet the charge ends only on the fourth.
        env.Driver.Step(3);
        Assert.True(mm.isCharge);
        env.Driver.Step();
        Assert.False(mm.isCharge);
        Assert.Equal(new Vector3(2.2f, 0f, 2.2f), a.Transform.Position); // floor height only
        Assert.Equal("end", got);
    }

    [Fact]
    public void A_jump_with_a_ready_delay_is_already_part_way_along_its_arc()
    {
        // Frames of 0.125 s add up exactly in binary, so the 0.25 s delay is over after exactly
        // two of them.
        var (env, a) = Other(delta: 0.125f);
        using var _ = env;
        var mm = a.moveMotion;
        mm.Jump(new Vector3(4.5f, 0f, 0.5f), 2f, 0.5f, 0.25f);
        env.Driver.Step(2); // the ready delay
        Assert.Equal(0.5f, a.Transform.Position.X);
        env.Driver.Step(); // the curve's clock ran from the order: t = 0.375 / 0.5
        float t = 0.75f;
        // A quadratic curve whose middle point 2.5 is halfway between 0.5 and 4.5, which gives x =
        // 3.5 at t = 0.75. A clock started after the delay would have t = 0.25 and x = 1.5.
        float x = (1 - t) * (1 - t) * 0.5f + 2 * t * (1 - t) * 2.5f + t * t * 4.5f;
        Assert.Equal(x, a.Transform.Position.X, 3);
        env.Driver.Step(3);
        Assert.False(mm.m_isJump);
        Assert.Equal(4.5f, a.Transform.Position.X);
    }

    [Fact]
    public void Without_an_own_player_runs_complete_and_report_without_errors()
    {
        var (env, a) = Other();
        using var _ = env;
        CAvatarManager.getInstance(); // a registry without an own player
        a.moveMotion.setMotionRun(new Vector3(1.5f, 0f, 0.5f), 0f, false, null);
        env.Driver.Step(5);
        Assert.True(a.moveMotion.IsMoveStop);
        Assert.Equal(0, env.ErrorCount);
    }

    [Fact]
    public void The_own_player_asks_the_input_before_stopping_and_is_never_reported()
    {
        using var env = new WorldTestEnv();
        env.Ground(0f);
        var me = env.Myself(1, 0.5f, 0.5f);
        var joy = new CountingJoy { Answer = true };
        CJoySystem.g_instance = joy;
        me.moveMotion.setMotionRun(new Vector3(1.5f, 0f, 0.5f), 0f, false, null);
        env.Driver.Step(5);
        Assert.False(me.moveMotion.IsMoveStop);
        // The question is repeated on later ticks, not asked once on arrival, which is why a
        // changed answer ends the run below.
        Assert.True(joy.Asked >= 3);
        joy.Answer = false;
        env.Driver.Step();
        Assert.True(me.moveMotion.IsMoveStop);
        Assert.DoesNotContain(env.Scripts.Calls, c => c.Name.StartsWith("ava_action.", StringComparison.Ordinal));
    }

    /// <summary>
    /// Stands in for the input: the test sets the answer, and Asked counts how often the motion
    /// wants to know it.
    /// </summary>
    sealed class CountingJoy : CJoySystem
    {
        public bool Answer;
        public int Asked;
        public override bool HasNextTarget() { Asked++; return Answer; }
    }
}
