// The game-hall pipe's cipher: TEA with 16 rounds in an 8-byte feedback mode. The plain text is
// a header byte (0x48 | filler count), 0..7 filler bytes, two salt bytes, the input and seven
// zero bytes, a multiple of 8 long. With X0 = C0 = 0: Xi = Pi ^ C(i-1), Ci = E(Xi) ^ X(i-1).
// Deciphering checks the length, the count and the zero tail.

namespace DIVavuMsg;

/// <summary>
/// Enciphers and deciphers whole messages held in byte arrays, keeping no state between calls. Both
/// directions turn the key into four words, check the range and then walk the text in 8-byte
/// blocks, each chained to the one before through the previous cipher block and the previous cipher
/// input. Encipher and Decipher handle a single block and must stay exact inverses, with the same
/// round count and word order. Bad arguments and text that fails the format checks end in a
/// CrypterException.
/// </summary>
public static class Crypter
{
    const uint Delta = 0x9E3779B9;
    /// <summary>
    /// The sum Encipher has reached after its last round, from which Decipher counts down. It must
    /// change together with the round count.
    /// </summary>
    const uint DecipherStart = 0xE3779B90; // 16 × delta modulo 2^32

    /// <summary>
    /// A null input passes length 0 and is then refused by CheckRange, so the caller gets a
    /// CrypterException.
    /// </summary>
    public static byte[] Encrypt(byte[] input, byte[] key) => Encrypt(input, 0, input?.Length ?? 0, key);

    public static byte[] Encrypt(byte[] input, int offset, int len, byte[] key)
    {
        var k = Key(key);
        CheckRange(input, offset, len);
        // Pads len + 10 up to a multiple of 8. For len 5, 15 % 8 = 7 gives p = 1 and a total of
        // 16; for len 0, p = 6 and the total is again 16; for len 7, p = 7 and the total is 24.
        int p = (len + 10) % 8;
        if (p != 0) p = 8 - p;
        int total = len + p + 10;
        var plain = new byte[total];
        // The low three bits of 0x48 are zero, so they hold p unchanged: p = 1 gives 0x49, and
        // Decrypt gets it back with & 7.
        plain[0] = (byte)(0x48 | p);
        // Filler and salt share one value, which Decrypt skips without checking.
        for (int i = 1; i < 1 + p + 2; i++) plain[i] = 0x4F;
        Array.Copy(input, offset, plain, 1 + p + 2, len);
        // the last seven bytes stay zero

        var output = new byte[total];
        Span<byte> x = stackalloc byte[8], prevX = stackalloc byte[8];
        // The language leaves stackalloc memory undefined, and the first block needs zeros here.
        prevX.Clear();
        for (int b = 0; b < total; b += 8)
        {
            for (int i = 0; i < 8; i++) x[i] = (byte)(plain[b + i] ^ (b == 0 ? 0 : output[b - 8 + i]));
            Encipher(x, output.AsSpan(b, 8), k);
            // Must come before the copy below, as it needs the previous block's x; the next block
            // in turn reads this finished output.
            for (int i = 0; i < 8; i++) output[b + i] ^= prevX[i];
            x.CopyTo(prevX);
        }
        return output;
    }

    public static byte[] Decrypt(byte[] input, byte[] key) => Decrypt(input, 0, input?.Length ?? 0, key);

