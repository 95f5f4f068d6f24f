// Paints the immediate-mode GUI's draw commands over the frame, after the scene. Rectangles come
// in top-left pixels, which is raylib's own screen space. ASCII text is drawn with raylib's
// default font, other text with the content font ("font/DroidSansFallbackFull" in the built-in
// store); raylib rasterises only the code points it is given, so that font is loaded again, with
// every code point seen so far, whenever a text brings a new one.
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using RFont = Raylib_cs.Font;

namespace Engine;

public static class RaylibGuiPainter
{
    /// <summary>Built-in store entry of the font used for the panels.</summary>
    public const string FontEntry = "font/DroidSansFallbackFull";
    const int FontBaseSize = 32;

    static RFont s_font;
    static bool s_fontLoaded, s_fontMissing, s_fontDirty;
    static readonly HashSet<int> s_codepoints = [];
    static readonly Stack<Rectangle> s_clips = new();

    /// <summary>Draws this frame's commands (call inside BeginDrawing/EndDrawing, after the scene).</summary>
    public static void Paint()
    {
        var commands = Gui.CommandSpan;
        if (commands.Length == 0) return;
        PrepareFont(commands);
        s_clips.Clear();
        foreach (ref readonly var c in commands)
        {
            switch (c.Kind)
            {
                case GuiCommandKind.FillRect:
                    DrawRectangleRec(ToRect(c.Rect), ToColor(c.Color));
                    break;
                case GuiCommandKind.Text:
                    DrawTextIn(c);
                    break;
                case GuiCommandKind.PushClip:
                    var r = ToRect(c.Rect);
                    s_clips.Push(r);
                    BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
                    break;
                case GuiCommandKind.PopClip:
                    if (s_clips.Count > 0) s_clips.Pop();
                    EndScissorMode();
                    if (s_clips.TryPeek(out var outer))
                        BeginScissorMode((int)outer.X, (int)outer.Y, (int)MathF.Ceiling(outer.Width), (int)MathF.Ceiling(outer.Height));
                    break;
            }
        }
        if (s_clips.Count > 0) EndScissorMode();
    }

    // Text is drawn in runs: ASCII with raylib's default font (the content font is a fallback
    // face for Chinese and has no Latin letters), everything else with the content font. Runs are
    // encoded into a reused buffer, so drawing allocates nothing.
    static unsafe void DrawTextIn(in GuiCommand c)
    {
        float size = c.FontSize > 0 ? c.FontSize : 16;
        string text = c.Text!;
        var measured = new Vector2(MeasureRuns(text, size, null, default), size);
        var r = c.Rect;
        int col = (int)c.Alignment % 3, row = (int)c.Alignment / 3;
        float x = col switch { 0 => r.X, 1 => r.X + (r.Width - measured.X) / 2f, _ => r.X + r.Width - measured.X };
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - measured.Y) / 2f, _ => r.Y + r.Height - measured.Y };
        MeasureRuns(text, size, new Vector2(MathF.Round(x), MathF.Round(y)), ToColor(c.Color));
    }

    static byte[] s_utf8 = new byte[256];

    // Walks the runs of the text, drawing each at `origin` when it is given; returns the width.
    static unsafe float MeasureRuns(string text, float size, Vector2? origin, RColor color)
    {
        float width = 0f;
        int i = 0;
        while (i < text.Length)
        {
            bool ascii = text[i] < 128;
            int start = i;
            while (i < text.Length && (text[i] < 128) == ascii) i++;
            var run = text.AsSpan(start, i - start);
            bool useContent = !ascii && s_fontLoaded;
            var font = useContent ? s_font : GetFontDefault();
            float spacing = useContent ? 0f : size / 10f;
            int need = System.Text.Encoding.UTF8.GetMaxByteCount(run.Length) + 1;
            if (s_utf8.Length < need) s_utf8 = new byte[Math.Max(need, s_utf8.Length * 2)];
            int n = System.Text.Encoding.UTF8.GetBytes(run, s_utf8);
            s_utf8[n] = 0;
            fixed (byte* p = s_utf8)
            {
                float w = MeasureTextEx(font, (sbyte*)p, size, spacing).X;
                if (origin is { } o) DrawTextEx(font, (sbyte*)p, new Vector2(o.X + width, o.Y), size, spacing, color);
                width += w + (i < text.Length ? spacing : 0f);
            }
        }
        return width;
    }

    static void PrepareFont(ReadOnlySpan<GuiCommand> commands)
    {
        if (s_fontMissing) return;
        foreach (ref readonly var c in commands)
        {
            if (c.Kind != GuiCommandKind.Text || c.Text is null) continue;
            var text = c.Text;
            for (int i = 0; i < text.Length; i++)
            {
                char ch = text[i];
                if (ch < 128) continue;
                int cp = char.IsHighSurrogate(ch) && i + 1 < text.Length ? char.ConvertToUtf32(ch, text[++i]) : ch;
                if (s_codepoints.Add(cp)) s_fontDirty = true;
            }
        }
        if (!s_fontDirty) return;
        s_fontDirty = false;
        var path = Resources.Locate(FontEntry);
        if (path is null)
        {
            s_fontMissing = true;
            Debug.LogWarning($"RaylibGuiPainter: no font \"{FontEntry}\"; panels use raylib's default font");
            return;
        }
        var cps = new int[s_codepoints.Count];
        s_codepoints.CopyTo(cps);
        var font = LoadFontEx(path, FontBaseSize, cps, cps.Length);
        if (!IsFontValid(font))
        {
            s_fontMissing = true;
            Debug.LogWarning($"RaylibGuiPainter: the font \"{path}\" could not be loaded; panels use raylib's default font");
            return;
        }
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        if (s_fontLoaded) UnloadFont(s_font);
        s_font = font;
        s_fontLoaded = true;
    }

    /// <summary>Releases the font (call before the window closes).</summary>
    public static void Unload()
    {
        if (s_fontLoaded) UnloadFont(s_font);
        s_fontLoaded = false;
        s_fontMissing = false;
        s_codepoints.Clear();
    }

    static Rectangle ToRect(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    static RColor ToColor(Color c)
    {
        Color32 b = c;
        return new RColor(b.R, b.G, b.B, b.A);
    }
}
