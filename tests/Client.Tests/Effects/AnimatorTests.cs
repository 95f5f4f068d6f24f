/*
 * Runs the effect components a frame at a time and checks what they leave on materials, textures,
 * meshes and the camera. Each test first makes an EffectsEnv, whose delta is the time one driver
 * step stands for, then builds a small object, sets the component's fields and steps the driver.
 * Expected moments are therefore counted in steps, as seconds divided by delta. Drawn supplies an
 * object with a renderer where a test needs little more than a material.
 */
using System.Numerics;
using Engine;
using Toolkit;
using Xunit;

namespace Client.Tests.Effects;

public class AnimatorTests
{
    /// <summary>
    /// Returns the shared material beside the object, so that a test can see writes to the shared
    /// one directly.
    /// </summary>
    static (GameObject Go, Material Shared) Drawn(string shader = "Particles/Alpha Blended")
    {
        var go = new GameObject("d");
        var shared = new Material(shader);
        shared.SetColor("_TintColor", new Color(1, 0, 0, 1));
        go.AddComponent<MeshRenderer>().SharedMaterial = shared;
        return (go, shared);
    }

    /// <summary>
    /// With 0.25 s steps the 0.5 s delay takes 2 steps and the 1 s duration 4 more, so the callback
    /// is due on the sixth step for both curves.
    /// </summary>
    [Theory]
    [InlineData(1f, 4)]   // the straight curve reaches `to` exactly when the time is up
    [InlineData(0.8f, 4)] // a last key short of 1 never reaches `to`: it ends when the time is up
    public void AnAlphaFadeEndsOnceAtItsDurationAndCallsBackOnce(float lastKey, int frames)
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var (go, shared) = Drawn();
        var fade = go.AddComponent<CEffectAlpha>();
        int calls = 0;
        (fade.from, fade.to, fade.duration, fade.delay) = (1f, 0f, 1f, 0.5f);
        fade.alphaCure = AnimationCurve.Linear(0f, 0f, 1f, lastKey);
        fade.callback = () => calls++;
        env.Driver.Step(2); // the delay
        Assert.Equal(1f, shared.GetColor("_TintColor").A);
        env.Driver.Step(frames - 1);
        Assert.Equal(0, calls);
        Assert.True(fade.Enabled);
        env.Driver.Step(1);
        Assert.Equal(1, calls);
        Assert.False(fade.Enabled);
        // The alpha is from + (to - from) * curve at the curve's end: 1 - 1 = 0 in the first row,
        // 1 - 0.8 = 0.2 in the second, with no snap to `to`.
        Assert.Equal(1f - lastKey, shared.GetColor("_TintColor").A, 4);
        env.Driver.Step(5);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The flash is still on three 0.05 s steps after the last hit and off at the fourth, so its
    /// life is about 0.2 s.
    /// </summary>
    [Fact]
    public void AHitFlashLightsTheFlashShadersCopiesForItsLifeAndRestartsOnANewHit()
    {
        using var env = new EffectsEnv(delta: 0.05f);
        var unit = new GameObject("unit");
        var body = new GameObject("body");
        body.Transform.SetParent(unit.Transform, false);
        var monster = new Material("HX/MonsterShader");
        var other = new Material("Mobile/Diffuse");
        var r = body.AddComponent<SkinnedMeshRenderer>();
        r.SharedMaterials = [monster, other];
        // Init runs while the body is inactive, so its search has to reach renderers on inactive
        // children too.
        body.SetActive(false);
        var flash = unit.AddComponent<CHitColorMotion>();
        flash.Init();
        // Only the flash shader's material is copied; writing to the copy keeps other users of the
        // shared material from flashing.
        var copy = Assert.Single(flash.allMats!);
        Assert.NotSame(monster, copy);

        flash.SetEffect(true);
        Assert.Equal(1f, copy.GetFloat("_DissolveThreshold"));
        Assert.Equal(0f, monster.GetFloat("_DissolveThreshold"));
        env.Driver.Step(2);
        flash.SetEffect(true); // a new hit: the full life again
        // Two steps were already used, so without the restart the flash would end on the second of
        // these three.
        env.Driver.Step(3);
        Assert.True(flash.mbActive);
        env.Driver.Step(1);
        Assert.False(flash.mbActive);
        Assert.Equal(0f, copy.GetFloat("_DissolveThreshold"));
        Assert.True(Shader.Find("HX/MonsterShader")!.DeclaresProperty("_DissolveThreshold"));
    }

    /// <summary>
    /// A time scale of 0 must give the same result as 1, which holds only if the curve advances on
    /// unscaled time.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void AMeshAlphaCurveRunsOnRealTimeAndMapsTheColourLabelOnce(float timeScale)
    {
        using var env = new EffectsEnv(delta: 0.25f);
        Time.TimeScale = timeScale;
        var (go, _) = Drawn("Unlit/Transparent");
        var curve = go.AddComponent<CMeshAlphaCurve>();
        curve.curve = AnimationCurve.Linear(0f, 0f, 1f, 0.004f);
        env.Driver.Step();
        curve.playForward = true;
        // The first playing frame samples time 0, so three steps reach 0.5 s; the curve's 0.002
        // there, times 255, is an alpha of 0.51.
        env.Driver.Step(3);
        var material = go.GetComponent<MeshRenderer>()!.Material!;
        Assert.True(curve.mPlaying);
        Assert.Equal(0.5f * 0.004f * 255f, material.GetColor("_Color").A, 3);
        env.Driver.Step(3);
        Assert.False(curve.mPlaying);

        var bad = new GameObject("bad");
        bad.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit/Transparent");
        var unknown = bad.AddComponent<CMeshAlphaCurve>();
        // This label matches no shader property; it must be logged once, not on each of the three
        // frames.
        unknown.colorProperty = "Glow Colour";
        unknown.curve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        unknown.Play(true);
        env.Driver.Step(3);
        Assert.Equal(1, env.Log.Count("\"Glow Colour\""));
        Time.TimeScale = 1f;
    }

