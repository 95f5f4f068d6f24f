// Text assets by name and extension, as bytes.
public interface ITextAssets
{
    /// <summary>The bytes of the text asset, or null when there is none.</summary>
    byte[]? LoadTextBytes(string name, string extension);
}
