/*
 * Checks how a loaded level gets back its shaders, textures and meshes, which its CSceneDepend
 * component names as text. The material lists run in parallel, so one index describes one
 * material, with fields split by a bar. Assets come from the environment's Temp and Sources
 * tables, and stepping the driver makes the component do its work. Faulty entries must be logged
 * without stopping the ones after them; meshes are spread over several frames and batched last.
 */
using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class SceneDependTests
{
    static Texture2D Tex(string name) => new(2, 2) { Name = name };

    [Fact]
    public void Materials_get_their_shader_queue_and_textures_back_and_bad_entries_keep_them_drawable()
    {
        using var env = new WorldTestEnv();
        var pooled = Tex("tex_pooled");
        var loaded = Tex("tex_loaded");
        var fallbackTex = Tex("tu_default");
        var bundled = Shader.Create("Demo/Bundled", ShaderProgram.Unlit);
        // Registered in Temp without a source, so finding it proves that the pool is searched too.
        env.Assets.Temp["tex_pooled"] = pooled;
        env.Assets.Sources["tex_loaded"] = () => loaded;
        env.Assets.Sources["tu_default"] = () => fallbackTex;
        env.Assets.Sources["shader_bundled"] = () => bundled;

        var engineMat = new Material("Broken") { Name = "engine" };
        // Gives the property an old texture, so that the clearing done by an empty name can be
        // seen.
        engineMat.SetTexture("_BumpMap", Tex("old"));
        var assetMat = new Material("Broken") { Name = "asset" };
        var unknownMat = new Material("Broken") { Name = "unknown" };
        var noBarMat = new Material("Broken") { Name = "nobar" };
        var mismatched = new Material("Broken") { Name = "mismatched" };
        var go = new GameObject("level");
        var dep = go.AddComponent<CSceneDepend>();
        // Six entries, with a null at index 3 that must be passed over. The shader list below has
        // five, which leaves index 5 without a spec.
        dep.mListMaterial = [engineMat, assetMat, unknownMat, null, noBarMat, mismatched];
        dep.mListRenderQueue = [3000, 0, -1, 0, 0, 2450];
        dep.mListShader = ["dalko|Unlit/Transparent", "asset|shader_bundled", "wat|Unlit/Texture", "dalko|x", "nobar"];
        // Names pair with textures by position: for the first material _MainTex gets tex_pooled,
        // _BumpMap the empty name, _Detail tex_loaded and _Extra a name that no asset has.
        dep.mListProperty = ["_MainTex|_BumpMap|_Detail|_Extra", "_MainTex", "", "", "", "_MainTex|_BumpMap"];
        dep.mListTextureName = ["tex_pooled||tex_loaded|tex_missing", "tex_loaded", "", "", "", "tex_loaded"];
        env.Driver.Step();

        Assert.Equal("Unlit/Transparent", engineMat.ShaderName);
        Assert.Equal(3000, engineMat.RenderQueue);
        Assert.Same(pooled, engineMat.GetTexture("_MainTex"));
        Assert.Null(engineMat.GetTexture("_BumpMap"));                 // an empty name clears its property
        Assert.Same(loaded, engineMat.GetTexture("_Detail"));
        Assert.Same(fallbackTex, engineMat.GetTexture("_Extra"));      // not found: the default texture
        Assert.Equal("Demo/Bundled", assetMat.ShaderName);
        Assert.Same(loaded, assetMat.GetTexture("_MainTex"));

        // An unknown source, a spec without its bar and a missing spec draw with the fallback, logged.
        foreach (var m in new[] { unknownMat, noBarMat, mismatched }) Assert.Equal(CSceneDepend.FallbackShader, m.ShaderName);
        Assert.True(env.Logged(LogType.Error, "unknown shader source \"wat\""));
        Assert.True(env.Logged(LogType.Error, "\"nobar\" of material nobar is not source|name"));
        Assert.True(env.Logged(LogType.Error, "material 5 (mismatched) has no shader spec"));
        // Lists of textures and properties that do not pair up are logged and skipped.
        Assert.True(env.Logged(LogType.Error, "mismatched lists 1 textures for 2 properties"));
        // One texture for two properties leaves even the first pair unapplied, while the render
        // queue of the same entry is still set.
        Assert.Null(mismatched.GetTexture("_MainTex"));
        Assert.Equal(2450, mismatched.RenderQueue);
        Assert.True(env.Logged(LogType.Log, CSceneDepend.NoMeshList));
    }

    [Fact]
    public void Ten_meshes_come_back_over_four_frames_and_the_static_scenery_is_batched_on_the_fifth()
    {
        using var env = new WorldTestEnv();
        var source = new GameObject("props_src");
        var pillar = PrimitiveMeshes.Cube();
        // Meshes are looked up by this name. The object that carries it is called "deep", so a
        // search by object name would fail.
        pillar.Name = "pillar";
        var deep = new GameObject("deep");
        deep.Transform.SetParent(source.Transform, false);
        deep.SetActive(false);
        deep.AddComponent<MeshFilter>().SharedMesh = pillar;   // an inactive descendant still counts
        env.Assets.Sources["demo_props"] = () => source;

        var container = new GameObject(CSceneDepend.ContainerName);
        var stone = new Material("Mobile/Diffuse") { Name = "stone" };
        var filters = new List<MeshFilter>();
        for (int i = 0; i < 10; i++)
        {
            var piece = new GameObject("piece" + i);
            piece.Transform.SetParent(container.Transform, false);
            piece.Transform.Position = new Vector3(i * 2, 0, 0);
            filters.Add(piece.AddComponent<MeshFilter>());
            piece.AddComponent<MeshRenderer>().SharedMaterial = stone;
        }
        var refs = filters.Select(f => (MeshRef?)new MeshRef { filter = f, meshName = "demo_props|pillar" }).ToArray();
        var keep = PrimitiveMeshes.Quad();
        // A mesh of its own lets the test see that the skipped entry left the filter untouched.
        filters[4].SharedMesh = keep;
        refs[4]!.meshName = "demo_props_pillar";        // no bar: logged, skipped
        refs[7]!.meshName = "missing|pillar";           // no such asset: the filter keeps its mesh
        var dep = new GameObject("level").AddComponent<CSceneDepend>();
        dep.mListMesh = refs;

        // Compares references, so the count covers filters sharing the source mesh itself and not
        // copies of it.
        int Bound() => filters.Count(f => ReferenceEquals(f.SharedMesh, pillar));
        var perFrame = new List<int>();
        for (int frame = 0; frame < 4; frame++)
        {
            env.Driver.Step();
            perFrame.Add(Bound());
        }
        // The frames take entries 0, then 1 to 3, 4 to 6 and 7 to 9. Entry 4 costs the third frame
        // one mesh and entry 7 the fourth, hence steps of 1, 3, 2 and 2.
        Assert.Equal([1, 4, 6, 8], perFrame);   // 1, 3, 3, 3 entries (entries 4 and 7 bad)
        Assert.Null(dep.batches);
        Assert.Same(keep, filters[4].SharedMesh);
        Assert.Null(filters[7].SharedMesh);
        Assert.True(env.Logged(LogType.Error, "\"demo_props_pillar\" is not asset|mesh"));

        env.Driver.Step();
        var batch = Assert.Single(dep.batches!);
        Assert.Same(stone, batch.SharedMaterial);
        // The eight pillars and the quad went into the batch; the piece without a mesh stays as it is.
        Assert.Equal(8 * 24 + 4, batch.GameObject.GetComponent<MeshFilter>()!.SharedMesh!.VertexCount);
        // Renderers that went into the batch are switched off, or their pieces would be drawn
        // twice.
        Assert.All(filters.Where(f => f.SharedMesh != null), f => Assert.False(f.GameObject.GetComponent<MeshRenderer>()!.Enabled));
    }
}
