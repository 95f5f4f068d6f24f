// An RGBA colour with float channels in 0..1, as materials, vertices and templates carry it.
using System.Numerics;

namespace Engine;

/// <summary>
/// Four independent float channels with componentwise arithmetic, exact comparison and conversions
/// to Vector4 and packed 32-bit RGBA. The constructor and operators do not clamp, so sums and
/// products can leave 0..1; only ToRgba32 forces the range, which makes packing lossy.
/// </summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;

    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color white => new(1, 1, 1, 1);
    public static Color black => new(0, 0, 0, 1);
    public static Color clear => new(0, 0, 0, 0);
    public static Color red => new(1, 0, 0, 1);
    public static Color green => new(0, 1, 0, 1);
    public static Color blue => new(0, 0, 1, 1);
    public static Color gray => new(0.5f, 0.5f, 0.5f, 1);

    /// <summary>
    /// Limits t to 0..1, so the result stays between x and y; alpha is blended like the other
    /// channels.
    /// </summary>
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);
    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Packs the colour into 8-bit RGBA (rounded, clamped).</summary>
    public readonly uint ToRgba32()
    {
        // Clamping comes after scaling and rounding, so 1.2 becomes 306 and then 255 instead of
        // spilling into the neighbouring channel's bits.
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        // Red takes the lowest byte and alpha the highest: opaque red packs to 0xFF0000FF.
        return B(r) | B(g) << 8 | B(b) << 16 | B(a) << 24;
    }

    /// <summary>
    /// Reverses the byte order of ToRgba32; alpha needs no mask because shifting an unsigned value
    /// right fills with zeros.
    /// </summary>
    public static Color FromRgba32(uint p) =>
        new((p & 0xFF) / 255f, (p >> 8 & 0xFF) / 255f, (p >> 16 & 0xFF) / 255f, (p >> 24) / 255f);

    /// <summary>
    /// Channels are compared without tolerance, so a colour that went through ToRgba32 and back may
    /// no longer equal its source.
    /// </summary>
    public readonly bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override readonly bool Equals(object? obj) => obj is Color c && Equals(c);
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:F3}, {g:F3}, {b:F3}, {a:F3})";
}
