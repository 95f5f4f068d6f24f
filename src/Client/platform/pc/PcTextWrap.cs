// The text wrapping of the PC web service's login exchange: Base64 with "=" written as "|",
// a random digit n and the first n characters of an upper-case MD5 of the current Unix time,
// applied twice. The web service unwraps what the client sends and wraps its answer the same way.
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Client.PlatformServices;

public static class PcTextWrap
{
    /// <summary>Both layers: flag 0 over the trimmed text, then flag 1 over that.</summary>
    public static string Encode(string? s) => Encode2(Encode2((s ?? "").Trim(), 0), 1);

    /// <summary>Both layers undone; throws <see cref="FormatException"/> on a text that is no wrapping.</summary>
    public static string Decode(string? t) => Decode2(Decode2((t ?? "").Trim(), 0), 1);

    /// <summary>One layer: flag 1 or more gives digit, Base64, prefix; below 1 prefix, Base64, digit.</summary>
    public static string Encode2(string s, int flag)
    {
        string b = Convert.ToBase64String(Encoding.UTF8.GetBytes(s)).Replace('=', '|');
        int n = Random.Shared.Next(1, 9);
        long seconds = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000;
        string p = UpperMD5(seconds.ToString(CultureInfo.InvariantCulture))[..n];
        char digit = (char)('0' + n);
        return flag >= 1 ? digit + b + p : p + b + digit;
    }

    /// <summary>One layer undone; "" when the digit exceeds the length.</summary>
    public static string Decode2(string t, int flag)
    {
        int len = t.Length;
        if (len == 0) throw new FormatException("the wrapped text is empty");
        char c = flag < 1 ? t[0] : t[len - 1];
        if (c is < '0' or > '9') throw new FormatException("the wrapped text has no digit where one is expected");
        int n = c - '0';
        if (len < n) return "";
        int count = len - n - 1;
        if (count < 0) throw new FormatException("the wrapped text is too short");
        string b = t.Substring(flag < 1 ? 1 : n, count).Replace('|', '=');
        return Encoding.UTF8.GetString(Convert.FromBase64String(b));
    }

    /// <summary>MD5 over one byte per character (the low 8 bits), as 32 upper-case hexadecimal digits.</summary>
    public static string UpperMD5(string s)
    {
        var bytes = new byte[s.Length];
        for (int i = 0; i < s.Length; i++) bytes[i] = (byte)s[i];
        return Convert.ToHexString(MD5.HashData(bytes));
    }

    /// <summary>The activity report's signature: upper-case MD5 of the UTF-8 bytes of the body
    /// followed by the signing text.</summary>
    public static string ReportSignature(string body, string secret) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(body + secret)));
}
