/*
 * Checks the CMathX helpers against values worked out by hand: grid directions and steps,
 * distances, Euler angles, the curve point and bit operations. The grid steps ask the composed
 * client for floor heights and walkability, so the constructor installs a WalkGroundFake there and
 * a test sets its Floor or Walkable functions before calling CMathX. The client composition is
 * shared state, and Dispose composes it anew so that the fake does not stay behind. Most other
 * tests need no setup and only compare results.
 */
using System.Numerics;

namespace Client.Tests.Core;

/// <summary>Grid directions, next cells, distances, Euler angles, the Bezier point and bits.
/// The tests that install ground queries run one at a time.</summary>
[Collection(nameof(UtilCMathXTests))]
public class UtilCMathXTests : IDisposable
{
    readonly WalkGroundFake _ground = new();

    public UtilCMathXTests() => ClientComposition.Compose().WalkGround = _ground;

    public void Dispose() => ClientComposition.Compose();

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Directions from the origin and the unit step expected for them; the step is not normalised,
    /// so a diagonal is (1, 0, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector3> GridCases => new()
    {
        { V(1, 0, 1), V(1, 0, 1) },
        { V(-1, 0, 1), V(-1, 0, 1) },
        { V(0, 0, -5), V(0, 0, -1) },
        { V(0, 0, 0), V(0, 0, 1) },        // equal points: forward
        { V(1, 0, 0.4f), V(1, 0, 0) },     // about 68.2 degrees
        { V(1, 0, 0.41f), V(1, 0, 1) },    // about 67.7 degrees
        { V(-3, 0, 0), V(-1, 0, 0) },
        { V(2, 0, -2), V(1, 0, -1) },
        { V(-2, 0, -2), V(-1, 0, -1) },
        { V(0.1f, 0, 1), V(0, 0, 1) },
        { V(0, 5, 0), V(-1, 0, 0) },       // straight up is 90 degrees; x not greater: left
        { V(0, 0, 0.0000001f), V(0, 0, 1) },
    };

    [Theory, MemberData(nameof(GridCases))]
    public void DirectionGrid_classifies_into_eight_sectors(Vector3 to, Vector3 expected) =>
        Assert.Equal(expected, CMathX.DirectionGrid(Vector3.Zero, to));

    /// <summary>
    /// The straight sectors own their end values: 22, 68, 112 and 158 belong to forward, right or
    /// left, and back. Straight sectors are thus 44 degrees wide and diagonal ones 46, 360 in all.
    /// NaN fails every comparison and falls through to zero.
    /// </summary>
    [Theory]
    [InlineData(22f, true, JoyDirection.forward)]
    [InlineData(22.01f, true, JoyDirection.forwardright)]
    [InlineData(67.99f, false, JoyDirection.forwardleft)]
    [InlineData(68f, true, JoyDirection.right)]
    [InlineData(112f, false, JoyDirection.left)]
    [InlineData(112.01f, true, JoyDirection.backright)]
    [InlineData(157.99f, false, JoyDirection.backleft)]
    [InlineData(158f, true, JoyDirection.back)]
    [InlineData(180f, false, JoyDirection.back)]
    [InlineData(float.NaN, true, JoyDirection.zero)]
    public void Sector_boundaries(float angle, bool right, JoyDirection expected) =>
        Assert.Equal(expected, CMathX.Sector(angle, right));

    [Fact]
    public void A_direction_without_an_angle_gives_zero()
    {
        // An infinite difference normalises to NaN, so no sector matches.
        Assert.Equal(Vector3.Zero, CMathX.DirectionGrid(Vector3.Zero, V(float.PositiveInfinity, 0, 1)));
        // A NaN difference normalises to zero, which is forward.
        Assert.Equal(V(0, 0, 1), CMathX.DirectionGrid(Vector3.Zero, V(float.NaN, 0, 1)));
    }

    [Theory]
    [InlineData(1f, 11.5f, 4.5f)]
    [InlineData(3f, 13.5f, 4.5f)]
    public void PositionNextGrid_steps_from_the_cell_centre(float grid, float x, float z)
    {
        _ground.Floor = static (x, z) => x + z / 10f;
        // (10.3, 4.9) lies in cell (10, 4) with centre (10.5, 4.5), and the step of 1 or 3 is
        // added to that centre. The height is then asked for at the new point, not carried over.
        var p = CMathX.PositionNextGrid(V(10.3f, 0, 4.9f), V(20, 0, 4.9f), grid);
        Assert.Equal(V(x, x + z / 10f, z), p);
    }

