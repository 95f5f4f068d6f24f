/*
 * Checks the cubic Bezier curve and the speed curve attached to it. Positions are compared with
 * the Bernstein formula worked out in the test, and moving a control point must refresh the cached
 * coefficients unless the move is tiny. The speed tests load key tables through InitSpeedCurve
 * before calling GetSpeedAtTime, and also cover the call without that step and tables that cannot
 * be read.
 */
using System.Numerics;

namespace Client.Tests.Periphery;

public class BezierTests
{
    /// <summary>
    /// The middle two arguments are offsets from the end points, so the real control points are (0,
    /// 3, 0) and (10, 3, 0). At t = 0.5 that gives x = (3 * 10 + 10) / 8 = 5 and y = (9 + 9) / 8 =
    /// 2.25.
    /// </summary>
    static Bezier Arc() => new(new Vector3(0, 0, 0), new Vector3(0, 3, 0), new Vector3(0, 3, 0), new Vector3(10, 0, 0));

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void PointsMatchTheBernsteinForm()
    {
        var bz = Arc();
        Near(new Vector3(5, 2.25f, 0), bz.GetPointAtTime(0.5f));
        Near(bz.p0, bz.GetPointAtTime(0));
        Near(bz.p3, bz.GetPointAtTime(1));

        var c = new Bezier(new Vector3(1, 2, 3), new Vector3(-4, 5, 1), new Vector3(2, -1, 7), new Vector3(9, -3, 4));
        Vector3 P0 = c.p0, P1 = c.p0 + c.p1, P2 = c.p3 + c.p2, P3 = c.p3;
        // The values 1.5 and -0.5 show that t is not clamped: the curve runs on past its ends.
        foreach (float t in new[] { 0f, 0.2f, 0.5f, 0.9f, 1f, 1.5f, -0.5f })
        {
            float u = 1 - t;
            Near(u * u * u * P0 + 3 * u * u * t * P1 + 3 * u * t * t * P2 + t * t * t * P3, c.GetPointAtTime(t));
        }
    }

    [Fact]
    public void CoefficientsFollowMovedPointsButIgnoreTinyMoves()
    {
        var bz = Arc();
        Vector3 end = bz.GetPointAtTime(1);
        bz.p3 = bz.p3 + new Vector3(5e-6f, 0, 0);
        Assert.Equal(end, bz.GetPointAtTime(1)); // below the tolerance: cached coefficients kept
        bz.p3 = new Vector3(20, 0, 0);
        Near(new Vector3(20, 0, 0), bz.GetPointAtTime(1));
        bz.p0 = new Vector3(1, 1, 1);
        Near(new Vector3(1, 1, 1), bz.GetPointAtTime(0));
        Near(new Vector3(20, 0, 0), bz.GetPointAtTime(1));
    }

    [Fact]
    public void AllZeroPointsEvaluateToZero() =>
        Assert.Equal(Vector3.Zero, new Bezier(default, default, default, default).GetPointAtTime(0.7f));

    [Fact]
    public void SpeedCurveFromTable()
    {
        var bz = Arc();
        // Each row is time, value and two tangents. The second argument of GetSpeedAtTime scales
        // the result, so 0.5 on the curve becomes 5.
        bz.InitSpeedCurve(new object[] { new object[] { 0L, 0L, 0L, 0L }, new object[] { 1L, 1L, 0L, 0L } });
        Assert.Equal(0f, bz.GetSpeedAtTime(0, 10));
        Assert.Equal(10f, bz.GetSpeedAtTime(1, 10), 4);
        Assert.Equal(5f, bz.GetSpeedAtTime(0.5f, 10), 4);   // flat tangents: smoothstep midpoint
        Assert.Equal(10f, bz.GetSpeedAtTime(3, 10), 4);     // held after the last key

        // Keys out of order, text numbers, dictionary-shaped tables, a fifth entry ignored,
        // missing entries 0; the linear tangent 1 makes the segment a straight line.
        var table = new Dictionary<object, object>
        {
            [1L] = new List<object> { "2", "4", "1", "1", "99" },
            [2L] = new List<object> { 0.0, "2", 1.0, 1.0 },
        };
        // Replaces the earlier curve. Sorted, the keys are (0, 2) and (2, 4), a slope of 1, so
        // time 1 gives 3; time -1 holds the first value, 2.
        bz.InitSpeedCurve(table);
        Assert.Equal(3f, bz.GetSpeedAtTime(1, 1), 4);
        Assert.Equal(2f, bz.GetSpeedAtTime(-1, 1), 4);
    }

    [Fact]
    public void SpeedBeforeCurveIsZeroWithALogLine()
    {
        using var log = new LogCapture();
        Assert.Equal(0f, Arc().GetSpeedAtTime(0.5f, 10));
        Assert.Contains(log.Lines, l => l.msg.Contains("InitSpeedCurve"));
    }

    [Fact]
    public void MalformedSpeedTableFails()
    {
        var bz = Arc();
        // A row that is not a list and a cell that is not a number must both throw; the exception
        // type is left open.
        Assert.ThrowsAny<Exception>(() => bz.InitSpeedCurve(new object[] { 5L }));
        Assert.ThrowsAny<Exception>(() => bz.InitSpeedCurve(new object[] { new object[] { "x", 1L } }));
    }
}
