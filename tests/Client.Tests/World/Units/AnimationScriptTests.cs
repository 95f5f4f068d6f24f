/*
 * Drives the animation records from a Lua chunk and checks in C# what the chunk returns. The
 * startup environment and the layers come first, then a runtime with the bindings registered, then
 * a game object with two clips, which the chunk finds by its name, so the chunk has to run last.
 */
using Client.Tests.Startup;
using Client.World;
using Engine;
using Scripting;

namespace Client.Tests.World.Units;

/// <summary>The animation player and its clip records as the scripts see them.</summary>
[Collection("Engine")]
public sealed class AnimationScriptTests
{
    [Fact]
    public void Scripts_play_clips_by_tag_add_clip_events_and_read_the_event_record()
    {
        using var env = new StartupEnv(RuntimePlatform.Android);
        WorldLayers.Define();
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        rt.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(rt);
        var go = new GameObject("ava_anim_lua");
        new GameObject("arm").Transform.SetParent(go.Transform, false);
        var ctrl = new AnimatorController { Name = "c" };
        ctrl.AddState("m_hero_idle", AnimRig.Clip("m_hero_idle", 1, WrapMode.Loop, 0));
        ctrl.AddState("m_hero_attack", AnimRig.Clip("m_hero_attack", 1, WrapMode.Once, 90));
        go.AddComponent<Animator>().RuntimeAnimatorController = ctrl;
        go.AddComponent<CAvatar>();

        var r = rt.DoString("""
            local unit = GameObject.Find("ava_anim_lua"):GetComponent("CAvatar")
            local motion = unit.animationMotion
            local attack = motion:getAnimation("attack")
            attack:addClipEvent("hit", "EV_HIT", 0.4, "a;;b")
            attack.CrossMode = "DIRECT"
            motion:play("attack", nil)
            local s = CClipEvent.ClipSata()
            s.uid = 7
            return motion.lstAniamtionCount, motion.CurrentAnimation.name, attack.CrossMode, attack:getClipEvent("hit").m_fRateTrigger,
              attack:getClipEvent("hit").m_strParamSet.Length, motion:getAnimationByIndex(5) == nil, s.uid
            """);
        // Checked before the results, so that a failing chunk shows its own messages instead of a
        // mismatch in the returned values.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Lua integers come back as long. The rate is held as a float, and 0.4 widened to double
        // reads 0.4000000059604645. "a;;b" gives two parameters, as the empty piece between the
        // semicolons is dropped.
        Assert.Equal(new object?[] { 2L, "m_hero_attack", "DIRECT", 0.4000000059604645, 2L, true, 7L }, r);
    }
}
