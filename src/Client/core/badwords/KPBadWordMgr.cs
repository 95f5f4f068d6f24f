// The forbidden-word store: for every character that occurs in a word, a table of texts.
// In the table of c, a one-character key is marked when that character follows c in some
// word, and a whole word ending in c is marked as a word end. Both marks are kept as separate
// flags, so a one-character word "x" and a longer word containing "xx" never hide each other.
// Lookups go through span keys, so a check allocates nothing.
using Client.Core.Services;

namespace Client.Core.BadWords;

public sealed class KPBadWordMgr
{
    /// <summary>Flag: the key's character follows this table's character in some word.</summary>
    public const int MARK_LINK = 1;
    /// <summary>Flag: the key is a whole word ending in this table's character.</summary>
    public const int MARK_END = 2;

    static KPBadWordMgr? instance { get => ClientState.Current.Get<KPBadWordMgr>(); set => ClientState.Current.Set(value); }

    readonly Dictionary<char, Dictionary<string, int>> nodeMap = [];
    readonly Dictionary<char, Dictionary<string, int>.AlternateLookup<ReadOnlySpan<char>>> m_lookups = [];

    public static KPBadWordMgr GetInstance() => instance ??= new KPBadWordMgr();

    /// <summary>Number of characters that have a table.</summary>
    public int CharCount => nodeMap.Count;

    public void AddWord(string? word)
    {
        if (string.IsNullOrEmpty(word)) return;
        for (int i = 0; i < word.Length; i++)
        {
            Table(word[i]);
            if (i > 0) Mark(word[i - 1], word[i].ToString(), MARK_LINK);
        }
        Mark(word[^1], word, MARK_END);
    }

    public bool HasBadWord(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        ReadOnlySpan<char> text = content;
        for (int s = 0; s < text.Length; s++)
        {
            for (int e = s; e < text.Length && m_lookups.TryGetValue(text[e], out var table); e++)
            {
                if (table.TryGetValue(text[s..(e + 1)], out int mark) && (mark & MARK_END) != 0)
                    return true;
            }
        }
        return false;
    }

    /// <summary>The text with every found word masked by "*"; the length never changes.
    /// Among words starting at one position the longest found is masked whole, and the scan
    /// goes on after it.</summary>
    public string ReplaceBadWord(string content)
    {
        ArgumentNullException.ThrowIfNull(content);
        char[]? result = null;
        ReadOnlySpan<char> text = content;
        int s = 0;
        while (s < text.Length)
        {
            int lastEnd = -1;
            int m = s;
            for (int e = s; e < text.Length && m_lookups.TryGetValue(text[e], out var table); e++)
            {
                if (table.TryGetValue(text[s..(e + 1)], out int mark) && (mark & MARK_END) != 0)
                {
                    result ??= content.ToCharArray();
                    for (int i = m; i <= e; i++) result[i] = '*';
                    m = e;
                    lastEnd = e;
                }
            }
            s = lastEnd >= 0 ? lastEnd + 1 : s + 1;
        }
        return result == null ? content : new string(result);
    }

    Dictionary<string, int> Table(char c)
    {
        if (!nodeMap.TryGetValue(c, out var table))
        {
            table = new Dictionary<string, int>(StringComparer.Ordinal);
            nodeMap[c] = table;
            m_lookups[c] = table.GetAlternateLookup<ReadOnlySpan<char>>();
        }
        return table;
    }

    void Mark(char c, string key, int flag)
    {
        var table = Table(c);
        table.TryGetValue(key, out int mark);
        table[key] = mark | flag;
    }
}
