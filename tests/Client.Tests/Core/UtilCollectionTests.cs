/*
 * Compares exact results of static collection, text, vector and encoding helpers with literal
 * expectations, so a small change in rounding, escaping or punctuation fails a test. NoEnumerator
 * and Lazy supply sequences that offer no count, and Row is the item type whose properties the
 * JSON tests expect to see. The encoding tests run from byte order marks in files, through streams
 * without a mark, down to the UTF-8 byte check itself. The file-based ones work in a UtilTempDir,
 * which removes its folder when the test ends.
 */
using System.Collections;
using System.Text;

namespace Client.Tests.Core;

/// <summary>Null-or-empty tests, array texts, the list JSON writer, grid snapping and the
/// encoding detector.</summary>
public class UtilCollectionTests
{
    /// <summary>
    /// A sequence whose GetEnumerator returns null. A plain foreach over it would raise, so it
    /// shows that the emptiness check treats a missing enumerator as empty.
    /// </summary>
    sealed class NoEnumerator : IEnumerable
    {
        public IEnumerator GetEnumerator() => null!;
    }

    /// <summary>
    /// An iterator has no Count or Length, so emptiness can be learned only by asking it for a
    /// first item. Lazy(0) ends at once and Lazy(3) yields 0, 1, 2.
    /// </summary>
    static IEnumerable<int> Lazy(int n)
    {
        for (int i = 0; i < n; i++) yield return i;
    }

    [Fact]
    public void Null_or_empty_tests()
    {
        Assert.True(UtilArray.IsNullOrEmpty((int[]?)null));
        Assert.True(UtilArray.IsNullOrEmpty(Array.Empty<int>()));
        Assert.False(UtilArray.IsNullOrEmpty(new[] { 1 }));
        Assert.True(UtilArray.IsNullOrEmpty(new Queue<int>()));
        Assert.False(UtilArray.IsNullOrEmpty(new List<string> { "a" }));
        Assert.True(UtilString.IsNullOrEmpty(null));
        Assert.True(UtilString.IsNullOrEmpty(""));
        // A single space counts as content; no trimming takes place.
        Assert.False(UtilString.IsNullOrEmpty(" "));
        Assert.True(Utils.IsNullOrEmpty(null));
        Assert.True(Utils.IsNullOrEmpty(new NoEnumerator()));
        Assert.True(Utils.IsNullOrEmpty(Lazy(0)));
        Assert.False(Utils.IsNullOrEmpty(Lazy(3)));
    }

    /// <summary>
    /// An empty or null source gives the default of the item type instead of raising: null for
    /// string, 0 for int. A caller with an int array therefore can't tell an empty array from one
    /// that ends in 0.
    /// </summary>
    [Fact]
    public void Last_gives_the_newest_item_or_the_empty_value()
    {
        Assert.Equal(3, UtilArray.Last(new[] { 1, 2, 3 }));
        Assert.Null(UtilArray.Last((string[]?)null));
        Assert.Equal(0, UtilArray.Last(Array.Empty<int>()));
        var q = new Queue<string>();
        q.Enqueue("old"); q.Enqueue("new");
        // A queue enumerates from oldest to newest and Peek returns the oldest, so the newest item
        // has to be found at the far end.
        Assert.Equal("new", UtilArray.Last(q));
        Assert.Null(UtilArray.Last(new Queue<string>()));
    }

    /// <summary>
    /// The comma is written after every item, the last one included, so two items give {1,2,} while
    /// null and empty both give {}.
    /// </summary>
    [Fact]
    public void ToStringEx_keeps_a_trailing_comma()
    {
        Assert.Equal("{}", UtilArray.ToStringEx(new List<int>()));
        Assert.Equal("{}", UtilArray.ToStringEx((int[]?)null));
        Assert.Equal("{1,2,}", UtilArray.ToStringEx(new List<int> { 1, 2 }));
        Assert.Equal("{a,b,c,}", UtilArray.ToStringEx(new[] { "a", "b", "c" }));
        Assert.Equal("{1.5,}", UtilArray.ToStringEx(new Queue<double>([1.5])));
    }

    /// <summary>
    /// The names and declaration order of these properties appear literally in the expected JSON,
    /// and the type's own name is the default list name. Renaming or reordering anything here
    /// changes those texts.
    /// </summary>
    public sealed class Row
    {
        public string Name { get; set; } = "";
        public int Count { get; set; }
        public bool On { get; set; }
        public DateTime When { get; set; }
        public float Rate { get; set; }
    }

