// Textures in bundles: PNG-encoded or raw RGBA32 pixels with their sampling settings.
using System.Text;

namespace Engine;

/// <summary>
/// Packs a texture as a three-byte header (kind, filter mode, wrap mode) followed by either a PNG
/// file or a raw width, height and 32-bit pixels. Write and WritePng both produce this layout, and
/// Read picks the decoder from the first byte. The texture's name is not stored, so the caller
/// supplies it.
/// </summary>
public static class TextureSerializer
{
    /// <summary>
    /// These values are stored in entries, so changing one would make existing data decode the
    /// wrong way.
    /// </summary>
    const byte KindPng = 0, KindRaw = 1;

    /// <summary>PNG-encoded pixels (smaller) or raw RGBA32 with the size.</summary>
    public static byte[] Write(Texture2D tex, bool png = true)
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(png ? KindPng : KindRaw);
            w.Write((byte)tex.FilterMode); w.Write((byte)tex.WrapMode);
            if (png) w.Write(Png.Encode(tex));
            else
            {
                w.Write(tex.Width); w.Write(tex.Height);
                foreach (uint p in tex.PixelSpan) w.Write(p);
            }
        }
        return ms.ToArray();
    }

    /// <summary>An entry made from PNG file bytes as they are.</summary>
    public static byte[] WritePng(byte[] pngBytes, FilterMode filter = FilterMode.Bilinear, TextureWrapMode wrap = TextureWrapMode.Repeat) =>
        [KindPng, (byte)filter, (byte)wrap, .. pngBytes];

    public static Texture2D Read(string name, byte[] bytes)
    {
        if (bytes.Length < 3) throw new InvalidDataException("texture data too short");
        var filter = (FilterMode)bytes[1];
        var wrap = (TextureWrapMode)bytes[2];
        Texture2D tex;
        if (bytes[0] == KindPng)
        {
            // A decoding failure surfaces as InvalidDataException carrying the decoder's own
            // message.
            if (!Png.TryDecode(bytes.AsSpan(3), out int w, out int h, out var px, out var err)) throw new InvalidDataException(err);
            tex = new Texture2D(w, h, px);
        }
        else if (bytes[0] == KindRaw)
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 3, bytes.Length - 3, false));
            int w = r.ReadInt32(), h = r.ReadInt32();
            // The product is taken as long because two large int sizes would overflow. This check
            // comes before the length check so that oversized images get their own message.
            if (w > 0 && h > 0 && (long)w * h > ContentLimits.MaxImagePixels)
                throw new InvalidDataException($"raw texture size {w}x{h} exceeds the limit of {ContentLimits.MaxImagePixels} pixels");
            // 11 is the 3 header bytes plus 8 for width and height: a 2x2 texture has 16 pixel
            // bytes, 27 in all. Passing this also means w * h below fits an int.
            if (w <= 0 || h <= 0 || (long)w * h * 4 != bytes.Length - 11) throw new InvalidDataException($"raw texture size {w}x{h} does not match the data");
            tex = new Texture2D(w, h, MeshSerializer.Arr(w * h, r.ReadUInt32));
        }
        else throw new InvalidDataException($"unknown texture kind {bytes[0]}");
        tex.Name = name;
        tex.FilterMode = filter;
        tex.WrapMode = wrap;
        tex.Apply();
        return tex;
    }
}
