// Where labels that use emoji without a provider of their own find the shared default provider;
// implemented by the layer that owns the emoji atlas.
namespace Toolkit;

public interface IEmojiSource
{
    /// <summary>The shared default provider, made on first use (null when there is none).</summary>
    EmojiProvider? defaultProvider { get; }
}
