// The printed width of a label's text: the advances of its characters at the label's font size
// in the system interface font "font/ui_font_system" (the label's own font is not asked). A store
// without that font measures in the shared interface font.
using System.Text;
using Engine;
using Toolkit;

namespace Client.UI;

public class CGetLabelWidth
{
    public const string FontName = "font/ui_font_system";

    public CGetLabelWidth() { }

    public static float GetWidth(UILabel? label)
    {
        if (label == null) return 0f;
        var font = Resources.Load<Font>(FontName) ?? InterfaceAssets.SharedFont;
        string text = label.text ?? "";
        if (font == null || text.Length == 0) return 0f;
        int size = label.fontSize;
        font.RequestCharacters(text, size);
        float width = 0f;
        foreach (var rune in text.EnumerateRunes())
            if (font.TryGetGlyph(rune.Value, size, out var glyph)) width += glyph.Advance;
        return width;
    }
}
