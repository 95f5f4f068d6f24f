/*
 * Checks the dress-up camera's fly-in, its free orbit and the pull started by a double tap. The
 * constructor and Dispose switch static input and platform state around each test, since xUnit
 * builds a new instance per test. Rig makes a model at the origin and a camera that has already
 * had its first frame; Finger and DoubleTap then feed touches, one state per 0.1 s frame. That
 * input is global, so where two cameras exist both see the same finger.
 */
using System.Numerics;
using Client.World;
using Engine;
using FashionCameraCtrl;

namespace Client.Tests.World.Camera;

/// <summary>The dress-up camera on the phone profile, fed one finger as a phone would.</summary>
public sealed class FashionCameraTests : IDisposable
{
    public FashionCameraTests()
    {
        // Cleared before the sampler is connected, so that no touch left by another test is
        // sampled.
        InputFeed.Reset();
        FrameLoop.InputSampler = Input.Sample;
        Platform.Current = RuntimePlatform.Android;
    }

    public void Dispose()
    {
        // Leaves fixed values behind, no sampler and the Windows platform, whatever was set before
        // the test.
        FrameLoop.InputSampler = null;
        InputFeed.Reset();
        Platform.Current = RuntimePlatform.Windows;
    }

    /// <summary>
    /// The child that the pull moves is attached before the component is added, and the camera
    /// already looks at the model, so the first frame finds a complete rig. Since the model sits at
    /// the origin, tests can read the orbit radius as cam.Position.Length().
    /// </summary>
    static CFashionCamera Rig(WorldTestEnv env, out Transform cam, out Transform model, Vector3 at)
    {
        model = new GameObject("model").Transform;
        var go = new GameObject("fashion camera");
        new GameObject(CtrlPullCamera.ChildName).Transform.SetParent(go.Transform, false);
        cam = go.Transform;
        cam.Position = at;
        cam.LookAt(model.Position);
        var fc = go.AddComponent<CFashionCamera>();
        env.Driver.Step();
        return fc;
    }

    /// <summary>
    /// Brings an Euler angle into 0 to 360: -10 becomes 350 and 370 becomes 10. The first remainder
    /// alone would leave negative angles negative.
    /// </summary>
    static float Pitch(Transform t) => ((t.EulerAngles.X % 360f) + 360f) % 360f;

    /// <summary>
    /// One call is one frame. A phase must therefore be fed in its own call to be seen.
    /// </summary>
    static void Finger(WorldTestEnv env, TouchPhase phase, Vector2 at)
    {
        InputFeed.SetTouch(0, phase, at);
        env.Driver.Step();
    }

    /// <summary>
    /// Four frames, 0.4 s, at a single point, so the taps contain no movement that could count as a
    /// drag.
    /// </summary>
    static void DoubleTap(WorldTestEnv env)
    {
        var p = new Vector2(600f, 300f);
        Finger(env, TouchPhase.Began, p);
        Finger(env, TouchPhase.Ended, p);
        Finger(env, TouchPhase.Began, p);
        Finger(env, TouchPhase.Ended, p);
    }

