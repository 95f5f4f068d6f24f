// A printed character's box (for look-ups by position): index in the processed text and rectangle
// (x0, y0, x1, y1) in the label's space.
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>A printed character's box (for look-ups by position): index in the processed text
/// and rectangle (x0, y0, x1, y1) in the label's space.</summary>
public struct UICharBox
{
    public int index;
    public Vector4 rect;
}
