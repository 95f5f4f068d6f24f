// Reading one entry of a zip archive held in memory, with its password.
namespace Client.Core.Services;

public interface IArchives
{
    /// <summary>The entry's bytes, or null when the archive cannot be read or lacks the entry.</summary>
    byte[]? UnzipByte(byte[] archive, string entryName, string password);
}
