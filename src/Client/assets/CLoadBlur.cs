// Hidden names and enciphered contents of the bundles that one iPhone build kind ships in its
// read-only install folder. A name is hidden by Triple DES (key: MD5 of the key text, codebook
// mode, PKCS #7 padding), then Base64, then upper-case hex, two digits a character; a file's
// content is enciphered with RC4 under the key text's UTF-8 bytes. Bundles downloaded later and
// the bundles of every other build are plain.
using System.Security.Cryptography;
using System.Text;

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