    [Fact]
    public void ListToJson_writes_the_public_properties_of_each_item()
    {
        var when = new DateTime(2024, 1, 2, 3, 4, 5);
        var rows = new List<Row>
        {
            new() { Name = "a\"b/c\n", Count = 3, On = true, When = when, Rate = 0.5f },
            new() { Name = "x", Count = -1 },
        };
        // Joining a DateTime to a string formats it in the current culture, so the expected text
        // follows the machine's settings just as the writer's output must. A slash inside the date
        // is expected without a backslash, unlike the one in Name.
        string expected = "{\"rows\":[" +
            "{\"Name\":\"a\\\"b\\/c\\n\",\"Count\":3,\"On\":true,\"When\":\"" + when + "\",\"Rate\":0.5}," +
            "{\"Name\":\"x\",\"Count\":-1,\"On\":false,\"When\":\"" + default(DateTime) + "\",\"Rate\":0}]}";
        Assert.Equal(expected, UtilArray.ListToJson(rows, "rows"));
        Assert.StartsWith("{\"Row\":[", UtilArray.ListToJson(rows));
        // An empty name is treated like a missing one and falls back to the item type's name.
        Assert.StartsWith("{\"Row\":[", UtilArray.ListToJson(rows, ""));
    }

    /// <summary>
    /// A null property value raises instead of being written as null. An empty list is fine when
    /// the caller names it, but raises when the name would have to be worked out.
    /// </summary>
    [Fact]
    public void ListToJson_raises_for_a_null_value_or_an_unnamed_empty_list()
    {
        Assert.ThrowsAny<Exception>(() => UtilArray.ListToJson(new List<Row> { new() { Name = null! } }, "r"));
        Assert.ThrowsAny<Exception>(() => UtilArray.ListToJson(new List<Row>()));
        Assert.Equal("{\"r\":[]}", UtilArray.ListToJson(new List<Row>(), "r"));
    }

    [Theory]
    [InlineData("\b\t\n\f\r\"/", "\\b\\t\\n\\f\\r\\\"\\/")]
    [InlineData("a\\b", "a\\b")]   // a backslash stays as it is
    [InlineData("中", "中")]
    public void String2Json_escapes_control_characters_quotes_and_slashes(string input, string expected) =>
        Assert.Equal(expected, UtilArray.String2Json(input));

    /// <summary>
    /// The type argument picks the form: strings are escaped and quoted, dates quoted, booleans
    /// lower-cased to match JSON, and a double passes through as it is.
    /// </summary>
    [Fact]
    public void StringFormat_by_type()
    {
        Assert.Equal("\"a\\/b\"", UtilArray.StringFormat("a/b", typeof(string)));
        Assert.Equal("\"2024\"", UtilArray.StringFormat("2024", typeof(DateTime)));
        Assert.Equal("true", UtilArray.StringFormat("True", typeof(bool)));
        Assert.Equal("1.5", UtilArray.StringFormat("1.5", typeof(double)));
    }

    /// <summary>
    /// The fraction is cut off first, so -0.7 becomes 0 and then 0.5, while -1.9 becomes -1 and
    /// then -0.5. Rounding down would give -0.5 and -1.5 instead. In a Vector3 the y value is left
    /// unchanged.
    /// </summary>
    [Fact]
    public void NormalizeGrid_truncates_toward_zero_before_adding_half()
    {
        Assert.Equal(new System.Numerics.Vector3(0.5f, 5f, 3.5f), UtilVector.NormalizeGrid(new System.Numerics.Vector3(-0.7f, 5f, 3.2f)));
        Assert.Equal(new System.Numerics.Vector3(-0.5f, -2.25f, 10.5f), UtilVector.NormalizeGrid(new System.Numerics.Vector3(-1.9f, -2.25f, 10f)));
        Assert.Equal(new System.Numerics.Vector2(0.5f, -2.5f), UtilVector.NormalizeGrid(new System.Numerics.Vector2(0.99f, -3.01f)));
    }

    /// <summary>
    /// Each row holds the file's bytes and the expected web name, where "default" stands for the
    /// caller's fallback. FF FE alone is enough for utf-16, but FF FE followed by FF is not
    /// accepted as a mark.
    /// </summary>
    public static TheoryData<byte[], string> BomCases => new()
    {
        { [0xFE, 0xFF, 0x00, 0x41], "utf-16BE" },
        { [0xFF, 0xFE, 0x41, 0x00], "utf-16" },
        { [0xFF, 0xFE], "utf-16" },
        { [0xFF, 0xFE, 0xFF, 0x00], "default" },
        { [0xEF, 0xBB, 0xBF, 0x41], "utf-8" },
        { [0x41, 0x42, 0x43], "default" },
        { [0xFE], "default" },
    };

