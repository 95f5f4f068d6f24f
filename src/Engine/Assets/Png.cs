// A small PNG codec: writes 8-bit RGBA images (zlib through System.IO.Compression) and reads
// non-interlaced 8-bit greyscale, grey+alpha, RGB, RGBA and palette images. Pixels are packed
// RGBA32 (r in the low byte) in rows from the bottom up, as Texture2D keeps them.
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine;

public static class Png
{
    static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<uint> rgbaBottomUp)
    {
        if (width <= 0 || height <= 0 || rgbaBottomUp.Length != width * height)
            throw new ArgumentException("pixel count does not match the size");
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (int y = height - 1; y >= 0; y--)
            {
                row[0] = 0; // filter: none
                for (int x = 0; x < width; x++)
                {
                    uint p = rgbaBottomUp[y * width + x];
                    BinaryPrimitives.WriteUInt32LittleEndian(row.AsSpan(1 + x * 4), p);
                }
                z.Write(row);
            }
        }
        using var png = new MemoryStream();
        png.Write(Signature);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        WriteChunk(png, "IHDR", ihdr);
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    public static byte[] Encode(Texture2D texture) => Encode(texture.Width, texture.Height, texture.PixelSpan);

    static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = Crc32.Append(Crc32.Compute(head[4..]), data);
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>Decodes a PNG; false with <paramref name="error"/> set when the data is not a PNG this codec reads.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out uint[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        try
        {
            return Decode(data, ref width, ref height, ref pixels, out error);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            error = "damaged image data: " + e.Message;
            return false;
        }
    }

    static bool Decode(ReadOnlySpan<byte> data, ref int width, ref int height, ref uint[] pixels, out string error)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) { error = "not a PNG image"; return false; }
        int pos = 8, colorType = -1, bitDepth = 0, interlace = 0;
        byte[] palette = [];
        byte[] paletteAlpha = [];
        using var idat = new MemoryStream();
        while (true)
        {
            if (pos + 12 > data.Length) { error = "truncated PNG image"; return false; }
            int len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12 + (long)len > data.Length) { error = "truncated PNG image"; return false; }
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            if (Crc32.Compute(data.Slice(pos + 4, 4 + len)) != crc) { error = "PNG chunk checksum mismatch"; return false; }
            pos += 12 + len;
            if (type.SequenceEqual("IHDR"u8))
            {
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8]; colorType = body[9]; interlace = body[12];
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
        if (channels == 0 || bitDepth != 8 || interlace != 0) { error = $"unsupported PNG (colour type {colorType}, depth {bitDepth}, interlace {interlace})"; return false; }
        if (width <= 0 || height <= 0) { error = $"bad PNG size {width}x{height}"; return false; }
        if ((long)width * height > ContentLimits.MaxImagePixels) { error = $"PNG size {width}x{height} exceeds the limit of {ContentLimits.MaxImagePixels} pixels"; return false; }
        // Deflate expands at most about 1032 times: image data too short for its size is refused
        // before the rows are allocated.
        if (((long)width * channels + 1) * height > idat.Length * 1100 + 1024) { error = $"truncated PNG image data for {width}x{height}"; return false; }

        int stride = width * channels;
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) { error = "truncated PNG image data"; return false; }
                read += n;
            }
        }
        var prev = new byte[stride];
        var cur = new byte[stride];
        pixels = new uint[width * height];
        for (int row = 0; row < height; row++)
        {
            int at = row * (stride + 1);
            byte filter = raw[at];
            Array.Copy(raw, at + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                cur[i] = filter switch
                {
                    0 => cur[i],
                    1 => (byte)(cur[i] + a),
                    2 => (byte)(cur[i] + b),
                    3 => (byte)(cur[i] + ((a + b) >> 1)),
                    4 => (byte)(cur[i] + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"unknown PNG filter {filter}"),
                };
            }
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                uint r, g, bl, al = 255;
                switch (colorType)
                {
                    case 0: r = g = bl = cur[o]; break;
                    case 4: r = g = bl = cur[o]; al = cur[o + 1]; break;
                    case 2: r = cur[o]; g = cur[o + 1]; bl = cur[o + 2]; break;
                    case 3:
                        int idx = cur[o];
                        if (idx * 3 + 2 >= palette.Length) throw new InvalidDataException("palette index out of range");
                        r = palette[idx * 3]; g = palette[idx * 3 + 1]; bl = palette[idx * 3 + 2];
                        al = idx < paletteAlpha.Length ? paletteAlpha[idx] : 255u;
                        break;
                    default: r = cur[o]; g = cur[o + 1]; bl = cur[o + 2]; al = cur[o + 3]; break;
                }
                pixels[y * width + x] = r | g << 8 | bl << 16 | al << 24;
            }
            (prev, cur) = (cur, prev);
        }
        error = "";
        return true;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
