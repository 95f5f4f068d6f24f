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

    /// <summary>True when the atlas holds the symbol's sprite; the symbol then takes the sprite's
    /// size (atlas pixels times the atlas's pixel size) as its size and advance, and its UVs.</summary>
    public bool Validate(UIAtlas? atlas)
    {
        if (atlas is null || !atlas) return false;
        var sprite = atlas.GetSprite(spriteName);
        if (sprite is null) return false;
        float scale = atlas.pixelSize;
        width = sprite.width * scale;
        height = sprite.height * scale;
        advance = width;
        var tex = atlas.texture;
        if (tex is not null && tex.Width > 0 && tex.Height > 0)
            uv = new Vector4((float)sprite.x / tex.Width, (float)sprite.y / tex.Height,
                (float)(sprite.x + sprite.width) / tex.Width, (float)(sprite.y + sprite.height) / tex.Height);
        return true;
    }
}
