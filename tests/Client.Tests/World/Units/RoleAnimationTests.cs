/*
 * Checks that CRoleAnimationCtrl starts a named clip on those of its players that have it and
 * calls the given function once when all of them are through. Legacy builds such a player with one
 * bone to turn.
 */
using Client.World;
using Engine;

namespace Client.Tests.World.Units;

public sealed class RoleAnimationTests
{
    static Animation Legacy(string name, params AnimationClip[] clips)
    {
        var go = new GameObject(name);
        new GameObject("arm").Transform.SetParent(go.Transform, false);
        var a = go.AddComponent<Animation>();
        // Leaves the start of each clip to the control under test.
        a.PlayAutomatically = false;
        foreach (var c in clips) a.AddClip(c, c.Name);
        return a;
    }

    [Fact]
    public void The_function_is_called_once_every_player_with_the_clip_has_played_it_through()
    {
        using var rig = new AnimRig(0.1f);
        var a = Legacy("a", AnimRig.Clip("bow", 1f, WrapMode.Once, 90));
        var b = Legacy("b", AnimRig.Clip("bow", 0.5f, WrapMode.Once, 90));
        var c = Legacy("c", AnimRig.Clip("wave", 1f, WrapMode.Once, 90)); // has no "bow": not waited for
        var ctrl = new GameObject("role").AddComponent<CRoleAnimationCtrl>();
        ctrl.animNames.AddRange(["bow", "wave", "jump"]);
        ctrl.anims.AddRange([a, b, c]);
        int calls = 0;
        ctrl.Play("dance", () => calls++, 0.1f); // not one of its names: ignored
        Assert.Equal("", ctrl.curAnimName);
        ctrl.Play("bow", () => calls++, 0.1f);
        Assert.Equal(2, ctrl.curAnims.Count);
        int frames = 0;
        while (calls == 0 && frames < 30) { rig.Driver.Step(); frames++; }
        Assert.Equal(1, calls);
        // At 0.1 s a frame, 95 % of the 1 s clip is passed on the tenth frame; the 0.5 s clip is
        // through by the fifth and must not trigger the call alone.
        Assert.InRange(frames, 10, 12); // the longer clip reaches 95 %
        Assert.False(ctrl.isPlaying);
        // Further frames must not call the function again.
        rig.Driver.Step(5);
        Assert.Equal(1, calls);

        // A name that none of the players has: the function runs on the next frame.
        ctrl.Play("jump", () => calls++, 0.1f);
        rig.Driver.Step();
        Assert.Equal(2, calls);
    }
}
