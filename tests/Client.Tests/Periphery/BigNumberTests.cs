/*
 * Checks integer arithmetic on decimal strings of any length: sum, difference, product, quotient
 * with remainder, comparison, greatest common divisor and coprimality. Hand-picked cases sit on
 * both sides of the digit counts where the code changes from 64-bit to digit-by-digit work, and
 * random numbers are compared with BigInteger. Failures come back as values, not exceptions, so
 * the tests also fix what each method returns for malformed text, null and a zero divisor.
 */
using System.Numerics;

namespace Client.Tests.Periphery;

public class BigNumberTests
{
    const string NotNumber = "输入的参数不全是数字";

    static string P(string s) => BigInteger.Parse(s).ToString();

    /// <summary>
    /// Results are in plain form whatever the input looks like: no leading zeros and no minus sign
    /// on zero, so "0" plus "-0" is "0".
    /// </summary>
    [Theory]
    [InlineData("007", "5", "12")]
    [InlineData("-7", "5", "-2")]
    [InlineData("7", "-5", "2")]
    [InlineData("-7", "-5", "-12")]
    [InlineData("-5", "5", "0")]
    [InlineData("0", "-0", "0")]
    [InlineData("000", "0000", "0")]
    [InlineData("999999999999999999", "1", "1000000000000000000")]       // 18 digits: 64-bit path
    [InlineData("9999999999999999999", "1", "10000000000000000000")]     // 19 digits: digit path
    [InlineData("99999999999999999999999999", "1", "100000000000000000000000000")]
    [InlineData("-99999999999999999999", "-1", "-100000000000000000000")]
    [InlineData("00000000000000000000000001", "2", "3")]
    public void Add(string a, string b, string sum) => Assert.Equal(sum, BigNumber.BigNumAdd(a, b));

    /// <summary>
    /// Mixed signs turn a subtraction into an addition of magnitudes: -5 - 7 is -12. When the
    /// second number is larger the result must turn negative, on the long path too.
    /// </summary>
    [Theory]
    [InlineData("5", "7", "-2")]
    [InlineData("-5", "-7", "2")]
    [InlineData("-5", "7", "-12")]
    [InlineData("5", "-7", "12")]
    [InlineData("7", "7", "0")]
    [InlineData("10000000000000000000", "1", "9999999999999999999")]     // borrow across zeros
    [InlineData("1", "10000000000000000000", "-9999999999999999999")]
    [InlineData("12345678901234567890", "12345678901234567890", "0")]
    [InlineData("12345678901234567890", "12345678901234567891", "-1")]
    [InlineData("0000000000000000000000100", "1", "99")]                 // long by leading zeros
    [InlineData("-100000000000000000000", "-1", "-99999999999999999999")]
    public void Sub(string a, string b, string diff) => Assert.Equal(diff, BigNumber.BigNumSub(a, b));

    /// <summary>
    /// Here the digits of both factors count together: 9 + 9 = 18 stays on the short path, 10 + 9 =
    /// 19 does not. A zero product carries no sign, even for "-5" times "0".
    /// </summary>
    [Theory]
    [InlineData("-5", "0", "0")]
    [InlineData("0", "-5", "0")]
    [InlineData("-3", "4", "-12")]
    [InlineData("-3", "-4", "12")]
    [InlineData("000012", "0003", "36")]
    [InlineData("999999999", "999999999", "999999998000000001")]         // 18 digits together
    [InlineData("9999999999", "999999999", "9999999989000000001")]       // 19 digits: digit path
    [InlineData("123456789012345678901234567890", "-987654321", "-121932631124828532112482853211126352690")]
    [InlineData("99999999999999999999", "99999999999999999999", "9999999999999999999800000000000000000001")]
    public void Mul(string a, string b, string product) => Assert.Equal(product, BigNumber.BigNumMul(a, b));

