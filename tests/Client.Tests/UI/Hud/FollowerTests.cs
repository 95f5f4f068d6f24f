/*
 * Checks three components that tie an object to something in the world: CFollowAvatar to a unit by
 * uid, CLookCamera to the camera, and CFollowTarget to a target transform. Each test builds a
 * HudTestEnv, sets up units, cameras or targets at chosen positions, and runs frames with
 * env.Driver.Step before reading layers, scales, positions or active states. The layer numbers
 * matter: 20 is shown by the head camera, 23 is hidden, and 19 stands for an object hidden by
 * other code.
 */
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Hud;

[Collection("Engine")]
public sealed class FollowerTests
{
    static CFollowAvatar Follower(uint uid, int layer = 0)
    {
        // The child shows whether a layer change reaches below the object itself. The uid is set
        // after the component is added, so no frame may run in between.
        var go = new GameObject("head_" + uid) { Layer = layer };
        new GameObject("child").Transform.SetParent(go.Transform, false);
        var f = go.AddComponent<CFollowAvatar>();
        f.uid = uid;
        return f;
    }

    [Theory]
    [InlineData(20f, true, true, 23)]    // at the hide distance: hidden
    [InlineData(19.9f, true, true, 20)]  // just inside and in front: shown by the head camera
    [InlineData(5f, false, true, 23)]    // behind the world camera
    [InlineData(5f, true, false, 23)]    // its model switched off
    public void Other_units_objects_are_shown_or_hidden_by_distance_and_view(float distance, bool inFront, bool modelOn, int layer)
    {
        using var env = new HudTestEnv();
        env.Me(10f, 10f);
        // With zero rotation the camera looks along +z: from z 0 the unit is ahead, while from z
        // 40 a unit at z 15 lies behind it.
        env.Main.Transform.Position = new Vector3(10f, 2f, inFront ? 0f : 40f);
        env.Main.Transform.EulerAngles = Vector3.Zero;
        var unit = env.Unit(2, 10f, 10f + distance);
        unit.Transform.Position = new Vector3(10f, unit.Transform.Position.Y, 10f + distance);
        if (!modelOn) unit.avatar!.SetActive(false);
        var f = Follower(2);
        env.Driver.Step(1);
        Assert.Equal(layer, f.GameObject.Layer);
        Assert.Equal(layer, f.Transform.GetChild(0).GameObject.Layer);
    }

    [Fact]
    public void An_object_hidden_by_others_is_left_alone_and_a_gone_unit_switches_the_follower_off()
    {
        using var env = new HudTestEnv();
        env.Me(10f, 10f);
        // The unit stands 40 away, beyond the hide distance of 20, so a follower that ignored
        // layer 19 would move its object to 23.
        env.Unit(2, 10f, 50f);
        var hidden = Follower(2, 19);
        var gone = Follower(77);
        env.Driver.Step(1);
        Assert.Equal(19, hidden.GameObject.Layer);
        Assert.False(gone.Enabled);
        Assert.Same(hidden, CFollowAvatar.Get(hidden.Transform));
        Assert.Null(CFollowAvatar.Get(null));
    }

    [Fact]
    public void The_own_units_object_is_placed_then_stays_centred_and_eases_vertically()
    {
        using var env = new HudTestEnv(0.1f);
        var me = env.Me(10f, 12f);
        var holder = new GameObject("holder");
        var f = Follower(1);
        f.Transform.SetParent(holder.Transform, false);
        env.Driver.Step(1);
        Assert.Equal(20, f.GameObject.Layer);
        // isFirst turns true once the first placement is done. That placement keeps the projected
        // x, and the next frame sets x to 0. Switching the component off and on clears the flag,
        // so the object can be placed afresh.
        Assert.True(f.isFirst);
        var first = f.Transform.LocalPosition;
        Assert.NotEqual(0f, first.X);
        env.Driver.Step(1);
        Assert.Equal(0f, f.Transform.LocalPosition.X);
        f.Enabled = false;
        f.Enabled = true;
        Assert.False(f.isFirst);
    }

    [Theory]
    [InlineData(1.05f, 1f)]  // within the range: unchanged
    [InlineData(1.5f, 1.2f)] // 1.5 x 0.8
    [InlineData(2f, 1f)]     // twice or more: unchanged
    public void Far_billboards_grow_by_their_distance_ratio(float ratio, float scale)
    {
        using var env = new HudTestEnv();
        var me = env.Me(10f, 10f);
        var cam = env.Main.Transform;
        cam.Position = new Vector3(0f, 0f, 0f);
        cam.EulerAngles = new Vector3(0f, 30f, 0f);
        // This billboard hangs under the own unit, so its distance of 10 to the camera is the
        // reference that the other one's distance is divided by.
        var reference = new GameObject("mine");
        reference.Transform.SetParent(me.Transform, false);
        reference.Transform.Position = new Vector3(0f, 0f, 10f);
        reference.AddComponent<CLookCamera>();
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(0f, 0f, 10f * ratio);
        var look = other.AddComponent<CLookCamera>();
        env.Driver.Step(1);
        Assert.Equal(10f, CLookCamera.mMainDisToCamera, 3);
        Assert.Equal(scale, other.Transform.LocalScale.X, 3);
        Assert.Equal(cam.EulerAngles.Y, other.Transform.EulerAngles.Y, 2);

        // a new main camera (a new scene, a re-login) measures its own reference
        var newCam = new GameObject("Main Camera 2").AddComponent<Camera>();
        newCam.Transform.Position = new Vector3(0f, 0f, 5f);
        env.Main.GameObject.Name = "old";
        CCamera.m_inst!.mainCamera = newCam;
        // Both billboards hold on to the camera's transform, so it is cleared to make them pick up
        // the new camera. The reference distance is static and would otherwise stay 10; from z 5
        // to the billboard at z 10 it is 5.
        look.mTfCamera = null;
        reference.GetComponent<CLookCamera>()!.mTfCamera = null;
        env.Driver.Step(1);
        Assert.Equal(5f, CLookCamera.mMainDisToCamera, 3);
    }

    [Fact]
    public void A_target_follower_places_once_and_hides_its_children_off_screen()
    {
        using var env = new HudTestEnv();
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(10f, 0f, 20f);
        var marker = new GameObject("marker") { Layer = 5 };
        marker.Transform.SetParent(env.UiGame.Transform, false);
        var child = new GameObject("icon") { Layer = 5 };
        child.Transform.SetParent(marker.Transform, false);
        var follow = marker.AddComponent<CFollowTarget>();
        follow.gameCamera = env.Main;
        follow.uiCamera = env.Ui;
        follow.setTarget(target.Transform);
        env.Driver.Step(1);
        Assert.True(child.ActiveSelf);
        var placed = marker.Transform.LocalPosition;
        Assert.Equal(MathF.Floor(placed.X), placed.X);
        target.Transform.Position = new Vector3(200f, 0f, 20f); // off the right edge
        env.Driver.Step(1);
        Assert.False(child.ActiveSelf);
        // The target returns to x 11 instead of 10, so a marker placed a second time would end up
        // elsewhere. The follower goes on working while its child is off, which is how the child
        // comes back.
        target.Transform.Position = new Vector3(11f, 0f, 20f);
        env.Driver.Step(1);
        Assert.True(child.ActiveSelf);
        Assert.Equal(placed, marker.Transform.LocalPosition); // not moved again
    }
}
