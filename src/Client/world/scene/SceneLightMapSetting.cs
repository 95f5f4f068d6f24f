// Installs a level's baked light maps when the level is loaded: the mode, and per light-map index
// the colour ("far") and direction ("near") textures stored with the scene. A level that stores
// no light maps keeps the previous level's list.
using Engine;

namespace Client.World;

[ComponentType]
public class SceneLightMapSetting : Behaviour
{
    public Texture2D?[]? lightmapFar;
    public Texture2D?[]? lightmapNear;
    public LightmapsMode mode;

    protected override void Awake()
    {
        if (Application.IsPlaying) LoadSettings();
    }

    public void LoadSettings()
    {
        LightmapSettings.LightmapsMode = mode;
        int far = lightmapFar?.Length ?? 0, near = lightmapNear?.Length ?? 0;
        int n = Math.Max(far, near);
        if (n == 0) return;
        var maps = new LightmapData[n];
        for (int i = 0; i < n; i++)
            maps[i] = new LightmapData
            {
                LightmapColor = i < far ? lightmapFar![i] : null,
                LightmapDir = i < near ? lightmapNear![i] : null,
            };
        LightmapSettings.Lightmaps = maps;
    }
}
