// A TrueType font rasterised on demand. Glyphs are made per (code point, pixel size) the first
// time text asks for them, by the rasterizer the host provides (Rasterizer), and packed on
// shelves into one RGBA atlas (white, coverage in alpha). When the atlas is full it
// doubles its height, keeps what it holds, recomputes every UV and raises TextureRebuilt.
using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

public sealed class DynamicFont : Font
{
    const int Padding = 1;
    const int MaxAtlasSize = 4096;

    readonly byte[] _ttf;
    readonly float _ascentUnits, _descentUnits, _lineGapUnits;
    readonly List<DynamicFont> _fallbacks = new();
    readonly Dictionary<long, Entry> _glyphs = new();
    readonly List<int> _missing = new();
    Texture2D _texture;
    int _shelfX, _shelfY, _shelfHeight; // packer state, y downwards from the texture's top row

    struct Entry
    {
        public FontGlyph Glyph;
        public int X, Y, W, H; // pixel rectangle, y downwards from the top row
        public bool Present;   // the font has the code point
    }

    DynamicFont(string name, byte[] ttf, float ascent, float descent, float lineGap)
    {
        Name = name;
        _ttf = ttf;
        _ascentUnits = ascent;
        _descentUnits = descent;
        _lineGapUnits = lineGap;
        _texture = new Texture2D(512, 512) { Name = name + " atlas", FilterMode = FilterMode.Bilinear, WrapMode = TextureWrapMode.Clamp };
        // a solid block at the top left for lines (underline, strike-through)
        for (int y = 0; y < SolidSize; y++)
            for (int x = 0; x < SolidSize; x++) _texture.SetPixel32(x, _texture.Height - 1 - y, 0xFFFFFFFFu);
        _shelfX = SolidSize + Padding;
        _shelfHeight = SolidSize + Padding;
        _texture.Apply();
    }

    const int SolidSize = 4;

    public override bool TryGetSolidUv(out Vector2 uv)
    {
        // the block stays at the top left when the atlas grows
        uv = new Vector2(SolidSize * 0.5f / _texture.Width, 1f - SolidSize * 0.5f / _texture.Height);
        return true;
    }

    /// <summary>A dynamic font over TrueType (or OpenType) bytes; null with a logged error when the
    /// bytes are not a TrueType or OpenType font (collections, truncated data).</summary>
    public static DynamicFont? FromBytes(string name, byte[] ttf)
    {
        ArgumentNullException.ThrowIfNull(ttf);
        if (!TryReadMetrics(ttf, out float asc, out float desc, out float gap))
        {
            Debug.LogError($"Font '{name}': not a TrueType font (or a collection, which is not supported).");
            return null;
        }
        return new DynamicFont(name, ttf, asc, desc, gap);
    }

