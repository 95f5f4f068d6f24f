// The RC4 stream cipher of the enciphered bundles' contents.
using System.Security.Cryptography;
using System.Text;

namespace CLoader;

/// <summary>The RC4 stream cipher (no dropped prefix); its own inverse.</summary>
public static class RC4Blur
{
    public static readonly Encoding Encode = new UTF8Encoding(false);

    /// <summary>
    /// Null data, or a null or empty pass, gives null; empty data gives an empty array. The input
    /// array is left unchanged.
    /// </summary>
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
            // The mask wraps the index into the 256-entry table: 255 + 1 becomes 0.
            i = (i + 1) & 255;
            j = (j + s[i]) & 255;
            (s[i], s[j]) = (s[j], s[i]);
            output[n] = (byte)(data[n] ^ s[(s[i] + s[j]) & 255]);
        }
        return output;
    }

    /// <summary>
    /// XOR with the same key stream undoes itself, so the same pass restores the data.
    /// </summary>
    public static byte[]? Deblur(byte[]? data, string? pass) => Enblur(data, pass);

    /// <summary>
    /// Needs a non-empty pass, whose length is a divisor below, and a kLen of at most 256, since
    /// entries are bytes.
    /// </summary>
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
