// Archives of a client without the archive utilities: nothing can be read.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class ArchivesStandIn : IArchives
{
    public byte[]? UnzipByte(byte[] archive, string entryName, string password)
    {
        DB.LogError("no archive utilities: " + entryName + " cannot be read");
        return null;
    }
}
