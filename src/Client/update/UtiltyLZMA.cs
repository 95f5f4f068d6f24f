// LZMA packing of files and byte arrays in the LZMA-alone layout: the coder's 5 property bytes,
// the uncompressed length as a signed 64-bit little-endian integer, then the LZMA stream.
// A length of -1 (unknown) is read up to the stream's end marker. Decoding is bounded (see
// UnpackBudget) and a decoded file replaces its target only when complete. Failures of the coder,
// the bounds and the file system reach the caller.

namespace Client.Update;

public static class UtiltyLZMA
{
    public static void CompressFileLZMA(string inFile, string outFile)
    {
        using var input = File.OpenRead(inFile);
        using var output = File.Create(outFile);
        LzmaAlone.Compress(input, output);
    }

    public static void DecompressFileLZMA(string inFile, string outFile)
    {
        using var input = File.OpenRead(inFile);
        LzmaAlone.DecompressToFile(input, outFile);
    }

    public static byte[] CompressByteLZMA(byte[] inFile)
    {
        var output = new MemoryStream();
        LzmaAlone.Compress(new MemoryStream(inFile, false), output);
        return output.ToArray();
    }

    public static byte[] DecompressByteLZMA(byte[] inFile)
    {
        var output = new MemoryStream();
        LzmaAlone.Decompress(new MemoryStream(inFile, false), output, toMemory: true);
        return output.ToArray();
    }
}
