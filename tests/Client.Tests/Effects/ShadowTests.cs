/*
 * Checks two kinds of shadow. ShadowProjector draws the casters through a light camera into a
 * texture that a Projector's material then shows; LightShadowMap hands skinned renderers a shadow
 * texture and the matrix that goes with it. MakeProjector and MakeShadowMap assemble the objects,
 * and the tests step the driver of CameraEffectEnv before they read what a frame produces, such as
 * the light camera, its target or the material values. The environment also records draws, blits
 * and log lines, which show work that leaves no trace on the components.
 */
using System.Numerics;
using Engine;

namespace Client.Tests.Effects;

public class ShadowTests : IDisposable
{
    readonly CameraEffectEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// The Projector and its material are in place before ShadowProjector joins the object, since
    /// the shadow texture ends up in that material. The light camera and its texture are read only
    /// after a frame has been stepped.
    /// </summary>
    static ShadowProjector MakeProjector()
    {
        var go = new GameObject("ShadowProjector");
        var projector = go.AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 4f;
        projector.Material = new Material("Projector/Multiply");
        var sp = go.AddComponent<ShadowProjector>();
        sp.shadowReplaceShader = Shader.Find("Projector/ShadowCaster");
        return sp;
    }

    [Fact]
    public void The_light_camera_renders_the_casters_with_the_replacement_shader_into_a_screen_sized_target()
    {
        var sp = MakeProjector();
        // Avatar is one of the two layers in the light camera's mask, so the unit counts as a
        // caster.
        var unit = new GameObject("unit") { Layer = LayerMask.NameToLayer("Avatar") };
        unit.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
        unit.AddComponent<MeshRenderer>().SharedMaterial = new Material("HX/PlayerShader");
        sp.SetTargetFollow(unit.Transform, 0f, 6f, -2f);
        _env.Driver.Step();

        var cam = sp.LightCamera!;
        Assert.True(cam.Orthographic);
        Assert.Equal(LayerMask.GetMask("Avatar", "Wall"), cam.CullingMask);
        // The projector ignores the very layers the light camera draws, so the casters do not
        // receive their own shadow. The two masks have to change together.
        Assert.Equal(LayerMask.GetMask("Avatar", "Wall"), sp.GetComponent<Projector>()!.IgnoreLayers);
        // The size of the screen before any resize is fed in.
        Assert.Equal((320, 200), (sp.ShadowTexture!.Width, sp.ShadowTexture.Height));
        Assert.Same(sp.ShadowTexture, sp.GetComponent<Projector>()!.Material!.GetTexture("_ShadowTex"));
        Assert.Equal(["unit"], cam.LastDrawList.Select(d => d.Renderer!.Name));
        // One caster gives one draw with the replacement shader, in place of the unit's own.
        Assert.Equal(1, _env.Device.OverrideDraws.GetValueOrDefault("Projector/ShadowCaster"));
        Assert.Same(ShadowProjector.getInstance(), sp);
    }

    [Fact]
    public void The_shadow_target_follows_a_window_resize()
    {
        var sp = MakeProjector();
        _env.Driver.Step();
        var first = sp.ShadowTexture!;
        // The new size is picked up by the next frame, which has to replace the texture in both
        // the camera and the projector's material.
        Screen.Feed(640, 360, 96f, false);
        _env.Driver.Step();
        var second = sp.ShadowTexture!;
        Assert.Equal((640, 360), (second.Width, second.Height));
        Assert.Same(second, sp.LightCamera!.TargetTexture);
        Assert.Same(second, sp.GetComponent<Projector>()!.Material!.GetTexture("_ShadowTex"));
        Assert.True(first == null); // the old one is freed
        // The aspect follows the window: 640 / 360 is about 1.778, compared to three decimals.
        Assert.Equal(640f / 360f, sp.GetComponent<Projector>()!.AspectRatio, 3);
    }

    [Fact]
    public void The_follow_offset_is_fixed_by_the_first_call_and_the_layers_switch_for_fashion_effects()
    {
        var sp = MakeProjector();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(10f, 0f, 0f);
        sp.SetTargetFollow(a, 0f, 5f, -1f);
        // Switches the target to b, but its offset is ignored: b at (10, 0, 0) plus the first
        // offset (0, 5, -1) gives (10, 5, -1).
        sp.SetTargetFollow(b, 0f, 9f, 9f);
        _env.Driver.Step();
        Assert.Equal(new Vector3(10f, 5f, -1f), sp.Transform.Position);
        // Both masks switch within the call; no frame is stepped before they are read.
        sp.IsSHowAvatar(true);
        Assert.Equal(LayerMask.GetMask("FashionEffect"), sp.LightCamera!.CullingMask);
        Assert.Equal(LayerMask.GetMask("FashionEffect"), sp.GetComponent<Projector>()!.IgnoreLayers);
        EngineObject.DestroyImmediate(sp.GameObject);
        Assert.Null(ShadowProjector.getInstance());
    }