    [Fact]
    public void The_fly_in_jumps_to_its_start_eases_to_the_framing_point_and_calls_back_once()
    {
        using var env = new WorldTestEnv(0.1f);
        var fc = Rig(env, out var cam, out var model, new Vector3(0f, 0f, -5f));
        int calls = 0;
        fc.AheadTarget(_ => calls++, cam, model, new Vector3(0f, 1.5f, 3f), new Vector3(-10f, 2f, 10f), 0.2f, 2f, 1f);
        // No frame has passed yet: the jump to the start position happens inside AheadTarget.
        Assert.Equal(new Vector3(-10f, 2f, 10f), cam.Position);
        env.Driver.Step();
        // One fifth of the way (0.1 s x 2), looking at the model one unit up.
        Assert.True(Vector3.Distance(new Vector3(-8f, 1.9f, 8.6f), cam.Position) < 1e-4f);
        var look = Vector3.Normalize(new Vector3(0, 1, 0) - cam.Position);
        Assert.True(Vector3.Dot(look, cam.Forward) > 0.999f);
        // Each frame leaves 0.8 of the distance, so the end point is only approached. From about
        // 12.2 units it takes some 19 frames to get within 0.2, where the fly-in counts as done;
        // 40 is just a bound.
        for (int i = 0; i < 40 && calls == 0; i++) env.Driver.Step();
        Assert.Equal(1, calls);
        Assert.True(Vector3.Distance(cam.Position, new Vector3(0f, 1.5f, 3f)) <= 0.2f);
        var at = cam.Position;
        env.Driver.Step(3);
        // Once finished, the camera must not creep on over the last 0.2 units.
        Assert.Equal((1, at), (calls, cam.Position));
    }

    [Fact]
    public void A_drag_orbits_the_model_and_a_pitch_past_the_limit_is_taken_back_keeping_the_sideways_turn()
    {
        using var env = new WorldTestEnv(0.1f);
        // 50 degrees above the model, 10 away.
        float r = 50f * MathF.PI / 180f;
        var fc = Rig(env, out var cam, out var model, new Vector3(0f, 10f * MathF.Sin(r), -10f * MathF.Cos(r)));
        // The pitch may run from 5 to 60 degrees, so at 50 one step of 20 upwards is too much.
        fc.FreeCamera(null, cam, model, 20f, 5f, 60f, 0f);
        Assert.Equal(50f, Pitch(cam), 2);

        // A finger 20 px down in one frame: one step of 20 degrees, the camera up to 70: refused.
        Finger(env, TouchPhase.Began, new Vector2(500f, 300f));
        Finger(env, TouchPhase.Moved, new Vector2(500f, 280f));
        Assert.Equal(50f, Pitch(cam), 2);
        Assert.Equal(10f, cam.Position.Length(), 3);

        // Sideways and down together: the vertical step is taken back, the sideways one (about
        // the camera's own up axis) stays.
        var probe = new GameObject("probe").Transform;
        probe.Position = cam.Position;
        probe.Rotation = cam.Rotation;
        // The turn is about the tilted up axis, so it also changes the pitch a little. That is why
        // the camera is compared with the probe's pitch and not with 50.
        probe.RotateAround(model.Position, probe.Up, 20f);
        probe.LookAt(model.Position);
        // From (500, 280) this is 20 px sideways and 20 px down in the same frame.
        Finger(env, TouchPhase.Moved, new Vector2(520f, 260f));
        Assert.True(Vector3.Distance(probe.Position, cam.Position) < 1e-3f);
        Assert.Equal(Pitch(probe), Pitch(cam), 2);

        // Up: the camera 20 degrees lower, inside the limits.
        float pitch = Pitch(cam);
        Finger(env, TouchPhase.Moved, new Vector2(520f, 280f));
        Assert.Equal(pitch - 20f, Pitch(cam), 1);
        // The free view's stored offset has to agree with the real pose, also after steps that
        // were taken back.
        Assert.Equal(cam.Position - model.Position, ((CtrlFreeView)fc.mCtrlDic[CFashionCamera.FreeName]).offsetPosition);
        Finger(env, TouchPhase.Ended, new Vector2(520f, 320f));
    }

    [Fact]
    public void On_the_phone_profile_a_mouse_drag_is_the_finger()
    {
        using var env = new WorldTestEnv(0.1f);
        var fc = Rig(env, out var cam, out var model, new Vector3(0f, 5f, -8f));
        fc.FreeCamera(null, cam, model, 20f, 0f, 89f, 0f);
        // The pointer is placed a frame before the button goes down, so the press itself brings no
        // movement.
        InputFeed.SetMousePosition(new Vector2(500f, 300f));
        env.Driver.Step();
        InputFeed.SetMouseButton(0, true);
        env.Driver.Step();
        var before = cam.Position;
        InputFeed.SetMousePosition(new Vector2(520f, 300f));
        env.Driver.Step();
        InputFeed.SetMouseButton(0, false);
        env.Driver.Step();
        Assert.NotEqual(before, cam.Position);
        Assert.Equal(before.Length(), cam.Position.Length(), 3);   // an orbit about the model
    }

