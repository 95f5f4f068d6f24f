/*
 * Exercises the helpers that change materials, fog, sky, particles and animation, and the one that
 * hands child transforms to scripts. A new FrameDriver gives a fresh world before the test body
 * runs; small factories (Child, WithMaterials, Clip, Animated) build the objects, and results are
 * read back from materials, animator states or script tables. Objects are not destroyed one by
 * one: Dispose resets the static settings, composes the client services again and starts another
 * world. The "Engine" collection keeps the class from running beside others that use the same
 * global state.
 */
using System.Numerics;
using Engine;
using Scripting;

namespace Client.Tests.Core;

/// <summary>Util's shader, material, fog, sky, particle and animation functions, UtilAnimation,
/// UtilAnimator and the script tables of getTransChildren, on the engine's objects.</summary>
[Collection("Engine")]
public sealed class UtilRenderingTests : IDisposable
{
    /// <summary>
    /// Frames last 0.1 s, and the step counts in the trail and animator tests depend on that
    /// length.
    /// </summary>
    readonly FrameDriver _driver = new(0.1f); // a fresh world

    public void Dispose()
    {
        RenderSettings.Reset();
        // The remembered sky is static; left in place, a RevertSkyBox in a later test would bring
        // it back.
        Util.lastSkyBoxMat = null;
        // Undoes the replaced script gate that
        // GetTransChildren_fills_script_tables_from_one_in_child_order leaves in the current
        // services.
        ClientComposition.Compose();
        _ = new FrameDriver();
    }

