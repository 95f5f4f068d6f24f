// A font: either TrueType bytes or a bitmap font description.
namespace Engine;

/// <summary>A font: either TrueType bytes or a bitmap font description.</summary>
[TemplateAsset("FontAsset", "Font")]
public sealed class FontAsset : EngineObject
{
    public byte[]? TrueTypeBytes { get; set; }
    public BitmapFontInfo? Bitmap { get; set; }
    public bool IsBitmap => Bitmap != null;
}
