/*
 * Checks the Bezier spline's geometry and the walker that carries an object along it. A chain of
 * cubic curves has 3n + 1 points and n + 1 modes, and other lengths are refused. StartWalk
 * attaches a walker and its spline to an object and reports an empty string on success or an error
 * text. Frame steps then raise the walker's progress from 0 to 1 over the given duration, and the
 * mode decides what happens at the ends. StopWalk removes both again.
 */
using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World.Camera;

public sealed class SplineWalkerTests
{
    /// <summary>
    /// Compares each component by decimal places, since Vector3 equality would fail on the smallest
    /// rounding error.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, int digits = 4)
    {
        Assert.Equal(expected.X, actual.X, digits);
        Assert.Equal(expected.Y, actual.Y, digits);
        Assert.Equal(expected.Z, actual.Z, digits);
    }

    /// <summary>
    /// Seven points make two curves that share point 3. The first is straight along X and the
    /// second bends, so taking the wrong curve shows up in the result.
    /// </summary>
    static readonly Vector3[] TwoCurves =
        [new(0, 0, 0), new(1, 0, 0), new(2, 0, 0), new(3, 0, 0), new(4, 1, 0), new(5, 2, 0), new(6, 0, 0)];

    [Fact]
    public void Points_come_from_the_selected_curve_in_world_space()
    {
        using var env = new WorldTestEnv();
        var go = new GameObject("s");
        go.Transform.Position = new Vector3(10, 0, 0);
        var s = go.AddComponent<BezierSpline>();
        // A new spline already has a default curve, whose middle is at local X 2.5; the object's
        // position adds 10.
        Near(new Vector3(12.5f, 0, 0), s.GetPoint(0.5f));

        Assert.True(s.Reset(TwoCurves, new BezierControlPointMode[3]));
        var second = Client.World.CBezierSpline.Bezier.GetPoint(TwoCurves[3], TwoCurves[4], TwoCurves[5], TwoCurves[6], 0.5f);
        // Progress 0.75 over two curves is 1.5, so curve 1 at t = 0.5. The curve is computed in
        // local space, hence the added position.
        Near(second + go.Transform.Position, s.GetPoint(0.75f));
        Near(new Vector3(16, 0, 0), s.GetPoint(1f));
        // Progress beyond 1 stays on the last point.
        Near(new Vector3(16, 0, 0), s.GetPoint(1.2f));
        Near(Vector3.UnitX, s.GetDirection(0f));
    }

    [Fact]
    public void Reset_copies_the_arrays_and_refuses_mismatched_lengths()
    {
        using var env = new WorldTestEnv();
        var s = new GameObject("s").AddComponent<BezierSpline>();
        // Cloned because the test writes into the array, and TwoCurves is shared by the other
        // tests.
        var pts = (Vector3[])TwoCurves.Clone();
        Assert.True(s.Reset(pts, null));
        pts[0] = new Vector3(99, 0, 0);
        Assert.Equal(Vector3.Zero, s.points[0]);
        Assert.Equal(3, s.modes.Length);

        // Five points are not 3n + 1; below, seven points come with two modes instead of three.
        Assert.False(s.Reset(new Vector3[5], null));
        Assert.False(s.Reset(TwoCurves, new BezierControlPointMode[2]));
        // A refused Reset must leave the earlier seven points in place.
        Assert.Equal(7, s.ControlPointCount);
        Assert.True(env.Logged(LogType.Error, "BezierSpline"));
    }

    [Fact]
    public void Loop_closes_the_chain_and_modes_enforce_the_handles()
    {
        using var env = new WorldTestEnv();
        var s = new GameObject("s").AddComponent<BezierSpline>();
        s.Reset(TwoCurves, new BezierControlPointMode[3]);
        s.SetControlPointMode(3, BezierControlPointMode.Mirrored);
        // Mirroring puts the handle opposite its partner through point 3: 2 x 3 - 2 = 4 on X, so
        // (4, 1, 0) becomes (4, 0, 0).
        Near(2 * s.points[3] - s.points[2], s.points[4]);

        s.Loop = true;
        Assert.Equal(s.points[0], s.points[6]);
        // Moving an anchor takes its handle along, (1, 0, 0) to (1, 0, 1), and in a loop the last
        // point moves with the first.
        s.SetControlPoint(0, new Vector3(0, 0, 1));
        Assert.Equal(new Vector3(0, 0, 1), s.points[6]);
        Near(new Vector3(1, 0, 1), s.points[1]);
    }

