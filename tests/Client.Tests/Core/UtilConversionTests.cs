/*
 * Fixes how loosely typed values and number texts become numbers, and what comes back when they
 * can't. The UtilObject tests pair each result with a flag for a logged error, because a failed
 * conversion returns zero or false just as some valid inputs do. The UtilInt64 tests cover
 * arithmetic and comparison on 64-bit numbers passed as text, where overflow wraps and bad input
 * yields a fixed answer instead of an exception.
 */
namespace Client.Tests.Core;

public class UtilConversionTests
{
    /// <summary>
    /// Each row is the input, the expected number and whether an error is logged. Null gives 0
    /// silently, while an empty text gives 0 with an error. The text "2147483648" is one above
    /// int.MaxValue.
    /// </summary>
    public static TheoryData<object?, int, bool> Int32Cases => new()
    {
        { null, 0, false },
        { "12", 12, false },
        { " -7 ", -7, false },
        { "+5", 5, false },
        { "2.5", 0, true },      // a text with a decimal point does not convert
        { "abc", 0, true },
        { "", 0, true },
        { 2.5, 2, false },       // numbers round to the nearest, ties to even
        { 3.5, 4, false },
        { -2.5, -2, false },
        { 7.6f, 8, false },
        { true, 1, false },
        { false, 0, false },
        { 3000000000L, 0, true }, // out of range
        { "2147483648", 0, true },
        { new object(), 0, true },
    };