    static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.SetActive(active);
        return go;
    }

    /// <summary>
    /// Gives the renderer one new material per shader name. No two slots share a material, so a
    /// change seen in one cannot have come from another.
    /// </summary>
    static T WithMaterials<T>(GameObject go, params string[] shaders) where T : Renderer
    {
        var r = go.AddComponent<T>();
        r.SharedMaterials = [.. shaders.Select(s => new Material(s) { Name = s.Replace('/', '_') })];
        return r;
    }

    /// <summary>
    /// Lists the shader names in slot order, which shows both what was swapped and that the other
    /// slots kept their place.
    /// </summary>
    static string[] ShadersOf(Renderer r) => [.. Enumerable.Range(0, r.MaterialCount).Select(i => r.GetSharedMaterial(i)!.ShaderName)];

    [Fact]
    public void ChangeMonsterShader_swaps_the_monster_shaders_both_ways_on_own_copies_inactive_ones_included()
    {
        var root = new GameObject("monster");
        var body = WithMaterials<MeshRenderer>(root, "HX/MonsterShader", "Mobile/Diffuse");
        // Taken before the swap, so the test can tell afterwards that the renderer received its
        // own copy and this material was left alone.
        var shared = body.GetSharedMaterial(0)!;
        var hidden = WithMaterials<SkinnedMeshRenderer>(Child(Child(root, "a"), "b", active: false), "HX/MonsterShader");

        Util.ChangeMonsterShader(root, true);
        Assert.Equal(["HX/MonsterShaderOcc", "Mobile/Diffuse"], ShadersOf(body));
        Assert.Equal(["HX/MonsterShaderOcc"], ShadersOf(hidden));
        Assert.Equal("HX/MonsterShader", shared.ShaderName); // the asset stays as it was
        Assert.Same(Shader.Find("HX/MonsterShaderOcc"), body.GetSharedMaterial(0)!.Shader);

        // Repeating the call must not add the ending a second time. Slot 1 carries a shader
        // outside the monster family and is never touched.
        Util.ChangeMonsterShader(root, true); // already swapped: nothing more happens
        Assert.Equal(["HX/MonsterShaderOcc", "Mobile/Diffuse"], ShadersOf(body));
        Util.ChangeMonsterShader(root, false);
        Assert.Equal(["HX/MonsterShader", "Mobile/Diffuse"], ShadersOf(body));
        Assert.Equal(["HX/MonsterShader"], ShadersOf(hidden));
        Util.ChangeMonsterShader(null, true);
    }

    /// <summary>
    /// The first four shaders gain the _Shadow ending. The _Low and Occ forms have no counterpart
    /// here: they keep their shader, and _LightDir stays zero because the light is written only
    /// where a swap took place.
    /// </summary>
    [Theory]
    [InlineData("HX/MonsterShader", "HX/MonsterShader_Shadow", true)]
    [InlineData("HX/MonsterShader_UVMask", "HX/MonsterShader_UVMask_Shadow", true)]
    [InlineData("HX/MonsterShaderTransBOSS", "HX/MonsterShaderTransBOSS_Shadow", true)]
    [InlineData("HX/PlayerShader", "HX/PlayerShader_Shadow", true)]
    [InlineData("HX/PlayerShader_Low", "HX/PlayerShader_Low", false)]
    [InlineData("HX/MonsterShaderOcc", "HX/MonsterShaderOcc", false)]
    public void ChangeShadowShader_gives_the_unit_shaders_their_shadow_form_and_the_light_direction(string shader, string expected, bool lit)
    {
        var root = new GameObject("unit");
        // The renderer sits on an inactive child, so every row also shows that switched-off
        // objects are reached.
        var r = WithMaterials<SkinnedMeshRenderer>(Child(root, "body", active: false), shader);

        Util.ChangeShadowShader(root.Transform, 1, -2, 3, 0.5f);

        var m = r.GetSharedMaterial(0)!;
        Assert.Equal(expected, m.ShaderName);
        Assert.Equal(lit ? new Vector4(1, -2, 3, 0.5f) : Vector4.Zero, m.GetVector("_LightDir"));
    }

    [Fact]
    public void SetModelRenderQueue_reaches_the_active_renderers_only()
    {
        var root = new GameObject("unit");
        var own = WithMaterials<MeshRenderer>(root, "Mobile/Diffuse", "HX/PlayerShader");
        var child = WithMaterials<SkinnedMeshRenderer>(Child(root, "weapon"), "Mobile/Diffuse");
        // The inactive renderer has to keep the default geometry queue; this differs from the
        // shader swaps above, which do include inactive objects.
        var hidden = WithMaterials<MeshRenderer>(Child(root, "hidden", active: false), "Mobile/Diffuse");

        Util.SetModelRenderQueue(root, 3100);

        Assert.Equal(3100, own.GetSharedMaterial(0)!.RenderQueue);
        Assert.Equal(3100, own.GetSharedMaterial(1)!.RenderQueue);
        Assert.Equal(3100, child.GetSharedMaterial(0)!.RenderQueue);
        Assert.Equal(Material.GeometryQueue, hidden.GetSharedMaterial(0)!.RenderQueue);
        Util.SetModelRenderQueue(null, 3100);
    }

    [Fact]
    public void SetAvatarMaterial_clears_the_alpha_of_matching_materials_on_the_objects_own_skinned_renderer()
    {
        var root = new GameObject("avatar");
        var smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.SharedMaterials = [new Material("HX/PlayerShader") { Name = "body_hair" }, new Material("HX/PlayerShader") { Name = "face" }];
        // Starts from an opaque grey, so that a change of either the colour or the alpha can be
        // seen.
        foreach (var m in smr.SharedMaterials) m!.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Has a matching name but belongs to a child, so it must stay grey: the search does not go
        // below the object's own renderer.
        var childMat = new Material("HX/PlayerShader") { Name = "body_hair", Color = new Color(0.5f, 0.5f, 0.5f, 1f) };
        Child(root, "child").AddComponent<SkinnedMeshRenderer>().SharedMaterial = childMat;

        Util.SetAvatarMaterial(root, "hair");

        // The match is by part of the name: "hair" occurs in body_hair, not in face. The whole
        // colour becomes white with alpha 0, so the grey is lost too.
        Assert.Equal(new Color(1, 1, 1, 0), smr.GetSharedMaterial(0)!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), smr.GetSharedMaterial(1)!.Color);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), childMat.Color);
        Util.SetAvatarMaterial(new GameObject("bare"), "hair"); // no renderer: nothing
        Util.SetAvatarMaterial(null, "hair");
    }

    [Fact]
    public void Fog_switch_and_the_remembered_sky()
    {
        Util.FogEnable(true);
        Assert.True(Util.IsFogEnable() && RenderSettings.Fog);
        Util.FogEnable(false);
        Assert.False(Util.IsFogEnable());

        Material a = new("Skybox/Gradient") { Name = "a" }, b = new("Skybox/Gradient") { Name = "b" };
        Util.RevertSkyBox(); // nothing remembered: nothing happens
        Assert.Null(RenderSettings.Skybox);
        Util.SetSkyBox(a); // no sky before: nothing to remember
        Assert.Null(Util.GetLastSkyBox());
        Util.SetSkyBox(b);
        Assert.Same(a, Util.GetLastSkyBox());
        Assert.Same(b, RenderSettings.Skybox);
        // Even a null sky first stores the current one, so b takes the place of a in the single
        // memory slot.
        Util.SetSkyBox(null);
        Assert.Same(b, Util.GetLastSkyBox()); // replaces what was remembered
        Util.RevertSkyBox();
        Assert.Same(b, RenderSettings.Skybox);
        Assert.Null(Util.GetLastSkyBox());
        // The revert before emptied the slot, so a second one has nothing to apply and leaves b in
        // place.
        Util.RevertSkyBox();
        Assert.Same(b, RenderSettings.Skybox);
    }

    /// <summary>
    /// There is one slot, not a stack. Setting a remembers s0, setting b overwrites that with a,
    /// and the revert yields a; s0 can no longer be reached.
    /// </summary>
    [Fact]
    public void SetSkyBox_twice_then_revert_restores_the_first_not_the_sky_before_it()
    {
        Material s0 = new("Skybox/Gradient"), a = new("Skybox/Gradient"), b = new("Skybox/Gradient");
        RenderSettings.Skybox = s0;
        Util.SetSkyBox(a);
        Util.SetSkyBox(b);
        Util.RevertSkyBox();
        Assert.Same(a, RenderSettings.Skybox);
    }

    [Fact]
    public void ClearParticleAndTrail_empties_every_system_and_trail_below_inactive_ones_included()
    {
        var root = new GameObject("efx");
        var ps = Child(root, "sparks").AddComponent<ParticleSystem>();
        var trailGo = Child(root, "trail");
        var trail = trailGo.AddComponent<TrailRenderer>();
        ps.Emit(5);
        // A trail grows only while its object moves from frame to frame, so the position changes
        // before each of the four steps.
        for (int i = 0; i < 4; i++) { trailGo.Transform.Position = new Vector3(i, 0, 0); _driver.Step(); }
        var hiddenPs = Child(Child(root, "off", active: false), "deep").AddComponent<ParticleSystem>();
        hiddenPs.Emit(3);
        // Without this check the zeros below could pass on systems that were empty from the start.
        // The hidden system is filled after the last step, so its count is exactly 3; the other
        // has lived through four frames and only has to be above 0.
        Assert.True(ps.ParticleCount > 0 && hiddenPs.ParticleCount == 3 && trail.PositionCount > 2);

        Util.ClearParticleAndTrail(root);

        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(0, hiddenPs.ParticleCount);
        Assert.Equal(0, trail.PositionCount);
        Util.ClearParticleAndTrail(null);
    }

    /// <summary>
    /// The last key of the curve lies at length, which makes that the clip's duration in seconds.
    /// </summary>
    static AnimationClip Clip(string name, float length)
    {
        var c = new AnimationClip(name);
        c.SetCurve("", "localPosition.x", AnimationCurve.Linear(0, 0, length, 1));
        return c;
    }

    [Fact]
    public void Clip_animation_states_by_name()
    {
        var go = new GameObject("unit");
        var anim = go.AddComponent<Animation>();
        anim.AddClip(Clip("run", 1.5f), "run");
        var bare = new GameObject("bare");

        // A missing clip, a missing Animation component and a null object are told apart nowhere
        // below: they give false, null or 0 depending on the function.
        Assert.True(Util.IsHasTheAnim(go, "run"));
        Assert.False(Util.IsHasTheAnim(go, "walk"));
        Assert.False(Util.IsHasTheAnim(bare, "run"));
        Assert.False(Util.IsHasTheAnim(null, "run"));
        Assert.Equal("run", UtilAnimation.GetState(go, "run")!.Name);
        Assert.Null(UtilAnimation.GetState(go, "walk"));
        Assert.Null(UtilAnimation.GetState(bare, "run"));
        Assert.Equal(1.5f, UtilAnimation.GetAniTime(go, "run"));
        Assert.Equal(0f, UtilAnimation.GetAniTime(go, "walk"));
        Assert.Equal(0f, UtilAnimation.GetAniTime(null, "run"));
    }

    /// <summary>
    /// Starts in idle. The clip lengths matter because fade times are fractions of the state being
    /// left: idle and run last 1 s, attack 2 s.
    /// </summary>
    static Animator Animated(out GameObject go)
    {
        go = new GameObject("unit");
        var ctrl = new AnimatorController { Name = "ctrl", DefaultState = "idle" };
        ctrl.AddState("idle", Clip("idle", 1f));
        ctrl.AddState("attack", Clip("attack", 2f));
        ctrl.AddState("run", Clip("run", 1f));
        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = ctrl;
        return animator;
    }

    [Fact]
    public void ForceCrossFade_settles_a_running_transition_before_fading_to_the_new_state()
    {
        var animator = Animated(out _);
        // Half of idle's 1 s is a fade of 0.5 s, so after two frames (0.2 s) it is still under
        // way.
        animator.CrossFade("attack", 0.5f);
        _driver.Step(2);
        Assert.True(animator.IsInTransition(0));

        UtilAnimator.ForceCrossFade(animator, "run", 0.25f, 0, 0.5f);

        // No frame has run since the call, yet attack is already the current state: the old fade
        // was finished on the spot, and the new one leads from attack to run, starting halfway
        // into run.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("attack"));
        var next = animator.GetNextAnimatorStateInfo(0);
        Assert.True(next.IsName("run"));
        Assert.Equal(0.5f, next.NormalizedTime, 3);
        _driver.Step(4); // 0.25 of attack's 2 s is 0.5 s
        Assert.True(animator.IsInTransition(0));
        // Six frames make 0.6 s, past the 0.5 s of the fade, so run has taken over.
        _driver.Step(2);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("run"));
    }

    [Fact]
    public void ForceCrossFade_without_a_transition_fades_from_the_current_state_and_skips_inactive_objects()
    {
        var animator = Animated(out var go);
        UtilAnimator.ForceCrossFade(animator, "run", 0.5f, 0, 0f);
        // The fade has only begun, so idle is still current and run is next.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("run"));

        var other = Animated(out var otherGo);
        otherGo.SetActive(false);
        // On an inactive object the call has to do nothing, leaving no transition pending.
        UtilAnimator.ForceCrossFade(other, "run", 0.5f, 0, 0f);
        Assert.True(other.GetCurrentAnimatorStateInfo(0).IsName("idle"));
        Assert.False(other.IsInTransition(0));
        UtilAnimator.ForceCrossFade(null, "run", 0.5f);
        Assert.NotNull(go);
    }

    [Fact]
    public void GetTransChildren_fills_script_tables_from_one_in_child_order()
    {
        // The tables live in this runtime, so it has to be in the current services before
        // getTransChildren is called. Using declarations dispose in reverse order, which releases
        // the tables before the runtime.
        using var rt = new ScriptRuntime();
        ClientServices.Current.Scripts = new ScriptGateFake { Runtime = rt };
        var root = new GameObject("objsce");
        var a = Child(root, "a");
        var off = Child(root, "off", active: false);
        var c = Child(root, "c");
        Child(off, "grandchild");

        using var byName = Util.getTransChildren("objsce")!;
        // Direct children only: the grandchild is not counted, while the inactive child is. The
        // lookup by name takes no flag and includes inactive children.
        Assert.Equal(3, byName.Length);
        Assert.Equal([a.Transform, off.Transform, c.Transform], new[] { byName[1], byName[2], byName[3] });

        using var all = Util.getTransChildren(root, true)!;
        Assert.Equal(3, all.Length);
        // Skipped children leave no hole: c moves from index 3 to index 2, so a script can walk
        // the table from 1 to its length.
        using var onlyActive = Util.getTransChildren(root, false)!;
        Assert.Equal(2, onlyActive.Length);
        Assert.Equal([a.Transform, c.Transform], new[] { onlyActive[1], onlyActive[2] }); // no gap

        // An unknown name gives an empty table, but a null object gives null, so callers have to
        // treat the two overloads differently.
        using var none = Util.getTransChildren("nowhere")!;
        Assert.Equal(0, none.Length);
        Assert.Null(Util.getTransChildren(null, true));

        root.SetActive(false); // an inactive object is not found by name
        using var hidden = Util.getTransChildren("objsce")!;
        Assert.Equal(0, hidden.Length);
    }
}