    /// <summary>
    /// At 10 fps and 0.1 s steps, each step shows one new picture.
    /// </summary>
    [Fact]
    public void AFrameAnimationLoadsEachFrameOnceRaisesItsEventAtTheTargetAndStaysInsideTheStore()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        var gate = new ScriptGateFake();
        ClientServices.Current.Scripts = gate;
        env.Loader.BuiltInTextures = path => new Texture2D(1, 1) { Name = path };
        var go = new GameObject("anim");
        var widget = go.AddComponent<UITexture>();
        var anim = go.AddComponent<TextureAnimation>();
        (anim.nameFolder, anim.namePrefix, anim.totalFrame, anim.fps, anim.eventID) = ("ui/fire", "f_", 2, 10f, "FIRE_DONE");
        env.Driver.Step(1); // frame 1
        Assert.Equal("ui/fire/f_1", widget.mainTexture!.Name);
        env.Driver.Step(1);
        Assert.Equal("ui/fire/f_2", widget.mainTexture!.Name);
        Assert.Empty(gate.Queued);
        env.Driver.Step(1); // ends, showing frame 0; target 0 raises the event
        Assert.Equal("ui/fire/f_0", widget.mainTexture!.Name);
        Assert.Single(gate.Queued);
        Assert.False(anim.inMotion);
        env.Driver.Step(10);
        // Ten steps after the end add no load, and frame 0 is fetched last, only when the run
        // ends.
        Assert.Equal(["ui/fire/f_1", "ui/fire/f_2", "ui/fire/f_0"], env.Loader.TextureLoads);

        var escGo = new GameObject("esc");
        escGo.AddComponent<UITexture>();
        var escaping = escGo.AddComponent<TextureAnimation>();
        (escaping.nameFolder, escaping.totalFrame, escaping.isLoop) = ("../../secret", 1, true);
        // Even looping for 20 steps, a folder that climbs out with .. must not reach the loader:
        // the count stays at the first animation's 3.
        env.Driver.Step(20);
        Assert.Equal(3, env.Loader.TextureLoads.Count);
    }

    /// <summary>
    /// The offset grows by speed * Time.FixedDeltaTime per frame, whatever the frame's own length,
    /// so three frames at (1, 2) give (3, 6) fixed steps.
    /// </summary>
    [Fact]
    public void AScrollMovesByTheFixedStepPerFrameAndStopsWithoutAMaterial()
    {
        using var env = new EffectsEnv(delta: 0.1f);
        var (go, _) = Drawn();
        var uv = go.AddComponent<UvAnimation>();
        (uv.xspeed, uv.yspeed) = (1f, 2f);
        env.Driver.Step(3);
        var m = go.GetComponent<MeshRenderer>()!.Material!;
        Assert.Equal(new Vector2(3, 6) * Time.FixedDeltaTime, m.MainTextureOffset);
        go.SetActive(false);
        go.SetActive(true);
        // Reactivating restarts the offset from zero; otherwise this frame would give (4, 8).
        env.Driver.Step(1);
        Assert.Equal(new Vector2(1, 2) * Time.FixedDeltaTime, m.MainTextureOffset);

        var bare = new GameObject("bare").AddComponent<UvAnimation>();
        env.Driver.Step();
        Assert.False(bare.Enabled);
    }

    [Fact]
    public void AQuadMapsItsRectangleToItsCornersAndAStretchUsesHalfAnOddHeight()
    {
        using var env = new EffectsEnv();
        var go = new GameObject("quad");
        go.SetActive(false);
        go.AddComponent<MeshRenderer>();
        var filter = go.AddComponent<MeshFilter>();
        var quad = go.AddComponent<CMeshFilterUVOffset>();
        go.SetActive(true);
        quad.SetUV(new Vector2(0.25f, 0.5f), new Vector2(0.75f, 1f));
        var mesh = filter.SharedMesh!;
        var v = mesh.Vertices;
        var uvs = mesh.UV;
        // Corners are found by the signs of X and Z, so the test does not depend on the mesh's
        // vertex order.
        int low = Array.FindIndex(v, p => p.X < 0 && p.Z < 0), high = Array.FindIndex(v, p => p.X > 0 && p.Z > 0);
        Assert.Equal(new Vector3(-0.35f, 0, -0.35f), v[low]);
        Assert.Equal(new Vector2(0.25f, 0.5f), uvs[low]);
        Assert.Equal(new Vector2(0.75f, 1f), uvs[high]);
        Assert.Equal(6, mesh.Triangles.Length);
        Assert.False(quad.Enabled);

        // The odd height shows the integer division: 601 / 2 gives an orthographic size of 300,
        // not 300.5.
        Screen.Feed(800, 601, 96, false);
        var cam = new GameObject("cam").AddComponent<Camera>();
        var stretch = new GameObject("bg").AddComponent<MeshStrech>();
        stretch.sceneType = SceneType.OnScene;
        stretch.camera = cam;
        env.Driver.Step();
        Assert.True(cam.Orthographic);
        Assert.Equal(300f, cam.OrthographicSize);
        Assert.Equal(new Vector3(cam.PixelWidth, cam.PixelHeight, 1), stretch.Transform.LocalScale);
    }
}