    [Theory, MemberData(nameof(BomCases))]
    public void GetEncoding_of_a_file_reads_the_byte_order_mark_and_rewinds(byte[] bytes, string expected)
    {
        using var tmp = new UtilTempDir();
        File.WriteAllBytes(tmp["f.txt"], bytes);
        var fallback = Encoding.Latin1;
        using var fs = new FileStream(tmp["f.txt"], FileMode.Open, FileAccess.Read);
        // Starting at the end proves that the detector seeks to the start itself; reading from
        // here would find no bytes.
        fs.Position = bytes.Length;
        var found = UtilTextEncoder.GetEncoding(fs, fallback);
        Assert.Equal(expected == "default" ? fallback.WebName : expected, found.WebName);
        Assert.Equal(0, fs.Position);
        // The path overload opens the file a second time while fs is still open, which works
        // because this FileStream constructor shares the file for reading.
        Assert.Equal(found.WebName, UtilTextEncoder.GetEncoding(tmp["f.txt"], fallback).WebName);
    }

    [Fact]
    public void GetEncoding_of_a_missing_file_stream_gives_the_default()
    {
        Assert.Same(Encoding.Latin1, UtilTextEncoder.GetEncoding((FileStream?)null, Encoding.Latin1));
        Assert.Same(Encoding.Default, UtilTextEncoder.GetEncoding((FileStream?)null));
    }

    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x41 }, "utf-8")]
    [InlineData(new byte[] { 0xFF, 0xFE, 0x41, 0x00 }, "utf-16")]
    [InlineData(new byte[] { 0xFE, 0xFF, 0x00, 0x41 }, "utf-16BE")]
    [InlineData(new byte[] { 0xE4, 0xB8, 0xAD, 0xE6, 0x96, 0x87 }, "utf-8")] // "中文": a sequence crosses byte 4
    [InlineData(new byte[] { 0x41, 0xC3, 0x28, 0x41 }, "default")]
    public void GetEncoding_of_a_stream_checks_utf8_and_closes_it(byte[] bytes, string expected)
    {
        // No using here: GetEncoding closes the stream it is given, and CanRead turning false is
        // the proof. Callers can't read on from the same stream afterwards.
        var ms = new MemoryStream(bytes);
        var found = UtilTextEncoder.GetEncoding((Stream)ms);
        Assert.Equal(expected == "default" ? Encoding.Default.WebName : expected, found.WebName);
        Assert.False(ms.CanRead);
    }

    /// <summary>
    /// The leading one bits of the first byte announce the length: E4 is 11100100, so two
    /// continuation bytes of the form 10xxxxxx must follow. C3 41 fails because 41 is 01000001.
    /// Empty data passes, as nothing breaks the rule.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x41, 0x42 }, true)]
    [InlineData(new byte[] { 0xC3, 0xA9 }, true)]
    [InlineData(new byte[] { 0xE4, 0xB8, 0xAD }, true)]
    [InlineData(new byte[] { 0xF0, 0x9F, 0x98, 0x80 }, true)]
    [InlineData(new byte[] { 0xFC, 0x80, 0x80, 0x80, 0x80, 0x80 }, true)]  // five continuation bytes
    [InlineData(new byte[] { 0xFE, 0x80, 0x80, 0x80, 0x80, 0x80, 0x80 }, false)] // six announced
    [InlineData(new byte[] { 0x80 }, false)]                                  // continuation where a lead is due
    [InlineData(new byte[] { 0xC3, 0x41 }, false)]
    [InlineData(new byte[0], true)]
    public void IsUTF8Bytes_checks_lead_and_continuation_bytes(byte[] data, bool expected) =>
        Assert.Equal(expected, UtilTextEncoder.IsUTF8Bytes(data));

    /// <summary>
    /// E4 announces two more bytes but only B8 follows. Running out of data raises, whereas a wrong
    /// byte returns false, so callers have to be ready for both. The message is compared word for
    /// word.
    /// </summary>
    [Fact]
    public void IsUTF8Bytes_raises_for_a_sequence_cut_off_at_the_end()
    {
        var e = Assert.ThrowsAny<Exception>(() => UtilTextEncoder.IsUTF8Bytes([0x41, 0xE4, 0xB8]));
        Assert.Equal("非预期的byte格式!", e.Message);
    }
}
