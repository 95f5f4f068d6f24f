// One sprite of a toolkit atlas: its rectangle, borders and padding in the atlas texture.
using Engine;

namespace Toolkit;

/// <summary>
/// Plain pixel values that UISprite turns into UVs, borders and size; the setters only store, so no
/// widget is told of a change.
/// </summary>
[Serializable]
public class UISpriteData
{
    public string name = "Sprite";
    public int x, y, width, height;
    /// <summary>
    /// Borders lie inside the rectangle: innerUV moves inward by them.
    /// </summary>
    public int borderLeft, borderRight, borderTop, borderBottom;
    /// <summary>
    /// Padding lies outside it: width 30 with 1 left and 1 right measures 32.
    /// </summary>
    public int paddingLeft, paddingRight, paddingTop, paddingBottom;

    public bool hasBorder => (borderLeft | borderRight | borderTop | borderBottom) != 0;
    /// <summary>
    /// OR, unlike a sum, can't cancel 2 against -2.
    /// </summary>
    public bool hasPadding => (paddingLeft | paddingRight | paddingTop | paddingBottom) != 0;

    public void SetRect(int x, int y, int width, int height) { this.x = x; this.y = y; this.width = width; this.height = height; }
    /// <summary>
    /// Argument order follows UISprite.border's Vector4, not the field order.
    /// </summary>
    public void SetBorder(int left, int bottom, int right, int top) { borderLeft = left; borderBottom = bottom; borderRight = right; borderTop = top; }
    public void SetPadding(int left, int bottom, int right, int top) { paddingLeft = left; paddingBottom = bottom; paddingRight = right; paddingTop = top; }

    public void CopyFrom(UISpriteData s)
    {
        name = s.name;
        SetRect(s.x, s.y, s.width, s.height);
        SetBorder(s.borderLeft, s.borderBottom, s.borderRight, s.borderTop);
        SetPadding(s.paddingLeft, s.paddingBottom, s.paddingRight, s.paddingTop);
    }
}
