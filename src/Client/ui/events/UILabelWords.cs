// The word-replacement table of label texts: every new label text has each pair applied in the
// order the pairs were added (ordinal, case-sensitive, every occurrence; later pairs see the
// output of earlier ones). The first replacement of a word wins.

public static class UILabelWords
{
    /// <summary>Word → replacement, in the order added.</summary>
    public static readonly OrderedDictionary<string, string> replaceWordDic = new(StringComparer.Ordinal);

    public static void AddReplaceWord(string? word, string? replacement)
    {
        if (string.IsNullOrEmpty(word)) return;
        replaceWordDic.TryAdd(word, replacement ?? "");
    }

    /// <summary>The text with every pair applied; the same string when nothing matched.</summary>
    public static string Apply(string text)
    {
        if (replaceWordDic.Count == 0 || string.IsNullOrEmpty(text)) return text;
        foreach (var (word, replacement) in replaceWordDic)
            if (text.Contains(word, StringComparison.Ordinal)) text = text.Replace(word, replacement, StringComparison.Ordinal);
        return text;
    }

    /// <summary>Empties the table (start-up and tests).</summary>
    public static void Clear() => replaceWordDic.Clear();
}
