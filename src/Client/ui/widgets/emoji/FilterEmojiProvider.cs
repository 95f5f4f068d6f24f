// An emoji provider over another one that hides the emoji its filter rejects (they stay text).
using Engine;
using Toolkit;

namespace Client.UI;

public class FilterEmojiProvider : EmojiProvider
{
    /// <summary>
    /// When null, there is no texture, no emoji and no match.
    /// </summary>
    public EmojiProvider? mEmojiProvider;
    public EmojiFilter? mEmojiFilter;

    public FilterEmojiProvider(EmojiProvider? provider, EmojiFilter? filter)
    {
        mEmojiProvider = provider;
        mEmojiFilter = filter;
    }

    public override Texture? mainTexture => mEmojiProvider?.mainTexture;

    public override bool HasEmojis(string text) => mEmojiProvider?.HasEmojis(text) ?? false;

    /// <summary>
    /// Not filtered: rejected emoji are listed too. Over DefaultEmojiProvider this is its own
    /// shared list, so callers must not change it.
    /// </summary>
    public override List<EmojiVO> GetAllEmojis() => mEmojiProvider?.GetAllEmojis() ?? new List<EmojiVO>();

    public override UISymbol? MatchEmoji(string text, int offset, int length)
    {
        var symbol = mEmojiProvider?.MatchEmoji(text, offset, length);
        // Asked only about symbols the inner provider matched; a null filter keeps them. If
        // AddFilter hides "ab", "[#ab]" matches, Keep returns false and null leaves it as text.
        if (symbol is not null && mEmojiFilter is not null && !mEmojiFilter(text, symbol)) return null;
        return symbol;
    }
}
