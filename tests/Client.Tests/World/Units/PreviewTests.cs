/*
 * Checks the two preview components, CAvatarModel and CEffectModel, which show a unit model when
 * their assetName is set. Model builds such a unit, and the tests hand it out through fake asset
 * sources keyed by the asset name. The rig comes first, as it resets the engine and the client
 * services, and frames pass only when a test steps the driver. The effect test then puts a loader
 * of its own in place of the rig's assets.
 */
using System.Numerics;
using Client.Core.Services;
using Client.Tests.Effects;
using Client.World;
using Engine;

namespace Client.Tests.World.Units;

public sealed class PreviewTests
{
    static float Yaw(Transform t) => MathUtil.ToEuler(t.LocalRotation).Y;

    // A unit model: an animator over an attack clip and a renderer with a body and a weapon material.
    static GameObject Model(string name)
    {
        var go = WorldTestEnv.Model(name, "arm");
        var ctrl = new AnimatorController { Name = "c" };
        ctrl.AddState("idle", AnimRig.Clip("idle", 1, WrapMode.Loop, 0));
        ctrl.AddState("attack", AnimRig.Clip("attack", 1, WrapMode.Once, 90));
        go.AddComponent<Animator>().RuntimeAnimatorController = ctrl;
        var r = go.AddComponent<SkinnedMeshRenderer>();
        // The name prefixes matter: SetPlayerShader gives the body and the weapon material
        // different shaders.
        r.SharedMaterials = [new Material("HX/PlayerShader") { Name = "body_hero" }, new Material("HX/PlayerShader") { Name = "weapon_sword" }];
        var fx = new GameObject("efx_glow");
        fx.Transform.SetParent(go.Transform, false);
        // Adding the system may already bring a renderer, so the next statement adds one only when
        // none is found.
        fx.AddComponent<ParticleSystem>();
        (fx.GetComponent<ParticleSystemRenderer>() ?? fx.AddComponent<ParticleSystemRenderer>()).SharedMaterial = new Material("Particles/Additive") { Name = "glow" };
        return go;
    }

    [Fact]
    public void A_load_that_returns_after_the_name_changed_again_is_dropped()
    {
        using var rig = new AnimRig();
        var made = new List<GameObject>();
        rig.World.Assets.Sources["ava_a"] = () => { var m = Model("ava_a"); made.Add(m); return m; };
        rig.World.Assets.Sources["ava_b"] = () => { var m = Model("ava_b"); made.Add(m); return m; };
        rig.World.Assets.Hold = true;
        var preview = new GameObject("preview").AddComponent<CAvatarModel>();
        preview.assetName = "ava_a";
        preview.assetName = "ava_b";
        // Loads queue in the order of the requests, so index 0 is ava_a. The model is made when
        // its delegate runs and not when it is asked for, which is why running b first puts its
        // model first in the list.
        var (a, b) = (rig.World.Assets.Pending[0], rig.World.Assets.Pending[1]);
        b();
        a();
        rig.Driver.Step();
        var model = preview.m_avaModel!;
        Assert.Same(made[0], model); // b was made first
        // Compared with == because a destroyed engine object equals null although the list still
        // holds the reference; Assert.Null would look at the reference alone.
        Assert.True(made[1] == null); // a came back late and is gone
        Assert.Equal("ui_avatar", model.Name);
        Assert.Same(preview.Transform, model.Transform.Parent);
        // Looks at the child bone, since the layer has to reach the whole model and not just its
        // root.
        Assert.Equal(WorldLayersOf("avatarUI"), model.Transform.Find("arm")!.GameObject.Layer);
        Assert.Equal(180f, Yaw(model.Transform), 3);
        Assert.True(preview.isActive);
    }

    static int WorldLayersOf(string name) => LayerMask.NameToLayer(name);

    [Fact]
    public void An_empty_name_shows_a_copy_of_the_own_player_and_a_held_action_plays_once_built()
    {
        using var rig = new AnimRig();
        rig.World.Ground(0f);
        rig.World.Assets.Sources["ava_p_me"] = () => Model("ava_p_me");
        var me = rig.World.Myself();
        var preview = new GameObject("preview").AddComponent<CAvatarModel>();
        var ends = new List<object?>();
        // Asked for before there is a model: the preview has to hold the action and its callback
        // until one is built.
        preview.Play("attack", e => ends.Add(e));
        var keys = new List<object?>();
        preview.targetKey = "role";
        preview.callback = k => keys.Add(k);
        // Builds the copy within the assignment, so the lines below read the model without
        // stepping a frame.
        preview.assetName = "";
        var model = preview.m_avaModel!;
        Assert.NotSame(me.GameObject, model);
        Assert.Equal(180f, Yaw(model.Transform), 3);
        Assert.Equal(["role"], keys);
        var unit = preview.getCavatar()!;
        Assert.True(unit.animationMotion.isCurrent("attack"));
        Assert.True(unit.moveMotion.isTurnto);
        // Twenty frames of 0.1 s are 2 s, well past the end of the one-second clip, so a repeated
        // end callback would show up.
        for (int i = 0; i < 20; i++) rig.Driver.Step();
        Assert.Single(ends);
    }

