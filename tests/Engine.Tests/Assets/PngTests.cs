namespace Engine.Tests.Assets;

public class PngTests
{
    [Fact]
    public void EncodeDecodeKeepsPixelsAndRowOrder()
    {
        var px = new uint[] { 0xFF0000FF, 0x8000FF00, 0x00FF0000, 0xFFFFFFFF, 0x01020304, 0 };
        var png = Png.Encode(3, 2, px);
        Assert.True(Png.TryDecode(png, out int w, out int h, out var back, out _));
        Assert.Equal((3, 2), (w, h));
        Assert.Equal(px, back);
    }

    [Fact]
    public void DamagedPngIsReportedNotThrown()
    {
        var png = Png.Encode(2, 2, new uint[4]);
        png[png.Length / 2] ^= 0xFF;
        Assert.False(Png.TryDecode(png, out _, out _, out _, out var err));
        Assert.NotEmpty(err);
        Assert.False(Png.TryDecode(png.AsSpan(0, 20), out _, out _, out _, out _));
    }
}