    /// <summary>
    /// A model with one active and one inactive skinned part, to show that SetRender takes only the
    /// active one. Each part has a material of its own.
    /// </summary>
    sealed class Model
    {
        public readonly GameObject Root = new("model");
        public readonly SkinnedMeshRenderer Body, Hidden;
        public Model()
        {
            Body = Part("body", true);
            Hidden = Part("cape", false);
        }
        SkinnedMeshRenderer Part(string name, bool active)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(Root.Transform, false);
            var r = go.AddComponent<SkinnedMeshRenderer>();
            r.SharedMesh = PrimitiveMeshes.Cube();
            r.SharedMaterial = new Material("HX/PlayerShader_Shadow");
            go.SetActive(active);
            return r;
        }
    }

    static LightShadowMap MakeShadowMap()
    {
        var go = new GameObject("Shadow Light");
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        var map = go.AddComponent<LightShadowMap>();
        map.m_Camera = cam;
        map.m_DepthMat = new Material("Hidden/ShadowDepth");
        // Off from the start, so that the tests can see SetRender and ReRender turn it on.
        cam.Enabled = false;
        return map;
    }

    [Fact]
    public void SetRender_hands_the_active_skinned_meshes_the_matrix_and_a_new_texture_and_frees_the_previous_one()
    {
        var map = MakeShadowMap();
        var model = new Model();
        map.SetRender(model.Root, 128);
        var first = map.m_RenderTexture!;
        // The size is the edge of a square target, and the instance id in the name tells the
        // textures of several maps apart.
        Assert.Equal((128, 128, "shadowTexture" + map.InstanceId), (first.Width, first.Height, first.Name));
        Assert.Equal([model.Body], map.m_Render);
        Assert.True(map.m_Camera!.Enabled);
        Assert.Equal(DepthTextureMode.Depth, map.m_Camera.DepthTextureMode);
        // The texture and the matrix are checked on the material after a frame, not straight after
        // SetRender.
        _env.Driver.Step();
        var mat = model.Body.GetSharedMaterial(0)!;
        Assert.NotSame(model.Hidden.SharedMaterial, mat);                 // the renderer's own copy
        Assert.Same(first, mat.GetTexture("_ShadowTexture"));
        var cam = map.m_Camera;
        // The view matrix is the left factor, the order for row vectors. Swapping the two would
        // give another matrix.
        Assert.Equal(cam.WorldToCameraMatrix * cam.ProjectionMatrix, mat.GetMatrix("_ShadowMatrix"));
        Assert.Contains(_env.Device.FrameBlits, b => b.Shader == "Hidden/ShadowDepth" && ReferenceEquals(b.Target, first));

        // A second call for the same model has to replace both the texture and the list: one entry
        // remains, not two.
        map.SetRender(model.Root, 64);
        _env.Driver.Step();
        // A local reference cannot turn null by itself: the engine type's own equality reports a
        // destroyed object as null. Assert.Null would look at the reference and fail.
        Assert.True(first == null);                                        // released, not left behind
        Assert.Same(map.m_RenderTexture, mat.GetTexture("_ShadowTexture"));
        Assert.Equal(64, map.m_RenderTexture!.Width);
        Assert.Single(map.m_Render);

        map.DestorySelf();
        Assert.Empty(map.m_Render);
        Assert.False(map.m_Camera.Enabled);
    }

    [Fact]
    public void ReRender_without_a_stored_model_logs_and_changes_nothing()
    {
        var map = MakeShadowMap();
        // No model is stored yet, so the call ends in a warning, with no texture made and the
        // camera still off.
        map.ReRender();
        Assert.Contains(_env.Log.Lines, l => l.type == LogType.Warning && l.msg.Contains("ReRender"));
        Assert.Null(map.m_RenderTexture);
        Assert.False(map.m_Camera!.Enabled);
        var model = new Model();
        (map.m_go, map.size) = (model.Root, 32);
        // Works from m_go and size alone, which are set by hand here without any SetRender call.
        map.ReRender();
        Assert.Equal(32, map.m_RenderTexture!.Width);
        EngineObject.DestroyImmediate(map.GameObject);
        Assert.Null(LightShadowMap.getInstance());
    }

    [Fact]
    public void A_destroyed_renderer_ends_the_frame_s_update_of_the_list()
    {
        var map = MakeShadowMap();
        var a = new Model();
        var b = new Model();
        map.SetRender(a.Root, 32);
        // The list is now a's body, then b's. With a destroyed, the update stops at the first
        // entry, so b gets no texture in this frame although it is alive. Skipping dead entries
        // instead would fail this test.
        map.m_Render.Add(b.Body);
        EngineObject.DestroyImmediate(a.Root);
        _env.Driver.Step();
        Assert.Null(b.Body.GetSharedMaterial(0)!.GetTexture("_ShadowTexture"));
    }
}
