// Greys a scene: the shared materials of the renderers under this object (and the sky, when
// asked) whose shader is one of the scene shaders are switched to its grey variant (the name
// with "_Grey"), which dissolves from colour to grey under "_DissolveThreshold" (the volume)
// along the dissolve map. Shared materials outlive the scene (they sit in the loader's pools),
// so the colour shaders are put back when the grey-out ends: when the component is disabled or
// destroyed, which includes the unloading of its scene.
using Engine;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Effects;

[ComponentType]
public class CSceneGrey : Behaviour
{
    public const string DissolveMap = "_DissolveMap";
    public const string DissolveThreshold = "_DissolveThreshold";
    public const string GreySuffix = "_Grey";

    static readonly HashSet<string> s_sceneShaders = new(StringComparer.Ordinal)
    {
        "Custom/Deffuse", "CTE/Terrain Editor", "T4MShaders/ShaderModel2/Diffuse/T4M 4 Textures",
        "T4MShaders/ShaderModel2/Diffuse/T4M 3 Textures", "Custom/shuangmianTransparent",
        "T4MShaders/ShaderModel2/Diffuse/T4M 2 Textures", "Legacy Shaders/Transparent/Diffuse",
        "Korvath/Character/CharacterSelfIlluminationReflective",
    };

    static readonly HashSet<string> s_skyShaders = new(StringComparer.Ordinal) { "Skybox/Cubemap", "Tamrel/CylinderialSkybox" };

    public string texName = "tu_dissolve_map";
    public bool isAddSky;
    public Texture2D? dissMap;
    public List<Material> mapMats = [];

    // the colour shader of each switched material, in the order of mapMats
    readonly List<string> _colourShaders = [];
    readonly List<Renderer> _renderers = [];
    readonly List<Material?> _shared = [];

    /// <summary>Set: the threshold of every switched material. Get: that of the second one (0
    /// when fewer than two were switched).</summary>
    public float volume
    {
        get => mapMats.Count < 2 ? 0f : mapMats[1].GetFloat(DissolveThreshold);
        set
        {
            for (int i = 0; i < mapMats.Count; i++) mapMats[i].SetFloat(DissolveThreshold, value);
        }
    }

    protected override void OnEnable()
    {
        if (dissMap is null)
        {
            bool cache = ClientServices.Current.CameraEffectAssets.IsCacheUITexture();
            dissMap = ClientServices.Current.Assets.LoadSync<Texture2D>(texName, false, cache, false);
            if (dissMap is null) DB.LogWarning("CSceneGrey: the dissolve map \"" + texName + "\" is not loaded; the materials grey without it");
        }
        _renderers.Clear();
        GameObject.GetComponentsInChildren(true, _renderers);
        foreach (var r in _renderers)
        {
            if (!r || r.MaterialCount == 0) continue;
            r.GetSharedMaterials(_shared);
            foreach (var m in _shared)
                if (m && s_sceneShaders.Contains(m!.ShaderName)) Switch(m);
        }
        _renderers.Clear();
        _shared.Clear();
        if (isAddSky && RenderSettings.Skybox is { } sky && sky && s_skyShaders.Contains(sky.ShaderName)) Switch(sky);
    }

    void Switch(Material m)
    {
        var colour = m.ShaderName;
        if (Shader.Find(colour + GreySuffix) is not { } grey)
        {
            DB.LogWarning("CSceneGrey: no grey variant of \"" + colour + "\"; \"" + m.Name + "\" keeps its colours");
            return;
        }
        m.Shader = grey;
        m.SetTexture(DissolveMap, dissMap);
        mapMats.Add(m);
        _colourShaders.Add(colour);
    }

    /// <summary>Puts the colour shaders back on every switched material and empties the list.</summary>
    public void Restore()
    {
        for (int i = 0; i < mapMats.Count; i++)
        {
            var m = mapMats[i];
            if (!m) continue;
            // a material switched by this component and changed by no one since
            if (m.ShaderName.EndsWith(GreySuffix, StringComparison.Ordinal)) m.ShaderName = _colourShaders[i];
        }
        mapMats.Clear();
        _colourShaders.Clear();
    }

    protected override void OnDisable() => Restore();

    protected override void OnDestroy()
    {
        Restore();
        dissMap = null;
    }
}
