/*
 * Drives the straight, rectangular and circular moves of CAvatarBehavior frame by frame and checks
 * path, end position, heading and the callback that reports the unit's uid. Tests build units with
 * Unit, add the behaviour and, except where an early start is the point, step one frame so that
 * its Start has run. Frame counts follow from speed times the environment's delta, so changing
 * either number changes how many steps a test needs. Running controllers are reached by name
 * through mCtrlDic.
 */
using System.Numerics;
using AvatarBehaviorCtrl;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class AvatarBehaviorTests
{
    /// <summary>
    /// The position is set before the avatar component is added, so the component finds the unit in
    /// place when it wakes.
    /// </summary>
    static CAvatar Unit(uint uid, Vector3 at)
    {
        var go = WorldTestEnv.Model("ava_m_" + uid);
        go.Transform.Position = at;
        var a = go.AddComponent<CAvatar>();
        a.avatarUid = uid;
        return a;
    }

    /// <summary>An 8 x 8 walk grid, all walkable but the cell (0, 3).</summary>
    static void Grid()
    {
        var walk = new int[8, 8];
        for (int x = 0; x < 8; x++) for (int z = 0; z < 8; z++) walk[x, z] = x == 0 && z == 3 ? 0 : 1;
        // The move is not handed the grid; it reaches this shared instance itself, so the layout
        // must be set before a move starts.
        CAStar.CAPathGrid.GetInstance().InitGrid(8, 8, walk, new float[8, 8], new int[8, 8]);
    }

    [Fact]
    public void A_move_started_before_the_first_frame_runs_to_the_point_and_reports_the_uid_once()
    {
        // At 0.1 s a frame and speed 10 the unit covers 1 unit a frame, so the six frames stepped
        // in total are ample for the distance of about 3.
        using var env = new WorldTestEnv(0.1f);
        Grid();
        var me = Unit(7, new Vector3(0f, 0f, 0f));
        var behavior = me.GameObject.AddComponent<CAvatarBehavior>();
        var done = new List<object?>();
        // The target's cell is a wall: the target keeps its own height.
        behavior.MoveToPosition(me, new Vector3(0f, 0.5f, 3f), 10f, e => done.Add(e));
        env.Driver.Step();
        Assert.True(me.Transform.Position.Z > 0.5f, "the move made before Start runs");
        // The controller made by the early move must be among these three; replacing it in Start
        // would lose the running move.
        Assert.Equal(3, behavior.mCtrlDic.Count);
        env.Driver.Step(5);
        Assert.Equal(new Vector3(0f, 0.5f, 3f), me.Transform.Position);
        Assert.Equal([7u], done);
        Assert.Equal(0f, me.moveMotion.m_fAngleDesireY, 3);   // heading toward +z
        // Further frames after arrival show that the callback does not repeat.
        env.Driver.Step(3);
        Assert.Single(done);
    }

    [Fact]
    public void A_move_to_a_walkable_cell_ends_on_the_floor_there()
    {
        using var env = new WorldTestEnv(0.1f);
        Grid();
        env.Ground(0.25f);
        var me = Unit(7, new Vector3(1.5f, 0.25f, 0.5f));
        var behavior = me.GameObject.AddComponent<CAvatarBehavior>();
        env.Driver.Step();
        var done = new List<object?>();
        // The target's height of 3 does not count here: cell (1, 3) is walkable, so the unit ends
        // on the ground at 0.25.
        behavior.MoveToPosition(me, new Vector3(1.5f, 3f, 3.5f), 10f, e => done.Add(e));
        env.Driver.Step(6);
        Assert.Equal([7u], done);
        Assert.Equal(0.25f, me.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_stopped_move_stays_where_it_is_and_never_reports()
    {
        using var env = new WorldTestEnv(0.1f);
        var me = Unit(7, Vector3.Zero);
        var behavior = me.GameObject.AddComponent<CAvatarBehavior>();
        env.Driver.Step();
        var done = new List<object?>();
        behavior.MoveToPosition(me, new Vector3(10f, 0f, 0f), 10f, e => done.Add(e));
        // Two frames cover about 2 of the 10 units. The 20 frames after the stop would have been
        // enough to finish the move and report.
        env.Driver.Step(2);
        behavior.StopMove();
        var at = me.Transform.Position;
        env.Driver.Step(20);
        Assert.Equal(at, me.Transform.Position);
        Assert.Empty(done);
        // The heading is kept after the stop. Headings are measured from +z towards +x, so a move
        // along +x gives 90.
        Assert.Equal(90f, me.moveMotion.m_fAngleDesireY, 3);
    }

    /// <summary>
    /// Corners are x, z pairs, flattened because attribute arguments cannot hold vectors. A 4 by 2
    /// rectangle gives offsets of 2 in x and 1 in z from the centre; the other sense mirrors z.
    /// </summary>
    [Theory]
    [InlineData(1, new float[] { 2, -1, -2, -1, -2, 1, 2, 1 })]
    [InlineData(-1, new float[] { 2, 1, -2, 1, -2, -1, 2, -1 })]
    public void A_rectangle_walk_visits_the_corners_in_the_centre_frame_and_returns_to_its_start(int sense, float[] corners)
    {
        using var env = new WorldTestEnv(0.05f);
        var centre = Unit(1, Vector3.Zero);
        var start = new Vector3(0f, 0f, -3f);
        var me = Unit(2, start);
        var behavior = me.GameObject.AddComponent<CAvatarBehavior>();
        env.Driver.Step();
        var done = new List<object?>();
        behavior.RectangleMove(me, centre, 4f, 2f, 20f, sense, e => done.Add(e));
        var ctrl = (CtrlRectangleMove)behavior.mCtrlDic[CAvatarBehavior.RectangleName];
        // The first corner is already the goal when RectangleMove returns, so it is recorded
        // before any step.
        var goals = new List<Vector3> { ctrl.targetPosition };
        // The path is about 17 units at 1 unit a frame; 200 only bounds a walk that never reports.
        for (int i = 0; i < 200 && done.Count == 0; i++)
        {
            env.Driver.Step();
            // Goals are sampled once a frame. The shortest side is 2 units, two frames long, so no
            // corner is skipped.
            if (ctrl.targetPosition != goals[^1]) goals.Add(ctrl.targetPosition);
        }
        var expected = Enumerable.Range(0, 4).Select(i => new Vector3(corners[2 * i], 0f, corners[2 * i + 1])).Append(start);
        Assert.Equal(expected, goals);
        Assert.Equal([2u], done);
        Assert.Equal(start, me.Transform.Position);
    }

    [Fact]
    public void Corners_not_yet_reached_follow_a_moving_centre()
    {
        using var env = new WorldTestEnv(0.05f);
        var centre = Unit(1, Vector3.Zero);
        var me = Unit(2, new Vector3(0f, 0f, -3f));
        var behavior = me.GameObject.AddComponent<CAvatarBehavior>();
        env.Driver.Step();
        behavior.RectangleMove(me, centre, 4f, 2f, 20f, 1, null);
        var ctrl = (CtrlRectangleMove)behavior.mCtrlDic[CAvatarBehavior.RectangleName];
        centre.Transform.Position = new Vector3(10f, 0f, 0f);
        // idx stays 2 while the unit heads for the first corner, so the loop ends when the second
        // becomes the goal.
        for (int i = 0; i < 40 && ctrl.idx == 2; i++) env.Driver.Step();
        // The second corner is (-2, -1) from the centre, now at x = 10: 10 - 2 = 8.
        Assert.Equal(new Vector3(8f, 0f, -1f), ctrl.targetPosition);
    }

    /// <summary>
    /// 90 degrees a second at 0.1 s is 9 degrees a frame: 10 frames make the quarter turn, 39 make
    /// 351 degrees with no report yet, and the 40th closes the circle.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void A_circle_at_90_degrees_a_second_takes_four_seconds_either_way(float sense)
    {
        using var env = new WorldTestEnv(0.1f);
        var centre = Unit(1, Vector3.Zero);
        var me = Unit(2, new Vector3(0f, 0f, 2f));
        var behavior = me.GameObject.AddComponent<CAvatarBehavior>();
        env.Driver.Step();
        var done = new List<object?>();
        behavior.RotateAroundCircle(me, centre, 90f, sense, e => done.Add(e));
        env.Driver.Step(10);
        // A quarter turn about +y: +z goes to +x with sense 1, to -x with sense -1.
        Assert.Equal(2f * sense, me.Transform.Position.X, 2);
        Assert.Equal(0f, me.Transform.Position.Z, 2);
        env.Driver.Step(29);
        Assert.Empty(done);
        env.Driver.Step();
        Assert.Equal([2u], done);
        var at = me.Transform.Position;
        Assert.Equal(2f, at.Z, 2);
        env.Driver.Step(5);
        Assert.Equal(at, me.Transform.Position);
    }

    [Fact]
    public void ClearAll_stops_every_controller_and_later_starts_make_new_ones()
    {
        using var env = new WorldTestEnv(0.1f);
        var me = Unit(2, Vector3.Zero);
        var behavior = me.GameObject.AddComponent<CAvatarBehavior>();
        env.Driver.Step();
        var done = new List<object?>();
        behavior.MoveToPosition(me, new Vector3(0f, 0f, 5f), 1f, e => done.Add(e));
        behavior.ClearAll();
        Assert.Empty(behavior.mCtrlDic);
        // Left running, the move would have gone 0.3 units in these frames.
        env.Driver.Step(3);
        Assert.Equal(Vector3.Zero, me.Transform.Position);
        behavior.MoveToPosition(me, new Vector3(0f, 0f, 0.5f), 10f, e => done.Add(e));
        env.Driver.Step(2);
        // A single report: the cleared move stays silent, and the new one reaches its 0.5 units
        // within a frame.
        Assert.Equal([2u], done);
    }
}