    [Fact]
    public void Sizes_and_shaders_reach_the_model_and_a_missing_shader_is_named_in_the_log()
    {
        using var rig = new AnimRig();
        rig.World.Assets.Sources["ava_a"] = () => Model("ava_a");
        var preview = new GameObject("preview").AddComponent<CAvatarModel>();
        preview.assetName = "ava_a";
        // The size goes to the preview's own transform, and the particle system is set to scale
        // with its hierarchy so that it follows the parent.
        preview.SetSize(2f);
        Assert.Equal(new Vector3(2, 2, 2), preview.Transform.LocalScale);
        var ps = preview.m_avaModel!.GetComponentInChildren<ParticleSystem>()!;
        Assert.Equal(ParticleSystemScalingMode.Hierarchy, ps.ScalingMode);
        Assert.Equal(3200, ps.GetComponent<ParticleSystemRenderer>()!.GetSharedMaterial(0)!.RenderQueue);

        var r = preview.m_avaModel.GetComponent<SkinnedMeshRenderer>()!;
        // One unknown shader stops the whole call: Unlit/Texture is a valid name, as the next call
        // shows, yet neither material changes.
        preview.SetPlayerShader("Unlit/Texture", "NoSuchShader");
        Assert.True(rig.World.Logged(LogType.Error, "can not find shader NoSuchShader"));
        Assert.All(r.SharedMaterials, m => Assert.Equal("HX/PlayerShader", m!.ShaderName));
        preview.SetPlayerShader("Unlit/Texture", "HX/PlayerShader_Low");
        // The second argument went to the body material and the first to the weapon.
        Assert.Equal(["HX/PlayerShader_Low", "Unlit/Texture"], r.SharedMaterials.Select(m => m!.ShaderName));
        preview.SetMaterialShader("Nope");
        Assert.True(rig.World.Logged(LogType.Error, "can not find shader Nope"));

        preview.ClearModel();
        Assert.Null(preview.m_avaModel);
        preview.SetSize(3f); // without a model: nothing
        Assert.Equal(new Vector3(2, 2, 2), preview.Transform.LocalScale);
    }

    [Fact]
    public void The_effect_preview_drops_the_first_strike_event_of_each_clip_and_logs_a_model_without_a_unit()
    {
        using var rig = new AnimRig();
        var loader = new EffectLoader();
        // Replaces the asset service after the rig is made, because the rig's constructor sets up
        // fresh client services.
        ClientServices.Current.Assets = loader;
        loader.Templates["ava_fighter"] = () =>
        {
            var m = Model("ava_fighter");
            var unit = m.AddComponent<CAvatar>();
            // Two strike events on attack and an unrelated one on idle: the preview may take away
            // only "a", the earliest strike of its clip.
            var attack = unit.animationMotion.getAnimation("attack")!;
            attack.addClipEvent("a", CEffectModel.FightSend, 0.1f, null);
            attack.addClipEvent("b", CEffectModel.FightSend, 0.2f, null);
            unit.animationMotion.getAnimation("idle")!.addClipEvent("c", "OTHER", 0.1f, null);
            return m;
        };
        loader.Templates["ava_plain"] = () => WorldTestEnv.Model("ava_plain", "arm");
        var camGo = new GameObject("EffectCamera");
        camGo.AddComponent<Engine.Camera>();
        var orbit = camGo.AddComponent<UICamCtrl>();
        var preview = new GameObject("fx_preview").AddComponent<CEffectModel>();
        rig.Driver.Step();

        preview.assetName = "ava_fighter";
        var model = preview.avatarModel!;
        Assert.True(model.ActiveInHierarchy);
        var clips = model.GetComponent<CAvatar>()!.animationMotion;
        Assert.Equal(["b"], clips.getAnimation("attack")!.m_lstClipEvent.Select(e => e.m_strName));
        Assert.Single(clips.getAnimation("idle")!.m_lstClipEvent);
        Assert.Equal(new Vector3(5, 5, 5), model.Transform.LocalScale);
        Assert.Equal(LayerMask.NameToLayer("EffectUI"), preview.GameObject.Layer);
        // The preview has made itself the target of the orbit on the camera object, without the
        // test linking the two.
        Assert.Same(preview.Transform, orbit.targetTransform);
        // The orbit: 8 units off, 45 degrees above the target, from the -z side.
        rig.Driver.Step();
        var off = camGo.Transform.Position - preview.Transform.Position;
        Assert.Equal(8f, off.Length(), 3);
        // At 45 degrees the height is 8 × sin 45° = √32, about 5.657, and the horizontal distance
        // is the same.
        Assert.Equal(MathF.Sqrt(32f), off.Y, 3);
        Assert.True(off.Z < 0f);

        preview.assetName = "ava_plain";
        Assert.True(rig.World.Logged(LogType.Warning, "has no unit component"));
        // The missing unit component costs a warning only; the preview still counts as active.
        Assert.True(preview.IsActive);
    }
}
