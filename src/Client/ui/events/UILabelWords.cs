// The word-replacement table of label texts as the interface layer offers it: every new label
// text has each pair applied in the order the pairs were added (ordinal, case-sensitive, every
// occurrence; later pairs see the output of earlier ones). The first replacement of a word wins.
// The table itself belongs to the label widget (UILabel.replaceWordDic), whose text setter
// applies it, so that scripts can reach it on either class.
using Toolkit;

namespace Client.UI;

public static class UILabelWords
{
    /// <summary>Word → replacement, in the order added.</summary>
    public static OrderedDictionary<string, string> replaceWordDic => UILabel.replaceWordDic;

    public static void AddReplaceWord(string? word, string? replacement) => UILabel.AddReplaceWord(word, replacement);

    /// <summary>The text with every pair applied; the same string when nothing matched.</summary>
    public static string Apply(string text) => UILabel.ReplaceWords(text);

    /// <summary>Empties the table (start-up and tests).</summary>
    public static void Clear() => UILabel.replaceWordDic.Clear();
}
