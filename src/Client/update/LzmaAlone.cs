// The LZMA-alone layout: 5 coder property bytes, the uncompressed length (signed 64-bit,
// little-endian), then the LZMA stream. A length of -1 means "unknown": the stream ends with
// its end marker (what xz --format=lzma and lzma write); any other negative length is refused.
// Decoding is bounded by an UnpackBudget. Used by UtiltyLZMA and SevenZipHelper.
using System.Buffers.Binary;
using SharpCompress.Compressors.LZMA;

namespace Client.Update;

/// <summary>The LZMA-alone coder shared by <see cref="UtiltyLZMA"/> and <see cref="SevenZipHelper"/>.</summary>
internal static class LzmaAlone
{
    const int PropertiesSize = 5;
    const long UnknownLength = -1;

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

    /// <summary>Decodes the LZMA-alone stream on <paramref name="input"/> into <paramref name="output"/>,
    /// in memory bounds when <paramref name="toMemory"/>, otherwise in disk bounds.</summary>
    public static void Decompress(Stream input, Stream output, bool toMemory)
    {
        using var counted = new CountingReadStream(input, leaveOpen: true);
        var budget = toMemory ? UnpackBudget.ForMemory(counted) : UnpackBudget.ForDisk(counted);
        var properties = new byte[PropertiesSize];
        counted.ReadExactly(properties);
        Span<byte> size = stackalloc byte[8];
        counted.ReadExactly(size);
        long length = BinaryPrimitives.ReadInt64LittleEndian(size);
        if (length < 0 && length != UnknownLength) throw new InvalidDataException("LZMA: bad uncompressed length " + length);
        if (length >= 0) budget.CheckAnnounced(length);
        using var decoder = LzmaStream.Create(properties, counted, -1, length, true);
        var buffer = new byte[81920];
        if (length == UnknownLength)
        {
            int n;
            while ((n = decoder.Read(buffer, 0, buffer.Length)) > 0)
            {
                budget.Add(n);
                output.Write(buffer, 0, n);
            }
            // The decoder reads the end of the input as filler bytes, so a stream cut off near its
            // end marker can still decode; one that needed bytes beyond its end is not complete.
            if (counted.ReadPastEnd) throw new EndOfStreamException("LZMA: stream ends before its end marker");
            return;
        }
        long left = length;
        while (left > 0)
        {
            int n = decoder.Read(buffer, 0, (int)Math.Min(buffer.Length, left));
            if (n <= 0) throw new EndOfStreamException("LZMA: stream ends before its announced length");
            budget.Add(n);
            output.Write(buffer, 0, n);
            left -= n;
        }
    }

    /// <summary>Decodes the file into a new file that replaces <paramref name="outFile"/> only when
    /// the whole stream decoded.</summary>
    public static void DecompressToFile(Stream input, string outFile) =>
        Engine.AtomicFile.Write(outFile, output => Decompress(input, output, toMemory: false));
}
