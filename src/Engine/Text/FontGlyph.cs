// One glyph at one size.
using System.Numerics;

namespace Engine;

/// <summary>One glyph at one size.</summary>
public struct FontGlyph
{
    public int Codepoint;
    /// <summary>Horizontal pen movement after the glyph, pixels.</summary>
    public float Advance;
    /// <summary>Offset from the pen position to the glyph's left edge, pixels.</summary>
    public float BearingX;
    /// <summary>Offset from the top of the line down to the glyph's top edge, pixels.</summary>
    public float BearingY;
    public float Width;
    public float Height;
    /// <summary>UV rectangle: (u0, v0) bottom left, (u1, v1) top right.</summary>
    public Vector4 Uv;
}
