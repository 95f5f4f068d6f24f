// One entry of a bundle's manifest: name, type tag, place in the file, checksum, dependencies.
namespace Engine;

public sealed class BundleEntry
{
    public string Name { get; }
    public AssetType Type { get; }
    public long Offset { get; }
    public long Length { get; }
    public uint Crc32 { get; }
    public IReadOnlyList<string> Dependencies { get; }

    internal BundleEntry(string name, AssetType type, long offset, long length, uint crc, IReadOnlyList<string> deps)
    {
        Name = name; Type = type; Offset = offset; Length = length; Crc32 = crc; Dependencies = deps;
    }

    public override string ToString() => $"{Name} ({Type}, {Length} bytes)";
}
