// The scene's baked light maps. A renderer with a light-map index draws its lit material with
// light map LightmapIndex of this list, read through the mesh's second UV set scaled and offset by
// the renderer's LightmapScaleOffset; the baked light then stands in for the real-time light.
namespace Engine;

public static class LightmapSettings
{
    static LightmapData[] s_lightmaps = [];

    /// <summary>The light maps (a new array; assigning replaces the list).</summary>
    public static LightmapData[] Lightmaps
    {
        get => (LightmapData[])s_lightmaps.Clone();
        set => s_lightmaps = value == null ? [] : (LightmapData[])value.Clone();
    }

    public static LightmapsMode LightmapsMode { get; set; } = LightmapsMode.NonDirectional;

    /// <summary>The colour texture of light map <paramref name="index"/>, or null (no such map, or none set).</summary>
    public static Texture2D? ColorOf(int index) =>
        (uint)index < (uint)s_lightmaps.Length && s_lightmaps[index]?.LightmapColor is { } t && t ? t : null;

    public static void Reset()
    {
        s_lightmaps = [];
        LightmapsMode = LightmapsMode.NonDirectional;
    }
}
