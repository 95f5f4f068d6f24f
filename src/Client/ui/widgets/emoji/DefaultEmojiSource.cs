// Hands labels the shared default emoji provider.
using Toolkit;

namespace Client.UI;

public sealed class DefaultEmojiSource : IEmojiSource
{
    public EmojiProvider? defaultProvider => DefaultEmojiProvider.instance;
}