    /// <summary>
    /// The quotient is cut toward zero and the remainder is given without a sign: -7 / 2 yields -3
    /// and 1, where the C# % operator would yield -1. Quotient times divisor plus remainder
    /// therefore does not restore a negative dividend.
    /// </summary>
    [Theory]
    [InlineData("35", "37", "0", "35")]                  // smaller by larger: true quotient, not swapped
    [InlineData("5", "100", "0", "5")]
    [InlineData("-5", "100", "0", "5")]
    [InlineData("37", "35", "1", "2")]
    [InlineData("-7", "2", "-3", "1")]
    [InlineData("7", "-2", "-3", "1")]
    [InlineData("-7", "-2", "3", "1")]
    [InlineData("0", "9", "0", "0")]
    [InlineData("-42", "42", "-1", "0")]
    [InlineData("0042", "6", "7", "0")]
    [InlineData("99999999999999999", "3", "33333333333333333", "0")]     // 17 digits: 64-bit path
    [InlineData("999999999999999999", "7", "142857142857142857", "0")]   // 18 digits: long path
    [InlineData("3", "100000000000000000000", "0", "3")]
    public void Div(string a, string b, string q, string r) => Assert.Equal([q, r], BigNumber.BigNumDiv(a, b));

    [Fact]
    public void DivOfLongNumbersIsExact()
    {
        // 10^20 / (10^19 + 9999)
        string a = "100000000000000000000", b = "10000000000000009999";
        var res = BigNumber.BigNumDiv(a, b);
        Assert.Equal("9", res[0]);
        // The remainder is 10^20 - 9 * (10^19 + 9999) = 9999999999999910009.
        Assert.Equal(P((BigInteger.Parse(a) - 9 * BigInteger.Parse(b)).ToString()), res[1]);

        // The fixed seed repeats the same pairs on each run of a given runtime, so a failure can
        // be reproduced.
        var rng = new Random(7);
        for (int i = 0; i < 200; i++)
        {
            // The upper bound is exclusive, giving 1 to 44 digits here and 1 to 29 for the
            // divisor, so short and long operands mix.
            var x = RandomDigits(rng, rng.Next(1, 45));
            var y = RandomDigits(rng, rng.Next(1, 30));
            // BigInteger division throws on zero; DivByZero covers that case.
            if (BigInteger.Parse(y).IsZero) continue;
            var bx = BigInteger.Parse(x); var by = BigInteger.Parse(y);
            // RandomDigits makes no minus signs, so the BigInteger remainder is never negative and
            // can be compared directly with the unsigned one.
            Assert.Equal([(bx / by).ToString(), (bx % by).ToString()], BigNumber.BigNumDiv(x, y));
            Assert.Equal((bx * by).ToString(), BigNumber.BigNumMul(x, y));
            Assert.Equal((bx + by).ToString(), BigNumber.BigNumAdd(x, y));
            Assert.Equal((bx - by).ToString(), BigNumber.BigNumSub(x, y));
            Assert.Equal(bx == by ? 0 : bx > by ? 1 : 2, BigNumber.BigNumCompare(x, y));
        }
    }

    static string RandomDigits(Random rng, int n)
    {
        var c = new char[n];
        // The first digit may be 0, so leading zeros are exercised as well.
        for (int i = 0; i < n; i++) c[i] = (char)('0' + rng.Next(10));
        return new string(c);
    }

    /// <summary>
    /// Two messages take the places of quotient and remainder, so a caller has to look at the text
    /// to notice the failure. "000" and "-0" count as zero too.
    /// </summary>
    [Theory]
    [InlineData("5", "0")]
    [InlineData("-5", "000")]
    [InlineData("0", "0")]
    [InlineData("123456789012345678901234", "-0")]
    public void DivByZero(string a, string b) => Assert.Equal(["除数不能为0", "无法计算出余数"], BigNumber.BigNumDiv(a, b));