    [Theory, MemberData(nameof(Int32Cases))]
    public void ToInt32_converts_or_logs_and_gives_zero(object? value, int expected, bool logs)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, UtilObject.ToInt32(value));
        // The log is what separates a genuine zero, such as false, from the zero returned for
        // "abc".
        Assert.Equal(logs, log.Errors.Any());
    }

    /// <summary>
    /// The first two texts are the exact ends of the range; 9223372036854775808 is one past the
    /// top. Exponent notation is refused even though 1e3 is a whole number.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", long.MaxValue, false)]
    [InlineData("-9223372036854775808", long.MinValue, false)]
    [InlineData("9223372036854775808", 0L, true)]
    [InlineData("1e3", 0L, true)]
    public void ToInt64_covers_the_full_range(string value, long expected, bool logs)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, UtilObject.ToInt64(value));
        Assert.Equal(logs, log.Errors.Any());
    }

    /// <summary>
    /// Ties go to the even neighbour, so 2.5 falls to 2 while 3.5 rises to 4.
    /// </summary>
    [Fact]
    public void ToInt64_rounds_doubles_to_even()
    {
        Assert.Equal(2L, UtilObject.ToInt64(2.5));
        Assert.Equal(4L, UtilObject.ToInt64(3.5));
    }

    [Theory]
    [InlineData("1.5", 1.5f, false)]
    [InlineData(" -0.25 ", -0.25f, false)]
    [InlineData("x", 0f, true)]
    [InlineData(null, 0f, false)]
    [InlineData(3, 3f, false)]
    public void ToFloat_converts_or_logs_and_gives_zero(object? value, float expected, bool logs)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, UtilObject.ToFloat(value));
        Assert.Equal(logs, log.Errors.Any());
    }

    /// <summary>
    /// Texts and numbers follow different rules: the text "1" fails and logs, but the number 1 is
    /// true, as is any other non-zero number here, such as -2.5. Case and surrounding spaces in a
    /// text don't matter.
    /// </summary>
    [Theory]
    [InlineData("true", true, false)]
    [InlineData("  FALSE ", false, false)]
    [InlineData("True", true, false)]
    [InlineData("1", false, true)]   // a flag stored as 1 reads as false
    [InlineData("0", false, true)]
    [InlineData("yes", false, true)]
    [InlineData(null, false, false)]
    [InlineData(1, true, false)]
    [InlineData(0, false, false)]
    [InlineData(-2.5, true, false)]
    public void ToBool_accepts_only_the_words_true_and_false(object? value, bool expected, bool logs)
    {
        using var log = new LogCapture();
        Assert.Equal(expected, UtilObject.ToBool(value));
        Assert.Equal(logs, log.Errors.Any());
    }

    [Fact]
    public void A_failed_conversion_logs_the_failure_text_as_one_engine_error()
    {
        using var log = new LogCapture();
        UtilObject.ToInt32("abc");
        // Single demands exactly one line, so logging the same failure twice would fail here. The
        // line must also carry the exception's type name.
        var line = Assert.Single(log.Lines);
        Assert.Equal(Engine.LogType.Error, line.type);
        Assert.Contains("FormatException", line.msg);
    }

    /// <summary>
    /// The op codes are 1 add, 2 subtract, 3 multiply and 4 divide; other codes, unreadable texts
    /// and a zero divisor give "0". 3037000500 squared is 9223372037000250000, which wraps by 2^64
    /// to -9223372036709301616. Division cuts toward zero, and the lowest long divided by -1 wraps
    /// to itself, where a plain C# division raises.
    /// </summary>
    [Theory]
    [InlineData("9223372036854775807", "1", 1, "-9223372036854775808")]
    [InlineData("-9223372036854775808", "1", 2, "9223372036854775807")]
    [InlineData("4294967296", "4294967296", 3, "0")]
    [InlineData("3037000500", "3037000500", 3, "-9223372036709301616")]
    [InlineData("7", "-2", 4, "-3")]
    [InlineData("-7", "2", 4, "-3")]
    [InlineData("-9223372036854775808", "-1", 4, "-9223372036854775808")]
    [InlineData("5", "0", 4, "0")]
    [InlineData("5", "1", 5, "0")]
    [InlineData("5", "1", 0, "0")]
    [InlineData("x", "1", 1, "0")]
    [InlineData(" 12 ", "-3", 1, "9")]
    [InlineData("1.5", "1", 1, "0")]
    public void OperateLong_wraps_and_refuses_with_zero(string v1, string v2, int op, string expected) =>
        Assert.Equal(expected, UtilInt64.OperateLong(v1, v2, op));

    /// <summary>
    /// Uses the same op codes, but division may return a fraction: 7 / 2 gives "3.5". The largest
    /// value times 2 is 2^65 - 2, which wraps to 2^64 - 2. A negative text is unreadable as
    /// unsigned, so the answer is "0".
    /// </summary>
    [Theory]
    [InlineData("0", "1", 2, "18446744073709551615")]
    [InlineData("18446744073709551615", "1", 1, "0")]
    [InlineData("18446744073709551615", "2", 3, "18446744073709551614")]
    [InlineData("7", "2", 4, "3.5")]
    [InlineData("10", "4", 4, "2.5")]
    [InlineData("9", "3", 4, "3")]
    [InlineData("7", "0", 4, "0")]
    [InlineData("-1", "1", 1, "0")]
    [InlineData("1", "1", 9, "0")]
    public void OperateULong_wraps_modulo_2_64_and_divides_as_double(string v1, string v2, int op, string expected) =>
        Assert.Equal(expected, UtilInt64.OperateULong(v1, v2, op));

    /// <summary>
    /// The order is numeric, since as text "10" would sort before "9". The value -100 lies outside
    /// the normal -1, 0 and 1 and marks a text that could not be read, so testing for a negative
    /// result alone would mix the two up.
    /// </summary>
    [Theory]
    [InlineData("10", "9", 1)]
    [InlineData("9", "10", -1)]
    [InlineData("-5", "-5", 0)]
    [InlineData("-9223372036854775808", "9223372036854775807", -1)]
    [InlineData("a", "9", -100)]
    [InlineData("9", null, -100)]
    public void CompareLong_orders_signed_values(string? v1, string? v2, int expected) =>
        Assert.Equal(expected, UtilInt64.CompareLong(v1, v2));

    /// <summary>
    /// 9223372036854775808 is above the signed range yet must compare as larger here.
    /// 18446744073709551616 is 2^64, one too many for unsigned, and yields -100.
    /// </summary>
    [Theory]
    [InlineData("18446744073709551615", "1", 1)]
    [InlineData("9223372036854775808", "9223372036854775807", 1)]
    [InlineData("3", "3", 0)]
    [InlineData("-1", "0", -100)]
    [InlineData("18446744073709551616", "0", -100)]
    public void CompareULong_orders_unsigned_values(string v1, string v2, int expected) =>
        Assert.Equal(expected, UtilInt64.CompareULong(v1, v2));
}
