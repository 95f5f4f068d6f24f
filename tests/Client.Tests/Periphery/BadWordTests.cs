/*
 * Pins down how bad words are found and masked, and how the checker in front of the store treats
 * odd input. The store tests build a private KPBadWordMgr from a word list, then ask HasBadWord
 * and ReplaceBadWord about the same text, so the two must agree. The checker tests cover allowed
 * characters, weighted text length and missing texts.
 */
namespace Client.Tests.Periphery;

public class BadWordStoreTests
{
    static KPBadWordMgr Store(params string[] words)
    {
        var s = new KPBadWordMgr();
        foreach (var w in words) s.AddWord(w);
        return s;
    }

    /// <summary>
    /// The longest word at a position wins, and the scan goes on after it: with "ab,bc", "abc"
    /// becomes "**c" because b is already used. A failed longer match must fall back: with "abc,b",
    /// "abd" breaks off at d, yet b is still masked.
    /// </summary>
    [Theory]
    // words, text, found, masked
    [InlineData("ab,abcd", "xabcx", true, "x**cx")]
    [InlineData("ab,abcd", "xabcdx", true, "x****x")]
    [InlineData("bad", "b a d", false, "b a d")]
    [InlineData("bad", "badbad", true, "******")]
    [InlineData("ab,bc", "abc", true, "**c")]
    [InlineData("ab,bc", "xbc", true, "x**")]
    [InlineData("bad", "hello", false, "hello")]
    [InlineData("bad", "", false, "")]
    [InlineData("abc", "ab", false, "ab")]
    [InlineData("abc,b", "abd", true, "a*d")]
    // a one-character word x and a longer word with xx: neither hides the other
    [InlineData("x,axxb", "x", true, "*")]
    [InlineData("x,axxb", "yxy", true, "y*y")]
    [InlineData("axxb,x", "yxy", true, "y*y")]
    [InlineData("x,axxb", "axxb", true, "****")]
    [InlineData("axxb", "xx", false, "xx")]
    [InlineData("a,aa", "aaa", true, "***")]
    [InlineData("坏蛋,坏人", "你是坏人吗", true, "你是**吗")]
    public void CheckAndMask(string words, string text, bool found, string masked)
    {
        var s = Store(words.Split(','));
        Assert.Equal(found, s.HasBadWord(text));
        Assert.Equal(masked, s.ReplaceBadWord(text));
    }

    [Fact]
    public void EmptyWordsAndRepeatsChangeNothing()
    {
        var s = Store("", "ab", "ab");
        s.AddWord(null);
        // The count stays at 2, the a and b of one word, so the empty, repeated and null words
        // added nothing.
        Assert.Equal(2, s.CharCount);
        Assert.Equal("**", s.ReplaceBadWord("ab"));
    }

    [Fact]
    public void MissingTextIsAnError()
    {
        var s = Store("ab");
        // The store throws on null, whereas CBadWordChecker.HasBadWord answers false.
        Assert.Throws<ArgumentNullException>(() => s.HasBadWord(null!));
        Assert.Throws<ArgumentNullException>(() => s.ReplaceBadWord(null!));
    }
}

public class BadWordRulesTests
{
    [Theory]
    [InlineData("abc123", true)]
    [InlineData("玩家~!#$%^&*", true)]
    [InlineData("", true)]
    [InlineData(null, true)]
    [InlineData("a b", false)]
    [InlineData("a_b", false)]
    [InlineData("abc\n", false)]
    [InlineData("a@b", false)]
    public void CheckStrType(string? text, bool ok)
    {
        using var log = new LogCapture();
        Assert.Equal(ok, new CBadWordChecker().CheckStrType(text));
        if (!string.IsNullOrEmpty(text)) Assert.True(log.Has(text + "   " + (ok ? "True" : "False")));
    }

    /// <summary>
    /// The expected lengths give 2 for each Chinese character and 1.34 for each Latin letter: 2 + 2
    /// + 1.34 = 5.34.
    /// </summary>
    [Theory]
    [InlineData("你好a", 5.34f)]
    [InlineData("", 0f)]
    [InlineData(null, 0f)]
    [InlineData("ab", 2.68f)]
    public void GetStrLen(string? text, float len) => Assert.Equal(len, new CBadWordChecker().GetStrLen(text), 4);

    [Fact]
    public void CheckerAnswersForMissingTexts()
    {
        var c = new CBadWordChecker();
        Assert.False(c.HasBadWord(null));
        Assert.False(c.HasBadWord(""));
        Assert.Equal(-1, c.IndexOfFirstBadWord("anything"));
    }
}