    [Fact]
    public void PositionNextGrid_truncates_negative_coordinates_toward_zero()
    {
        // -0.7 truncates to 0 and -2.2 to -2; adding a half gives the centre, which is why it lies
        // to the right of and above the point.
        var p = CMathX.PositionNextGrid(V(-0.7f, 0, -2.2f), V(-10, 0, -12.2f));
        Assert.Equal(V(-0.5f, 0, -2.5f), p);      // cell centre (0.5, -1.5), one diagonal step back-left
        Assert.Equal(V(1.5f, 0, 0.5f), CMathX.PositionNextGridByDir(V(0.2f, 0, 0.2f), V(5, 0, 0)));
    }

    [Fact]
    public void PositionDirGrid_moves_along_the_direction_without_snapping()
    {
        float seenHeight = 0;
        _ground.FloorByHeight = (_, _, h) => { seenHeight = h; return 7f; };
        // The way to the target is (6, 8), of length 10, so 5 along it is (3, 4), added to the
        // unrounded start.
        Assert.Equal(V(3, 7, 6), CMathX.PositionDirGrid(V(0, 0, 2), V(6, 0, 10), 5));
        // The height handed to the ground query when the caller gives none.
        Assert.Equal(-9999f, seenHeight);
        CMathX.PositionDirGrid(V(0, 0, 0), V(1, 0, 0), 1, 2.5f);
        Assert.Equal(2.5f, seenHeight);
    }

    [Theory]
    [InlineData(0.5f, true, 1f, true)]     // walkable, 0.5 above: taken
    [InlineData(1.0f, true, 1f, true)]     // exactly 1 above: taken
    [InlineData(1.2f, true, 1f, false)]    // too steep
    [InlineData(0f, false, 1f, false)]     // not walkable
    [InlineData(0f, true, 0f, false)]      // no step
    [InlineData(0f, true, -1f, false)]
    public void WalkableNextGrid_takes_only_walkable_low_steps(float floor, bool walkable, float grid, bool moves)
    {
        var cells = new List<(int, int)>();
        _ground.Floor = (_, _) => floor;
        _ground.Walkable = (x, z) => { cells.Add((x, z)); return walkable; };
        var from = V(10.3f, 0, 4.9f);
        // The second argument is a direction, not a target as in PositionNextGrid. A refused step
        // returns the start exactly, without moving it to the cell's centre.
        var result = CMathX.WalkableNextGrid(from, V(1, 0, 0), grid);
        Assert.Equal(moves ? V(11.5f, floor, 4.5f) : from, result);
        // Only the destination cell is asked about; for steps of 0 or less the test leaves the
        // queries open.
        if (grid > 0) Assert.Equal([(11, 4)], cells);
    }

    [Fact]
    public void GetNearWalkablePoint_picks_the_nearest_corner_and_the_later_on_ties()
    {
        var to = V(5.5f, 2, 5.5f);
        // The candidates are the eight whole-number points around (5, 5), compared by distance to
        // the first argument. If none is walkable, the target itself comes back.
        Assert.Equal(to, CMathX.GetNearWalkablePoint(V(0, 0, 0), to));     // nothing walkable

        _ground.Walkable = static (_, _) => true;
        Assert.Equal(V(4, 2, 4), CMathX.GetNearWalkablePoint(V(0, 2, 0), to));
        Assert.Equal(V(6, 2, 6), CMathX.GetNearWalkablePoint(V(9, 2, 9), to));
        // From (5, 2, 5): (4,5), (5,4), (5,6) and (6,5) are all 1 away; the last tried wins.
        Assert.Equal(V(6, 2, 5), CMathX.GetNearWalkablePoint(V(5, 2, 5), to));

        _ground.Walkable = static (x, z) => x == 4 && z == 6;
        // With a single walkable candidate, distance no longer matters.
        Assert.Equal(V(4, 2, 6), CMathX.GetNearWalkablePoint(V(9, 2, 0), to));
    }

