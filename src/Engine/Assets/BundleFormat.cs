// The ".asset" bundle layout (all numbers little-endian):
//   header   "GCAB" | u16 version (1) | u16 flags (0) | u32 entry count | u32 manifest length | u32 manifest CRC-32
//   manifest per entry: str name | u8 type tag | u64 offset | u64 length | u32 CRC-32 of the data | u16 count | str dependency...
//   data     the blobs, in manifest order, at the offsets given (from the start of the file)
// where str is a u16 byte length followed by UTF-8.
namespace Engine;

internal static class BundleFormat
{
    public static ReadOnlySpan<byte> Magic => "GCAB"u8;
    public const ushort Version = 1;
    public const int HeaderSize = 20;
}
