/*
 * Checks the scene grey-out component and the tweens that drive it, on small scenes of primitive
 * cubes. LookAssets answers the asset loads: the constructor puts it into ClientServices.Current
 * once the CameraEffectEnv field exists, so the dissolve map comes from the test and each request
 * for it is recorded. Adding CSceneGrey switches the matching shared materials to shader names
 * ending in _Grey; disabling it, destroying its object or loading another scene puts the names
 * back. The tests therefore build the materials and renderers first and add the component last.
 * xUnit makes a new instance for each test, and Dispose ends that test's environment.
 */
using Engine;

namespace Client.Tests.Effects;

/// <summary>The asset side of the grey-out and the profiles: a dissolve map and profiles by name.</summary>
sealed class LookAssets : IAssetLoader, ICameraEffectAssets
{
    public readonly Texture2D Map = new(2, 2) { Name = "tu_dissolve_map" };
    public readonly List<(string Name, bool Cache)> SyncLoads = [];
    public bool CacheTextures;

    public T? LoadSync<T>(string assetName, bool isClone = false, bool isCache = false, bool isShow = true) where T : class
    {
        // Recorded before the lookup, so a request that finds nothing counts too.
        SyncLoads.Add((assetName, isCache));
        // Compares with the map's current Name, so a test makes the load miss by renaming Map. The
        // cast also gives null when T is not a type the texture has.
        return assetName == Map.Name ? Map as T : null;
    }

    /// <summary>
    /// The fixture sets this to true, and the first test expects the same value as the cache flag
    /// of the map's load.
    /// </summary>
    public bool IsCacheUITexture() => CacheTextures;
    public PostProcessingProfile? LoadPostProcessingProfile(string profileName) => null;
    public void LoadAsyn(string assetName, EVENT_ELEMENT_LOAD? eCall, bool isClone = false, bool isCache = false, object? param = null, bool isShow = true) { }
    public GameObject? LoadByResources(string pathName) => null;
    public Texture2D? LoadTextureByResources(string pathName) => null;
    public byte[]? LoadTxtBytes(string name, string extension) => null;
    public object? GetDontDestroyObj(string key) => null;
}

public class SceneGreyTests : IDisposable
{
    readonly CameraEffectEnv _env = new();
    readonly LookAssets _assets = new() { CacheTextures = true };

    public SceneGreyTests()
    {
        ClientServices.Current.Assets = _assets;
        ClientServices.Current.CameraEffectAssets = _assets;
    }

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Sets SharedMaterial, so parts given the same material hold one instance and the test sees a
    /// shader switch through its own reference. The object is deactivated last, when its mesh and
    /// material are in place.
    /// </summary>
    static MeshRenderer Part(Transform parent, string name, Material material, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        go.SetActive(active);
        return r;
    }

    [Fact]
    public void The_scene_shaders_turn_grey_once_each_and_come_back_when_the_grey_out_ends()
    {
        // One material for each case: one used by two renderers, one only on an inactive object,
        // one whose shader is not switched, and a sky that no renderer holds.
        var shared = new Material("Custom/Deffuse") { Name = "ground" };
        var terrain = new Material("CTE/Terrain Editor") { Name = "terrain" };
        var other = new Material("Mobile/Diffuse") { Name = "other" };
        var sky = new Material("Skybox/Cubemap") { Name = "sky" };
        RenderSettings.Skybox = sky;
        var root = new GameObject("scene");
        Part(root.Transform, "a", shared);
        Part(root.Transform, "b", shared);
        Part(root.Transform, "hidden", terrain, active: false);
        Part(root.Transform, "c", other);

        // The switch happens within AddComponent: no frame is stepped before the checks.
        var grey = root.AddComponent<CSceneGrey>();
        // The material of a and b is listed once, and the one on the inactive object is found as
        // well.
        Assert.Equal([shared, terrain], grey.mapMats);
        Assert.Equal(("Custom/Deffuse_Grey", "CTE/Terrain Editor_Grey", "Mobile/Diffuse", "Skybox/Cubemap"),
            (shared.ShaderName, terrain.ShaderName, other.ShaderName, sky.ShaderName));
        Assert.Same(_assets.Map, shared.GetTexture("_DissolveMap"));
        // Single fails unless there is exactly one load, so two switched materials share one
        // request; the element it returns is then checked for name and cache flag.
        Assert.Equal(("tu_dissolve_map", true), Assert.Single(_assets.SyncLoads));
        // Setting the volume writes the threshold of both switched materials at once.
        grey.volume = 0.7f;
        Assert.Equal((0.7f, 0.7f, 0.7f), (grey.volume, shared.GetFloat("_DissolveThreshold"), terrain.GetFloat("_DissolveThreshold")));

        // Disabling empties the list as well as restoring the names, so the next enable collects
        // the materials anew and isAddSky, set in between, takes effect.
        grey.Enabled = false;
        Assert.Equal(("Custom/Deffuse", "CTE/Terrain Editor"), (shared.ShaderName, terrain.ShaderName));
        Assert.Empty(grey.mapMats);
        grey.isAddSky = true;
        grey.Enabled = true;
        Assert.Equal([shared, terrain, sky], grey.mapMats);
        Assert.Equal("Skybox/Cubemap_Grey", sky.ShaderName);
        Assert.Single(_assets.SyncLoads); // the map is held

        // Destroyed while still enabled, so the teardown itself has to restore the names. Without
        // that the shared materials, which outlive the scene, would stay grey.
        EngineObject.DestroyImmediate(root); // the scene unloads
        Assert.Equal(("Custom/Deffuse", "CTE/Terrain Editor", "Skybox/Cubemap"), (shared.ShaderName, terrain.ShaderName, sky.ShaderName));
    }

