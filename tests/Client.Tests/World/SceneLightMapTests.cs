/*
 * Checks that a level's light maps reach the global settings and from there the renderers that
 * refer to them by index. Level builds the component that installs them on activation, and the
 * second test renders one quad with a headless device that remembers the light map it was last
 * given. LightmapSettings is shared by the whole process, so the engine world is reset before and
 * after each test.
 */
using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class SceneLightMapTests : IDisposable
{
    public SceneLightMapTests() => EngineWorld.Reset();
    public void Dispose() => EngineWorld.Reset();

    static Texture2D Tex(string name) => new(2, 2) { Name = name };

    /// <summary>
    /// The object is inactive while the component is added and filled. On an active object the
    /// component would wake inside AddComponent, before its lists and mode are set.
    /// </summary>
    static SceneLightMapSetting Level(Texture2D?[]? far, Texture2D?[]? near, LightmapsMode mode)
    {
        var go = new GameObject("lightmaps");
        go.SetActive(false);
        var s = go.AddComponent<SceneLightMapSetting>();
        s.lightmapFar = far;
        s.lightmapNear = near;
        s.mode = mode;
        go.SetActive(true); // created in the running game: installs at once
        return s;
    }

    [Fact]
    public void A_level_installs_its_mode_and_one_light_map_a_index_and_an_empty_level_keeps_the_last_ones()
    {
        Texture2D a = Tex("far0"), b = Tex("far1"), c = Tex("far2"), d = Tex("near0");
        Level([a, b, c], [d], LightmapsMode.CombinedDirectional);
        var maps = LightmapSettings.Lightmaps;
        Assert.Equal(3, maps.Length);
        Assert.Equal([a, b, c], maps.Select(m => m.LightmapColor));
        // The far list sets the number of entries; the shorter near list is filled up with null.
        Assert.Equal([d, null, null], maps.Select(m => m.LightmapDir));
        Assert.Equal(LightmapsMode.CombinedDirectional, LightmapSettings.LightmapsMode);

        // The mode is taken over even without maps, while the three installed before stay.
        Level(null, [], LightmapsMode.NonDirectional);
        Assert.Equal(LightmapsMode.NonDirectional, LightmapSettings.LightmapsMode);
        Assert.Equal([a, b, c], LightmapSettings.Lightmaps.Select(m => m.LightmapColor));
    }

    [Fact]
    public void A_renderer_with_a_light_map_index_draws_with_that_map_and_its_scale_and_offset()
    {
        Texture2D far0 = Tex("far0"), far1 = Tex("far1");
        Level([far0, far1], null, LightmapsMode.NonDirectional);
        var device = new HeadlessGraphicsDevice();
        var cam = new GameObject("cam");
        cam.Transform.Position = new Vector3(0, 0, -5);
        // Only this test's layer: whatever else stands in the scene stays out of the count.
        cam.AddComponent<Engine.Camera>().CullingMask = 1 << 30;

        var quad = PrimitiveMeshes.Quad();
        // Light maps are sampled through the second set of coordinates, so the quad gets a copy of
        // its first.
        quad.UV2 = quad.UV;
        var floor = new GameObject("floor") { Layer = 30 };
        floor.AddComponent<MeshFilter>().SharedMesh = quad;
        var r = floor.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material("Mobile/Diffuse");
        r.LightmapIndex = 1;
        r.LightmapScaleOffset = new Vector4(0.5f, 0.5f, 0.25f, 0f);
        RenderPipeline.Render(device);
        Assert.Equal(1, device.DrawCalls);
        Assert.Same(far1, device.LastLightmap);
        Assert.Equal(new Vector4(0.5f, 0.5f, 0.25f, 0f), device.LastLightmapScaleOffset);
        Assert.True(device.TextureUploads > 0);

        // No index, or an index past the list: drawn without a light map.
        foreach (int index in new[] { -1, 5 })
        {
            // Two maps are installed, so 5 lies past the end and must not fail. Both values also
            // have to clear the map left by the draw before.
            r.LightmapIndex = index;
            RenderPipeline.Render(device);
            Assert.Null(device.LastLightmap);
        }
    }
}
