// Where a symbol landed: its rectangle (x0, y0, x1, y1) in the label's space and its line.
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>Where a symbol landed: its rectangle (x0, y0, x1, y1) in the label's space and its line.</summary>
public struct UISymbolPlacement
{
    public UISymbol symbol;
    public Vector4 rect;
    public int line;
    public int index;
}
