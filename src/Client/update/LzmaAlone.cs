// The LZMA-alone layout: 5 coder property bytes, the uncompressed length (signed 64-bit,
// little-endian), then the LZMA stream. Used by UtiltyLZMA and SevenZipHelper.
using System.Buffers.Binary;
using SharpCompress.Compressors.LZMA;

namespace Client.Update;

/// <summary>The LZMA-alone coder shared by <see cref="UtiltyLZMA"/> and <see cref="SevenZipHelper"/>.</summary>
internal static class LzmaAlone
{
    const int PropertiesSize = 5;

    public static void Compress(Stream input, Stream output)
    {
        long length = input.Length - input.Position;
        using var encoder = LzmaStream.Create(LzmaEncoderProperties.Default, false, output);
        // The encoder writes nothing before the first data, so the header goes in front of it.
        Span<byte> size = stackalloc byte[8];
        BinaryPrimitives.WriteInt64LittleEndian(size, length);
        output.Write(encoder.Properties, 0, PropertiesSize);
        output.Write(size);
        input.CopyTo(encoder);
    }

    public static void Decompress(Stream input, Stream output)
    {
        var properties = new byte[PropertiesSize];
        input.ReadExactly(properties);
        Span<byte> size = stackalloc byte[8];
        input.ReadExactly(size);
        long length = BinaryPrimitives.ReadInt64LittleEndian(size);
        if (length < 0) throw new InvalidDataException("LZMA: bad uncompressed length " + length);
        using var decoder = LzmaStream.Create(properties, input, -1, length, true);
        var buffer = new byte[81920];
        long left = length;
        while (left > 0)
        {
            int n = decoder.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n <= 0) throw new EndOfStreamException("LZMA: stream ends before its announced length");
            output.Write(buffer, 0, n);
            left -= n;
        }
    }
}
