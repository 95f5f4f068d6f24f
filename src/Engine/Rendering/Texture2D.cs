// Texture data: RGBA32 pixels in rows from the bottom up (pixel (0,0) is the bottom left), with
// filter and wrap modes. Apply() bumps Version so the renderer uploads the pixels again.
namespace Engine;

/// <summary>
/// Holds an image in memory as packed 32-bit pixels and offers reading, writing, sampling and
/// resizing. Single-pixel access goes through Index, which checks the range, and colours pass
/// through Pack and Unpack. The SetPixel and SetPixels methods change memory only, so a caller
/// finishes a batch of them with Apply; LoadRawRgbaTopDown and Resize bump Version themselves.
/// </summary>
public enum FilterMode { Point, Bilinear, Trilinear }
public enum TextureWrapMode { Repeat, Clamp, Mirror }

/// <summary>
/// References may say "Texture2D" or "Texture" for this class; the first is the one written back.
/// </summary>
[TemplateAsset("Texture2D", "Texture")]
public sealed class Texture2D : Texture
{
    /// <summary>
    /// Length is kept equal to _width * _height, with pixel (x, y) at y * _width + x. Resize
    /// replaces all three together.
    /// </summary>
    uint[] _pixels;
    int _width, _height;

    public override int Width => _width;
    public override int Height => _height;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        _width = width;
        _height = height;
        _pixels = new uint[width * height];
    }

    /// <summary>A texture over packed RGBA32 pixels (r in the low byte), bottom row first.</summary>
    public Texture2D(int width, int height, uint[] rgba32) : this(width, height)
    {
        if (rgba32.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(rgba32));
        // Copied, so later changes to the caller's array do not reach the texture.
        rgba32.CopyTo(_pixels, 0);
    }

    /// <summary>
    /// A view of the live array, not a copy: it shows later pixel writes, but after Resize it still
    /// refers to the old array.
    /// </summary>
    public ReadOnlySpan<uint> PixelSpan => _pixels;

    public Color GetPixel(int x, int y) => Unpack(_pixels[Index(x, y)]);
    public uint GetPixel32(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color c) => _pixels[Index(x, y)] = Pack(c);
    public void SetPixel32(int x, int y, uint rgba) => _pixels[Index(x, y)] = rgba;

    public Color[] GetPixels()
    {
        var r = new Color[_pixels.Length];
        for (int i = 0; i < r.Length; i++) r[i] = Unpack(_pixels[i]);
        return r;
    }

    public void SetPixels(Color[] colors)
    {
        // A wrong length is logged and leaves the pixels as they were, rather than throwing as
        // GetPixel and SetPixel do.
        if (colors.Length != _pixels.Length)
        {
            Debug.LogError($"Texture2D '{Name}': SetPixels needs {_pixels.Length} colours, got {colors.Length}");
            return;
        }
        for (int i = 0; i < colors.Length; i++) _pixels[i] = Pack(colors[i]);
    }

    public uint[] GetPixels32() => (uint[])_pixels.Clone();

    public void SetPixels32(uint[] rgba)
    {
        if (rgba.Length != _pixels.Length)
        {
            Debug.LogError($"Texture2D '{Name}': SetPixels32 needs {_pixels.Length} pixels, got {rgba.Length}");
            return;
        }
        rgba.CopyTo(_pixels, 0);
    }

    /// <summary>Bilinear sampling with the wrap mode at normalised coordinates.</summary>
    public Color GetPixelBilinear(float u, float v)
    {
        // Pixel centres lie at half positions, hence the - 0.5. With Width 4, u = 0.5 gives fx =
        // 1.5: an even mix of columns 1 and 2.
        float fx = u * Width - 0.5f, fy = v * Height - 0.5f;
        // Floor, since a plain cast rounds towards zero: u = 0 gives fx = -0.5, which must become
        // column -1 with tx = 0.5. Wrap then brings -1 into range.
        int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
        float tx = fx - x0, ty = fy - y0;
        Color c00 = GetPixel(Wrap(x0, Width), Wrap(y0, Height)), c10 = GetPixel(Wrap(x0 + 1, Width), Wrap(y0, Height));
        Color c01 = GetPixel(Wrap(x0, Width), Wrap(y0 + 1, Height)), c11 = GetPixel(Wrap(x0 + 1, Width), Wrap(y0 + 1, Height));
        return Color.Lerp(Color.Lerp(c00, c10, tx), Color.Lerp(c01, c11, tx), ty);
    }

    /// <summary>Copies RGBA bytes given top row first (as decoders write them) into the pixels and
    /// marks them changed; false when the size does not match.</summary>
    public bool LoadRawRgbaTopDown(ReadOnlySpan<byte> rgba)
    {
        int row = _width * 4;
        if (rgba.Length != row * _height) return false;
        // Reinterprets four bytes as one pixel; on a little-endian machine R lands in the low
        // byte, as Pack puts it.
        var pixels = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Flips the rows: with height 3, row 0 at the bottom is read from source row 2.
        for (int y = 0; y < _height; y++)
            pixels.Slice((_height - 1 - y) * _width, _width).CopyTo(_pixels.AsSpan(y * _width, _width));
        Version++;
        return true;
    }

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0) { Debug.LogError($"Texture2D '{Name}': invalid size {width}x{height}"); return; }
        _width = width; _height = height;
        // The old image is dropped, not scaled; the new pixels start at zero.
        _pixels = new uint[width * height];
        Version++;
    }

    /// <summary>
    /// Maps any index into 0..n-1. For n = 4, index -1 becomes 0 with Clamp, 0 with Mirror (m = 7,
    /// 8 - 1 - 7) and 3 with Repeat; index 4 becomes 3, 3 and 0.
    /// </summary>
    int Wrap(int i, int n) => WrapMode switch
    {
        TextureWrapMode.Clamp => Math.Clamp(i, 0, n - 1),
        TextureWrapMode.Mirror => ((i % (2 * n)) + 2 * n) % (2 * n) is var m && m >= n ? 2 * n - 1 - m : ((i % (2 * n)) + 2 * n) % (2 * n),
        _ => ((i % n) + n) % n,
    };

    /// <summary>Packs a colour into RGBA32 (r in the low byte; rounded, clamped).</summary>
    public static uint Pack(Color c)
    {
        // Clamping keeps a channel from spilling into its neighbour's bits. 0.5 becomes 127.5 and
        // rounds to 128, so Unpack returns about 0.502.
        static uint B(float f) => (uint)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
        return B(c.R) | B(c.G) << 8 | B(c.B) << 16 | B(c.A) << 24;
    }

    public static Color Unpack(uint p) =>
        new((p & 0xFF) / 255f, (p >> 8 & 0xFF) / 255f, (p >> 16 & 0xFF) / 255f, (p >> 24) / 255f);

    int Index(int x, int y)
    {
        // As uint a negative coordinate becomes huge, so one comparison covers both ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x},{y}) outside {Width}x{Height}");
        return y * Width + x;
    }

    protected override void OnObjectDestroyed() => Graphics.Device.ReleaseTexture(this);

    protected override EngineObject CloneObject()
    {
        var copy = (Texture2D)base.CloneObject();
        // The copy needs its own array, or writes to one texture would show in the other, and
        // handle 0 so that it does not use this texture's upload.
        copy._pixels = (uint[])_pixels.Clone();
        copy.DeviceHandle = 0;
        return copy;
    }

    public override string ToString() => $"Texture2D '{Name}' {Width}x{Height}";
}
