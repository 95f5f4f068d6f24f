/*
 * Fixes the exact results of the Util helpers for shifts and masks, colour and text conversion,
 * MD5, Base64 and wrapped JSON answers. Most tests are tables of input and expected output, with
 * the edge cases next to the ordinary ones. The Decode tests build their input through Wrap, which
 * applies the two encoding layers that Decode has to take off in reverse order. Helpers differ in
 * how they treat bad input: some raise, others return zero, an empty text, null or the input
 * itself.
 */
namespace Client.Tests.Core;

/// <summary>Bits, colours, texts, digests and the service's wrapped answers.</summary>
public class UtilNumberTextTests
{
    /// <summary>
    /// The count is taken modulo 32, so 33 shifts by 1 and 32 leaves the number alone. The sign bit
    /// is copied in from the left, which is why int.MinValue shifted by 31 gives -1.
    /// </summary>
    [Theory]
    [InlineData(-8, 33, -4)]
    [InlineData(-8, 1, -4)]
    [InlineData(int.MinValue, 31, -1)]
    [InlineData(16, 32, 16)]
    [InlineData(16, -1, 0)]   // -1 mod 32 is 31
    public void RShift_is_arithmetic_modulo_32(int n, int bits, int expected) =>
        Assert.Equal(expected, Util.RShift(n, bits));

    [Theory]
    [InlineData(1, 33, 2)]
    [InlineData(1, 31, int.MinValue)]
    [InlineData(3, 32, 3)]
    public void LShift_is_modulo_32(int n, int bits, int expected) => Assert.Equal(expected, Util.LShift(n, bits));

    /// <summary>
    /// A count of 96 acts as 32, so 0x100000000 becomes 1. Working in 32 bits would lose that value
    /// altogether.
    /// </summary>
    [Theory]
    [InlineData(long.MinValue, 63, -1L)]
    [InlineData(0x100000000L, 32, 1L)]
    [InlineData(0x100000000L, 96, 1L)]
    [InlineData(5L, 64, 5L)]
    public void High64_is_arithmetic_modulo_64(long n, int bits, long expected) =>
        Assert.Equal(expected, Util.High64(n, bits));

    /// <summary>
    /// The operands use both the top and the lowest bits. Passing them through a double, which
    /// holds 53 significant bits, would drop the final 1.
    /// </summary>
    [Fact]
    public void Band_keeps_all_64_bits() => Assert.Equal(0x7000000000000001L, Util.Band(0x7F00000000000001L, 0x7000000000000003L));

    /// <summary>
    /// The text is read as a signed 16-bit number and widened with its sign: -32768 becomes
    /// 0xFFFF8000, and masking 0x1FFFF with it leaves 0x18000.
    /// </summary>
    [Theory]
    [InlineData(0x1FFFF, "-1", 0x1FFFF)]   // -1 sign-extends to all ones
    [InlineData(0x1FFFF, "15", 15)]
    [InlineData(0x1FFFF, "-32768", 0x18000)]
    [InlineData(0xFF, " 3 ", 3)]
    public void AndOperation_reads_a_signed_16_bit_text(int n, string value, int expected) =>
        Assert.Equal(expected, Util.AndOperation(n, value));

    /// <summary>
    /// 40000 is above the 16-bit maximum of 32767, so it raises instead of wrapping to a negative
    /// mask.
    /// </summary>
    [Theory]
    [InlineData("40000")]
    [InlineData("x")]
    [InlineData("1.0")]
    public void AndOperation_raises_for_other_texts(string value) =>
        Assert.ThrowsAny<Exception>(() => Util.AndOperation(1, value));

    /// <summary>
    /// Index 0 is the sign bit and 63 the lowest, so 2^62 has its one at index 1. Indexes outside 0
    /// to 63 give 0; without that check C# would wrap the shift count and could read a real bit, as
    /// with "-1" at index -1.
    /// </summary>
    [Theory]
    [InlineData("1", 63, 1)]
    [InlineData("1", 0, 0)]
    [InlineData("-1", 0, 1)]
    [InlineData("-9223372036854775808", 0, 1)]
    [InlineData("-9223372036854775808", 1, 0)]
    [InlineData("4611686018427387904", 1, 1)]
    [InlineData("x", 3, 0)]
    [InlineData("1", 64, 0)]
    [InlineData("-1", -1, 0)]
    [InlineData(null, 5, 0)]
    public void GetbitValue_counts_from_the_most_significant_bit(string? input, int index, int expected) =>
        Assert.Equal(expected, Util.GetbitValue(input, index));

