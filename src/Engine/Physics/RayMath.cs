// Ray intersection maths in a shape's local space. Every function takes the ray as origin o and
// direction d (not necessarily unit) and reports the ray parameter t of the entry point, so the
// caller can transform rays into a shape's space and keep world distances. A ray that starts
// inside a solid shape does not hit it; triangles are hit only from their front (clockwise) side.
using System.Numerics;

namespace Engine;

public static class RayMath
{
    public static bool Sphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        Vector3 m = o - center;
        float a = Vector3.Dot(d, d), b = Vector3.Dot(m, d), c = Vector3.Dot(m, m) - radius * radius;
        if (c <= 0f || a <= 0f) return false; // inside, or no direction
        float disc = b * b - a * c;
        if (b > 0f || disc < 0f) return false;
        t = (-b - MathF.Sqrt(disc)) / a;
        normal = Vector3.Normalize(o + d * t - center);
        return true;
    }

    public static bool Box(Vector3 o, Vector3 d, Vector3 center, Vector3 halfSize, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axisHit = -1;
        float sign = 0;
        Vector3 lo = center - halfSize, hi = center + halfSize;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(d[i]) < 1e-12f)
            {
                if (o[i] < lo[i] || o[i] > hi[i]) return false;
                continue;
            }
            float inv = 1f / d[i];
            float t1 = (lo[i] - o[i]) * inv, t2 = (hi[i] - o[i]) * inv;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tMin) { tMin = t1; axisHit = i; sign = s; }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return false;
        }
        if (axisHit < 0 || tMin < 0f) return false; // inside or behind
        t = tMin;
        var n = Vector3.Zero;
        n[axisHit] = sign;
        normal = n;
        return true;
    }

    /// <summary>A capsule: the segment p0–p1 swept by <paramref name="radius"/>.</summary>
    public static bool Capsule(Vector3 o, Vector3 d, Vector3 p0, Vector3 p1, float radius, out float t, out Vector3 normal)
    {
        t = 0; normal = default;
        if (DistanceToSegmentSquared(o, p0, p1) <= radius * radius) return false;
        Vector3 ab = p1 - p0, ao = o - p0;
        float abab = Vector3.Dot(ab, ab);
        bool found = false;
        float best = float.PositiveInfinity;
        Vector3 bestN = default;
        if (abab > 1e-12f)
        {
            // Infinite cylinder about the axis, then keep hits between the end caps.
            float abd = Vector3.Dot(ab, d), abao = Vector3.Dot(ab, ao);
            float a = abab * Vector3.Dot(d, d) - abd * abd;
            float b = abab * Vector3.Dot(ao, d) - abd * abao;
            float c = abab * Vector3.Dot(ao, ao) - abao * abao - radius * radius * abab;
            if (MathF.Abs(a) > 1e-12f)
            {
                float disc = b * b - a * c;
                if (disc >= 0f)
                {
                    float tc = (-b - MathF.Sqrt(disc)) / a;
                    float s = (abao + tc * abd) / abab;
                    if (tc >= 0f && s >= 0f && s <= 1f)
                    {
                        best = tc; found = true;
                        var p = o + d * tc;
                        bestN = Vector3.Normalize(p - (p0 + ab * s));
                    }
                }
            }
        }
        foreach (var cap in new[] { p0, p1 })
            if (Sphere(o, d, cap, radius, out float ts, out var ns) && ts < best) { best = ts; bestN = ns; found = true; }
        if (!found) return false;
        t = best; normal = bestN;
        return true;
    }

    public static float DistanceToSegmentSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len = Vector3.Dot(ab, ab);
        float s = len > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + ab * s);
    }

    /// <summary>Möller–Trumbore, front faces only (a front face winds clockwise as seen by the ray).</summary>
    public static bool Triangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t)
    {
        t = 0;
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // Front face: the face normal Cross(e1, e2) points against d, which makes det positive here.
        if (det <= 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }
}
