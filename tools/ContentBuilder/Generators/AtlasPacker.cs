// Packs textures into one atlas texture with shelf packing (tallest first, then by name, so the
// result is deterministic), 1 pixel of padding, in a square power-of-two page.
using Engine;

namespace ContentBuilder.Generators;

/// <summary>
/// Pack sorts the sprites, estimates a page size from their padded area and widest member, then
/// asks TryPlace for positions and doubles the page until they fit. The positions come back in the
/// sorted order, so places[i] belongs to order[i] while pixels are copied and rectangles recorded.
/// </summary>
public static class AtlasPacker
{
    public static SpriteAtlas Pack(string name, IReadOnlyList<Texture2D> sprites, int padding = 1)
    {
        var order = sprites.OrderByDescending(s => s.Height).ThenBy(s => s.Name, StringComparer.Ordinal).ToList();
        // Area is only a lower bound, since shelves waste space. Sprites of 48, 48, 32 and 24
        // pixels square need 6516 with padding, so the page starts at 128.
        long area = order.Sum(s => (long)(s.Width + padding) * (s.Height + padding));
        int size = 16;
        while ((long)size * size < area || order.Any(s => s.Width + padding > size)) size *= 2;
        while (true)
        {
            var places = TryPlace(order, size, padding);
            if (places != null)
            {
                var page = new Texture2D(size, size) { Name = name + "_tex" };
                var atlas = new SpriteAtlas { Name = name, TextureName = page.Name, Texture = page };
                for (int i = 0; i < order.Count; i++)
                {
                    var (x, y) = places[i];
                    var s = order[i];
                    for (int py = 0; py < s.Height; py++)
                        for (int px = 0; px < s.Width; px++) page.SetPixel32(x + px, y + py, s.GetPixel32(px, py));
                    atlas.Sprites.Add(new SpriteRect { Name = s.Name, X = x, Y = y, Width = s.Width, Height = s.Height });
                }
                atlas.Sprites.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
                page.Apply();
                return atlas;
            }
            size *= 2;
        }
    }

    /// <summary>
    /// Returns null when the sprites overflow the page height. Padding separates neighbours but is
    /// not required at the page's right or bottom edge.
    /// </summary>
    static (int x, int y)[]? TryPlace(List<Texture2D> order, int size, int padding)
    {
        var result = new (int, int)[order.Count];
        int x = 0, y = 0, shelf = 0;
        for (int i = 0; i < order.Count; i++)
        {
            var s = order[i];
            // With 48, 48, 32 and 24 on a 128 page, the third sprite would end at 98 + 32 = 130,
            // so it opens a shelf at y = 49.
            if (x + s.Width > size) { x = 0; y += shelf + padding; shelf = 0; }
            if (y + s.Height > size) return null;
            result[i] = (x, y);
            x += s.Width + padding;
            shelf = Math.Max(shelf, s.Height);
        }
        return result;
    }
}