    /// <summary>
    /// Two seconds at 0.1 s is 0.05 a frame. Loop: 21 frames make 1.05, which wraps to 0.05.
    /// PingPong: 22 frames make 1.10, reflected to 0.9 going back; 41 frames make 2.05, reflected
    /// at 0 to 0.05 going forward.
    /// </summary>
    [Theory]
    [InlineData(SplineWalkerMode.Loop, 21, 0.05f, true)]
    [InlineData(SplineWalkerMode.PingPong, 22, 0.9f, false)]
    [InlineData(SplineWalkerMode.PingPong, 41, 0.05f, true)]
    public void Walker_modes_wrap_at_the_ends(SplineWalkerMode mode, int frames, float progress, bool forward)
    {
        using var env = new WorldTestEnv(0.1f);
        var go = new GameObject("walked");
        Assert.Equal("", BezierSplineWalker.StartWalk(go, Vector3.Zero, null, null, false, 2f, mode, false, true));
        env.Driver.Step(frames);
        var w = go.GetComponent<BezierSplineWalker>()!;
        Assert.Equal(progress, w.progress, 3);
        Assert.Equal(forward, w.goingForward);
        Assert.True(w.Enabled);
    }

    [Fact]
    public void Once_rests_one_frame_on_the_end_then_disables()
    {
        using var env = new WorldTestEnv(0.1f);
        var go = new GameObject("walked");
        BezierSplineWalker.StartWalk(go, new Vector3(0, 0, 5), null, null, false, 2f, SplineWalkerMode.Once, true, true);
        var w = go.GetComponent<BezierSplineWalker>()!;
        int endFrame = 0;
        for (int f = 1; f <= 25 && w.Enabled; f++)
        {
            env.Driver.Step();
            if (endFrame == 0 && w.progress >= 1f) endFrame = f;
        }
        // Twenty steps of 0.05 may add up to slightly less than 1, in which case the end is
        // reached one frame later.
        Assert.InRange(endFrame, 20, 21);
        Assert.False(w.Enabled);
        Assert.Equal(1f, w.progress);
        // The default curve ends at local X 4, and the spline was placed at Z 5.
        Near(new Vector3(4, 0, 5), go.Transform.Position);
        Near(Vector3.UnitX, go.Transform.Forward);
    }

    [Fact]
    public void A_parented_walker_lands_on_the_curve_in_world_space()
    {
        using var env = new WorldTestEnv(0.1f);
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        var go = new GameObject("walked");
        go.Transform.SetParent(parent.Transform, false);
        BezierSplineWalker.StartWalk(go, Vector3.Zero, null, null, false, 1f, SplineWalkerMode.Once, false, true);
        env.Driver.Step(5);
        // The parent's offset of 100 must not be added: the curve gives world positions, not local
        // ones.
        Near(new Vector3(2.5f, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void Objects_of_one_name_walk_their_own_splines_and_stop_cleans_up()
    {
        using var env = new WorldTestEnv(0.1f);
        var a = new GameObject("twin");
        var b = new GameObject("twin");
        BezierSplineWalker.StartWalk(a, new Vector3(0, 0, 0), null, null, false, 1f, SplineWalkerMode.Loop, false, true);
        BezierSplineWalker.StartWalk(b, new Vector3(0, 0, 50), null, null, false, 1f, SplineWalkerMode.Loop, false, true);
        var sa = a.GetComponent<BezierSplineWalker>()!.spline!;
        // The spline object's name is built from the walked object's name, so finding it by name
        // would make the twins share one.
        Assert.NotSame(sa, b.GetComponent<BezierSplineWalker>()!.spline);
        env.Driver.Step(5);
        Near(new Vector3(2.5f, 0, 0), a.Transform.Position);
        Near(new Vector3(2.5f, 0, 50), b.Transform.Position);

        // a second walk on the same object reuses its spline
        BezierSplineWalker.StartWalk(a, new Vector3(0, 1, 0), null, null, false, 1f, SplineWalkerMode.Loop, false, true);
        Assert.Same(sa, a.GetComponent<BezierSplineWalker>()!.spline);

        BezierSplineWalker.StopWalk(a);
        env.Driver.Step();
        Assert.True(a.GetComponent<BezierSplineWalker>() == null);
        // The variable still holds a reference, so the check uses the engine object's conversion
        // to bool, which turns false once the object is destroyed.
        Assert.False(sa);
        Assert.NotNull(b.GetComponent<BezierSplineWalker>());
    }

    [Fact]
    public void StartWalk_refuses_a_missing_object_and_mismatched_arrays()
    {
        using var env = new WorldTestEnv();
        Assert.Equal("args 1 error : target gameObject is null",
            BezierSplineWalker.StartWalk(null, Vector3.Zero, null, null, false, 1f, SplineWalkerMode.Once, true, true));
        var go = new GameObject("walked");
        Assert.NotEqual("", BezierSplineWalker.StartWalk(go, Vector3.Zero, new Vector3[6], null, false, 1f, SplineWalkerMode.Once, true, true));
        // A refused start must leave nothing half built, neither a walker on the object nor a
        // stray spline object in the scene.
        Assert.Null(go.GetComponent<BezierSplineWalker>());
        Assert.Null(GameObject.Find("BezierSpline(walked)"));
        Assert.True(env.Logged(LogType.Error, "control points"));
    }
}
