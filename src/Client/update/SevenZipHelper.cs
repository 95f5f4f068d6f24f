// LZMA packing into and out of files in the LZMA-alone layout (see UtiltyLZMA). Failures of the
// coder and the file system reach the caller.

namespace Client.Update;

public static class SevenZipHelper
{
    public static void CompressFileLZMA(string inFile, string outFile) => UtiltyLZMA.CompressFileLZMA(inFile, outFile);

    public static void CompressFileLZMA(byte[] inFile, string outFile)
    {
        using var output = File.Create(outFile);
        LzmaAlone.Compress(new MemoryStream(inFile, false), output);
    }

    public static void DecompressFileLZMA(string inFile, string outFile) => UtiltyLZMA.DecompressFileLZMA(inFile, outFile);

    public static void DecompressFileLZMA(byte[] inFile, string outFile) =>
        LzmaAlone.DecompressToFile(new MemoryStream(inFile, false), outFile);
}
