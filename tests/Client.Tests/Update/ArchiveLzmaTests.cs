/*
 * Tests LZMA packing and unpacking through two helper classes, on byte arrays and on files. The
 * packed layout is a 13-byte header, made of 5 property bytes and an 8-byte little-endian length,
 * followed by the bare stream. A length of -1 means the stream runs to its end marker, which a
 * fixture file covers. Further tests check that damaged input fails, that a failed unpack leaves
 * the target file alone, and that output size is bounded by process-wide settings.
 */
using System.Buffers.Binary;
using Client.Tests.Core;
using SharpCompress.Compressors.LZMA;

namespace Client.Tests.Update;

[Collection("DeploymentLimits")]
public class ArchiveLzmaTests
{
    /// <summary>
    /// The fixed seed gives the same bytes on every call. For lengths 0 and 1 the noise part is
    /// empty, since length / 3 is 0.
    /// </summary>
    static byte[] Sample(int length)
    {
        var bytes = new byte[length];
        new Random(7).NextBytes(bytes.AsSpan(0, length / 3)); // part noise, part zeros
        return bytes;
    }

    static byte[] BareStream(byte[] input)
    {
        var ms = new MemoryStream();
        // The encoder must be disposed before the bytes are taken, because it writes the last of
        // them when it closes. ToArray still works on a closed MemoryStream.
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

        // Compares with the same encoder run without a header: the difference must be exactly 5 +
        // 8 = 13 bytes.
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
        // Both helpers must give identical bytes, so a file packed by one can be unpacked by the
        // other.
        Assert.Equal(File.ReadAllBytes(tmp["a.lzma"]), File.ReadAllBytes(tmp["b.lzma"]));
        SevenZipHelper.DecompressFileLZMA(File.ReadAllBytes(tmp["b.lzma"]), tmp["b.out"]);
        Assert.Equal(input, File.ReadAllBytes(tmp["b.out"]));

        SevenZipHelper.CompressFileLZMA(tmp["in.bin"], tmp["c.lzma"]);
        SevenZipHelper.DecompressFileLZMA(tmp["c.lzma"], tmp["c.out"]);
        Assert.Equal(input, File.ReadAllBytes(tmp["c.out"]));
    }

    // Fixtures/unknown-length.lzma was written by xz-utils 5.4.1:
    //   printf 'The quick brown fox jumps over the lazy dog.\n%.0s' {1..40} | xz --format=lzma -c > unknown-length.lzma
    // Its header gives the length -1: the stream ends with its end marker.
    static byte[] UnknownLengthFixture() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Update", "Fixtures", "unknown-length.lzma"));
    /// <summary>
    /// 40 lines of 45 bytes, 1800 in all, matching the command that made the fixture.
    /// </summary>
    static readonly byte[] s_fixtureText = System.Text.Encoding.ASCII.GetBytes(
        string.Concat(Enumerable.Repeat("The quick brown fox jumps over the lazy dog.\n", 40)));

    [Fact]
    public void A_stream_of_unknown_length_from_xz_decodes_to_its_end_marker()
    {
        byte[] packed = UnknownLengthFixture();
        // Confirms that the fixture really takes the unknown-length path before the decoders are
        // tried.
        Assert.Equal(-1, BinaryPrimitives.ReadInt64LittleEndian(packed.AsSpan(5, 8)));
        Assert.Equal(s_fixtureText, UtiltyLZMA.DecompressByteLZMA(packed));

        using var tmp = new UtilTempDir();
        File.WriteAllBytes(tmp["u.lzma"], packed);
        UtiltyLZMA.DecompressFileLZMA(tmp["u.lzma"], tmp["u.out"]);
        Assert.Equal(s_fixtureText, File.ReadAllBytes(tmp["u.out"]));
        SevenZipHelper.DecompressFileLZMA(packed, tmp["v.out"]);
        Assert.Equal(s_fixtureText, File.ReadAllBytes(tmp["v.out"]));
    }

