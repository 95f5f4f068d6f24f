// Procedural textures (deterministic: integer hashing, no random generator state).
using Engine;

namespace ContentBuilder.Generators;

/// <summary>
/// Fills square textures pixel by pixel from coordinates, colours and a hash, then applies them.
/// Grass and Skin shade with Noise and pack through Rgba, while Checker and Disc take colours
/// already packed with red in the lowest byte.
/// </summary>
public static class Textures
{
    /// <summary>
    /// Clamping keeps a channel that noise pushed out of range from spilling into its neighbour's
    /// bits.
    /// </summary>
    static uint Rgba(int r, int g, int b, int a = 255) =>
        (uint)Math.Clamp(r, 0, 255) | (uint)Math.Clamp(g, 0, 255) << 8 | (uint)Math.Clamp(b, 0, 255) << 16 | (uint)Math.Clamp(a, 0, 255) << 24;

    /// <summary>
    /// Hashes a position and seed to 0..255. The multiplications rely on integer wraparound, so a
    /// checked context would break them.
    /// </summary>
    static int Noise(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177;
        return (int)((h ^ (h >> 16)) & 0xFF);
    }

    public static Texture2D Checker(string name, int size, int cells, uint a, uint b)
    {
        var t = new Texture2D(size, size) { Name = name };
        // Integer division finds the cell: with size 256 and 8 cells, x = 32 is the first pixel of
        // cell 1.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++) t.SetPixel32(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    public static Texture2D Grass(int size = 128)
    {
        var t = new Texture2D(size, size) { Name = "ground_grass" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Fine grain is added to 4 by 4 pixel blocks. The sum is at most 31 + 42 = 73, so
                // green stays within 110..183.
                int n = Noise(x, y, 1) / 8 + Noise(x / 4, y / 4, 2) / 6;
                t.SetPixel32(x, y, Rgba(60 + n / 2, 110 + n, 40 + n / 3));
            }
        t.Apply();
        return t;
    }

    /// <summary>A flat coloured skin with a little shading noise, for body parts.</summary>
    public static Texture2D Skin(string name, int r, int g, int b, int size = 64)
    {
        var t = new Texture2D(size, size) { Name = name };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // The offset is -8..7 and equal for all three channels, so it changes brightness
                // with little shift in hue. Colours with the same channel sum share one pattern.
                int n = Noise(x, y, r + g + b) / 16 - 8;
                t.SetPixel32(x, y, Rgba(r + n, g + n, b + n));
            }
        t.Apply();
        return t;
    }

    /// <summary>A filled round icon with a soft edge, for atlas sprites.</summary>
    public static Texture2D Disc(string name, int size, uint rgb)
    {
        var t = new Texture2D(size, size) { Name = name };
        float c = (size - 1) / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (size / 2f);
                // Alpha is full up to d = 0.875 and falls to 0 at d = 1, a 4 pixel edge on a 64
                // pixel disc.
                int alpha = (int)(Math.Clamp((1f - d) * 8f, 0f, 1f) * 255);
                // The top byte of rgb is dropped, and transparent pixels keep the disc's colour.
                t.SetPixel32(x, y, (rgb & 0xFFFFFF) | (uint)alpha << 24);
            }
        t.Apply();
        return t;
    }
}
