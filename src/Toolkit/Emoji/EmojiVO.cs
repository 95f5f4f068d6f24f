// One emoji of a provider: its symbol (the sequence written in the text and the picture's sprite).
namespace Toolkit;

public class EmojiVO
{
    public UISymbol symbol;

    public EmojiVO(UISymbol symbol) => this.symbol = symbol;
}