    [Fact]
    public void A_cut_off_stream_of_unknown_length_fails_and_leaves_the_old_file()
    {
        byte[] packed = UnknownLengthFixture();
        using var tmp = new UtilTempDir();
        // The target exists beforehand, so a failed unpack that truncates or replaces it would be
        // noticed.
        File.WriteAllText(tmp["u.out"], "kept");
        // Every cut, including the ones inside the end marker that the decoder would fill in.
        for (int cut = 13; cut < packed.Length; cut++)
        {
            // The cuts run from the bare header with no data, 13 bytes, to one byte short of the
            // full stream.
            Assert.ThrowsAny<Exception>(() => UtiltyLZMA.DecompressByteLZMA(packed[..cut]));
            Assert.ThrowsAny<Exception>(() => SevenZipHelper.DecompressFileLZMA(packed[..cut], tmp["u.out"]));
        }
        Assert.Equal("kept", File.ReadAllText(tmp["u.out"]));
        // The old file is the sole entry left, so failed attempts leave no temporary file behind
        // either.
        Assert.Single(Directory.GetFiles(tmp.Path));
    }

    [Theory]
    [InlineData(-2)]
    [InlineData(long.MinValue)]
    public void Other_negative_lengths_stay_refused(long length)
    {
        byte[] packed = UnknownLengthFixture();
        // Overwrites the length field in place; the rest of the stream stays valid, so the refusal
        // can come from the length alone.
        BinaryPrimitives.WriteInt64LittleEndian(packed.AsSpan(5, 8), length);
        var e = Assert.Throws<InvalidDataException>(() => UtiltyLZMA.DecompressByteLZMA(packed));
        Assert.Equal("LZMA: bad uncompressed length " + length, e.Message);
    }

    [Fact]
    public void Decoding_is_bounded_for_known_and_unknown_lengths()
    {
        // 4 MB of zeros packs to a few hundred bytes; the memory bound is set below it.
        byte[] bomb = UtiltyLZMA.CompressByteLZMA(new byte[4 << 20]);
        Assert.True(bomb.Length < 4096);
        // The output is 4,194,304 bytes, about four times this bound.
        DeploymentSettings.Set(DeploymentSettings.KeyUnpackMaxMemoryBytes, "1000000");
        // The settings are static, so the reload in the finally block keeps these small bounds
        // from reaching later tests, even when an assertion fails.
        try
        {
            Assert.Throws<UnpackLimitException>(() => UtiltyLZMA.DecompressByteLZMA(bomb));
            // Works on a copy, because the original with its true length is needed again below.
            byte[] unknown = (byte[])bomb.Clone();
            BinaryPrimitives.WriteInt64LittleEndian(unknown.AsSpan(5, 8), -1); // the encoder ends with a marker
            Assert.Throws<UnpackLimitException>(() => UtiltyLZMA.DecompressByteLZMA(unknown));
            // The ratio bound also holds below the total bound.
            DeploymentSettings.Set(DeploymentSettings.KeyUnpackMaxMemoryBytes, "100000000");
            // The output is now far below the total bound but above this floor. With a packed size
            // under 4096 bytes it expands more than 1024 times, so the ratio is what stops it.
            DeploymentSettings.Set(DeploymentSettings.KeyUnpackRatioFloorBytes, "65536");
            Assert.Throws<UnpackLimitException>(() => UtiltyLZMA.DecompressByteLZMA(bomb));
        }
        finally { DeploymentSettings.Reload(); }
    }

    [Fact]
    public void A_cut_off_stream_raises()
    {
        byte[] packed = UtiltyLZMA.CompressByteLZMA(Sample(100_000));
        // A third of the sample is noise that hardly shrinks, so half the packed length ends well
        // inside the data.
        Assert.ThrowsAny<Exception>(() => UtiltyLZMA.DecompressByteLZMA(packed[..(packed.Length / 2)]));
        // Ten bytes end inside the length field of the header.
        Assert.ThrowsAny<Exception>(() => UtiltyLZMA.DecompressByteLZMA(packed[..10]));
    }
}