    public static DynamicFont? FromFile(string path) =>
        File.Exists(path) ? FromBytes(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path)) : null;

    /// <summary>Makes the glyph bitmaps; the engine's hosts install theirs (raylib's loader).</summary>
    public static IFontRasterizer? Rasterizer { get; set; }

    /// <summary>Used for code points that neither this font nor its own fallbacks have (a Latin
    /// face for a CJK-only font, say); set by the host at start-up.</summary>
    public static DynamicFont? GlobalFallback { get; set; }

    /// <summary>Adds a font whose glyphs stand in for the code points this one lacks; they are
    /// rasterised into this font's atlas, aligned on this font's baseline.</summary>
    public void AddFallback(DynamicFont fallback)
    {
        ArgumentNullException.ThrowIfNull(fallback);
        if (fallback != this && !_fallbacks.Contains(fallback)) _fallbacks.Add(fallback);
    }

    public override Texture2D? Texture => _texture;
    public override bool IsDynamic => true;
    public override int DefaultSize => 16;

    /// <summary>Number of glyphs made so far (all sizes).</summary>
    public int GlyphCount => _glyphs.Count;

    float Scale(int size) => size / (_ascentUnits - _descentUnits);

    public override float LineHeight(int size) => (_ascentUnits - _descentUnits) * Scale(size);
    public override float Ascent(int size) => _ascentUnits * Scale(size);

    /// <summary>Line gap the font recommends at a size, pixels.</summary>
    public float LineGap(int size) => _lineGapUnits * Scale(size);

    static long Key(int codepoint, int size) => ((long)size << 32) | (uint)codepoint;

    public override bool TryGetGlyph(int codepoint, int size, out FontGlyph glyph)
    {
        if (size <= 0) { glyph = default; return false; }
        if (!_glyphs.TryGetValue(Key(codepoint, size), out var e))
        {
            _missing.Clear();
            _missing.Add(codepoint);
            Rasterise(size);
            _glyphs.TryGetValue(Key(codepoint, size), out e);
        }
        glyph = e.Glyph;
        return e.Present;
    }

    public override void RequestCharacters(ReadOnlySpan<char> text, int size)
    {
        if (size <= 0) return;
        _missing.Clear();
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            else if (char.IsSurrogate(text[i])) continue;
            if (cp < 32 && cp != '\t') continue;
            if (!_glyphs.ContainsKey(Key(cp, size)) && !_missing.Contains(cp)) _missing.Add(cp);
        }
        if (_missing.Count > 0) Rasterise(size);
    }

    void Rasterise(int size)
    {
        var codepoints = _missing.ToArray();
        _missing.Clear();
        bool rebuilt = false;
        RasteriseFrom(this, codepoints, size, ref rebuilt);
        // code points the face lacks: try the fallbacks in order, then the global one
        for (int f = 0; f <= _fallbacks.Count; f++)
        {
            var source = f < _fallbacks.Count ? _fallbacks[f] : GlobalFallback;
            if (source is null || source == this) continue;
            int lacking = 0;
            foreach (int cp in codepoints)
                if (!_glyphs[Key(cp, size)].Present) lacking++;
            if (lacking == 0) break;
            var rest = new int[lacking];
            lacking = 0;
            foreach (int cp in codepoints)
                if (!_glyphs[Key(cp, size)].Present) rest[lacking++] = cp;
            RasteriseFrom(source, rest, size, ref rebuilt);
        }
        if (rebuilt) RecomputeUvs();
        else
        {
            foreach (int cp in codepoints)
            {
                ref var e = ref CollectionsMarshal.GetValueRefOrNullRef(_glyphs, Key(cp, size));
                if (!System.Runtime.CompilerServices.Unsafe.IsNullRef(ref e)) e.Glyph.Uv = UvOf(e);
            }
        }
        _texture.Apply();
        if (rebuilt) RaiseTextureRebuilt();
    }

    void RasteriseFrom(DynamicFont source, int[] codepoints, int size, ref bool rebuilt)
    {
        int count = codepoints.Length;
        float baselineShift = Ascent(size) - source.Ascent(size);
        var infos = new RasterGlyph[count];
        if (Rasterizer is not { } rasterizer || !rasterizer.Rasterise(source._ttf, codepoints, size, infos))
        {
            Debug.LogError($"Font '{source.Name}': the glyphs could not be rasterised at size {size}.");
            foreach (int cp in codepoints) _glyphs.TryAdd(Key(cp, size), new Entry { Glyph = new FontGlyph { Codepoint = cp } });
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var info = infos[i];
            int cp = codepoints[i];
            int w = info.Width, h = info.Height;
            bool present = cp == ' ' ? info.Advance > 0 : w > 0 && h > 0 && info.Advance > 0;
            if (!present && source != this) continue; // keep the primary's (missing) entry
            var e = new Entry
            {
                Present = present,
                W = w, H = h,
                Glyph = new FontGlyph
                {
                    Codepoint = cp,
                    Advance = info.Advance,
                    BearingX = info.OffsetX,
                    BearingY = info.OffsetY + baselineShift,
                    Width = w,
                    Height = h,
                },
            };
            if (present && w > 0 && h > 0 && info.Coverage is { } coverage && coverage.Length >= w * h)
            {
                if (!Place(w, h, out e.X, out e.Y, ref rebuilt))
                {
                    Debug.LogWarning($"Font '{Name}': the glyph atlas is full; code point {cp} is left out.");
                    e.Present = false;
                }
                else Blit(coverage, w, h, e.X, e.Y);
            }
            _glyphs[Key(cp, size)] = e;
        }
    }

    bool Place(int w, int h, out int x, out int y, ref bool rebuilt)
    {
        int pw = w + Padding, ph = h + Padding;
        while (true)
        {
            if (_shelfX + pw > _texture.Width)
            {
                _shelfY += _shelfHeight;
                _shelfX = 0;
                _shelfHeight = 0;
            }
            if (pw <= _texture.Width && _shelfY + ph <= _texture.Height)
            {
                x = _shelfX;
                y = _shelfY;
                _shelfX += pw;
                _shelfHeight = Math.Max(_shelfHeight, ph);
                return true;
            }
            if (_texture.Height >= MaxAtlasSize) { x = y = 0; return false; }
            Grow();
            rebuilt = true;
        }
    }

    void Grow()
    {
        // Rows are stored bottom first; packed rows count from the top, so the old content moves
        // up by the added height.
        int w = _texture.Width, oldH = _texture.Height, newH = oldH * 2;
        var old = _texture.GetPixels32();
        _texture.Resize(w, newH);
        var pixels = new uint[w * newH];
        Array.Copy(old, 0, pixels, (newH - oldH) * w, old.Length);
        _texture.SetPixels32(pixels);
    }

    void Blit(byte[] coverage, int w, int h, int x, int yTop)
    {
        int texH = _texture.Height;
        for (int r = 0; r < h; r++)
        {
            int row = texH - 1 - (yTop + r);
            for (int c = 0; c < w; c++)
                _texture.SetPixel32(x + c, row, 0x00FFFFFFu | ((uint)coverage[r * w + c] << 24));
        }
    }

    Vector4 UvOf(in Entry e)
    {
        float tw = _texture.Width, th = _texture.Height;
        return new Vector4(e.X / tw, 1f - (e.Y + e.H) / th, (e.X + e.W) / tw, 1f - e.Y / th);
    }

    void RecomputeUvs()
    {
        foreach (var key in _glyphs.Keys.ToArray())
        {
            var e = _glyphs[key];
            e.Glyph.Uv = UvOf(e);
            _glyphs[key] = e;
        }
    }

    /// <summary>Reads ascent, descent and line gap (font units) from the 'hhea' table.</summary>
    static bool TryReadMetrics(byte[] ttf, out float ascent, out float descent, out float lineGap)
    {
        ascent = descent = lineGap = 0;
        if (ttf.Length < 12) return false;
        uint version = ReadU32(ttf, 0);
        if (version != 0x00010000 && version != 0x4F54544F /* OTTO */ && version != 0x74727565 /* true */) return false;
        int tables = ReadU16(ttf, 4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > ttf.Length) return false;
            if (ReadU32(ttf, rec) != 0x68686561 /* hhea */) continue;
            int off = (int)ReadU32(ttf, rec + 8);
            if (off < 0 || off + 10 > ttf.Length) return false;
            ascent = (short)ReadU16(ttf, off + 4);
            descent = (short)ReadU16(ttf, off + 6);
            lineGap = (short)ReadU16(ttf, off + 8);
            return ascent - descent > 0;
        }
        return false;
    }

    static uint ReadU32(byte[] b, int o) => (uint)(b[o] << 24 | b[o + 1] << 16 | b[o + 2] << 8 | b[o + 3]);
    static int ReadU16(byte[] b, int o) => b[o] << 8 | b[o + 1];
}