    [Fact]
    public void CompareGrid_floors_unlike_the_walk_grid()
    {
        Assert.True(CMathX.CompareGrid(V(1.1f, 0, 2.9f), V(1.9f, 5, 2.0f)));
        // Floored, the cells are -1 and 0; truncation would put both points in cell 0. Height is
        // ignored, as the case above shows with 0 and 5.
        Assert.False(CMathX.CompareGrid(V(-0.5f, 0, 0), V(0.5f, 0, 0)));
        Assert.True(CMathX.CompareGrid(V(-0.5f, 0, 0), V(-0.1f, 0, 0.2f)));
    }

    [Fact]
    public void Distances_and_directions()
    {
        Assert.Equal(5f, CMathX.Distance(V(0, 0, 0), V(3, 4, 0)));
        Assert.Equal(25f, CMathX.DistanceSquare(V(0, 0, 0), V(3, 4, 0)));
        // The horizontal distance drops y and leaves (3, 4); the vertical one is the absolute
        // difference of y alone.
        Assert.Equal(5f, CMathX.DistanceOfHorizontal(V(0, 9, 0), V(3, -9, 4)));
        Assert.Equal(18f, CMathX.DistanceOfVertical(V(0, 9, 0), V(3, -9, 4)));
        Assert.Equal(5f, CMathX.GetScreemDistance(1, 1, 4, 5));
        Assert.Equal(V(0, 0, 1), CMathX.Direction(V(1, 1, 1), V(1, 1, 9)));
        Assert.Equal(Vector3.Zero, CMathX.Direction(V(1, 1, 1), V(1, 1, 1)));
        // The first two arguments are points, and the angle is measured between the way from one
        // to the other and the third. Equal points have no direction and give 0.
        Assert.Equal(90f, CMathX.Angle(V(1, 0, 0), V(2, 0, 0), V(0, 0, 1)), 3);
        Assert.Equal(0f, CMathX.Angle(V(1, 0, 0), V(1, 0, 0), V(0, 0, 1)));
        var turned = CMathX.VectorFormTo(Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0), V(0, 0, 1));
        Assert.Equal(1f, turned.X, 5);
        Assert.Equal(0f, turned.Z, 5);
    }

    [Theory]
    [InlineData(false, 2.5f, -1f, 7.5f)]
    [InlineData(true, 2f, -1f, 7f)]
    public void VectorTranslator_offsets_scales_and_optionally_truncates(bool rounding, float x, float y, float z)
    {
        // (c + 0.25) × 2 for (1, -0.75, 3.5): (2.5, -1, 7.5); truncated (2, -1, 7).
        Assert.Equal(V(x, y, z), CMathX.VectorTranslator(V(1, -0.75f, 3.5f), 2f, 0.25f, rounding));
        // Truncation goes toward zero on both sides: -1.9 becomes -1, not -2.
        Assert.Equal(V(-1, 0, 0), CMathX.VectorTranslator(V(-1.9f, -0.5f, 0.1f), 1f, 0f, true));
    }

    /// <summary>
    /// Angles are kept between 0 and 360, so looking up by 45 degrees is a pitch of 315 and looking
    /// left a yaw of 270.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 0, 0)]
    [InlineData(1, 0, 0, 0, 90)]
    [InlineData(0, 0, -1, 0, 180)]
    [InlineData(-1, 0, 0, 0, 270)]
    [InlineData(0, 1, 1, 315, 0)]
    [InlineData(0, -1, 1, 45, 0)]
    public void Look_euler_angles_of_a_direction(float x, float y, float z, float ex, float ey)
    {
        var e = CMathX.EularAngle(V(x, y, z));
        Assert.Equal(ex, e.X, 3);
        Assert.Equal(ey, e.Y, 3);
        Assert.Equal(0f, e.Z);
        Assert.Equal(e, CMathX.GetEualrAngleFormDirection(V(x, y, z)));
    }

    [Fact]
    public void Look_euler_angles_turn_forward_onto_the_direction()
    {
        // The directions mix signs on all axes, so a wrong quadrant in yaw or a wrong sign in
        // pitch would show.
        foreach (var dir in new[] { V(1, 2, 3), V(-4, 1, -1), V(0.3f, -0.8f, -2), V(-1, 0, 0.01f) })
        {
            // The angles are in degrees and the quaternion wants radians. Note that yaw, which is
            // Y, goes first in that call.
            var e = CMathX.EularAngle(V(1, 1, 1), V(1, 1, 1) + dir) * (MathF.PI / 180f);
            var forward = Vector3.Transform(V(0, 0, 1), Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z));
            Assert.True(Vector3.Distance(Vector3.Normalize(dir), forward) < 1e-4f, $"{dir} -> {forward}");
        }
        Assert.Equal(Vector3.Zero, CMathX.EularAngle(Vector3.Zero));
    }

    [Fact]
    public void EularOfHorizontal_is_never_positive()
    {
        // Left and right give the same -90, so the result says how far to turn but not to which
        // side. Height is ignored, and a purely vertical way gives zero.
        Assert.Equal(-90f, CMathX.EularOfHorizontal(V(0, 0, 0), V(5, 3, 0)).Y, 3);
        Assert.Equal(-90f, CMathX.EularOfHorizontal(V(0, 0, 0), V(-5, -3, 0)).Y, 3);
        Assert.Equal(-180f, CMathX.EularOfHorizontal(V(0, 0, 0), V(0, 0, -2)).Y, 3);
        Assert.Equal(V(0, 0, 0), CMathX.EularOfHorizontal(V(0, 0, 0), V(0, 8, 0)));
    }

    /// <summary>
    /// Each angle is brought into range by one turn at most, then the second is subtracted and the
    /// signed differences are added. -10 and 370 become 350 and 10, which cancel out; -400 only
    /// reaches -40.
    /// </summary>
    [Theory]
    [InlineData(-10, 370, 0, 350, 10, 0, 0)]
    [InlineData(10, 20, 30, 0, 0, 0, 60)]
    [InlineData(-400, 0, 0, 0, 0, 0, -40)]  // brought into range once only
    [InlineData(720, 0, 0, 0, 0, 0, 360)]
    public void GapValueBetweenEuler_sums_the_ranged_differences(float ax, float ay, float az, float bx, float by, float bz, float expected) =>
        Assert.Equal(expected, CMathX.GapValueBetweenEuler(V(ax, ay, az), V(bx, by, bz)), 3);

    [Fact]
    public void RandomEularY_gives_three_angles_in_range()
    {
        // The values are random, so many draws are checked; one would rarely hit a bad range.
        for (int i = 0; i < 200; i++)
        {
            var r = CMathX.RandomEularY();
            Assert.InRange(r.X, 0f, 360f);
            Assert.InRange(r.Y, 0f, 360f);
            Assert.InRange(r.Z, 0f, 360f);
        }
    }

    /// <summary>
    /// Outside 0 to 1 the curve's end points are returned. At 0.5 the weights are 0.25, 0.5 and
    /// 0.25: x = 2 + 2 = 4 and y = 2.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 8, 0, 0)]
    [InlineData(1f, 8, 0, 0)]
    [InlineData(-1f, 0, 0, 0)]
    [InlineData(0.5f, 4, 2, 0)]
    public void GetBezierPoint_clamps_t(float t, float x, float y, float z) =>
        Assert.Equal(V(x, y, z), CMathX.GetBezierPoint(V(0, 0, 0), V(4, 4, 0), V(8, 0, 0), t));

    [Fact]
    public void Bit_operations_on_32_bits()
    {
        // C# uses only the low five bits of the count for an int, so 33 shifts by 1.
        Assert.Equal(2, CMathX.bit_left(1, 33));
        Assert.Equal(int.MinValue, CMathX.bit_left(1, 31));
        // The right shift keeps the sign, so negative values fill up with ones and int.MinValue
        // ends at -1.
        Assert.Equal(-4, CMathX.bit_right(-8, 1));
        Assert.Equal(-4, CMathX.bit_right(-8, 33));
        Assert.Equal(-1, CMathX.bit_right(int.MinValue, 31));
        Assert.Equal(0b1000, CMathX.bit_and(0b1100, 0b1010));
        Assert.Equal(0b1110, CMathX.bit_or(0b1100, 0b1010));
        Assert.Equal(-1, CMathX.bit_not(0));
    }
}
