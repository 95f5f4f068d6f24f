using System.Numerics;
using Engine;

namespace Client.Tests.Startup;

/// <summary>The start-up chain with the built demo bundles shipped: the demo scripts load them
/// through the loader facade and set them out in front of the world camera (headless).</summary>
[Collection("Engine")]
public sealed class DemoSceneTests
{
    // The bundles the client's build wrote: src/App/bin/<Configuration>/net10.0/StreamingAssets/assets.
    static string BuiltBundles()
    {
        var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "App", "bin", config, tfm, "StreamingAssets", "assets");
    }

    [Fact]
    public void The_demo_scripts_set_out_the_loaded_ground_units_and_effect_in_front_of_the_world_camera()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows, StartupEnv.DataGame(1));
        var shipped = Path.Combine(env.Streaming, "assets");
        Directory.CreateDirectory(shipped);
        foreach (var f in Directory.GetFiles(BuiltBundles(), "*.asset")) File.Copy(f, Path.Combine(shipped, Path.GetFileName(f)));
        Assert.True(env.RunToMain());
        // The bundles are read on worker threads: frames are stepped until their answers have come.
        var waited = System.Diagnostics.Stopwatch.StartNew();
        bool AllLoaded() => new[] { "ground", "unit", "effect", "far unit" }.All(k => env.Logged(LogType.Log, "demo_assets: " + k + " -> "));
        while (!AllLoaded() && waited.Elapsed < TimeSpan.FromSeconds(30))
        {
            env.Driver.Step();
            Thread.Sleep(1);
        }
        Assert.True(AllLoaded() && env.Logged(LogType.Log, "demo_assets: far unit -> demo_unit"),
            "the demo loads did not finish:\n" + string.Join("\n", env.Log.Where(l => l.Message.Contains("demo") || l.Type != LogType.Log).Select(l => l.Message)));
        Assert.False(env.Logged(LogType.Warning, "did not load"));

        var lua = CLuaManager.getInstance();
        GameObject Loaded(string key) => Assert.IsType<GameObject>(lua.callFunctionByName("demo_assets.Loaded", key));
        var ground = Loaded("ground");
        var unit = Loaded("unit");
        var far = Loaded("far unit");
        var effect = Loaded("effect");
        env.Driver.Step();

        // Copies in the scene, shown, where the scripts put them, the units facing the camera.
        foreach (var go in new[] { ground, unit, far, effect })
            Assert.True(go.ActiveInHierarchy && go.Scene == SceneManager.ActiveScene, go.Name + " is not a shown copy in the scene");
        Assert.NotSame(unit, far);
        Assert.Equal(new Vector3(-4, 0, 0), unit.Transform.Position);
        Assert.Equal(180f, unit.Transform.EulerAngles.Y, 3);
        Assert.True(unit.GetComponent<Engine.Animation>()!.IsPlaying("idle"));
        Assert.True(effect.GetComponentInChildren<ParticleSystem>()!.IsPlaying);

        // Each stands inside the world camera's view, in front of it; the interface camera sees none of them.
        var cameras = CCamera.m_inst!;
        var world = cameras.mainCameraObject!.GetComponent<Camera>()!;
        var ui = cameras.uiCameraObject!.GetComponent<Camera>()!;
        foreach (var go in new[] { unit, far, effect })
        {
            var v = world.WorldToViewportPoint(go.Transform.Position + new Vector3(0, 0.5f, 0));
            Assert.True(v.X is > 0.1f and < 0.9f && v.Y is > 0.1f and < 0.9f && v.Z > 1f, $"{go.Name} is outside the view: {v}");
            Assert.Equal(0, ui.CullingMask & (1 << go.Layer));
        }
        Assert.True((world.CullingMask & (1 << ground.Layer)) != 0);

        // The ground carries its collider on the layer the client named "Map": a ray straight down
        // with that mask meets it at the height field's height; a mask of every other layer misses.
        var collider = ground.GetComponent<HeightCollider>()!;
        Assert.Equal("Map", LayerMask.LayerToName(ground.Layer));
        Assert.Equal(ground.Layer, collider.GameObject.Layer);
        var map = LayerMask.GetMask("Map");
        Assert.NotEqual(0, map);
        foreach (var (x, z) in new[] { (1.3f, 2.7f), (-9.6f, 5.2f), (14.1f, -11.8f) })
        {
            var above = ground.Transform.Position + new Vector3(x, 20, z);
            var down = new Ray(above, -Vector3.UnitY);
            Assert.True(Physics.Raycast(down, out var hit, 100f, map), $"no ground hit at ({x}, {z})");
            Assert.Same(collider, hit.Collider);
            Assert.Equal(collider.SampleHeight(above)!.Value, hit.Point.Y, 3);
            Assert.False(Physics.Raycast(down, out _, 100f, LayerMask.Everything & ~map), $"the ground answered a mask without \"Map\" at ({x}, {z})");
        }
        Assert.Equal(CameraClearFlags.Depth, ui.ClearFlags);
        Assert.True(ui.Depth > world.Depth);
    }
}
