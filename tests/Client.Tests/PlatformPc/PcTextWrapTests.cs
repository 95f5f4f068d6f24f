/*
 * Checks PcTextWrap in three ways: Encode and Decode as a round trip, Decode2 on single
 * hand-written layers, and the MD5 helpers against computed or published hashes.
 */
using System.Security.Cryptography;
using System.Text;
using Client.PlatformServices;

namespace Client.Tests.PlatformPc;

/// <summary>The login exchange's two-layer wrapping and the report signature.</summary>
public sealed class PcTextWrapTests
{
    [Theory]
    [InlineData("", "")]
    [InlineData("  {\"openid\":\"a b\"}\n", "{\"openid\":\"a b\"}")]
    [InlineData("中文 = |", "中文 = |")]
    public void Unwrapping_a_wrapping_gives_the_trimmed_text(string text, string expected)
    {
        // Encode's output differs from run to run, so one pass could miss a digit that breaks the
        // round trip.
        for (int i = 0; i < 20; i++) // the random digits vary
        {
            string wrapped = PcTextWrap.Encode(text);
            Assert.DoesNotContain('=', wrapped);
            Assert.True(char.IsAsciiDigit(wrapped[0]));
            Assert.Equal(expected, PcTextWrap.Decode(wrapped));
        }
    }

    /// <summary>
    /// A layer has a digit at one end and that many filler characters at the other. With flag 0,
    /// "1YWJjA" loses the leading 1 and the final A, leaving Base64 for abc; flag 1 mirrors this.
    /// </summary>
    [Theory]
    [InlineData("9ab", 0, "")]            // the digit exceeds the length
    [InlineData("xYWJj1", 0, null)]       // no digit where one is expected
    [InlineData("1Y@@j", 0, null)]        // bad Base64
    [InlineData("1YWJjA", 0, "abc")]
    [InlineData("AYWJj1", 1, "abc")]
    public void One_layer_is_undone_or_refused(string wrapped, int flag, string? expected)
    {
        if (expected == null) Assert.Throws<FormatException>(() => PcTextWrap.Decode2(wrapped, flag));
        else Assert.Equal(expected, PcTextWrap.Decode2(wrapped, flag));
    }

    [Fact]
    public void The_report_signature_hashes_the_UTF8_bytes()
    {
        Assert.Equal(Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes("{\"a\":\"中\"}S"))), PcTextWrap.ReportSignature("{\"a\":\"中\"}", "S"));
        // The character outside ASCII makes the two hashes differ, so UpperMD5 cannot replace
        // ReportSignature.
        Assert.NotEqual(PcTextWrap.UpperMD5("{\"a\":\"中\"}S"), PcTextWrap.ReportSignature("{\"a\":\"中\"}", "S"));
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", PcTextWrap.UpperMD5("abc"));
    }
}
