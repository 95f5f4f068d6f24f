// Wire outlines of circles, cylinders and capsules as debug lines, for checking the sizes of
// areas and bodies in the scene. Angles go in one-degree steps, one straight line per step.
using System.Numerics;

namespace Client.Core.DebugDrawing;

public class GizmosTools
{
    const float Deg2Rad = 0.017453292f;
    static readonly Vector3 Up = Vector3.UnitY, Forward = Vector3.UnitZ, Right = Vector3.UnitX;

    /// <summary>A horizontal circle (in the x-z plane) around center.</summary>
    public static void DrawCircle(Vector3 center, float radius)
    {
        if (!DebugLines.enabled) return;
        Vector3 prev = center + new Vector3(0, 0, radius);
        for (int a = 0; a <= 360; a++)
        {
            float r = a * Deg2Rad;
            Vector3 next = center + new Vector3(MathF.Sin(r) * radius, 0, MathF.Cos(r) * radius);
            DebugLines.DrawLine(prev, next);
            prev = next;
        }
    }

    public static void DrawCylinder(Vector3 center, float radius, float height)
    {
        if (!DebugLines.enabled) return;
        Vector3 top = center + Up * height / 2, bottom = center - Up * height / 2;
        DrawCircle(top, radius);
        DrawCircle(bottom, radius);
        foreach (var offset in (ReadOnlySpan<Vector3>)[Forward, -Forward, Right, -Right])
            DebugLines.DrawLine(top + offset * radius, bottom + offset * radius);
    }

    /// <summary>Circles around the top and bottom of the straight part, and two vertical
    /// outlines: the upper half circle around the top, a side, the lower half around the
    /// bottom and the other side.</summary>
    public static void DrawCapsule(Vector3 center, float radius, float height)
    {
        if (!DebugLines.enabled) return;
        float h = height - 2 * radius;
        Vector3 top = center + Up * h / 2, bottom = center - Up * h / 2;
        DrawCircle(top, radius);
        DrawCircle(bottom, radius);
        Outline(top, bottom, radius, true);
        Outline(top, bottom, radius, false);
    }

    static void Outline(Vector3 top, Vector3 bottom, float radius, bool facingForward)
    {
        Vector3 prev = top + (facingForward ? new Vector3(0, 0, radius) : new Vector3(radius, 0, 0));
        for (int a = 0; a <= 361; a++)
        {
            float r = a * Deg2Rad;
            float s = MathF.Sin(r) * radius, c = MathF.Cos(r) * radius;
            Vector3 around = a > 180 && a <= 360 ? bottom : top;
            Vector3 next = around + (facingForward ? new Vector3(0, s, c) : new Vector3(c, s, 0));
            DebugLines.DrawLine(prev, next);
            prev = next;
        }
    }
}
