/*
 * Checks how a walked path is turned into position reports for the script side. APathMove cuts the
 * path into send points, the late tick calls onUpdate, and the stepper reports a point as the unit
 * comes near it. Setup builds a flat ground, the player's unit and a recording script double, and
 * the tests then step frames or call the stepper directly. The stepper is reached through a static
 * instance, and the environment returned by Setup has to be disposed by the test.
 */
using System.Numerics;
using Client.World;
using Engine;
using Scripting;

namespace Client.Tests.World;

public sealed class PlayerStepTests
{
    /// <summary>Script calls with a copy of each report taken when it was made (the stepper reuses its table).</summary>
    sealed class StepScripts : IWorldScripts
    {
        public readonly List<Vector3> Sent = new();
        public int Updates;
        public void Call(string name, object?[] args)
        {
            // The report arrives here as a dictionary, because NewTable returns null in this
            // double. Its vectors are copied out at once, and the scaled point is checked against
            // the plain one on the way.
            if (name == CPlayerStep.SendFunction)
            {
                var d = (Dictionary<string, Vector3>)args[0]!;
                Assert.Equal(d["pos_org"] * 100f, d["pos_send"]);
                Sent.Add(d["pos_org"]);
            }
            else if (name == CPlayerStep.UpdateFunction) Updates++;
        }
        public ScriptTable? NewTable() => null;
        public int MemoryKB => 0;
        public void CollectAll() { }
    }

    /// <summary>
    /// The unit stands at (0.5, 0.5) and a frame lasts 1/30 second; the expected points and frame
    /// limits below depend on both. The caller owns Env and must dispose it.
    /// </summary>
    static (WorldTestEnv Env, StepScripts Scripts, CPlayerStep Step, CAvatar Me) Setup()
    {
        var env = new WorldTestEnv(1f / 30f);
        env.Ground(0f);
        var me = env.Myself(1, 0.5f, 0.5f);
        var scripts = new StepScripts();
        WorldServices.Scripts = scripts;
        var step = CPlayerStep.getInstance();
        step.SetAvatar(me);
        // The per-frame driver's late tick.
        LateTick.Install(() => CPlayerStep.g_instance?.onUpdate());
        return (env, scripts, step, me);
    }

    static Vector3 P(float x, float z) => new(x, 0f, z);

    /// <summary>
    /// Expected points for a unit at (0.5, 0.5). In the corner case the first leg is 3.0 long and
    /// gives x = 2.5 and then its end at 3.5. Measuring restarts there, so the second leg gives z =
    /// 2.5 and 3.5, not a point 1.0 past the corner.
    /// </summary>
    public static TheoryData<Vector3[], Vector3[]> Cuts => new()
    {
        // 5.0 straight ahead: every 2.0, then the point itself.
        { [P(5.5f, 0.5f)], [P(2.5f, 0.5f), P(4.5f, 0.5f), P(5.5f, 0.5f)] },
        // Nearer than 2.0: the point alone.
        { [P(2f, 0.5f)], [P(2f, 0.5f)] },
        // A corner: every path point is a send point, the cut starts again at each.
        { [P(3.5f, 0.5f), P(3.5f, 3.5f)], [P(2.5f, 0.5f), P(3.5f, 0.5f), P(3.5f, 2.5f), P(3.5f, 3.5f)] },
    };

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_path_is_cut_into_send_points_two_apart_from_the_unit(Vector3[] path, Vector3[] expected)
    {
        var (env, _, step, _) = Setup();
        using var _e = env;
        step.APathMove(path.ToList(), 0f, P(0.5f, 0.5f));
        Assert.Equal(expected, step.sendPath);
        // The first send point becomes the current target, while endPos holds the last point of
        // the uncut path.
        Assert.Equal(expected[0], step.targetPos);
        Assert.Equal(path[^1], step.endPos);
        Assert.True(step.isRun);
    }

    [Fact]
    public void A_walk_reports_each_send_point_ahead_and_arrival_ends_the_run()
    {
        var (env, scripts, step, me) = Setup();
        using var _e = env;
        step.APathMove(new List<Vector3> { P(5.5f, 0.5f) }, 0f, me.Transform.Position);
        Assert.False(me.moveMotion.IsMoveStop);
        env.Driver.Step();
        // After one frame the unit is still far from x = 2.5, so the stepper has updated once
        // without reporting.
        Assert.Empty(scripts.Sent);
        Assert.Equal(1, scripts.Updates);

        // Near the point at 2.0: it is reported, the next frame the point at 4.0, then the end.
        for (int i = 0; i < 90 && !me.moveMotion.IsMoveStop; i++)
        {
            env.Driver.Step();
            // Bounds the moment of the first report: the unit is within half a unit of x = 2.5, on
            // either side.
            if (scripts.Sent.Count == 1) Assert.InRange(me.Transform.Position.X, 2.0f, 3.0f);
        }
        Assert.Equal([P(2.5f, 0.5f), P(4.5f, 0.5f), P(5.5f, 0.5f)], scripts.Sent);
        Assert.True(me.moveMotion.IsMoveStop);
        // The motion stops first; the stepper needs a further frame to notice and end its run.
        // After that, three more frames must bring no update call.
        env.Driver.Step();
        Assert.False(step.isRun);
        int updates = scripts.Updates;
        env.Driver.Step(3);
        Assert.Equal(updates, scripts.Updates);
    }

