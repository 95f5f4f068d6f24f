// Integer arithmetic on signed decimal numbers of any length, written as digit strings.
// Lua has no exact integers past double precision, so the scripts keep large amounts
// (currencies, experience) as text and compute them here. Short operands take a 64-bit
// fast path; longer ones are computed digit by digit. Everything is static and stateless.
using System.Text;
using Client.Core.Logging;

namespace Client.Core.Maths;

public class BigNumber
{
    /// <summary>Operands shorter than this many digits are computed with 64-bit integers.</summary>
    public static readonly int MAX_LEN = 19;

    public const string ErrNotNumber = "输入的参数不全是数字";
    public const string ErrDivByZero = "除数不能为0";
    public const string ErrNoRemainder = "无法计算出余数";

    // ---------------------------------------------------------------- public operations

    public static string BigNumAdd(string? a, string? b)
    {
        if (a == null || b == null) return "";
        if (!IsNumber(a) || !IsNumber(b)) return ErrNotNumber;
        Split(a, out bool na, out string x);
        Split(b, out bool nb, out string y);
        if (na == nb) return Signed(na, AddMag(x, y));
        // Differing signs: -x + y = y - x, x + (-y) = x - y.
        return na ? SubMag(y, x) : SubMag(x, y);
    }

    public static string BigNumSub(string? a, string? b)
    {
        if (a == null || b == null) return "";
        if (!IsNumber(a) || !IsNumber(b)) return ErrNotNumber;
        Split(a, out bool na, out string x);
        Split(b, out bool nb, out string y);
        if (na && !nb) return Signed(true, AddMag(x, y)); // (-x) - y = -(x + y)
        if (!na && nb) return AddMag(x, y);              // x - (-y) = x + y
        return na ? SubMag(y, x) : SubMag(x, y);         // (-x) - (-y) = y - x
    }

    public static string BigNumMul(string? a, string? b)
    {
        if (a == null || b == null) return "";
        if (!IsNumber(a) || !IsNumber(b)) return ErrNotNumber;
        Split(a, out bool na, out string x);
        Split(b, out bool nb, out string y);
        return Signed(na != nb, MulMag(x, y));
    }

    /// <summary>[quotient, remainder]. The quotient is negative when exactly one operand is;
    /// the remainder is never negative.</summary>
    public static string[] BigNumDiv(string? a, string? b)
    {
        if (a == null || b == null) return ["", ""];
        if (!IsNumber(a) || !IsNumber(b)) return [ErrNotNumber, ""];
        Split(a, out bool na, out string x);
        Split(b, out bool nb, out string y);
        if (y == "0") return [ErrDivByZero, ErrNoRemainder];
        if (x == "0") return ["0", "0"];
        DivMag(x, y, out string q, out string r);
        return [Signed(na != nb, q), r];
    }

    /// <summary>0 when a = b, 1 when a &gt; b, 2 when a &lt; b, -1 for a missing or malformed argument.</summary>
    public static int BigNumCompare(string? a, string? b)
    {
        if (a == null || b == null) return -1;
        if (!IsNumber(a) || !IsNumber(b))
        {
            DB.LogError("BigNumCompare: not a number: " + a + ", " + b);
            return -1;
        }
        Split(a, out bool na, out string x);
        Split(b, out bool nb, out string y);
        if (na != nb) return na ? 2 : 1;
        int c = CompareMag(x, y);
        if (na) c = -c;
        return c == 0 ? 0 : c > 0 ? 1 : 2;
    }

    /// <summary>Greatest common divisor of the magnitudes; with a zero operand it is the other's magnitude.</summary>
    public static string gcd(string? a, string? b)
    {
        if (a == null || b == null) return "";
        if (!IsNumber(a) || !IsNumber(b)) return ErrNotNumber;
        Split(a, out _, out string x);
        Split(b, out _, out string y);
        if (CompareMag(x, y) < 0) (x, y) = (y, x);
        if (y == "0" || x == y) return x;
        while (true)
        {
            DivMag(x, y, out _, out string r);
            if (r == "0") return y;
            if (r == "1") return "1";
            x = y;
            y = r;
        }
    }

    /// <summary>True when a and b are coprime.</summary>
    public static bool IsEachPrime(string? a, string? b) => gcd(a, b) == "1";

    // ---------------------------------------------------------------- parsing

    // Only digits, with one optional leading minus sign.
    static bool IsNumber(string s)
    {
        int i = s.Length > 0 && s[0] == '-' ? 1 : 0;
        if (i >= s.Length) return false;
        for (; i < s.Length; i++)
            if ((uint)(s[i] - '0') > 9) return false;
        return true;
    }

    // Sign and magnitude without leading zeros ("0" for zero, which has no sign).
    static void Split(string s, out bool negative, out string magnitude)
    {
        int start = s[0] == '-' ? 1 : 0;
        int i = start;
        while (i < s.Length - 1 && s[i] == '0') i++;
        magnitude = s.Substring(i);
        negative = start == 1 && magnitude != "0";
    }

