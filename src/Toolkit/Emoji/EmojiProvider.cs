// Decides which runs of a label's text are emoji: short sequences drawn as pictures of one atlas
// in place of their characters. Labels that use emoji ask their provider at every character of a
// layout (MatchEmoji with the rest of the text) and draw the matched pictures from mainTexture.
using Engine;

namespace Toolkit;

public abstract class EmojiProvider : IUISymbolProvider
{
    /// <summary>Decides whether a matched emoji is kept (true) or shown as plain text.</summary>
    public delegate bool EmojiFilter(string text, UISymbol symbol);

    /// <summary>The picture texture. Every concrete provider gives its own.</summary>
    public virtual Texture? mainTexture => throw new NotImplementedException(GetType().Name + " has no picture texture");

    /// <summary>Whether the provider can show emoji in `text` at all.</summary>
    public virtual bool HasEmojis(string text) => false;

    /// <summary>The emoji whose sequence starts at `offset` and is no longer than `length`, or null.</summary>
    public virtual UISymbol? MatchEmoji(string text, int offset, int length) => null;

    /// <summary>Every emoji the provider knows, in its own order.</summary>
    public virtual List<EmojiVO> GetAllEmojis() => new();

    /// <summary>The emoji starting at `offset`, up to the end of the text; null for an empty text.</summary>
    public UISymbol? MatchEmoji(string text, int offset)
    {
        if (string.IsNullOrEmpty(text)) return null;
        return MatchEmoji(text, offset, text.Length - offset);
    }

    UISymbol? IUISymbolProvider.MatchSymbol(string text, int offset, int fontSize) => MatchEmoji(text, offset);
}