    [Fact]
    public void Handing_back_its_own_path_starts_that_path_again()
    {
        var (env, _, step, me) = Setup();
        using var _e = env;
        step.APathMove(new List<Vector3> { P(3.5f, 0.5f), P(3.5f, 4.5f) }, 0f, me.Transform.Position);
        env.Driver.Step(5);
        // The argument is the stepper's own list. Emptying that list before reading the argument
        // would lose the path, so both points are checked afterwards.
        step.APathMove(step.MovePath, 0f, me.Transform.Position);
        Assert.Equal([P(3.5f, 0.5f), P(3.5f, 4.5f)], step.MovePath!);
        Assert.True(step.isRun);
        Assert.Equal(P(3.5f, 4.5f), step.sendPath[^1]);
        for (int i = 0; i < 90 && !me.moveMotion.IsMoveStop; i++) env.Driver.Step();
        Assert.Equal(3.5f, me.Transform.Position.X, 2);
        Assert.True(me.Transform.Position.Z > 4f, "the unit walked the path handed back");

        // ClearPath empties both lists and forgets the target; movement is left alone.
        step.ClearPath();
        Assert.False(step.isRun);
        Assert.Empty(step.sendPath);
        Assert.Equal(Vector3.Zero, step.targetPos);
    }

    [Theory]
    [InlineData(0.1f, false, false)]  // nearer than 0.2: a standstill, not reported
    [InlineData(0.2f, false, true)]
    [InlineData(2.9f, false, true)]
    [InlineData(10f, false, true)]    // a jump: the server must learn of it too
    [InlineData(0f, true, true)]      // forced: even the same point again
    public void A_report_needs_a_fifth_of_the_spacing_unless_forced(float away, bool force, bool reported)
    {
        var (env, scripts, step, _) = Setup();
        using var _e = env;
        step.prePos = P(1f, 1f);
        // The threshold is a fifth of the 2.0 spacing. From (1, 1), a move of 0.1 is dropped and
        // one of 0.2 is reported, so the limit itself counts as far enough.
        step.sendMove(P(1f + away, 1f), force);
        Assert.Equal(reported, scripts.Sent.Count == 1);
        // prePos moves on even when nothing was reported, so the next distance is measured from
        // the latest point given, not from the latest one reported.
        Assert.Equal(P(1f + away, 1f), step.prePos);
    }

    [Fact]
    public void A_pause_reports_the_pause_point_once_and_keeps_the_send_points()
    {
        var (env, scripts, step, me) = Setup();
        using var _e = env;
        step.APathMove(new List<Vector3> { P(9.5f, 0.5f) }, 0f, me.Transform.Position);
        // Walks until the first report is out, with 60 frames as a limit so that a failure cannot
        // hang the test.
        for (int i = 0; i < 60 && scripts.Sent.Count == 0; i++) env.Driver.Step();
        int left = step.sendPath.Count;
        step.WaitPath(true);
        Assert.True(me.moveMotion.pause);
        me.moveMotion.pausePoint = step.targetPos;   // pause point equal to the last report: nothing
        me.Transform.Position = step.targetPos;
        env.Driver.Step();
        Assert.Single(scripts.Sent);
        me.moveMotion.pausePoint = P(3.5f, 0.5f);
        me.Transform.Position = step.targetPos;
        env.Driver.Step();
        // The second frame at the same pause point must add nothing: the total stays at two, one
        // report from the walk and one from the pause.
        env.Driver.Step();
        Assert.Equal(P(3.5f, 0.5f), scripts.Sent[^1]);
        Assert.Equal(2, scripts.Sent.Count);
        Assert.Equal(left, step.sendPath.Count);
    }

    [Fact]
    public void A_missing_unit_or_cached_path_is_logged_and_changes_nothing()
    {
        var (env, _, step, me) = Setup();
        using var _e = env;
        step.SetAvatar(null);
        // A null unit is refused with an error and the former one stays in place.
        Assert.Same(me, step.GetAvatar());
        Assert.True(env.Logged(LogType.Error, CPlayerStep.NoAvatarError));
        step.APathMove(4711, 0f, Vector3.Zero);
        Assert.True(env.Logged(LogType.Error, CPlayerStep.NoCachedPathError + 4711));
        Assert.False(step.isRun);
        // An empty path has no last point to take as the end, so the call must leave the stepper
        // idle and endPos at zero.
        step.APathMove(new List<Vector3>(), 0f, Vector3.Zero);
        Assert.False(step.isRun);
        Assert.Equal(Vector3.Zero, step.endPos);
    }
}
