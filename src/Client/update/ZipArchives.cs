// Zip entries through the archive utilities.
using Client.Core.Services;

namespace Client.Update;

public sealed class ZipArchives : IArchives
{
    public byte[]? UnzipByte(byte[] archive, string entryName, string password) => UtilityZip.UnzipByte(archive, entryName, password);
}
