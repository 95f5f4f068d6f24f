// Where emoji sit in a line that is taller than the text: at its top, in its middle or at its bottom.
namespace Toolkit;

public enum EmojiAlignment
{
    Top = 0,
    Center = 1,
    Bottom = 2,
}