    static string Signed(bool negative, string magnitude) =>
        negative && magnitude != "0" ? "-" + magnitude : magnitude;

    static string StripZeros(string s)
    {
        int i = 0;
        while (i < s.Length - 1 && s[i] == '0') i++;
        return i == 0 ? s : s.Substring(i);
    }

    // Magnitudes without leading zeros: by length, then by the first differing digit.
    static int CompareMag(string x, string y)
    {
        if (x.Length != y.Length) return x.Length < y.Length ? -1 : 1;
        return Math.Sign(string.CompareOrdinal(x, y));
    }

    // ---------------------------------------------------------------- magnitudes

    static string AddMag(string x, string y)
    {
        if (x.Length < MAX_LEN && y.Length < MAX_LEN)
            return (long.Parse(x) + long.Parse(y)).ToString();
        int n = Math.Max(x.Length, y.Length) + 1;
        var digits = new char[n];
        int carry = 0;
        for (int k = 0; k < n; k++)
        {
            int ix = x.Length - 1 - k, iy = y.Length - 1 - k;
            int sum = carry + (ix >= 0 ? x[ix] - '0' : 0) + (iy >= 0 ? y[iy] - '0' : 0);
            digits[n - 1 - k] = (char)('0' + sum % 10);
            carry = sum / 10;
        }
        return StripZeros(new string(digits));
    }

    /// <summary>x - y of two magnitudes, signed.</summary>
    static string SubMag(string x, string y)
    {
        if (x.Length < MAX_LEN && y.Length < MAX_LEN)
            return (long.Parse(x) - long.Parse(y)).ToString();
        int c = CompareMag(x, y);
        if (c == 0) return "0";
        return c > 0 ? SubLarger(x, y) : "-" + SubLarger(y, x);
    }

    // big - small with big >= small, digit by digit with borrows.
    static string SubLarger(string big, string small)
    {
        var d = big.ToCharArray();
        for (int k = 0; k < small.Length; k++)
        {
            int i = d.Length - 1 - k;
            int v = d[i] - small[small.Length - 1 - k];
            if (v < 0)
            {
                v += 10;
                int j = i - 1;
                while (d[j] == '0') { d[j] = '9'; j--; }
                d[j]--;
            }
            d[i] = (char)('0' + v);
        }
        return StripZeros(new string(d));
    }

    static string MulMag(string x, string y)
    {
        if (x == "0" || y == "0") return "0";
        if (x.Length + y.Length <= MAX_LEN - 1)
            return (long.Parse(x) * long.Parse(y)).ToString();
        string big = x.Length >= y.Length ? x : y, small = ReferenceEquals(big, x) ? y : x;
        var acc = new int[big.Length + small.Length + 1];
        for (int i = small.Length - 1; i >= 0; i--)
        {
            int m = small[i] - '0';
            if (m == 0) continue;
            int shift = small.Length - 1 - i;
            int carry = 0;
            for (int j = big.Length - 1; j >= 0; j--)
            {
                int pos = acc.Length - 1 - shift - (big.Length - 1 - j);
                int v = acc[pos] + m * (big[j] - '0') + carry;
                acc[pos] = v % 10;
                carry = v / 10;
            }
            for (int pos = acc.Length - 1 - shift - big.Length; carry > 0; pos--)
            {
                int v = acc[pos] + carry;
                acc[pos] = v % 10;
                carry = v / 10;
            }
        }
        var sb = new StringBuilder(acc.Length);
        foreach (int v in acc) sb.Append((char)('0' + v));
        return StripZeros(sb.ToString());
    }

    // Truncated quotient and remainder of two magnitudes, y not zero.
    static void DivMag(string x, string y, out string q, out string r)
    {
        int c = CompareMag(x, y);
        if (c < 0) { q = "0"; r = x; return; }
        if (c == 0) { q = "1"; r = "0"; return; }
        if (x.Length <= MAX_LEN - 2 && y.Length <= MAX_LEN - 2)
        {
            long lx = long.Parse(x), ly = long.Parse(y);
            q = (lx / ly).ToString();
            r = (lx % ly).ToString();
            return;
        }
        // Long division: bring down one digit at a time; each quotient digit is found by
        // subtracting the divisor at most nine times.
        var quotient = new StringBuilder(x.Length);
        string rem = "0";
        foreach (char digit in x)
        {
            rem = rem == "0" ? digit.ToString() : rem + digit;
            int k = 0;
            while (CompareMag(rem, y) >= 0)
            {
                rem = SubLarger(rem, y);
                k++;
            }
            quotient.Append((char)('0' + k));
        }
        q = StripZeros(quotient.ToString());
        r = rem;
    }
}