    /// <summary>
    /// Each channel is multiplied by 255 and rounded with ties to even: 127.5 goes up to 128 (80)
    /// and 76.5 down to 76 (4C). Values are not clamped, so 1.5 gives 382, or 17E, and the text
    /// grows to nine digits.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 1f, "FF0080FF")]  // 127.5 rounds to 128
    [InlineData(0f, 0f, 0f, 0f, "00000000")]
    [InlineData(0.1f, 0.2f, 0.3f, 0.4f, "1A334C66")] // 76.5 in float arithmetic rounds to 76
    [InlineData(1.5f, 0f, 0f, 1f, "17E0000FF")] // out of range: at least two digits
    public void ColorToHex_writes_rgba_in_upper_case(float r, float g, float b, float a, string expected) =>
        Assert.Equal(expected, Util.ColorToHex(r, g, b, a));

    [Fact]
    public void HexToRgba_reads_four_channels_or_raises()
    {
        var (r, g, b, a) = Util.HexToRgba("FF000080");
        Assert.Equal((1f, 0f, 0f, 128 / 255f), (r, g, b, a));
        Assert.Equal((0x12 / 255f, 0xAB / 255f, 0xcd / 255f, 1f), Util.HexToRgba("12abCDff"));
        Assert.Equal(new Engine.Color(1f, 0f, 0f, 128 / 255f), Util.HexToColor("FF000080"));
        Assert.Equal("FF0080FF", Util.ColorToHex(new Engine.Color(1f, 0f, 0.5f, 1f)));
        // Six digits are refused: the alpha pair is required and is not assumed to be opaque.
        Assert.ThrowsAny<Exception>(() => Util.HexToRgba("FF0000"));
        Assert.ThrowsAny<Exception>(() => Util.HexToRgba("GG000000"));
    }

    /// <summary>
    /// If percent were replaced last, the "+" already turned into "%2B" would become "%252B".
    /// </summary>
    [Theory]
    [InlineData("a+b%c d#e", "a%2Bb%25c%20d%23e")]
    [InlineData("%2B", "%252B")]
    [InlineData("++", "%2B%2B")]
    [InlineData("plain", "plain")]
    public void EscapeCharacter_escapes_percent_first(string input, string expected) =>
        Assert.Equal(expected, Util.EscapeCharacter(input));

    /// <summary>
    /// Everything from "&lt;" to the next "&gt;" goes, whether or not it is a real tag, so "a &lt;
    /// b &gt; c" keeps just the two outer spaces between a and c.
    /// </summary>
    [Theory]
    [InlineData("<color=#ff0000>红</color><b>x</b>", "红x")]
    [InlineData("a < b > c", "a  c")]
    [InlineData("no tags", "no tags")]
    public void Ckeditor_removes_every_tag(string input, string expected) => Assert.Equal(expected, Util.Ckeditor(input));

    /// <summary>
    /// The doubled backslashes make the input hold the escapes as literal characters, which the
    /// helper then resolves.
    /// </summary>
    [Fact]
    public void UnicodeToUtf8_resolves_escapes() => Assert.Equal("中文\t!", Util.UnicodeToUtf8("\\u4e2d\\u6587\\t!"));

    /// <summary>
    /// The path is cut at "/" and the second piece returned. With fewer than two pieces, or null,
    /// the answer is an empty text.
    /// </summary>
    [Theory]
    [InlineData("ui/ui_login", "ui_login")]
    [InlineData("ui/ui_bag/extra", "ui_bag")]
    [InlineData("ui_login", "")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void GetViewNameFromUIPath_takes_the_second_piece(string? path, string expected) =>
        Assert.Equal(expected, Util.GetViewNameFromUIPath(path));

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("abc", "900150983cd24fb0d6963f7d28e17f72")]
    [InlineData("中", "aed1dfbc31703955e64806b799b67645")]
    public void GetMD5HashCode_hashes_utf8_in_lower_case(string text, string expected) =>
        Assert.Equal(expected, Util.GetMD5HashCode(text));

