/*
 * Checks the image codec both ways: pixels survive encoding and decoding, a BMP decodes to the
 * same layout, and bad input gives false with an error text. Pixels are uints with red in the
 * lowest byte and alpha in the highest, bottom row first.
 */
namespace Engine.Tests.Assets;

public class PngTests
{
    [Fact]
    public void EncodeDecodeKeepsPixelsAndRowOrder()
    {
        // Width and height differ, so swapping them would show, and a pixel with alpha 0 still has
        // to keep its colour.
        var px = new uint[] { 0xFF0000FF, 0x8000FF00, 0x00FF0000, 0xFFFFFFFF, 0x01020304, 0 };
        var png = Png.Encode(3, 2, px);
        Assert.True(Png.TryDecode(png, out int w, out int h, out var back, out _));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(px, back);
    }

    [Fact]
    public void OtherFormatsDecodeBottomRowFirst()
    {
        // A 1 × 2 uncompressed 24-bit BMP (rows stored bottom first): bottom red, top blue.
        byte[] bmp =
        [
            (byte)'B', (byte)'M', 62, 0, 0, 0, 0, 0, 0, 0, 54, 0, 0, 0,
            40, 0, 0, 0, 1, 0, 0, 0, 2, 0, 0, 0, 1, 0, 24, 0, 0, 0, 0, 0, 8, 0, 0, 0,
            0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0,
            0, 0, 255, 0,   // bottom row: B G R + padding
            255, 0, 0, 0,   // top row
        ];
        Assert.True(Png.TryDecode(bmp, out int w, out int h, out var px, out var err), err);
        Assert.Equal((1, 2), (w, h));
        // Red at index 0 is the bottom row.
        Assert.Equal([0xFF0000FFu, 0xFFFF0000u], px);
    }

    [Fact]
    public void DamagedOrForeignDataIsReportedNotThrown()
    {
        var png = Png.Encode(2, 2, new uint[4]);
        // Twenty bytes end inside the IHDR chunk, after the width and before the height.
        Assert.False(Png.TryDecode(png.AsSpan(0, 20), out _, out _, out _, out var err));
        Assert.NotEmpty(err);
        Assert.False(Png.TryDecode("not an image at all"u8, out _, out _, out _, out err));
        Assert.NotEmpty(err);
        Assert.False(Png.TryDecode([], out _, out _, out _, out _));

        // a header that claims 16384 × 16384 pixels is refused before anything is allocated
        var huge = Png.Encode(1, 1, [0u]);
        // Bytes 16 to 19 hold the width and 20 to 23 the height, big-endian: 0x00004000 is 16384.
        huge[16] = huge[20] = 0; huge[17] = huge[21] = 0; huge[18] = huge[22] = 0x40; huge[19] = huge[23] = 0;
        Assert.False(Png.TryDecode(huge, out _, out _, out _, out err));
        Assert.Contains("size", err);
    }
}
