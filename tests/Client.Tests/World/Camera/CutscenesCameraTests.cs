/*
 * Plays fades, spline flights, follows, line moves and shakes on a cutscene camera and checks
 * poses, callback counts and leftover objects. Each test opens a WorldTestEnv with 0.1 s frames,
 * builds the camera with Camera() and moves time on only through env.Driver.Step, so an expected
 * value is a frame count times 0.1 s. Effects are normally started after one step, so the camera
 * has had its first frame; the line move test starts earlier to cover that case. Running effects
 * are looked up by name in mCtrlDic. Callbacks add to local counters, because a second call is as
 * wrong as a missing one.
 */
using System.Numerics;
using CCutscenesCtrl;
using Client.World;
using Engine;

namespace Client.Tests.World.Camera;

public sealed class CutscenesCameraTests
{
    /// <summary>
    /// Adds the engine camera before CCutscenesCamera and hands back the game object, whose
    /// transform is where the tests read the resulting pose.
    /// </summary>
    static CCutscenesCamera Camera(out GameObject go)
    {
        go = new GameObject("cutscene camera");
        go.AddComponent<Engine.Camera>();
        return go.AddComponent<CCutscenesCamera>();
    }

    /// <summary>
    /// Four control points make one cubic curve from (0, 5, -10) to (10, 5, 0). Slices of this
    /// array serve as flights with too few points.
    /// </summary>
    static readonly Vector3[] Flight = [new(0, 5, -10), new(5, 5, -10), new(10, 5, -5), new(10, 5, 0)];