    [Fact]
    public void ComputeMD5_hashes_a_file_or_gives_empty()
    {
        using var dir = new UtilTempDir();
        // WriteAllText adds no byte order mark, so the file holds just the three bytes of abc and
        // its digest equals that of the text.
        File.WriteAllText(dir["a.txt"], "abc");
        Assert.Equal("900150983cd24fb0d6963f7d28e17f72", Util.ComputeMD5(dir["a.txt"]));
        Assert.Equal("", Util.ComputeMD5(dir["missing.txt"]));
    }

    [Fact]
    public void Base64_round_trips_utf8()
    {
        Assert.Equal("5Lit5paHIQ==", Util.ZZBase64_Encode("中文!"));
        Assert.Equal("中文!", Util.ZZBase64_Decode("5Lit5paHIQ=="));
    }

    // Wraps a JSON text the way the web services do: inner Base64 with m filler characters in
    // front and the digit m last; outer Base64 of that with the digit n first and n fillers last.
    static string Wrap(string json, int m, int n)
    {
        // Padding is written as "|" in both layers, so the decoder must turn it back into "="
        // before reading the Base64.
        string inner = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(json)).Replace('=', '|');
        // With m = 3 this gives xxx, the inner text, then 3. The digit is a single character, so m
        // and n must stay within 0 to 9.
        string middle = new string('x', m) + inner + m;
        string outer = Convert.ToBase64String(System.Text.Encoding.UTF8.GetBytes(middle)).Replace('=', '|');
        return n + outer + new string('y', n);
    }

    /// <summary>
    /// Covers no filler, unequal counts and the largest single digit, so mixing up m and n would
    /// show.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(3, 5)]
    [InlineData(9, 9)]
    public void Decode_unwraps_both_layers(int m, int n)
    {
        var map = Util.Decode(Wrap("{\"res\":0,\"msg\":\"好\",\"v\":1.5,\"ok\":true,\"list\":[1,\"a\"],\"sub\":{\"k\":null}}", m, n));
        Assert.NotNull(map);
        // Whole numbers arrive as long and fractions as double, so callers must cast to those
        // types.
        Assert.Equal(0L, map["res"]);
        Assert.Equal("好", map["msg"]);
        Assert.Equal(1.5, map["v"]);
        Assert.Equal(true, map["ok"]);
        Assert.Equal(new List<object?> { 1L, "a" }, map["list"]);
        // The key k has to be present with a null value, since the indexer raises for a missing
        // key.
        Assert.Null(((Dictionary<string, object?>)map["sub"]!)["k"]);
    }

    /// <summary>
    /// A null in the error column means that the log is not checked for that row, not that it must
    /// be empty.
    /// </summary>
    [Theory]
    [InlineData("[]", "Decode text is null : []")]
    [InlineData("", "Decode text is null : ")]
    [InlineData("[1,2]", null)]
    [InlineData("5", null)]
    [InlineData("not json", null)]
    public void Decode_gives_null_for_anything_but_an_object(string json, string? error)
    {
        using var log = new LogCapture();
        Assert.Null(Util.Decode(Wrap(json, 2, 1)));
        if (error != null) Assert.Contains(error, log.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void Decode_of_nothing_logs_and_gives_null(string? text)
    {
        using var log = new LogCapture();
        Assert.Null(Util.Decode(text));
        Assert.Contains("text is null !", log.Errors);
    }

    /// <summary>
    /// In the first text the 0 promises no fillers, which leaves "abc!" to be read as Base64. In
    /// the second, 9 fillers are announced but two characters follow. Unlike an empty text, both
    /// raise instead of giving null.
    /// </summary>
    [Theory]
    [InlineData("0abc!")]     // not Base64
    [InlineData("9ab")]       // more fillers than text
    public void Decode_raises_for_a_damaged_wrapping(string text) =>
        Assert.ThrowsAny<Exception>(() => Util.Decode(text));

    /// <summary>
    /// A number comes back as its text. A null value, a missing key, an array and plain text all
    /// return the whole input unchanged, so the caller never gets null for these cases.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"x\"}", "a", "x")]
    [InlineData("{\"a\":12}", "a", "12")]
    [InlineData("{\"a\":null}", "a", "{\"a\":null}")]
    [InlineData("{\"a\":1}", "b", "{\"a\":1}")]
    [InlineData("[1]", "a", "[1]")]
    [InlineData("plain text", "a", "plain text")]
    public void GetStrJsonValue_gives_the_value_or_the_input(string json, string key, string expected) =>
        Assert.Equal(expected, Util.GetStrJsonValue(json, key));
}
