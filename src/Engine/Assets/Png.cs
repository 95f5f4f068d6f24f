// Image files to and from pixels: decodes PNG, JPEG, TGA and BMP (StbImageSharp) and writes PNG
// (StbImageWriteSharp). Pixels are packed RGBA32 (r in the low byte) in rows from the bottom
// up, as Texture2D keeps them; the files store rows from the top.
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine;

public static class Png
{
    /// <summary>Largest image accepted, in pixels (a 8192 × 8192 texture).</summary>
    public const long MaxPixels = 1L << 26;

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10];

    /// <summary>Encodes 8-bit RGBA pixels, rows bottom first, as a PNG file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<uint> rgbaBottomUp)
    {
        if (width <= 0 || height <= 0 || rgbaBottomUp.Length != width * height)
            throw new ArgumentException("pixel count does not match the size");
        var topDown = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            var row = System.Runtime.InteropServices.MemoryMarshal.AsBytes(rgbaBottomUp.Slice((height - 1 - y) * width, width));
            row.CopyTo(topDown.AsSpan(y * width * 4));
        }
        if (!BitConverter.IsLittleEndian) SwapBytes(topDown);
        using var png = new MemoryStream();
        new ImageWriter().WritePng(topDown, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, png);
        return png.ToArray();
    }

    public static byte[] Encode(Texture2D texture) => Encode(texture.Width, texture.Height, texture.PixelSpan);

    /// <summary>Decodes a PNG, JPEG, TGA or BMP image; false with <paramref name="error"/> set when
    /// the data is no image of these kinds, is damaged, or is larger than <see cref="MaxPixels"/>.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out uint[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        var bytes = data.ToArray();
        ImageResult image;
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(probe) is not { } info) { error = "not an image of a known kind (PNG, JPEG, TGA, BMP)"; return false; }
                if (info.Width <= 0 || info.Height <= 0 || (long)info.Width * info.Height > MaxPixels)
                { error = $"bad image size {info.Width}x{info.Height}"; return false; }
                if ((long)info.Width * info.Height > ContentLimits.MaxImagePixels)
                { error = $"image size {info.Width}x{info.Height} exceeds the limit of {ContentLimits.MaxImagePixels} pixels"; return false; }
                // Deflate expands at most about 1032 times: a PNG too short for its size is refused
                // before its pixels are allocated.
                if (bytes.AsSpan().StartsWith(PngSignature) && (long)info.Width * info.Height * 4 > bytes.LongLength * 1100 + 4096)
                { error = $"truncated image data for {info.Width}x{info.Height}"; return false; }
            }
            image = ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "damaged image data: " + e.Message;
            return false;
        }
        width = image.Width;
        height = image.Height;
        if (image.Data is not { } rgba || rgba.Length != width * height * 4) { error = "damaged image data"; width = height = 0; return false; }
        if (!BitConverter.IsLittleEndian) SwapBytes(rgba);
        pixels = new uint[width * height];
        var target = System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan());
        for (int y = 0; y < height; y++)
            rgba.AsSpan(y * width * 4, width * 4).CopyTo(target[((height - 1 - y) * width * 4)..]);
        error = "";
        return true;
    }

    // Packed pixels keep r in the low byte; on a big-endian machine that is the last byte.
    static void SwapBytes(byte[] rgba)
    {
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 3]) = (rgba[i + 3], rgba[i]);
            (rgba[i + 1], rgba[i + 2]) = (rgba[i + 2], rgba[i + 1]);
        }
    }
}