    [Fact]
    public void A_fade_out_blackens_over_its_real_time_and_calls_back_once_and_stopping_removes_the_plane()
    {
        using var env = new WorldTestEnv(0.1f);
        var cam = Camera(out var go);
        env.Driver.Step();
        int calls = 0;
        // Mode 2 fades out; 1.5 s is 15 frames of 0.1 s.
        cam.StartFadeInOut(_ => calls++, 2, 1.5f);
        var fade = (CtrlFadeInOut)cam.mCtrlDic[CCutscenesCamera.FadeName];
        // Read without a step in between: the start call itself must create the mask, still fully
        // clear.
        Assert.Equal(0f, fade.MaskAlpha);
        Assert.NotNull(go.Transform.Find(CtrlFadeInOut.MaskName));
        // 0.5 s of 1.5 s gives an alpha of about 0.333.
        env.Driver.Step(5);
        Assert.InRange(fade.MaskAlpha, 0.3f, 0.4f);
        Assert.Equal(0, calls);
        // Frame 15 in all reaches the full length, so the callback is due by now and must not
        // repeat in the frames after it.
        env.Driver.Step(10);
        Assert.Equal(1f, fade.MaskAlpha, 4);
        Assert.Equal(1, calls);
        env.Driver.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(1f, fade.MaskAlpha, 4);   // the black plane stays

        cam.StopFadeInOut();
        // The plane is looked for only after one more frame. The count stays 1, since stopping a
        // finished fade must not call back again.
        env.Driver.Step();
        Assert.Null(go.Transform.Find(CtrlFadeInOut.MaskName));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_black_plane_is_drawn_over_the_scene_in_front_of_the_camera()
    {
        using var env = new WorldTestEnv(0.1f);
        // The device is static and shared with other tests, so it is kept here and put back in the
        // finally block even when an assert fails.
        var previous = Graphics.Device;
        Graphics.Device = new HeadlessGraphicsDevice();
        try
        {
            var cam = Camera(out var go);
            var scene = new GameObject("scene");
            // Ten units along +Z, in view of the unrotated camera at the origin, so the cube and
            // the mask compete for draw order.
            scene.Transform.Position = new Vector3(0f, 0f, 10f);
            scene.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Cube();
            scene.AddComponent<MeshRenderer>().SharedMaterial = new Material("Mobile/Diffuse");
            env.Driver.Step();
            cam.StartFadeInOut(null, 2, 0f);
            env.Driver.Step();
            RenderPipeline.Render();
            var drawn = go.GetComponent<Engine.Camera>()!.LastDrawList;
            // Comparing the whole list proves two things: the mask comes last, and nothing else is
            // drawn.
            Assert.Equal(["scene", CtrlFadeInOut.MaskName], drawn.Select(d => d.Renderer!.Name));
            // The fade is complete, so the mask's alpha is 1 while its tint carries 0.5; the two
            // are on different scales.
            Assert.Equal(new Color(0f, 0f, 0f, 0.5f), drawn[^1].Material.GetColor(CtrlFadeInOut.TintProperty));
        }
        finally { Graphics.Device = previous; }
    }

    [Theory]
    [InlineData(1, 0f)]   // fade-in: back from black, done at once
    [InlineData(2, 1f)]   // fade-out
    public void A_fade_of_no_length_completes_at_its_first_tick(int mode, float alpha)
    {
        using var env = new WorldTestEnv(0.1f);
        var cam = Camera(out _);
        env.Driver.Step();
        int calls = 0;
        // With a length of 0 there is no time to divide the progress by, so the end value and the
        // callback must both arrive with the first step.
        cam.StartFadeInOut(_ => calls++, mode, 0f);
        env.Driver.Step();
        Assert.Equal(1, calls);
        Assert.Equal(alpha, ((CtrlFadeInOut)cam.mCtrlDic[CCutscenesCamera.FadeName]).MaskAlpha, 4);
        cam.StartFadeInOut(_ => calls++, 7, 0f);   // an unknown mode does nothing
        env.Driver.Step();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_flight_runs_its_spline_and_calls_back_when_the_walk_ends()
    {
        using var env = new WorldTestEnv(0.1f);
        var cam = Camera(out var go);
        var target = new GameObject("target").Transform;
        env.Driver.Step();
        int calls = 0;
        // One second is 10 frames. The two modes belong to the two ends of the single curve; other
        // tests here pass null instead.
        Assert.True(cam.StartBezierMove(_ => calls++, Vector3.Zero, Flight, [0, 0], false, 1f, SplineWalkerMode.Once, target, false));
        env.Driver.Step(5);
        Assert.NotEqual(Flight[0], go.Transform.Position);
        // Looking at the target, one unit above it.
        var look = Vector3.Normalize(new Vector3(0, 1, 0) - go.Transform.Position);
        // A dot product above 0.999 allows about 2.5 degrees between the view and the line to the
        // look point.
        Assert.True(Vector3.Dot(look, go.Transform.Forward) > 0.999f);
        Assert.Equal(0, calls);
        // 15 frames in total leave room beyond the 10 of the flight, because a walker in Once mode
        // rests on the end before it finishes.
        env.Driver.Step(10);
        Assert.Equal(Flight[^1], go.Transform.Position);
        Assert.Equal(1, calls);
        env.Driver.Step(3);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_flight_that_cannot_start_reports_false_and_never_calls_back()
    {
        using var env = new WorldTestEnv(0.1f);
        var cam = Camera(out var go);
        env.Driver.Step();
        int failed = 0, running = 0;
        // Three points cannot form a cubic curve, so the start is refused with false and a logged
        // error.
        Assert.False(cam.StartBezierMove(_ => failed++, Vector3.Zero, Flight[..3], null, false, 1f, SplineWalkerMode.Once, null, false));
        Assert.True(env.Logged(LogType.Error, "control points"));
        env.Driver.Step(3);
        Assert.Equal(0, failed);

        // A failed start during a flight leaves the flight and its callback alone.
        Assert.True(cam.StartBezierMove(_ => running++, Vector3.Zero, Flight, null, false, 1f, SplineWalkerMode.Once, null, false));
        env.Driver.Step(3);
        // Refused about 0.3 s into a 1 s flight. The input has to be checked before the running
        // walker is touched, or that flight would be lost. The 15 frames that follow let it
        // finish.
        Assert.False(cam.StartBezierMove(_ => failed++, Vector3.Zero, Flight[..2], null, false, 1f, SplineWalkerMode.Once, null, false));
        env.Driver.Step(15);
        Assert.Equal((0, 1), (failed, running));
        Assert.Equal(Flight[^1], go.Transform.Position);
    }

    [Fact]
    public void Follow_and_flight_exclude_each_other()
    {
        using var env = new WorldTestEnv(0.1f);
        var cam = Camera(out var go);
        var target = new GameObject("target").Transform;
        target.Position = new Vector3(3f, 0f, 4f);
        env.Driver.Step();
        int follow = 0, flight = 0;
        // Distance 17 at 34 degrees of elevation. The follow calls back on its first frame and
        // then keeps going without further calls.
        cam.StartFollow(_ => follow++, target, 17f, 34f, 1f);
        env.Driver.Step();
        Assert.Equal(1, follow);
        var p = go.Transform.Position;
        Assert.Equal(17f, Vector3.Distance(p, target.Position), 3);
        // The target stands at height 0, so the camera's Y is its height above it: 17 x sin 34,
        // about 9.506.
        Assert.Equal(17f * MathF.Sin(34f * MathF.PI / 180f), p.Y, 3);   // 34 degrees above the target
        Assert.True(p.Z < target.Position.Z);
        target.Position += new Vector3(1f, 0f, 0f);
        env.Driver.Step();
        // The follow keeps its offset, so one unit of target movement is one unit of camera
        // movement.
        Assert.Equal(p.X + 1f, go.Transform.Position.X, 3);

        // Lasts 20 frames, of which only four run, so the flight is still under way when the next
        // follow starts.
        cam.StartBezierMove(_ => flight++, Vector3.Zero, Flight, null, false, 2f, SplineWalkerMode.Once, null, false);
        env.Driver.Step(3);
        var flying = go.Transform.Position;
        target.Position += new Vector3(5f, 0f, 0f);
        env.Driver.Step();
        Assert.NotEqual(flying, go.Transform.Position);   // the walker moves it, the follow does not
        Assert.Equal(1, follow);

        // With a distance of -1 the camera keeps the offset and rotation it has at this moment.
        // The flight's callback must come inside this call, as no frame passes before the count is
        // read.
        cam.StartFollow(null, target, -1f, 0f, 0f);       // ends the flight with its callback
        Assert.Equal(1, flight);
        var offset = go.Transform.Position - target.Position;
        var rotation = go.Transform.Rotation;
        target.Position += new Vector3(0f, 0f, 2f);
        env.Driver.Step(2);
        Assert.Equal(offset, go.Transform.Position - target.Position);
        Assert.Equal(rotation, go.Transform.Rotation);
        Assert.Null(go.GetComponent<BezierSplineWalker>());
    }

    [Fact]
    public void A_line_move_started_before_the_first_frame_runs_to_the_origin_keeping_its_height()
    {
        using var env = new WorldTestEnv(0.1f);
        var cam = Camera(out _);
        var mover = new GameObject("mover").Transform;
        mover.Position = new Vector3(10f, 3f, 0f);
        int calls = 0;
        // Speed 500 covers 5 units a second, so 0.5 a frame: two frames take X from 10 to 9. The
        // goal has Y 0, yet the mover's height must stay 3.
        cam.StartLineMove(_ => calls++, mover, Vector3.Zero, 500f, 2);
        env.Driver.Step(2);
        Assert.Equal(new Vector3(9f, 3f, 0f), mover.Position);   // 5 units a second
        // After 18 frames X is about 1 and the move is still open. It ends within the next two
        // frames, about one unit short of the goal.
        env.Driver.Step(16);
        Assert.Equal(0, calls);
        Assert.Equal(3f, mover.Position.Y);
        env.Driver.Step(2);
        Assert.Equal(1, calls);
        var at = mover.Position;
        Assert.InRange(at.X, 0.9f, 1.0001f);
        env.Driver.Step(3);
        Assert.Equal(at, mover.Position);
    }

    [Fact]
    public void A_delayed_shake_waits_steps_and_resets_keeping_its_delay()
    {
        using var env = new WorldTestEnv(0.1f);
        var cam = Camera(out var go);
        env.Driver.Step();
        // The shake is started by filling in this object, not by a call. A delay of 0.2 s takes up
        // two frames.
        var s = cam.shakeOrder;
        s.isShake = true;
        s.delay = 0.2f;
        s.shakeTimes = 0.45f;
        s.shakeX = 0.3f;
        s.shakeXTimes = 1;
        var xs = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            env.Driver.Step();
            // Rounded to four digits so that the list can be compared exactly in spite of float
            // noise.
            xs.Add(MathF.Round(go.Transform.LocalPosition.X, 4));
        }
        // Two frames of delay, then one value a frame: 0 (life counter still 0), 0.3, 0, -0.3, 0 — and it ends.
        Assert.Equal([0f, 0f, 0f, 0.3f, 0f, -0.3f, 0f, 0f], xs);
        Assert.False(s.isShake);
        Assert.Equal(0f, s.shakeX);
        // The reset clears the amplitude but leaves the delay where it ran down to, near 0, and
        // does not put 0.2 back.
        Assert.InRange(s.delay, -0.001f, 0.001f);
    }

    [Fact]
    public void ClearAll_stops_every_controller_and_destroying_the_camera_logs()
    {
        using var env = new WorldTestEnv(0.1f);
        var cam = Camera(out var go);
        env.Driver.Step();
        int calls = 0;
        cam.StartFadeInOut(_ => calls++, 2, 5f);
        // Adds 10 instead of 1, so the total tells which callback ran: 1 is the fade alone, 11
        // would be both.
        cam.StartLineMove(_ => calls += 10, go.Transform, new Vector3(0, 0, 50), 100f, 0);
        cam.ClearAll();
        Assert.Equal(1, calls);                       // the fade's stop calls back, the line move's does not
        Assert.Empty(cam.mCtrlDic);
        EngineObject.DestroyImmediate(go);
        Assert.True(env.Logged(LogType.Log, CCutscenesCamera.DestroyLog));
    }
}
