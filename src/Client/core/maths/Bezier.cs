// One cubic Bezier curve for the scripts: a start and an end point with two handles relative
// to them, evaluated in power-basis form with coefficients cached until a point moves, plus
// an optional speed curve (time -> speed factor) built from a script table.
using System.Collections;
using System.Globalization;
using System.Numerics;
using Client.Core.Logging;

namespace Client.Core.Maths;

public class Bezier
{
    public Vector3 p0;
    /// <summary>First handle, relative to p0.</summary>
    public Vector3 p1;
    /// <summary>Second handle, relative to p3.</summary>
    public Vector3 p2;
    public Vector3 p3;
    /// <summary>Kept for the scripts; unused here.</summary>
    public float ti;

    Vector3 b0, b1, b2, b3;
    float Ax, Ay, Az, Bx, By, Bz, Cx, Cy, Cz;
    Vector3 tmpPos;
    Engine.AnimationCurve? animCurve;

    public Bezier(Vector3 v0, Vector3 v1, Vector3 v2, Vector3 v3)
    {
        p0 = v0; p1 = v1; p2 = v2; p3 = v3;
    }

    public Vector3 GetPointAtTime(float t)
    {
        CheckConstant();
        float t2 = t * t, t3 = t2 * t;
        tmpPos.X = Ax * t3 + Bx * t2 + Cx * t + p0.X;
        tmpPos.Y = Ay * t3 + By * t2 + Cy * t + p0.Y;
        tmpPos.Z = Az * t3 + Bz * t2 + Cz * t + p0.Z;
        return tmpPos;
    }

    /// <summary>Builds the speed curve from a list of keyframes, each a list of
    /// time, value, in-tangent, out-tangent (further entries ignored, missing ones 0).</summary>
    public void InitSpeedCurve(object tbl)
    {
        var outer = TableValues(tbl) ?? throw new ArgumentException("Bezier.InitSpeedCurve: the speed table is not a table");
        var curve = new Engine.AnimationCurve();
        Span<float> k = stackalloc float[4];
        foreach (object? entry in outer)
        {
            var values = TableValues(entry) ?? throw new ArgumentException("Bezier.InitSpeedCurve: a keyframe is not a table");
            k.Clear();
            int i = 0;
            foreach (object? v in values)
            {
                if (i == 4) break;
                k[i++] = ParseNumber(v);
            }
            curve.AddKey(new Engine.Keyframe(k[0], k[1], k[2], k[3]));
        }
        animCurve = curve;
    }

    public float GetSpeedAtTime(float t, float speed)
    {
        if (animCurve == null)
        {
            DB.LogWarning("Bezier.GetSpeedAtTime: no speed curve yet (call InitSpeedCurve first)");
            return 0f;
        }
        return animCurve.Evaluate(t) * speed;
    }

    /// <summary>Lists the values of a table in its iteration order, or null when the object is not
    /// a table: a script table (as the binding hands it over), or a .NET list or dictionary.</summary>
    static IEnumerable<object?>? TableValues(object? table)
    {
        if (Scripting.ScriptTable.PairsOf(table) is { } pairs) return pairs.Select(p => p.Value);
        if (table is null or string || table is not IEnumerable items) return null;
        return Values(items);

        static IEnumerable<object?> Values(IEnumerable items)
        {
            foreach (object? item in items)
                yield return item switch
                {
                    DictionaryEntry de => de.Value,
                    KeyValuePair<object, object> kv => kv.Value,
                    _ => item,
                };
        }
    }

    static float ParseNumber(object? v)
    {
        string text = Convert.ToString(v, CultureInfo.InvariantCulture) ?? "";
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f))
            throw new FormatException("Bezier.InitSpeedCurve: not a number: \"" + text + "\"");
        return f;
    }

    void CheckConstant()
    {
        if (Same(p0, b0) && Same(p1, b1) && Same(p2, b2) && Same(p3, b3)) return;
        Vector3 c = 3f * p1;
        Vector3 b = 3f * ((p3 + p2) - (p0 + p1)) - c;
        Vector3 a = p3 - p0 - c - b;
        Ax = a.X; Ay = a.Y; Az = a.Z;
        Bx = b.X; By = b.Y; Bz = b.Z;
        Cx = c.X; Cy = c.Y; Cz = c.Z;
        b0 = p0; b1 = p1; b2 = p2; b3 = p3;
    }

    static bool Same(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;
}
