// Hidden names and enciphered contents of the bundles that one iPhone build kind ships in its
// read-only install folder. A name is hidden by Triple DES (key: MD5 of the key text, codebook
// mode, PKCS #7 padding), then Base64, then upper-case hex, two digits a character; a file's
// content is enciphered with RC4 under the key text's UTF-8 bytes. Bundles downloaded later and
// the bundles of every other build are plain.
using System.Security.Cryptography;
using System.Text;
using Client.Core.Configuration;

namespace CLoader;

public static class CLoadBlur
{
    public static string EnblurFileName(string fileName, string key) =>
        ConvertStringToHex(StringBlur.Enblur(fileName, key), null);

    public static string DeblurFileName(string fileName, string key) =>
        StringBlur.Deblur(ConvertHexToString(fileName, null), key, StringBlur.DefaultEncoding);

    public static byte[]? EnblurFile(byte[]? file, string? key) => RC4Blur.Enblur(file, key);
    public static byte[]? DeblurFile(byte[]? file, string? key) => RC4Blur.Deblur(file, key);

    public static string ToBase64String(byte[] bytes) => Convert.ToBase64String(bytes);
    public static byte[] FromBase64String(string rbytes) => Convert.FromBase64String(rbytes);

    public static string ConvertStringToHex(string strASCII, string? separator)
    {
        var sb = new StringBuilder(strASCII.Length * (2 + (separator?.Length ?? 0)));
        foreach (char c in strASCII)
        {
            sb.Append(((int)c).ToString("X2", System.Globalization.CultureInfo.InvariantCulture));
            if (!string.IsNullOrEmpty(separator)) sb.Append(separator);
        }
        return sb.ToString();
    }

    /// <summary>Pairs of hex digits back to characters; a separator is removed first. Raises
    /// FormatException for an odd count of digits or a pair that is not hex.</summary>
    public static string ConvertHexToString(string HexValue, string? separator)
    {
        if (!string.IsNullOrEmpty(separator)) HexValue = HexValue.Replace(separator, "", StringComparison.Ordinal);
        if (HexValue.Length % 2 != 0) throw new FormatException("the hex text has an odd number of digits");
        var sb = new StringBuilder(HexValue.Length / 2);
        for (int i = 0; i < HexValue.Length; i += 2)
            sb.Append((char)int.Parse(HexValue.AsSpan(i, 2), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture));
        return sb.ToString();
    }
}

/// <summary>Triple DES over texts and bytes, with Base64 texts.</summary>
public static class StringBlur
{
    /// <summary>The text encoding of names and keys (one byte a character for ASCII).</summary>
    public static readonly Encoding DefaultEncoding = new UTF8Encoding(false);

    /// <summary>Key of the key-less overloads: a deployment setting (9 ASCII characters).</summary>
    public static string DefaultKey => DeploymentSettings.StringBlurKey;

    public static string Enblur(string original, string key) =>
        Convert.ToBase64String(Enblur(DefaultEncoding.GetBytes(original), DefaultEncoding.GetBytes(key)));

    public static string Deblur(string original, string key) => Deblur(original, key, DefaultEncoding);

    public static string Deblur(string encrypted, string key, Encoding encoding) =>
        encoding.GetString(Deblur(Convert.FromBase64String(encrypted), DefaultEncoding.GetBytes(key)));

    public static byte[] Enblur(byte[] original, byte[] key)
    {
        using var des = Create(key);
        return des.EncryptEcb(original, PaddingMode.PKCS7);
    }

    public static byte[] Deblur(byte[] encrypted, byte[] key)
    {
        using var des = Create(key);
        return des.DecryptEcb(encrypted, PaddingMode.PKCS7);
    }

    public static byte[] MakeMD5(byte[] original) => MD5.HashData(original);

    public static string Enblur(string original) => Enblur(original, DefaultKey);
    public static string Deblur(string original) => Deblur(original, DefaultKey);
    public static string Deblur(string original, Encoding encoding) => Deblur(original, DefaultKey, encoding);
    public static byte[] Enblur(byte[] original) => Enblur(original, DefaultEncoding.GetBytes(DefaultKey));
    public static byte[] Deblur(byte[] encrypted) => Deblur(encrypted, DefaultEncoding.GetBytes(DefaultKey));

    static TripleDES Create(byte[] key)
    {
        // MD5 gives 16 bytes: a two-key Triple DES key K1|K2, given as the equal three-key form
        // K1|K2|K1 (some crypto back ends refuse the 16-byte form).
        var k = MakeMD5(key);
        var full = new byte[24];
        k.CopyTo(full, 0);
        k.AsSpan(0, 8).CopyTo(full.AsSpan(16));
        var des = TripleDES.Create();
        des.Key = full;
        return des;
    }
}

/// <summary>The RC4 stream cipher (no dropped prefix); its own inverse.</summary>
public static class RC4Blur
{
    public static readonly Encoding Encode = new UTF8Encoding(false);

    public static byte[]? Enblur(byte[]? data, string? pass)
    {
        if (data == null || pass == null) return null;
        var key = Encode.GetBytes(pass);
        if (key.Length == 0) return null;
        var s = GetKey(key, 256);
        var output = new byte[data.Length];
        int i = 0, j = 0;
        for (int n = 0; n < data.Length; n++)
        {
            i = (i + 1) & 255;
            j = (j + s[i]) & 255;
            (s[i], s[j]) = (s[j], s[i]);
            output[n] = (byte)(data[n] ^ s[(s[i] + s[j]) & 255]);
        }
        return output;
    }

    public static byte[]? Deblur(byte[]? data, string? pass) => Enblur(data, pass);

    public static byte[] GetKey(byte[] pass, int kLen)
    {
        var s = new byte[kLen];
        for (int i = 0; i < kLen; i++) s[i] = (byte)i;
        int j = 0;
        for (int i = 0; i < kLen; i++)
        {
            j = (j + s[i] + pass[i % pass.Length]) % kLen;
            (s[i], s[j]) = (s[j], s[i]);
        }
        return s;
    }
}
