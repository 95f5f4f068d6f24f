// A frame that a window run saved as PNG, decoded for checks by pixel.
using StbImageSharp;
using Xunit;

namespace TestSupport;

public sealed class SavedFrame
{
    public readonly int Width, Height;
    readonly byte[] _rgba; // rows from the top, four bytes a pixel

    SavedFrame(int width, int height, byte[] rgba) { Width = width; Height = height; _rgba = rgba; }

    /// <summary>Decodes the image at <paramref name="path"/>; asserts it exists.</summary>
    public static SavedFrame Load(string path)
    {
        Assert.True(File.Exists(path), "no frame was saved at " + path);
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        return new SavedFrame(image.Width, image.Height, image.Data);
    }

    /// <summary>Decodes the image at <paramref name="path"/> and asserts its size.</summary>
    public static SavedFrame Load(string path, int width, int height)
    {
        var frame = Load(path);
        Assert.Equal((width, height), (frame.Width, frame.Height));
        return frame;
    }

    /// <summary>The packed pixel (R in the low byte, A in the high one) at (x, y) from the top left.</summary>
    public uint At(int x, int y) => BitConverter.ToUInt32(_rgba, (y * Width + x) * 4) is var p && BitConverter.IsLittleEndian
        ? p : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(p);

    /// <summary>The colour at (x, y) from the top left.</summary>
    public (int R, int G, int B) RgbAt(int x, int y) => Rgb(At(x, y));

    /// <summary>The colour at (x, y) pixels from the bottom left (the engine's screen space).</summary>
    public (int R, int G, int B) FromBottomLeft(int x, int y) => Rgb(At(x, Height - 1 - y));

    /// <summary>The colour at interface units from the centre, y up (one unit a pixel).</summary>
    public (int R, int G, int B) FromCentre(int x, int y) => FromBottomLeft(x + Width / 2, y + Height / 2);

    /// <summary>How many pixels in [x0, x1) × [y0, y1), from the centre with y up, match.</summary>
    public int CountFromCentre(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(FromCentre(x, y))) n++;
        return n;
    }

    public static (int R, int G, int B) Rgb(uint p) => ((int)(p & 0xFF), (int)(p >> 8 & 0xFF), (int)(p >> 16 & 0xFF));
}
