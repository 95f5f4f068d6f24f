// A chain of cubic Bezier curves in the local space of its object: 3n + 1 control points for n
// curves and one handle mode per joint. Answers world points and directions along the chain and
// keeps the handles beside each joint as its mode says when points or modes change.
using System.Numerics;
using Client.World.CBezierSpline;
using Engine;

namespace Client.World;

/// <summary>
/// Evaluates and edits a chain of curves in which neighbours share a joint: points 0, 3, 6 and so
/// on are joints, and the points between them are handles. Edits go through SetControlPoint,
/// SetControlPointMode, AddCurve or Loop, which end in EnforceMode to bring the opposite handle
/// into line. With loop on, the first and last points are one joint and are kept equal in place and
/// mode. GetPoint and GetVelocity use Select to turn a position from 0 to 1 along the chain into a
/// curve and a position inside it.
/// </summary>
[ComponentType]
public class BezierSpline : Behaviour
{
    public Vector3[] points = DefaultPoints();
    public BezierControlPointMode[] modes = [BezierControlPointMode.Free, BezierControlPointMode.Free];
    public bool loop;

    static Vector3[] DefaultPoints() => [new(1f, 0f, 0f), new(2f, 0f, 0f), new(3f, 0f, 0f), new(4f, 0f, 0f)];

    public int ControlPointCount => points.Length;
    public int CurveCount => (points.Length - 1) / 3;

    /// <summary>Whether the arrays form a chain: 3n + 1 points (n at least 1) and n + 1 modes;
    /// gives the reason when they do not.</summary>
    public static string CheckArrays(Vector3[]? points, BezierControlPointMode[]? modes)
    {
        // Without points the default single curve is assumed, so modes given alone must number 2.
        // Seven points make 2 curves and need 3 modes; six are refused because 5 is not a multiple
        // of 3.
        int n = points == null ? 1 : (points.Length - 1) / 3;
        if (points != null && (points.Length < 4 || (points.Length - 1) % 3 != 0))
            return "BezierSpline: " + points.Length + " control points, expected 3n + 1 (at least 4)";
        if (modes != null && modes.Length != n + 1)
            return "BezierSpline: " + modes.Length + " modes for " + n + " curves, expected " + (n + 1);
        return "";
    }

    public void Reset() => Reset(null, null);

