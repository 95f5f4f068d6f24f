// One drawing step of the immediate-mode pass: a filled rectangle, a text, or the start and end
// of a clipped region. Rectangles are screen pixels with the origin at the top left.
namespace Engine;

public enum GuiCommandKind
{
    FillRect,
    Text,
    PushClip,
    PopClip,
}

public readonly struct GuiCommand(GuiCommandKind kind, Rect rect, Color color, string? text = null,
    int fontSize = 0, TextAnchor alignment = TextAnchor.UpperLeft)
{
    public GuiCommandKind Kind { get; } = kind;
    /// <summary>Top-left-origin pixels: the filled area, the text's box, or the clip area.</summary>
    public Rect Rect { get; } = rect;
    public Color Color { get; } = color;
    public string? Text { get; } = text;
    public int FontSize { get; } = fontSize;
    public TextAnchor Alignment { get; } = alignment;

    public override string ToString() => Kind == GuiCommandKind.Text ? $"Text \"{Text}\" {Rect}" : $"{Kind} {Rect}";
}
