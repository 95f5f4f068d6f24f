// Triple DES over texts and bytes, with Base64 texts: the hidden names of the enciphered bundles.
using System.Security.Cryptography;
using System.Text;
using Client.Core.Configuration;

namespace CLoader;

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
