using System.Buffers.Binary;
using Client.Tests.Core;
using SharpCompress.Compressors.LZMA;

namespace Client.Tests.Update;

public class ArchiveLzmaTests
{
    static byte[] Sample(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes.AsSpan(0, length / 3)); // part noise, part zeros
        return bytes;
    }

    static byte[] BareStream(byte[] input)
    {
        var ms = new MemoryStream();
        using (var encoder = LzmaStream.Create(LzmaEncoderProperties.Default, false, ms)) encoder.Write(input);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(200_000)]
    public void Bytes_round_trip_in_the_lzma_alone_layout(int length)
    {
        byte[] input = Sample(length);
        byte[] packed = UtiltyLZMA.CompressByteLZMA(input);

        Assert.Equal(BareStream(input).Length + 13, packed.Length);
        Assert.Equal(LzmaStream.Create(LzmaEncoderProperties.Default, false, new MemoryStream()).Properties, packed[..5]);
        Assert.Equal(length, BinaryPrimitives.ReadInt64LittleEndian(packed.AsSpan(5, 8)));
        Assert.Equal(input, UtiltyLZMA.DecompressByteLZMA(packed));
    }

    [Fact]
    public void Files_round_trip_through_both_helpers()
    {
        using var tmp = new UtilTempDir();
        byte[] input = Sample(50_000);
        File.WriteAllBytes(tmp["in.bin"], input);

        UtiltyLZMA.CompressFileLZMA(tmp["in.bin"], tmp["a.lzma"]);
        UtiltyLZMA.DecompressFileLZMA(tmp["a.lzma"], tmp["a.out"]);
        Assert.Equal(input, File.ReadAllBytes(tmp["a.out"]));

        SevenZipHelper.CompressFileLZMA(input, tmp["b.lzma"]);
        Assert.Equal(File.ReadAllBytes(tmp["a.lzma"]), File.ReadAllBytes(tmp["b.lzma"]));
        SevenZipHelper.DecompressFileLZMA(File.ReadAllBytes(tmp["b.lzma"]), tmp["b.out"]);
        Assert.Equal(input, File.ReadAllBytes(tmp["b.out"]));

        SevenZipHelper.CompressFileLZMA(tmp["in.bin"], tmp["c.lzma"]);
        SevenZipHelper.DecompressFileLZMA(tmp["c.lzma"], tmp["c.out"]);
        Assert.Equal(input, File.ReadAllBytes(tmp["c.out"]));
    }

    [Fact]
    public void A_cut_off_stream_raises()
    {
        byte[] packed = UtiltyLZMA.CompressByteLZMA(Sample(100_000));
        Assert.ThrowsAny<Exception>(() => UtiltyLZMA.DecompressByteLZMA(packed[..(packed.Length / 2)]));
        Assert.ThrowsAny<Exception>(() => UtiltyLZMA.DecompressByteLZMA(packed[..10]));
    }
}
