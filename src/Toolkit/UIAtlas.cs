// A sprite atlas of the interface: one texture (or a material carrying it) and a table of named
// sprites, each a pixel rectangle of the texture (origin at the bottom left) with nine-slice
// borders and the padding trimmed from it when the atlas was packed.
using Engine;

namespace Toolkit;

[ComponentType]
public class UIAtlas : Behaviour
{
    public Material? spriteMaterial;
    [SerializeField] Texture? mTexture;
    public List<UISpriteData> spriteList = new();
    /// <summary>Interface units per atlas pixel.</summary>
    public float pixelSize = 1f;

    /// <summary>Called after MarkAsChanged (sprites added, removed or moved).</summary>
    public event Action? onChange;

    readonly Dictionary<string, int> mIndex = new(StringComparer.Ordinal);
    int mIndexedCount = -1;

    public Texture? texture
    {
        get => mTexture ?? spriteMaterial?.MainTexture;
        set
        {
            mTexture = value;
            MarkAsChanged();
        }
    }

    /// <summary>The sprite of that name, or null.</summary>
    public UISpriteData? GetSprite(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        if (mIndexedCount != spriteList.Count) Reindex();
        if (mIndex.TryGetValue(name, out int i) && i < spriteList.Count && spriteList[i].name == name) return spriteList[i];
        Reindex();
        return mIndex.TryGetValue(name, out i) ? spriteList[i] : null;
    }

    void Reindex()
    {
        mIndex.Clear();
        for (int i = 0; i < spriteList.Count; i++) mIndex.TryAdd(spriteList[i].name, i);
        mIndexedCount = spriteList.Count;
    }

    /// <summary>Sprite names in atlas order.</summary>
    public List<string> GetListOfSprites()
    {
        var l = new List<string>(spriteList.Count);
        foreach (var s in spriteList) l.Add(s.name);
        return l;
    }

    /// <summary>Sprite names that contain `match` (case-insensitive), in atlas order.</summary>
    public List<string> GetListOfSprites(string? match)
    {
        if (string.IsNullOrEmpty(match)) return GetListOfSprites();
        var l = new List<string>();
        foreach (var s in spriteList)
            if (s.name.Contains(match, StringComparison.OrdinalIgnoreCase)) l.Add(s.name);
        return l;
    }

    /// <summary>Re-reads the sprite table and tells the sprites and listeners.</summary>
    public void MarkAsChanged()
    {
        mIndexedCount = -1;
        onChange?.Invoke();
        foreach (var s in UISprite.s_live)
            if (ReferenceEquals(s.atlas, this)) s.OnAtlasChanged();
    }

    /// <summary>Fills the atlas from the engine's atlas data (texture and sprite rectangles).</summary>
    public void Set(SpriteAtlas data)
    {
        ArgumentNullException.ThrowIfNull(data);
        mTexture = data.Texture;
        spriteList.Clear();
        foreach (var r in data.Sprites)
        {
            var s = new UISpriteData { name = r.Name };
            s.SetRect(r.X, r.Y, r.Width, r.Height);
            s.SetBorder((int)r.Border.X, (int)r.Border.Y, (int)r.Border.Z, (int)r.Border.W);
            spriteList.Add(s);
        }
        MarkAsChanged();
    }

    /// <summary>A new object carrying an atlas made from the engine's atlas data.</summary>
    public static UIAtlas Create(SpriteAtlas data)
    {
        var go = new GameObject(string.IsNullOrEmpty(data.Name) ? "Atlas" : data.Name);
        var atlas = go.AddComponent<UIAtlas>();
        atlas.Set(data);
        return atlas;
    }
}
