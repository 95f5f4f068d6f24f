// One sprite of an atlas: a pixel rectangle (origin bottom left), nine-slice borders and pivot.
using System.Numerics;

namespace Engine;

/// <summary>One sprite of an atlas: a pixel rectangle (origin bottom left), nine-slice borders and pivot.</summary>
public sealed class SpriteRect
{
    public string Name { get; set; } = "";
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>Borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}