    /// <summary>Takes copies of the arrays (the defaults for a missing one); arrays that do not form
    /// a chain are refused with a logged error and the spline keeps what it had.</summary>
    public bool Reset(Vector3[]? points1, BezierControlPointMode[]? modes1)
    {
        // Points given alone get Free at each joint, the enum's zero value. A wrong point count
        // still reaches CheckArrays and is refused there.
        if (modes1 == null && points1 != null) modes1 = new BezierControlPointMode[(points1.Length - 1) / 3 + 1];
        var problem = CheckArrays(points1, modes1);
        if (problem.Length > 0)
        {
            Debug.LogError(problem);
            return false;
        }
        points = points1 != null ? (Vector3[])points1.Clone() : DefaultPoints();
        modes = modes1 != null ? (BezierControlPointMode[])modes1.Clone() : [BezierControlPointMode.Free, BezierControlPointMode.Free];
        return true;
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (value)
            {
                modes[^1] = modes[0];
                // Writing point 0 to itself moves no handle by a delta, but with loop already set
                // it puts the last point onto the first and enforces the joint's mode.
                SetControlPoint(0, points[0]);
            }
        }
    }

    public Vector3 GetControlPoint(int index) => points[index];

    public void SetControlPoint(int index, Vector3 point)
    {
        int last = points.Length - 1;
        if (index % 3 == 0)
        {
            // A joint carries its handles along, so the shift is taken before the point is
            // overwritten: moving point 3 up by 1 also moves points 2 and 4 up by 1. In a loop,
            // the neighbours of the shared joint are point 1 and the one before the last.
            var delta = point - points[index];
            if (loop)
            {
                if (index == 0)
                {
                    points[1] += delta;
                    points[last - 1] += delta;
                    points[last] = point;
                }
                else if (index == last)
                {
                    points[0] = point;
                    points[1] += delta;
                    points[index - 1] += delta;
                }
                else
                {
                    points[index - 1] += delta;
                    points[index + 1] += delta;
                }
            }
            else
            {
                if (index > 0) points[index - 1] += delta;
                if (index + 1 < points.Length) points[index + 1] += delta;
            }
        }
        points[index] = point;
        EnforceMode(index);
    }

    /// <summary>
    /// Each joint shares its mode with its handles: indexes 0 and 1 give mode 0, and 2, 3 and 4
    /// give mode 1.
    /// </summary>
    public BezierControlPointMode GetControlPointMode(int index) => modes[(index + 1) / 3];

    public void SetControlPointMode(int index, BezierControlPointMode mode)
    {
        int j = (index + 1) / 3;
        modes[j] = mode;
        if (loop)
        {
            if (j == 0) modes[^1] = mode;
            else if (j == modes.Length - 1) modes[0] = mode;
        }
        EnforceMode(index);
    }

    public void AddCurve()
    {
        var lastPoint = points[^1];
        var grown = new Vector3[points.Length + 3];
        Array.Copy(points, grown, points.Length);
        for (int k = 1; k <= 3; k++) grown[points.Length + k - 1] = lastPoint + new Vector3(k, 0f, 0f);
        points = grown;
        var grownModes = new BezierControlPointMode[modes.Length + 1];
        Array.Copy(modes, grownModes, modes.Length);
        grownModes[^1] = modes[^1];
        modes = grownModes;
        // This index is the former last point, now an inner joint. Its old handle stays, and the
        // first new point is placed to suit the mode.
        EnforceMode(points.Length - 4);
        if (loop)
        {
            points[^1] = points[0];
            modes[^1] = modes[0];
            EnforceMode(0);
        }
    }

    void EnforceMode(int index)
    {
        int j = (index + 1) / 3;
        var m = modes[j];
        if (m == BezierControlPointMode.Free || (!loop && (j == 0 || j == modes.Length - 1))) return;
        int middle = j * 3;
        int fixedIndex, enforced;
        // The handle named by index, or the one before the joint when index is the joint itself,
        // stays fixed, and the opposite one moves. Indexes past either end wrap around the shared
        // joint of a loop.
        if (index <= middle)
        {
            fixedIndex = middle - 1;
            if (fixedIndex < 0) fixedIndex = points.Length - 2;
            enforced = middle + 1;
            if (enforced >= points.Length) enforced = 1;
        }
        else
        {
            fixedIndex = middle + 1;
            if (fixedIndex >= points.Length) fixedIndex = 1;
            enforced = middle - 1;
            if (enforced < 0) enforced = points.Length - 2;
        }
        var tangent = points[middle] - points[fixedIndex];
        if (m == BezierControlPointMode.Aligned)
        {
            float len = tangent.Length();
            // Aligned keeps the moved handle's own distance; Mirrored takes over the fixed one's.
            // With the joint at x = 4, the fixed handle at 3 and the other 2 away, Aligned gives 6
            // and Mirrored 5.
            if (len > 0f) tangent *= Vector3.Distance(points[middle], points[enforced]) / len;
        }
        points[enforced] = points[middle] + tangent;
    }

    int Select(ref float t)
    {
        // The end is handled apart, because scaling 1 by CurveCount would select a curve past the
        // last. With two curves, 0.75 becomes 1.5, which gives start index 3 and t = 0.5.
        if (t >= 1f)
        {
            t = 1f;
            return points.Length - 4;
        }
        t = Math.Clamp(t, 0f, 1f) * CurveCount;
        int i = (int)t;
        t -= i;
        return i * 3;
    }

    public Vector3 GetPoint(float t)
    {
        int i = Select(ref t);
        return Transform.TransformPoint(Bezier.GetPoint(points[i], points[i + 1], points[i + 2], points[i + 3], t));
    }

    public Vector3 GetVelocity(float t)
    {
        int i = Select(ref t);
        // TransformPoint also adds the object's position; subtracting it leaves the derivative
        // with only rotation and scale applied.
        return Transform.TransformPoint(Bezier.GetFirstDerivative(points[i], points[i + 1], points[i + 2], points[i + 3], t))
            - Transform.Position;
    }

    public Vector3 GetDirection(float t)
    {
        var v = GetVelocity(t);
        // A zero velocity, as where points coincide, gives Zero, since normalizing it would give
        // NaN.
        return v.LengthSquared() > 0f ? Vector3.Normalize(v) : Vector3.Zero;
    }
}
