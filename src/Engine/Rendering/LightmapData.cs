// One baked light map of a scene: its colour texture and, for directional maps, its direction texture.
namespace Engine;

public sealed class LightmapData
{
    public Texture2D? LightmapColor { get; set; }
    public Texture2D? LightmapDir { get; set; }
}
