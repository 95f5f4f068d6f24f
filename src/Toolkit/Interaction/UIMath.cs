// Small maths shared by the interactive widgets: frame-rate independent springs, content bounds
// relative to a node, and the offset that keeps a rectangle inside an area.
using System.Numerics;
using Engine;

namespace Toolkit;

public static class UIMath
{
    /// <summary>The fraction of the way a spring of `strength` covers in `deltaTime`: each
    /// millisecond (at most 1000) moves it 0.001 × strength of the remaining way.</summary>
    public static float SpringFactor(float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        if (ms <= 0) return 0f;
        double k = Math.Clamp(0.001 * strength, 0.0, 1.0);
        return (float)(1.0 - Math.Pow(1.0 - k, ms));
    }

    public static float SpringLerp(float from, float to, float strength, float deltaTime) =>
        from + (to - from) * SpringFactor(strength, deltaTime);

    public static Vector2 SpringLerp(Vector2 from, Vector2 to, float strength, float deltaTime) =>
        from + (to - from) * SpringFactor(strength, deltaTime);

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) =>
        from + (to - from) * SpringFactor(strength, deltaTime);

    /// <summary>Lets a velocity die down over `deltaTime` and returns the distance it covered
    /// meanwhile (strength 9 keeps about 0.1 % a millisecond less).</summary>
    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        if (deltaTime > 1f) deltaTime = 1f;
        int ms = (int)MathF.Round(deltaTime * 1000f);
        double factor = 1.0 - strength * 0.001;
        if (ms <= 0 || factor <= 0.0 || factor >= 1.0) return Vector3.Zero;
        double total = Math.Pow(factor, ms);
        var covered = velocity * (float)((total - 1.0) / Math.Log(factor));
        velocity *= (float)total;
        return covered * 0.06f;
    }

    /// <summary>Bounds of every widget at and below `content`, in `relativeTo`'s space.</summary>
    public static Bounds CalculateRelativeWidgetBounds(Transform relativeTo, Transform content, bool considerInactive = false)
    {
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var toLocal = relativeTo.WorldToLocalMatrix;
        Accumulate(content, toLocal, considerInactive, ref any, ref min, ref max);
        if (!any) return new Bounds(Vector3.Zero, Vector3.Zero);
        var b = new Bounds();
        b.SetMinMax(min, max);
        return b;
    }

    static void Accumulate(Transform t, Matrix4x4 toLocal, bool considerInactive, ref bool any, ref Vector3 min, ref Vector3 max)
    {
        if (!considerInactive && !t.GameObject.ActiveSelf) return;
        var w = t.GetComponent<UIWidget>();
        if (w is not null && (considerInactive || w.Enabled))
        {
            foreach (var c in w.worldCorners)
            {
                var p = Vector3.Transform(c, toLocal);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            any = true;
        }
        for (int i = 0; i < t.ChildCount; i++) Accumulate(t.GetChild(i), toLocal, considerInactive, ref any, ref min, ref max);
    }

    /// <summary>How far a rectangle must move to lie inside an area (or, when it is larger,
    /// to cover it).</summary>
    public static Vector2 ConstrainRect(Vector2 minRect, Vector2 maxRect, Vector2 minArea, Vector2 maxArea)
    {
        var offset = Vector2.Zero;
        float contentX = maxRect.X - minRect.X, contentY = maxRect.Y - minRect.Y;
        float areaX = maxArea.X - minArea.X, areaY = maxArea.Y - minArea.Y;
        if (contentX > areaX)
        {
            float diff = contentX - areaX;
            minArea.X -= diff;
            maxArea.X += diff;
        }
        if (contentY > areaY)
        {
            float diff = contentY - areaY;
            minArea.Y -= diff;
            maxArea.Y += diff;
        }
        if (minRect.X < minArea.X) offset.X += minArea.X - minRect.X;
        if (maxRect.X > maxArea.X) offset.X -= maxRect.X - maxArea.X;
        if (minRect.Y < minArea.Y) offset.Y += minArea.Y - minRect.Y;
        if (maxRect.Y > maxArea.Y) offset.Y -= maxRect.Y - maxArea.Y;
        return offset;
    }

    /// <summary>The offset that brings bounds (in the panel's space) inside its clip area,
    /// less the soft edges.</summary>
    public static Vector3 CalculateConstrainOffset(UIPanel panel, Vector2 min, Vector2 max)
    {
        var cr = panel.finalClipRegion;
        float hx = cr.Z * 0.5f, hy = cr.W * 0.5f;
        var minArea = new Vector2(cr.X - hx, cr.Y - hy);
        var maxArea = new Vector2(cr.X + hx, cr.Y + hy);
        if (panel.clipping == UIDrawCall.Clipping.SoftClip)
        {
            minArea += panel.clipSoftness;
            maxArea -= panel.clipSoftness;
        }
        var o = ConstrainRect(min, max, minArea, maxArea);
        return new Vector3(o, 0f);
    }
}
