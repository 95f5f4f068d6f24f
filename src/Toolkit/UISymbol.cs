// A picture standing in for a run of text (an emoji, say), at the label's size.
using System.Numerics;
using Engine;

namespace Toolkit;

/// <summary>A picture standing in for a run of text (an emoji, say), at the label's size.</summary>
public class UISymbol
{
    public string sequence = "";
    public string spriteName = "";
    public float width;
    public float height;
    public float advance;
    /// <summary>UV rectangle in the provider's texture (u0, v0, u1, v1).</summary>
    public Vector4 uv;
}
