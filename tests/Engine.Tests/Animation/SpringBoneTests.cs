/*
 * Moves the parent of a SpringBone and checks the bone's lag, its return to rest and its reset
 * when disabled. Each FrameDriver step is 0.05 s, so the 200 settling steps cover 10 s. Dispose
 * resets the engine world.
 */
using System.Numerics;

namespace Engine.Tests.Animation;

[Collection("Engine")]
public class SpringBoneTests : IDisposable
{
    readonly FrameDriver _driver = new(0.05f);

    public void Dispose() => EngineWorld.Reset();

    [Fact]
    public void A_spring_bone_lags_behind_its_parent_and_settles_back_at_rest()
    {
        var root = new GameObject("root");
        var bone = new GameObject("hair");
        bone.Transform.SetParent(root.Transform, false);
        var spring = bone.AddComponent<SpringBone>();
        var rest = bone.Transform.Rotation;
        _driver.Step();
        root.Transform.Position = new Vector3(1, 0, 0); // the parent jumps to +x
        _driver.Step();
        // The tip hangs back toward -x: the bone's up axis leans away from the motion.
        Assert.True(bone.Transform.Up.X < -0.05f, "no lag: " + bone.Transform.Up);
        _driver.Step(200);
        Assert.True(Vector3.Distance(Vector3.UnitY, bone.Transform.Up) < 0.01f, "not settled: " + bone.Transform.Up);
        root.Transform.Position = Vector3.Zero;
        _driver.Step();
        // The move back has just disturbed the bone again; disabling must restore the rest
        // rotation at once, with no further step.
        spring.Enabled = false;
        Assert.Equal(rest, bone.Transform.Rotation);
    }
}
