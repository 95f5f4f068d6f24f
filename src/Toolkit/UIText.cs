// Text layout of labels: markup, wrapping and printing into quads.
//
// Markup (when encoding is on; it takes no room and stays in the processed text):
//   [RRGGBB] [RRGGBBAA]  tint the following text (a stack; [-] returns to the previous tint)
//   [b] [i] [u] [s] [sub] [sup] and their [/..] closers   bold and italic are kept as state
//                        only; [u] underlines and [s] strikes through
//   [url=target] ... [/url]   a link: GetUrlAtPosition finds the target under a point
//   [c] ... [/c]         ignore colour tints inside
//   [[                   an opening bracket written literally is not markup
//
// Lines are fontSize + spacingY apart, the first line's top at y = 0 and y going down. Latin
// words wrap at spaces (a word longer than the line is cut); CJK characters wrap anywhere.
// A symbol provider can claim a run of characters as one picture of its own size.
using System.Numerics;
using System.Text;
using Engine;

namespace Toolkit;

public enum TextAlignment
{
    Automatic,
    Left,
    Center,
    Right,
    Justified,
}

public static class UIText
{
    // ---- settings of the current layout (set by the label before each call) ----
    public static Font? font;
    public static int fontSize = 16;
    public static float spacingX;
    public static float spacingY;
    public static float rectWidth = 1000000f;
    public static float rectHeight = 1000000f;
    public static int maxLines;
    public static bool encoding = true;
    public static TextAlignment alignment = TextAlignment.Left;
    public static Color tint = Color.White;
    public static IUISymbolProvider? symbols;
    /// <summary>While set, symbols come only from emojiProvider (none without one).</summary>
    public static bool hasEmojis;
    public static EmojiProvider? emojiProvider;
    public static EmojiAlignment emojiAlignment = EmojiAlignment.Top;
    /// <summary>Bold and italic for the whole text (markup can switch them on too): bold draws
    /// each glyph twice a pixel apart, italic slants it.</summary>
    public static bool bold;
    public static bool italic;

    static readonly StringBuilder s_sb = new();
    static readonly List<float> s_lineWidths = new();
    static readonly List<Color> s_colors = new();

    public static float lineHeight => fontSize + spacingY;

    /// <summary>The result of the last WrapText.</summary>
    public static string LastWrapped { get; private set; } = "";

    static bool IsCjk(int c) =>
        (c >= 0x2E80 && c <= 0x9FFF) || (c >= 0xAC00 && c <= 0xD7AF) || (c >= 0xF900 && c <= 0xFAFF) ||
        (c >= 0xFE30 && c <= 0xFE4F) || (c >= 0xFF00 && c <= 0xFFEF) || (c >= 0x3000 && c <= 0x303F);

    static int Hex(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };

    static bool IsHex(string s, int start, int count)
    {
        if (start + count > s.Length) return false;
        for (int i = 0; i < count; i++) if (Hex(s[start + i]) < 0) return false;
        return true;
    }

    static float HexByte(string s, int i) => (Hex(s[i]) * 16 + Hex(s[i + 1])) / 255f;

    public enum SymbolKind
    {
        None,
        Color,
        ColorPop,
        Bold, BoldEnd, Italic, ItalicEnd, Underline, UnderlineEnd, Strike, StrikeEnd,
        Sub, SubEnd, Sup, SupEnd, Url, UrlEnd, IgnoreColor, IgnoreColorEnd,
    }

    /// <summary>Length of the markup tag at `i` (0 when there is none) and what it does.</summary>
    public static int ParseSymbol(string text, int i, out SymbolKind kind, out Color color)
    {
        kind = SymbolKind.None;
        color = default;
        if (i >= text.Length || text[i] != '[' || i + 2 >= text.Length) return 0;
        // "[[" is a literal bracket
        if (text[i + 1] == '[') return 0;
        int close = text.IndexOf(']', i + 1);
        if (close < 0) return 0;
        int len = close - i + 1;
        var tag = text.AsSpan(i + 1, close - i - 1);
        switch (tag)
        {
            case "-": kind = SymbolKind.ColorPop; return len;
            case "b": kind = SymbolKind.Bold; return len;
            case "/b": kind = SymbolKind.BoldEnd; return len;
            case "i": kind = SymbolKind.Italic; return len;
            case "/i": kind = SymbolKind.ItalicEnd; return len;
            case "u": kind = SymbolKind.Underline; return len;
            case "/u": kind = SymbolKind.UnderlineEnd; return len;
            case "s": kind = SymbolKind.Strike; return len;
            case "/s": kind = SymbolKind.StrikeEnd; return len;
            case "sub": kind = SymbolKind.Sub; return len;
            case "/sub": kind = SymbolKind.SubEnd; return len;
            case "sup": kind = SymbolKind.Sup; return len;
            case "/sup": kind = SymbolKind.SupEnd; return len;
            case "c": kind = SymbolKind.IgnoreColor; return len;
            case "/c": kind = SymbolKind.IgnoreColorEnd; return len;
            case "/url": kind = SymbolKind.UrlEnd; return len;
        }
        if (tag.StartsWith("url=")) { kind = SymbolKind.Url; return len; }
        if ((tag.Length == 6 || tag.Length == 8) && IsHex(text, i + 1, tag.Length))
        {
            kind = SymbolKind.Color;
            color = new Color(HexByte(text, i + 1), HexByte(text, i + 3), HexByte(text, i + 5), tag.Length == 8 ? HexByte(text, i + 7) : 1f);
            return len;
        }
        return 0;
    }

