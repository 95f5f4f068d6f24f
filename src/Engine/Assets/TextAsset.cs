// A text or raw-bytes asset.
namespace Engine;

/// <summary>A text or raw-bytes asset.</summary>
[TemplateAsset]
public sealed class TextAsset : EngineObject
{
    public byte[] Bytes { get; }
    public TextAsset(string name, byte[] bytes) { Name = name; Bytes = bytes; }
    /// <summary>The bytes read as UTF-8 (a leading byte-order mark is dropped).</summary>
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? Bytes.AsSpan(3) : Bytes);
    public override string ToString() => Text;

    /// <summary>A height field stored as a text asset's bytes stands for a height-field member.</summary>
    [TemplateAssetConversion]
    static HeightField? ToHeightField(TextAsset asset) => HeightField.FromBytes(asset.Bytes);
}
