/*
 * Pins the numeric behaviour of the engine's maths helpers, colours, rectangles, bounds, rays and
 * planes by comparing results with values worked out by hand. Angles are in degrees, and the axes
 * are +X right, +Y up, +Z forward. Vector and rotation results mostly go through two tolerance
 * helpers, while simple values are compared exactly or to a number of decimals. The tests share no
 * state, so they can run in any order.
 */
using System.Numerics;

namespace Engine.Tests;

public class MathTests
{
    /// <summary>
    /// Measures the distance between the two points, so errors on the three axes add up together
    /// instead of being judged one by one.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the turn between two rotations, in degrees, instead of their components. Two
    /// different angle triples for one orientation therefore pass.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathUtil.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void EulerFollowsTheLeftHandedConvention()
    {
        // +90 about Y turns forward into right; +90 about X tips forward down; +90 about Z turns right into up.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0, 90, 0)));
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(90, 0, 0)));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, MathUtil.Euler(0, 0, 90)));
        // Z is applied first, then X, then Y.
        var q = MathUtil.Euler(30, 40, 50);
        // In System.Numerics the right-hand factor of a quaternion product acts first, so this
        // reads right to left: 50 about Z, 30 about X, 40 about Y.
        var composed = MathUtil.AngleAxis(40, Vector3.UnitY) * MathUtil.AngleAxis(30, Vector3.UnitX) * MathUtil.AngleAxis(50, Vector3.UnitZ);
        SameRotation(composed, q);
        // Cross follows the same handedness: Cross(Up, Forward) = Right.
        Near(Vector3.UnitX, Vector3.Cross(Vector3.UnitY, Vector3.UnitZ));
    }

    /// <summary>
    /// The first three numbers go in, the last three must come back. Negative and large angles
    /// wrap: -90 gives 270 and 450 gives 90. A pitch beyond 90 is expressed another way: 100 about
    /// X returns as 80 with half turns about Y and Z.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(0, -90, 0, 0, 270, 0)]
    [InlineData(-30, 0, 0, 330, 0, 0)]
    [InlineData(0, 0, -1, 0, 0, 359)]
    [InlineData(0, 360, 0, 0, 0, 0)]
    [InlineData(0, 450, 0, 0, 90, 0)]
    [InlineData(100, 0, 0, 80, 180, 180)]
    [InlineData(0, 180, 0, 0, 180, 0)]
    [InlineData(350, 10, 200, 350, 10, 200)]
    public void EulerReadsBackIn0To360(float x, float y, float z, float ex, float ey, float ez)
    {
        var e = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        // The bound sits just under 360, so a full turn must read back as 0 and not as 360.
        Assert.InRange(e.X, 0f, 360f - 1e-4f);
        Assert.InRange(e.Y, 0f, 360f - 1e-4f);
        Assert.InRange(e.Z, 0f, 360f - 1e-4f);
        Near(new Vector3(ex, ey, ez), e, 0.01f);
        // Input and output angles may differ, as with (100, 0, 0) and (80, 180, 180), but both
        // must build the same rotation.
        SameRotation(MathUtil.Euler(x, y, z), MathUtil.Euler(e));
    }

    [Fact]
    public void EulerReadBackSurvivesStraightUpAndDown()
    {
        // At a pitch of 90 or -90 the Y and Z turns share one axis, so many triples describe the
        // same rotation. Only the rebuilt rotation is compared, not the angles.
        foreach (var x in new[] { 90f, -90f })
        {
            var q = MathUtil.Euler(x, 30, 0);
            SameRotation(q, MathUtil.Euler(MathUtil.ToEuler(q)));
        }
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUp()
    {
        SameRotation(MathUtil.Euler(0, 90, 0), MathUtil.LookRotation(new Vector3(1, 0, 0)));
        SameRotation(MathUtil.Euler(0, 180, 0), MathUtil.LookRotation(new Vector3(0, 0, -1)));
        var dir = Vector3.Normalize(new Vector3(1, 2, 3));
        var q = MathUtil.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Up cannot stay exactly vertical when looking along a slope, but it must not flip below
        // the horizon.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 4); // right stays horizontal
        // Degenerate inputs do not produce NaN.
        Assert.Equal(Quaternion.Identity, MathUtil.LookRotation(Vector3.Zero));
        // Forward parallel to up leaves the sideways direction undefined. The result must still
        // point forward along the requested direction.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, MathUtil.LookRotation(Vector3.UnitY, Vector3.UnitY)));
    }

    [Fact]
    public void RotationHelpers()
    {
        var from = new Vector3(1, 0, 0);
        var to = new Vector3(0, 0, -1);
        Near(to, Vector3.Transform(from, MathUtil.FromToRotation(from, to)));
        // Opposite vectors have no single rotation axis, so the test checks where the vector lands
        // and not which axis was used.
        Near(-from, Vector3.Transform(from, MathUtil.FromToRotation(from, -from)));
        Assert.Equal(90f, MathUtil.Angle(MathUtil.Euler(0, 0, 0), MathUtil.Euler(0, 90, 0)), 3);
        Assert.Equal(90f, MathUtil.Angle(from, to), 3);
        // The sign follows Cross(from, to) against the axis: Cross(+Z, +X) is +Y, so this is
        // positive, and swapping the vectors negates it.
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
        Assert.Equal(-90f, MathUtil.SignedAngle(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY), 3);
        // The last argument is the largest step in degrees, so 30 of the 90 are covered.
        var step = MathUtil.RotateTowards(Quaternion.Identity, MathUtil.Euler(0, 90, 0), 30);
        Assert.Equal(30f, MathUtil.Angle(Quaternion.Identity, step), 2);
        SameRotation(MathUtil.Euler(0, 45, 0), MathUtil.Slerp(Quaternion.Identity, MathUtil.Euler(0, 90, 0), 0.5f));
        // The halfway point keeps unit length. A straight blend would give (0.5, 0, 0.5), which is
        // only about 0.71 long.
        Near(Vector3.Normalize(new Vector3(1, 0, 1)), MathUtil.Slerp(Vector3.UnitX, Vector3.UnitZ, 0.5f));
    }

    /// <summary>
    /// The result lies from 0 up to but not including the length: -10 becomes 350, and 5 with
    /// length 5 becomes 0.
    /// </summary>
    [Theory]
    [InlineData(370f, 360f, 10f)]
    [InlineData(-10f, 360f, 350f)]
    [InlineData(5f, 5f, 0f)]
    public void Repeat(float t, float length, float expected) => Assert.Equal(expected, MathUtil.Repeat(t, length), 4);

    /// <summary>
    /// Gives the shortest signed turn from a to b. From 10 to 350 is 340 the long way, hence -20.
    /// Exactly 180 stays positive, while 190 becomes -170.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, 190f, -170f)]
    public void DeltaAngle(float a, float b, float expected) => Assert.Equal(expected, MathUtil.DeltaAngle(a, b), 4);

    [Fact]
    public void ScalarHelpers()
    {
        // With length 2 the value climbs from 0 to 2 and falls back, so 3 is one unit into the
        // descent and gives 1.
        Assert.Equal(1f, MathUtil.PingPong(3f, 2f), 4);
        Assert.Equal(0.5f, MathUtil.PingPong(3.5f, 2f), 4);
        // The short way from 350 to 10 is +20, and a quarter of it is 5.
        Assert.Equal(355f, MathUtil.LerpAngle(350f, 10f, 0.25f), 3);
        // The remaining 20 degrees fit in the step of 30, so the target itself is returned. The
        // next case uses its whole step and gives 350 + 10.
        Assert.Equal(10f, MathUtil.MoveTowardsAngle(350f, 10f, 30f), 3);
        Assert.Equal(360f, MathUtil.MoveTowardsAngle(350f, 10f, 10f), 3); // not wrapped
        Assert.Equal(0.25f, MathUtil.InverseLerp(10f, 20f, 12.5f), 4);
        // A range of zero width gives 0 instead of a division by zero.
        Assert.Equal(0f, MathUtil.InverseLerp(5f, 5f, 5f));
        // The factor 2 is clamped to 1 here. The unclamped version carries on to 10 + 2 * 10.
        Assert.Equal(20f, MathUtil.Lerp(10f, 20f, 2f));
        Assert.Equal(30f, MathUtil.LerpUnclamped(10f, 20f, 2f));
        Assert.Equal(3f, MathUtil.MoveTowards(1f, 10f, 2f));
        Assert.True(MathUtil.Approximately(1f, 1f + 1e-7f));
        Assert.False(MathUtil.Approximately(1f, 1.001f));
        // The axis has length 2 on purpose of the check: the projection must not scale with it, so
        // the answer stays 3.
        Near(new Vector3(3, 0, 0), MathUtil.Project(new Vector3(3, 4, 0), Vector3.UnitX * 2));
        Near(new Vector3(0, 4, 0), MathUtil.ProjectOnPlane(new Vector3(3, 4, 0), Vector3.UnitX));
        Near(new Vector3(0.6f, 0.8f, 0), MathUtil.ClampMagnitude(new Vector3(3, 4, 0), 1));
        Near(new Vector3(1, 0, 0), MathUtil.MoveTowards(Vector3.Zero, new Vector3(5, 0, 0), 1));
    }

    [Fact]
    public void SmoothDampReachesTheTargetWithoutOvershoot()
    {
        float x = 0f, v = 0f;
        float last = 0f;
        for (int i = 0; i < 300; i++)
        {
            // The velocity is carried between calls through the ref argument, so it must outlive
            // the loop body. 300 steps of 1/60 s make 5 seconds.
            x = MathUtil.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            Assert.True(x >= last && x <= 10f);
            last = x;
        }
        Assert.Equal(10f, x, 2);
        Vector3 p = Vector3.Zero, pv = Vector3.Zero;
        // Speed is capped at 2 here, so the 5 units need at least 2.5 of the 5 simulated seconds.
        for (int i = 0; i < 300; i++) p = MathUtil.SmoothDamp(p, new Vector3(0, 0, 5), ref pv, 0.3f, 2f, 1f / 60f);
        Near(new Vector3(0, 0, 5), p, 0.01f);
    }

    [Fact]
    public void ColorsConvertAndCombine()
    {
        // Conversion to bytes clamps and rounds: alpha 2 becomes 255, and 0.5 * 255 = 127.5
        // becomes 128.
        Color32 c32 = new Color(1f, 0.5f, 0f, 2f);
        Assert.Equal(new Color32(255, 128, 0, 255), c32);
        Color back = new Color32(255, 0, 51, 0);
        Assert.Equal(new Color(1f, 0f, 0.2f, 0f), back);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), Color.Lerp(Color.Black, Color.White, 0.5f));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * new Color(0.5f, 1f, 1f, 0.5f));
        // Adding does not clamp, so the two alphas of 1 sum to 2. Multiplying by a number scales
        // alpha as well.
        Assert.Equal(new Color(1f, 1f, 0f, 2f), Color.Red + Color.Green);
        Assert.Equal(new Color(0.5f, 0f, 0f, 0.5f), Color.Red * 0.5f);
    }

    [Fact]
    public void RectContainsAndOverlaps()
    {
        var r = new Rect(0, 0, 10, 5);
        Assert.Equal(new Vector2(5, 2.5f), r.Center);
        Assert.True(r.Contains(new Vector2(0, 0)));
        Assert.False(r.Contains(new Vector2(10, 2)));   // max edge is outside
        Assert.True(r.Overlaps(new Rect(9, 4, 5, 5)));
        Assert.False(r.Overlaps(new Rect(10, 0, 5, 5))); // touching only
        Assert.Equal(new Vector2(10, 5), r.Max);
    }

    [Fact]
    public void BoundsEncapsulateIntersectAndRaycast()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2, 2, 2));
        b.Encapsulate(new Vector3(3, 0, 0));
        Assert.Equal(new Vector3(-1, -1, -1), b.Min);
        Assert.Equal(new Vector3(3, 1, 1), b.Max);
        // The maximum corner counts as inside, unlike the maximum edge of Rect.
        Assert.True(b.Contains(new Vector3(3, 1, 1)));
        // This box starts at x = 3, exactly where the other ends, and touching counts as
        // intersecting.
        Assert.True(b.Intersects(new Bounds(new Vector3(4, 0, 0), new Vector3(2, 2, 2))));
        Assert.False(b.Intersects(new Bounds(new Vector3(5, 0, 0), new Vector3(1, 1, 1))));

        Assert.True(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), Vector3.UnitX), out float d));
        Assert.Equal(4f, d, 4);
        // A ray that starts inside the bounds reports a hit at distance 0.
        Assert.True(b.IntersectRay(new Ray(Vector3.Zero, Vector3.UnitY), out d));
        Assert.Equal(0f, d);
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5, 0, 0), -Vector3.UnitX)));
        Assert.False(b.IntersectRay(new Ray(new Vector3(-5, 5, 0), Vector3.UnitX)));
    }

    [Fact]
    public void RayAndPlane()
    {
        var ray = new Ray(new Vector3(0, 5, 0), new Vector3(0, -10, 0));
        // The constructor normalises the direction, so GetPoint(2) moves 2 units and not 20.
        Assert.Equal(-Vector3.UnitY, ray.Direction);
        Assert.Equal(new Vector3(0, 3, 0), ray.GetPoint(2));
        var ground = new Plane(Vector3.UnitY, Vector3.Zero);
        Assert.True(ground.Raycast(ray, out float enter));
        Assert.Equal(5f, enter, 4);
        // Pointing away from the plane returns false, yet the out value still holds the negative
        // distance behind the origin. A parallel ray also returns false.
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitY), out enter));
        Assert.True(enter < 0);
        Assert.False(ground.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitX), out _));
        var tri = new Plane(Vector3.Zero, Vector3.UnitZ, Vector3.UnitX); // Cross(+Z, +X) = +Y
        Near(Vector3.UnitY, tri.Normal);
        Assert.Equal(2f, tri.GetDistanceToPoint(new Vector3(7, 2, 7)), 4);
    }
}