    public static byte[] Decrypt(byte[] input, int offset, int len, byte[] key)
    {
        var k = Key(key);
        CheckRange(input, offset, len);
        // 16 is the shortest length Encrypt makes, for an empty input.
        if (len % 8 != 0 || len < 16) throwException("len is not correct.");
        var plain = new byte[len];
        Span<byte> x = stackalloc byte[8], prevX = stackalloc byte[8], c = stackalloc byte[8];
        for (int b = 0; b < len; b += 8)
        {
            // Undoes the outer XOR first, which gives E(Xi); deciphering that gives Xi, and the
            // XOR with the previous cipher block gives the plain text. At b = 0 prevX is not read,
            // so it needs no clearing.
            for (int i = 0; i < 8; i++) c[i] = (byte)(input[offset + b + i] ^ (b == 0 ? 0 : prevX[i]));
            Decipher(c, x, k);
            for (int i = 0; i < 8; i++) plain[b + i] = (byte)(x[i] ^ (b == 0 ? 0 : input[offset + b - 8 + i]));
            x.CopyTo(prevX);
        }
        int p = plain[0] & 7;
        int count = len - p - 10;
        // Can only happen at length 16 with p = 7, where 16 - 7 - 10 = -1.
        if (count < 0) throwException("count is not correct");
        int start = 1 + p + 2;
        // start + count is len - 7 whatever p is, so this covers exactly the seven zero bytes. A
        // wrong key or damaged text will usually show up here.
        for (int i = start + count; i < len; i++)
            if (plain[i] != 0) throwException("tail is not filled correct.");
        return plain.AsSpan(start, count).ToArray();
    }

    static void throwException(string message) => throw new CrypterException(message);

    /// <summary>
    /// Uses the first 16 bytes as four big-endian words; further bytes are ignored. The compiler
    /// cannot see that throwException does not return, hence the "!" after the null check.
    /// </summary>
    static uint[] Key(byte[]? key)
    {
        if (key == null) throwException("key is null.");
        if (key!.Length < 16) throwException("key is shorter than 16 bytes.");
        return [GetUInt(key, 0, 4), GetUInt(key, 4, 4), GetUInt(key, 8, 4), GetUInt(key, 12, 4)];
    }

    static void CheckRange(byte[]? input, int offset, int len)
    {
        // Subtracting len avoids the overflow offset + len could have: 2147483647 + 1 would wrap
        // to a negative number and pass.
        if (input == null || offset < 0 || len < 0 || offset > input.Length - len) throwException("input is not correct.");
    }

    static void Encipher(ReadOnlySpan<byte> block, Span<byte> into, uint[] k)
    {
        uint y = BigEndian(block, 0), z = BigEndian(block, 4), sum = 0;
        for (int i = 0; i < 16; i++)
        {
            sum += Delta;
            // y changes first and z then uses the new y. The sums are meant to wrap modulo 2^32.
            y += ((z << 4) + k[0]) ^ (z + sum) ^ ((z >> 5) + k[1]);
            z += ((y << 4) + k[2]) ^ (y + sum) ^ ((y >> 5) + k[3]);
        }
        Write(into, y, z);
    }

    static void Decipher(ReadOnlySpan<byte> block, Span<byte> into, uint[] k)
    {
        uint y = BigEndian(block, 0), z = BigEndian(block, 4), sum = DecipherStart;
        for (int i = 0; i < 16; i++)
        {
            // Runs a round of Encipher backwards: z first, while y still has its value from the
            // end of that round, then y, then sum.
            z -= ((y << 4) + k[2]) ^ (y + sum) ^ ((y >> 5) + k[3]);
            y -= ((z << 4) + k[0]) ^ (z + sum) ^ ((z >> 5) + k[1]);
            sum -= Delta;
        }
        Write(into, y, z);
    }

    static uint BigEndian(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(b[at..]);

    static void Write(Span<byte> into, uint a, uint b)
    {
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(into, a);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(into[4..], b);
    }

    /// <summary>Up to four bytes read big-endian as an unsigned number.</summary>
    public static uint GetUInt(byte[] bytes, int offset, int len)
    {
        uint r = 0;
        // Lengths above 4 are cut to 4, and 0 or less gives 0. The bytes 0x12, 0x34 with len 2
        // give 0x1234. The range must lie inside the array.
        int end = Math.Min(len, 4) + offset;
        for (int i = offset; i < end; i++) r = (r << 8) | bytes[i];
        return r;
    }

    /// <summary>Two words as eight bytes, big-endian.</summary>
    public static byte[] ToBytes(uint a, uint b)
    {
        var r = new byte[8];
        Write(r, a, b);
        return r;
    }
}