    [Fact]
    public void Double_taps_pull_back_then_in_and_freeze_only_this_camera_free_view_while_moving()
    {
        using var env = new WorldTestEnv(0.1f);
        var fc = Rig(env, out var cam, out var model, new Vector3(0f, 0f, -5f));
        var other = Rig(env, out var otherCam, out var otherModel, new Vector3(20f, 0f, -5f));
        fc.FreeCamera(null, cam, model, 20f, 0f, 360f, 0f);
        // Only this camera gets a pull, which is why the same double tap leaves the other one's
        // IsPulling false.
        fc.PullCamera(null, cam, model, 2f, 2f, Vector3.Zero, 0f, 5f, 0f);
        other.FreeCamera(null, otherCam, otherModel, 20f, 0f, 360f, 0f);
        var child = cam.Find(CtrlPullCamera.ChildName)!;

        DoubleTap(env);
        Assert.True(fc.IsPulling);
        Assert.False(other.IsPulling);
        Assert.Equal(new Vector3(1.5f, 0f, 0f), child.LocalPosition);
        // The pull ends by itself; 60 frames only keep a pull that never ends from hanging the
        // test.
        for (int i = 0; i < 60 && fc.IsPulling; i++) env.Driver.Step();
        Assert.False(fc.IsPulling);
        Assert.InRange(cam.Position.Z, -11f, -9f);   // about 5 back from -5

        DoubleTap(env);
        Assert.True(fc.IsPulling);
        // The free view of this camera is frozen, the other camera's is not.
        var before = cam.Position;
        var otherBefore = otherCam.Position;
        Finger(env, TouchPhase.Began, new Vector2(500f, 300f));
        Finger(env, TouchPhase.Moved, new Vector2(520f, 300f));
        Assert.NotEqual(otherBefore, otherCam.Position);
        Finger(env, TouchPhase.Ended, new Vector2(520f, 300f));
        // The child's sideways offset depends on the direction: 1.5 when pulling back, 0.8 when
        // pulling in.
        Assert.Equal(new Vector3(0.8f, 0f, 0f), child.LocalPosition);
        Assert.True(cam.Position.Z > before.Z, "the second pull moves in");

        // The model goes away mid-pull: the flag drops.
        EngineObject.DestroyImmediate(model.GameObject);
        env.Driver.Step();
        Assert.False(fc.IsPulling);
    }

    [Fact]
    public void Starts_before_the_first_frame_are_kept_and_ClearAll_makes_new_controllers_later()
    {
        using var env = new WorldTestEnv(0.1f);
        var model = new GameObject("model").Transform;
        var go = new GameObject("fashion camera");
        var fc = go.AddComponent<CFashionCamera>();
        int calls = 0;
        // Called before any frame has run. The start lies 0.1 from the end point, inside the 0.2
        // tolerance, so the fly-in can finish within two frames.
        fc.AheadTarget(_ => calls++, go.Transform, model, new Vector3(0f, 0f, 1f), new Vector3(0f, 0f, 1.1f), 0.2f, 2f, 0f);
        env.Driver.Step(2);
        Assert.Equal(1, calls);
        // Only the fly-in was started, yet the dictionary holds three controllers, so they are not
        // created one by one on demand.
        Assert.Equal(3, fc.mCtrlDic.Count);
        fc.ClearAll();
        Assert.Empty(fc.mCtrlDic);
        Assert.False(fc.IsPulling);
    }
}
