// A sprite atlas: a texture and the named sprite rectangles cut from it.
namespace Engine;

[TemplateAsset]
public sealed class SpriteAtlas : EngineObject
{
    public string TextureName { get; set; } = "";
    public Texture2D? Texture { get; set; }
    public List<SpriteRect> Sprites { get; } = [];

    public SpriteRect? Find(string name)
    {
        foreach (var s in Sprites) if (s.Name == name) return s;
        return null;
    }
}