    /// <summary>The text without its markup.</summary>
    public static string StripSymbols(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length;)
        {
            int n = ParseSymbol(text, i, out _, out _);
            if (n > 0) { i += n; continue; }
            if (text[i] == '[' && i + 1 < text.Length && text[i + 1] == '[') { sb.Append('['); i += 2; continue; }
            sb.Append(text[i++]);
        }
        return sb.ToString();
    }

    /// <summary>Width of one character (or symbol) at `i`: advance plus spacing; `consumed`
    /// is the number of source characters it covers.</summary>
    static float Advance(string text, int i, out int consumed, out int codepoint)
    {
        consumed = 1;
        codepoint = text[i];
        {
            var sym = MatchSymbol(text, i);
            if (sym is not null && sym.sequence.Length > 0)
            {
                consumed = sym.sequence.Length;
                codepoint = -1;
                return sym.advance + spacingX;
            }
        }
        if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            codepoint = char.ConvertToUtf32(text[i], text[i + 1]);
            consumed = 2;
        }
        if (font is null) return 0f;
        if (!font.TryGetGlyph(codepoint, fontSize, out var g)) return 0f;
        return g.Advance + spacingX;
    }

    /// <summary>The symbol starting at `i`: from the emoji provider while the text has emoji,
    /// else from the symbol provider.</summary>
    static UISymbol? MatchSymbol(string text, int i)
    {
        if (hasEmojis) return emojiProvider?.MatchEmoji(text, i);
        return symbols?.MatchSymbol(text, i, fontSize);
    }

    /// <summary>Makes sure a dynamic font has every glyph of the text at the current size.</summary>
    public static void Prepare(string text)
    {
        if (font is not null && font.IsDynamic) font.RequestCharacters(text, fontSize);
    }

    /// <summary>Wraps `text` into lines that fit rectWidth, at most maxLines lines (0: no limit)
    /// and as many as fit rectHeight. True when the whole text fits.</summary>
    public static bool WrapText(string text, out string processed)
    {
        processed = "";
        LastWrapped = "";
        if (string.IsNullOrEmpty(text)) return true;
        Prepare(text);
        int linesByHeight = lineHeight > 0f ? (int)MathF.Floor((rectHeight + spacingY + 0.01f) / lineHeight) : int.MaxValue;
        int limit = maxLines > 0 ? Math.Min(maxLines, linesByHeight) : linesByHeight;
        if (limit < 1) return false;

        var sb = s_sb.Clear();
        int lines = 1;
        float width = 0f;
        int lineStart = 0;          // index in sb where the current line starts
        int lastBreak = -1;         // index in sb after which the line may break (a space), or -1
        float widthAtBreak = 0f;
        bool fits = true;
        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                if (lines >= limit) { fits = false; break; }
                sb.Append('\n');
                lines++;
                width = 0f;
                lineStart = sb.Length;
                lastBreak = -1;
                i++;
                continue;
            }
            if (encoding)
            {
                if (ch == '[' && i + 1 < text.Length && text[i + 1] == '[')
                {
                    // literal bracket: both characters stay, one is printed
                }
                else
                {
                    int n = ParseSymbol(text, i, out _, out _);
                    if (n > 0)
                    {
                        sb.Append(text, i, n);
                        i += n;
                        continue;
                    }
                }
            }
            float adv = Advance(text, i, out int consumed, out int cp);
            if (ch == '[' && encoding && i + 1 < text.Length && text[i + 1] == '[') consumed = 2;
            bool space = ch == ' ';
            if (width + adv > rectWidth + 0.01f && width > 0f)
            {
                // the character does not fit on this line
                if (space)
                {
                    // a space at the end of a line is dropped in favour of the break
                    if (lines >= limit) { fits = false; break; }
                    sb.Append('\n');
                    lines++;
                    width = 0f;
                    lineStart = sb.Length;
                    lastBreak = -1;
                    i += consumed;
                    continue;
                }
                if (lines >= limit) { fits = false; break; }
                if (lastBreak >= lineStart && !IsCjk(cp) && cp >= 0)
                {
                    // move the word that began after the last space onto a new line
                    sb[lastBreak] = '\n';
                    width -= widthAtBreak;
                    lines++;
                    lineStart = lastBreak + 1;
                    lastBreak = -1;
                    goto placed;
                }
                else
                {
                    sb.Append('\n');
                    width = 0f;
                }
                lines++;
                lineStart = sb.Length;
                lastBreak = -1;
            }
            placed:
            if (space)
            {
                lastBreak = sb.Length;
                widthAtBreak = width + adv;
            }
            else if (IsCjk(cp))
            {
                // a CJK character can end a line: break before the next character
                lastBreak = -1;
            }
            sb.Append(text, i, consumed);
            width += adv;
            i += consumed;
        }
        if (!fits)
            while (sb.Length > 0 && sb[^1] == ' ') sb.Length--;
        // a text that needed no wrapping is kept as it is (no new string)
        processed = sb.Length == text.Length && sb.Equals(text.AsSpan()) ? text : sb.ToString();
        LastWrapped = processed;
        return fits;
    }

    /// <summary>Size of the printed text: the widest line and all lines' height.</summary>
    public static Vector2 CalculatePrintedSize(string processed)
    {
        if (string.IsNullOrEmpty(processed)) return Vector2.Zero;
        Prepare(processed);
        MeasureLines(processed);
        float w = 0f;
        foreach (var lw in s_lineWidths) w = MathF.Max(w, lw);
        int lines = s_lineWidths.Count;
        return new Vector2(w, lines * fontSize + (lines - 1) * spacingY);
    }

    static void MeasureLines(string text)
    {
        s_lineWidths.Clear();
        float width = 0f;
        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (ch == '\n') { s_lineWidths.Add(TrimSpacing(width)); width = 0f; i++; continue; }
            if (encoding)
            {
                int n = ParseSymbol(text, i, out _, out _);
                if (n > 0) { i += n; continue; }
            }
            width += Advance(text, i, out int consumed, out _);
            if (ch == '[' && encoding && i + 1 < text.Length && text[i + 1] == '[') consumed = 2;
            i += consumed;
        }
        s_lineWidths.Add(TrimSpacing(width));
    }

    static float TrimSpacing(float w) => w > 0f ? w - spacingX : 0f;

    /// <summary>Prints processed text into quads (local space, first line's top at y = 0, x from
    /// 0 at the left of rectWidth), with the lines aligned. Fills the character boxes and symbol
    /// placements when lists are given.</summary>
    public static void Print(string text, UIGeometry g, List<UICharBox>? boxes, List<UISymbolPlacement>? placements)
    {
        if (string.IsNullOrEmpty(text) || font is null) return;
        Prepare(text);
        MeasureLines(text);
        font.TryGetSolidUv(out var solid);
        bool hasSolid = font.TryGetSolidUv(out _);
        float ascent = font.Ascent(fontSize);
        float lh = lineHeight;
        float thickness = MathF.Max(1f, MathF.Round(fontSize / 16f));

        s_colors.Clear();
        s_colors.Add(tint);
        int ignoreColor = 0;
        bool underline = false, strike = false;
        int boldDepth = bold ? 1 : 0, italicDepth = italic ? 1 : 0;
        int line = 0;
        float x = LineStart(0), y = 0f;
        float ulStart = x, stStart = x;

        for (int i = 0; i < text.Length;)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                if (underline) Line(g, solid, hasSolid, ulStart, x, y - ascent - thickness * 2f, thickness, s_colors[^1]);
                if (strike) Line(g, solid, hasSolid, stStart, x, y - ascent * 0.65f, thickness, s_colors[^1]);
                line++;
                y -= lh;
                x = LineStart(line);
                ulStart = stStart = x;
                i++;
                continue;
            }
            if (encoding)
            {
                int n = ParseSymbol(text, i, out var kind, out var col);
                if (n > 0)
                {
                    switch (kind)
                    {
                        case SymbolKind.Color:
                            if (ignoreColor == 0) s_colors.Add(new Color(tint.R * col.R, tint.G * col.G, tint.B * col.B, tint.A * col.A));
                            else s_colors.Add(s_colors[^1]);
                            break;
                        case SymbolKind.ColorPop: if (s_colors.Count > 1) s_colors.RemoveAt(s_colors.Count - 1); break;
                        case SymbolKind.Underline: if (!underline) { underline = true; ulStart = x; } break;
                        case SymbolKind.UnderlineEnd:
                            if (underline) { underline = false; Line(g, solid, hasSolid, ulStart, x, y - ascent - thickness * 2f, thickness, s_colors[^1]); }
                            break;
                        case SymbolKind.Strike: if (!strike) { strike = true; stStart = x; } break;
                        case SymbolKind.StrikeEnd:
                            if (strike) { strike = false; Line(g, solid, hasSolid, stStart, x, y - ascent * 0.65f, thickness, s_colors[^1]); }
                            break;
                        case SymbolKind.Bold: boldDepth++; break;
                        case SymbolKind.BoldEnd: if (boldDepth > 0) boldDepth--; break;
                        case SymbolKind.Italic: italicDepth++; break;
                        case SymbolKind.ItalicEnd: if (italicDepth > 0) italicDepth--; break;
                        case SymbolKind.IgnoreColor: ignoreColor++; break;
                        case SymbolKind.IgnoreColorEnd: if (ignoreColor > 0) ignoreColor--; break;
                    }
                    i += n;
                    continue;
                }
            }
            int start = i;
            {
                var sym = MatchSymbol(text, i);
                if (sym is not null && sym.sequence.Length > 0)
                {
                    var rect = new Vector4(x, y - fontSize + (fontSize - sym.height) * 0.5f, x + sym.width, y - (fontSize - sym.height) * 0.5f);
                    placements?.Add(new UISymbolPlacement { symbol = sym, rect = rect, line = line, index = i });
                    boxes?.Add(new UICharBox { index = i, rect = new Vector4(x, y - lh, x + sym.advance + spacingX, y) });
                    x += sym.advance + spacingX;
                    i += sym.sequence.Length;
                    continue;
                }
            }
            int cp = ch, consumed = 1;
            if (ch == '[' && encoding && i + 1 < text.Length && text[i + 1] == '[') consumed = 2;
            else if (char.IsHighSurrogate(ch) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                consumed = 2;
            }
            i += consumed;
            if (!font.TryGetGlyph(cp, fontSize, out var glyph)) continue;
            if (glyph.Width > 0f && glyph.Height > 0f)
            {
                float gx0 = x + glyph.BearingX, gy1 = y - glyph.BearingY;
                g.AddQuad(gx0, gy1 - glyph.Height, gx0 + glyph.Width, gy1, glyph.Uv, s_colors[^1]);
                if (italicDepth > 0) Slant(g, glyph.Height * 0.1f);
                if (boldDepth > 0)
                {
                    int q = g.verts.Count - 4;
                    for (int k = 0; k < 4; k++)
                    {
                        g.verts.Add(g.verts[q + k] + new Vector3(1f, 0f, 0f));
                        g.uvs.Add(g.uvs[q + k]);
                        g.cols.Add(g.cols[q + k]);
                    }
                }
            }
            boxes?.Add(new UICharBox { index = start, rect = new Vector4(x, y - lh, x + glyph.Advance + spacingX, y) });
            x += glyph.Advance + spacingX;
        }
        if (underline) Line(g, solid, hasSolid, ulStart, x, y - ascent - thickness * 2f, thickness, s_colors[^1]);
        if (strike) Line(g, solid, hasSolid, stStart, x, y - ascent * 0.65f, thickness, s_colors[^1]);
    }

    static void Slant(UIGeometry g, float s)
    {
        int q = g.verts.Count - 4; // bottom left, top left, top right, bottom right
        g.verts[q] -= new Vector3(s, 0f, 0f);
        g.verts[q + 1] += new Vector3(s, 0f, 0f);
        g.verts[q + 2] += new Vector3(s, 0f, 0f);
        g.verts[q + 3] -= new Vector3(s, 0f, 0f);
    }

    static float LineStart(int line)
    {
        float lw = line < s_lineWidths.Count ? s_lineWidths[line] : 0f;
        return alignment switch
        {
            TextAlignment.Center => MathF.Round((rectWidth - lw) * 0.5f),
            TextAlignment.Right => rectWidth - lw,
            _ => 0f,
        };
    }

    static void Line(UIGeometry g, Vector2 uv, bool hasSolid, float x0, float x1, float yTop, float thickness, Color c)
    {
        if (!hasSolid || x1 <= x0) return;
        g.AddQuad(x0, yTop - thickness, x1, yTop, new Vector4(uv.X, uv.Y, uv.X, uv.Y), c);
    }
}
