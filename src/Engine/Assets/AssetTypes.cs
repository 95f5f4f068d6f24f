// The small asset kinds a bundle carries besides meshes, textures, materials and clips.
using System.Numerics;

namespace Engine;

/// <summary>The type tag stored in a bundle's manifest for each entry.</summary>
public enum AssetType : byte
{
    Template = 1,
    Scene = 2,
    Texture = 3,
    Mesh = 4,
    SkinnedMesh = 5,
    Material = 6,
    AnimationClip = 7,
    AnimatorController = 8,
    Atlas = 9,
    Font = 10,
    Sound = 11,
    Text = 12,
    Bytes = 13,
}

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

/// <summary>A skinned mesh as stored: the mesh plus the names of its bones in bind-pose order and its root bone.</summary>
[TemplateAsset]
public sealed class SkinnedMeshData
{
    public Mesh Mesh { get; }
    public string[] BoneNames { get; }
    public string RootBone { get; }
    public SkinnedMeshData(Mesh mesh, string[] boneNames, string rootBone) { Mesh = mesh; BoneNames = boneNames; RootBone = rootBone; }
}

/// <summary>One sprite of an atlas: a pixel rectangle (origin bottom left), nine-slice borders and pivot.</summary>
public sealed class SpriteRect
{
    public string Name { get; set; } = "";
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>Borders in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; set; }
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
}

[TemplateAsset]
public sealed class SpriteAtlas : EngineObject
{
    public string TextureName { get; set; } = "";
    public Texture2D? Texture { get; set; }
    public List<SpriteRect> Sprites { get; } = [];

    public SpriteRect? Find(string name)
    {
        foreach (var s in Sprites) if (s.Name == name) return s;
        return null;
    }
}

/// <summary>One glyph of a bitmap font: its rectangle in the font texture and its placement.</summary>
public sealed class BitmapGlyph
{
    public int Id { get; set; }
    public int X { get; set; }
    public int Y { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    public int OffsetX { get; set; }
    public int OffsetY { get; set; }
    public int Advance { get; set; }
}

public sealed class BitmapFontInfo
{
    public string TextureName { get; set; } = "";
    public Texture2D? Texture { get; set; }
    public int Size { get; set; }
    public int LineHeight { get; set; }
    public int Base { get; set; }
    public List<BitmapGlyph> Glyphs { get; } = [];
}

/// <summary>A font: either TrueType bytes or a bitmap font description.</summary>
[TemplateAsset("FontAsset", "Font")]
public sealed class FontAsset : EngineObject
{
    public byte[]? TrueTypeBytes { get; set; }
    public BitmapFontInfo? Bitmap { get; set; }
    public bool IsBitmap => Bitmap != null;
}
