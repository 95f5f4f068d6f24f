// How an immediate-mode control looks: text colour and size, background, alignment.
namespace Engine;

/// <summary>Where text sits inside its rectangle.</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

public sealed class GuiStyle
{
    /// <summary>Text height in pixels.</summary>
    public int FontSize = 16;
    public Color TextColor = Color.White;
    /// <summary>Fill drawn behind the text; fully transparent draws none.</summary>
    public Color BackgroundColor = Color.Clear;
    public TextAnchor Alignment = TextAnchor.UpperLeft;
    /// <summary>Pixels kept free between the rectangle's edge and the text.</summary>
    public float Padding = 2f;

    public GuiStyle() { }

    public GuiStyle(Color textColor, int fontSize)
    {
        TextColor = textColor;
        FontSize = fontSize;
    }

    public GuiStyle Clone() => (GuiStyle)MemberwiseClone();

    public static GuiStyle Label => new();
    public static GuiStyle Box => new() { BackgroundColor = new Color(0f, 0f, 0f, 0.6f), Alignment = TextAnchor.UpperCenter };
    public static GuiStyle Button => new() { BackgroundColor = new Color(0.25f, 0.25f, 0.3f, 0.9f), Alignment = TextAnchor.MiddleCenter };
    public static GuiStyle TextField => new() { BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 0.9f), Alignment = TextAnchor.MiddleLeft, Padding = 4f };
}