    /// <summary>
    /// One bad argument is enough to fail the call. A plus sign, a lone or doubled minus, an empty
    /// string and a trailing space are all rejected.
    /// </summary>
    [Theory]
    [InlineData("abc", "1")]
    [InlineData("1", "x1")]
    [InlineData("-", "1")]
    [InlineData("", "1")]
    [InlineData("+1", "1")]
    [InlineData("--1", "1")]
    [InlineData("12a", "1")]
    [InlineData("1", "1 ")]
    public void MalformedArgumentsGiveTheErrorText(string a, string b)
    {
        Assert.Equal(NotNumber, BigNumber.BigNumAdd(a, b));
        Assert.Equal(NotNumber, BigNumber.BigNumSub(a, b));
        Assert.Equal(NotNumber, BigNumber.BigNumMul(a, b));
        Assert.Equal([NotNumber, ""], BigNumber.BigNumDiv(a, b));
        Assert.Equal(NotNumber, BigNumber.gcd(a, b));
        Assert.False(BigNumber.IsEachPrime(a, b));
        // Compare has no text to return, so it signals bad input with -1, which is distinct from
        // its results 0, 1 and 2.
        Assert.Equal(-1, BigNumber.BigNumCompare(a, b));
    }

    /// <summary>
    /// Null is told apart from malformed text: string results are empty instead of carrying the
    /// error message, while BigNumCompare and IsEachPrime answer as they do for malformed input.
    /// </summary>
    [Fact]
    public void NullArgumentsGiveEmptyResults()
    {
        Assert.Equal("", BigNumber.BigNumAdd(null, "1"));
        Assert.Equal("", BigNumber.BigNumSub("1", null));
        Assert.Equal("", BigNumber.BigNumMul(null, null));
        Assert.Equal(["", ""], BigNumber.BigNumDiv(null, "1"));
        Assert.Equal(-1, BigNumber.BigNumCompare("1", null));
        Assert.Equal("", BigNumber.gcd(null, "1"));
        Assert.False(BigNumber.IsEachPrime("1", null));
    }

    /// <summary>
    /// The result is a code, not a sign: 0 for equal, 1 when the first is greater, 2 when the
    /// second is. Negative numbers reverse the order of magnitudes, so "-10" against "-9" gives 2.
    /// </summary>
    [Theory]
    [InlineData("5", "5", 0)]
    [InlineData("005", "5", 0)]
    [InlineData("-0", "0", 0)]
    [InlineData("6", "5", 1)]
    [InlineData("5", "6", 2)]
    [InlineData("-1", "0", 2)]
    [InlineData("-1", "-2", 1)]
    [InlineData("-10", "-9", 2)]
    [InlineData("12345678901234567890", "12345678901234567891", 2)]
    [InlineData("12345678901234567891", "12345678901234567890", 1)]
    [InlineData("-12345678901234567891", "-12345678901234567890", 2)]
    [InlineData("100000000000000000000", "99999999999999999999", 1)]
    public void Compare(string a, string b, int expected) => Assert.Equal(expected, BigNumber.BigNumCompare(a, b));

    /// <summary>
    /// The result is never negative, and zero with n gives the magnitude of n, so "-15" and "0"
    /// give "15".
    /// </summary>
    [Theory]
    [InlineData("84", "36", "12")]
    [InlineData("36", "84", "12")]
    [InlineData("12", "18", "6")]
    [InlineData("9", "28", "1")]
    [InlineData("5", "1", "1")]
    [InlineData("7", "7", "7")]
    [InlineData("007", "7", "7")]
    [InlineData("-4", "6", "2")]
    [InlineData("-2", "4", "2")]
    [InlineData("0", "15", "15")]
    [InlineData("-15", "0", "15")]
    [InlineData("0", "0", "0")]
    [InlineData("123456789012345678900", "987654321098765432100", "9000000000900")]
    public void Gcd(string a, string b, string expected) => Assert.Equal(expected, BigNumber.gcd(a, b));

    /// <summary>
    /// True exactly when the greatest common divisor is 1: 0 and 1 qualify, while 0 and 5 have
    /// divisor 5 and 0 and 0 have 0.
    /// </summary>
    [Theory]
    [InlineData("9", "28", true)]
    [InlineData("5", "1", true)]
    [InlineData("12", "18", false)]
    [InlineData("0", "1", true)]
    [InlineData("0", "5", false)]
    [InlineData("0", "0", false)]
    public void Coprime(string a, string b, bool expected) => Assert.Equal(expected, BigNumber.IsEachPrime(a, b));
}
