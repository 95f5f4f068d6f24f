/*
 * Loads the client's built demo scene through CSceneManager, steps frames until it reports
 * completion, then inspects the pillars under the container that CSceneDepend fills and the batch
 * drawn in their place. BuiltBundles locates the bundles on disk, so the client must already be
 * built with the same configuration and framework as the tests. The two dependency bundles stay
 * open until the assertions have run.
 */
using Client.World;
using Engine;

namespace Client.Tests.World;

/// <summary>The built demo level loaded through the scene manager (headless): its CSceneDepend
/// record puts the stripped pillars' mesh, shader, queue and texture back and batches them.</summary>
[Collection("Engine")]
public sealed class DemoLevelTests
{
    // The bundles the client's build wrote: src/App/bin/<Configuration>/net10.0/StreamingAssets/assets.
    static string BuiltBundles()
    {
        // GetFileName gives an empty string for a path that ends in a separator, so the separator
        // goes first.
        var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        // Five levels up from <repo>/tests/Client.Tests/bin/<Configuration>/<framework> is the
        // repository root.
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "App", "bin", config, tfm, "StreamingAssets", "assets");
    }

    [Fact]
    public void The_level_load_puts_the_pillars_back_and_batches_them()
    {
        using var env = new WorldTestEnv();
        ComponentTypeRegistry.Default.Register<CSceneDepend>();
        BundleFile Open(string name) => BundleFile.LoadFromFile(Path.Combine(BuiltBundles(), name + ".asset"))!;
        var props = Open("demo_props");
        var background = Open("tu_bg_0");
        // The scene's source hands over the bundle itself, while the two below hand over an asset
        // loaded from theirs.
        env.Assets.Sources["sce_demo"] = () => Open("sce_demo");
        env.Assets.Sources["demo_props"] = () => props.LoadAsset<GameObject>("demo_props");
        env.Assets.Sources["tu_bg_0"] = () => background.LoadAsset<Texture2D>("tu_bg_0");
        try
        {
            var progress = new List<float>();
            var s = CSceneManager.getInstance();
            EngineObject.DontDestroyOnLoad(s.GameObject);
            s.LoadLevelAsync("sce_demo", progress.Add);
            // The count test comes first because progress[^1] throws while nothing has been
            // reported; 30 frames bound a load that never finishes.
            for (int i = 0; i < 30 && (progress.Count == 0 || progress[^1] < 1f); i++) env.Driver.Step();
            Assert.Equal(1f, progress[^1]);
            env.Driver.Step(5);

            var container = GameObject.Find(CSceneDepend.ContainerName)!;
            var pillars = Enumerable.Range(0, 8).Select(i => container.Transform.Find("pillar_" + i)!.GameObject).ToList();
            Assert.All(pillars, p => Assert.Equal("prop_pillar", p.GetComponent<MeshFilter>()!.SharedMesh!.Name));
            Assert.All(pillars, p => Assert.False(p.GetComponent<MeshRenderer>()!.Enabled));
            // Single also asserts that exactly one renderer is left drawing.
            var batch = container.GetComponentsInChildren<MeshRenderer>().Single(r => r.Enabled);
            Assert.StartsWith(StaticBatching.BatchPrefix, batch.Name);
            var mat = batch.SharedMaterial!;
            Assert.Equal(("Mobile/Diffuse", 2000), (mat.ShaderName, mat.RenderQueue));
            Assert.Equal("tu_bg_0", mat.GetTexture("_MainTex")!.Name);
            var pillarMesh = pillars[0].GetComponent<MeshFilter>()!.SharedMesh!;
            Assert.Equal(8 * pillarMesh.VertexCount, batch.GameObject.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
            Assert.Equal(0, env.ErrorCount);
        }
        finally
        {
            props.Unload(true);
            background.Unload(true);
        }
    }
}