    [Fact]
    public void The_volume_reads_zero_with_a_single_switched_material_and_a_missing_map_still_greys()
    {
        // LookAssets now answers the map's load with null.
        _assets.Map.Name = "another_map";
        var only = new Material("Custom/shuangmianTransparent");
        var root = new GameObject("scene");
        Part(root.Transform, "a", only);
        var grey = root.AddComponent<CSceneGrey>();
        grey.volume = 0.4f;
        // The getter gives 0 for a single switched material although the setter's 0.4 reached it,
        // as the next check shows. With two materials, as in the test above, the volume reads back
        // what was set.
        Assert.Equal(0f, grey.volume);
        Assert.Equal(0.4f, only.GetFloat("_DissolveThreshold"));
        Assert.Equal("Custom/shuangmianTransparent_Grey", only.ShaderName);
        Assert.Null(only.GetTexture("_DissolveMap"));
    }

    [Fact]
    public void A_scene_change_puts_back_the_shared_materials_of_the_scene_it_leaves()
    {
        var shared = new Material("Custom/Deffuse");
        SceneManager.RegisterScene("sce_grey_a", _ =>
        {
            var root = new GameObject("scene");
            Part(root.Transform, "a", shared);
            root.AddComponent<CSceneGrey>();
        });
        // The second scene uses the same material without a grey-out, so a name left over from the
        // first scene would show here.
        SceneManager.RegisterScene("sce_grey_b", _ => Part(new GameObject("other").Transform, "b", shared));
        SceneManager.LoadScene("sce_grey_a");
        Assert.Equal("Custom/Deffuse_Grey", shared.ShaderName);
        SceneManager.LoadScene("sce_grey_b");
        Assert.Equal("Custom/Deffuse", shared.ShaderName);
    }

    [Fact]
    public void The_grey_tweens_reach_the_scene_grey_out_s_volume_and_the_grey_camera_s_amount()
    {
        // Two materials, because the volume of a grey-out with only one switched material reads
        // zero and could not confirm the 0.3.
        var a = new Material("Custom/Deffuse");
        var b = new Material("CTE/Terrain Editor");
        var root = new GameObject("scene");
        Part(root.Transform, "a", a);
        Part(root.Transform, "b", b);
        root.AddComponent<CSceneGrey>();
        var camera = new GameObject("cam");
        var cameraGrey = camera.AddComponent<CCameraGrey>();
        var effects = new GreyEffects();

        var scene = effects.SceneGrey(root)!;
        scene.Amount = 0.3f;
        Assert.Equal((0.3f, 0.3f), (a.GetFloat("_DissolveThreshold"), scene.Amount));
        var cam = effects.CameraGrey(camera)!;
        cam.Amount = 0.6f;
        cam.Enabled = false;
        Assert.Equal((0.6f, false), (cameraGrey.grayScaleAmount, cameraGrey.Enabled));
        // Each lookup gives null for an object without its component: root has only the scene
        // grey-out, camera only the camera one.
        Assert.Null(effects.CameraGrey(root));
        Assert.Null(effects.SceneGrey(camera));
    }
}
