// 64-bit integer arithmetic on decimal texts, for scripts whose numbers cannot carry every
// 64-bit value exactly. Results wrap on overflow; texts that are not numbers are refused with
// -100 (comparisons) or "0" (operations).
using System.Globalization;

namespace Client.Core.Utilities;

public class UtilInt64
{
    const int NotANumber = -100;

    static bool TryLong(string? s, out long v) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out v);

    static bool TryULong(string? s, out ulong v) =>
        ulong.TryParse(s, NumberStyles.Integer, CultureInfo.CurrentCulture, out v);

    public static int CompareLong(string? v1, string? v2)
    {
        if (!TryLong(v1, out long a) || !TryLong(v2, out long b)) return NotANumber;
        return a > b ? 1 : a < b ? -1 : 0;
    }

    /// <summary>op 1 add, 2 subtract, 3 multiply, 4 divide (truncated); wraps on overflow.</summary>
    public static string OperateLong(string? v1, string? v2, int op)
    {
        if (!TryLong(v1, out long a) || !TryLong(v2, out long b)) return "0";
        long r;
        switch (op)
        {
            case 1: r = unchecked(a + b); break;
            case 2: r = unchecked(a - b); break;
            case 3: r = unchecked(a * b); break;
            case 4:
                if (b == 0) return "0";
                // long.MinValue / -1 overflows in hardware; negate with wrap-around instead.
                r = b == -1 ? unchecked(-a) : a / b;
                break;
            default: return "0";
        }
        return r.ToString(CultureInfo.InvariantCulture);
    }

    public static int CompareULong(string? v1, string? v2)
    {
        if (!TryULong(v1, out ulong a) || !TryULong(v2, out ulong b)) return NotANumber;
        return a > b ? 1 : a < b ? -1 : 0;
    }

    /// <summary>op 1 to 3 wrap modulo 2^64; op 4 divides as double-precision numbers (7 / 2 gives "3.5").</summary>
    public static string OperateULong(string? v1, string? v2, int op)
    {
        if (!TryULong(v1, out ulong a) || !TryULong(v2, out ulong b)) return "0";
        switch (op)
        {
            case 1: return unchecked(a + b).ToString(CultureInfo.InvariantCulture);
            case 2: return unchecked(a - b).ToString(CultureInfo.InvariantCulture);
            case 3: return unchecked(a * b).ToString(CultureInfo.InvariantCulture);
            case 4:
                if (b == 0) return "0";
                return ((double)a / b).ToString(CultureInfo.CurrentCulture);
            default: return "0";
        }
    }
}
