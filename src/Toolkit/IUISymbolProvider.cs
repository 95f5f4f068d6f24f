// Decides which runs of a text are symbols.
using Engine;

namespace Toolkit;

/// <summary>Decides which runs of a text are symbols.</summary>
public interface IUISymbolProvider
{
    /// <summary>The symbol starting at `offset` of `text`, laid out at `fontSize`, or null.</summary>
    UISymbol? MatchSymbol(string text, int offset, int fontSize);
}
