/*
 * Checks that a mouse press or a new touch is cast into the scene and handed to the listeners of
 * the layer it hits. A test places a wall in front of the camera, registers listeners by layer,
 * feeds input through InputFeed and steps the driver so that the input is sampled. The sampler,
 * the input state and the platform are static, so the constructor and Dispose set them up and put
 * them back around the tests.
 */
using System.Numerics;
using Client.World;
using Engine;

namespace Client.Tests.World;

public sealed class RayCastTests : IDisposable
{
    public RayCastTests()
    {
        InputFeed.Reset();
        FrameLoop.InputSampler = Input.Sample;
    }

    public void Dispose()
    {
        FrameLoop.InputSampler = null;
        InputFeed.Reset();
        Platform.Current = RuntimePlatform.Windows;
    }

    /// <summary>A wall filling the camera's whole view 10 ahead, on the given layer.</summary>
    static GameObject Wall(int layer)
    {
        // Two hundred units wide and high at a distance of 10, so a ray through the very corner of
        // the screen still hits it.
        var go = new GameObject("wall") { Layer = layer };
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        go.AddComponent<BoxCollider>().Size = new Vector3(200f, 200f, 1f);
        return go;
    }

    /// <summary>
    /// Takes two frames, one with the buttons down and one with them up. Without the second, the
    /// next Press would find the button still held and there would be no new press.
    /// </summary>
    static void Press(WorldTestEnv env, Vector2 at, params int[] buttons)
    {
        InputFeed.SetMousePosition(at);
        foreach (var b in buttons) InputFeed.SetMouseButton(b, true);
        env.Driver.Step();
        foreach (var b in buttons) InputFeed.SetMouseButton(b, false);
        env.Driver.Step();
    }

    [Fact]
    public void A_press_reaches_the_listeners_of_the_hit_layer_with_its_touch_number()
    {
        using var env = new WorldTestEnv();
        var rays = env.RayCasts();
        var wall = Wall(WorldLayers.Avatar);
        var got = new List<(string Who, int Touch, Transform? Hit)>();
        // Kept in a variable so that the same delegate can be added twice; two separate lambdas
        // would count as two listeners.
        EVENT_ELEMENT_HIT a = (t, h) => got.Add(("a", t, h.Transform));
        CRayCastManager.AddListener("Avatar", a);
        CRayCastManager.AddListener("Avatar", a);            // twice: one entry
        CRayCastManager.AddListener("Wall", (t, h) => got.Add(("wall", t, h.Transform)));

        // Both buttons in one frame: two calls, touch numbers 1 and 2; a press at the corner (0, 0) counts.
        Press(env, new Vector2(0f, 0f), 0, 1);
        // The touch number is the button plus one, so buttons 0 and 1 arrive as 1 and 2. The
        // double registration does not double the calls.
        Assert.Equal([("a", 1, wall.Transform), ("a", 2, wall.Transform)], got);
        Assert.Equal(1, rays.ListenerCount("Avatar"));

        // A hit on a layer nobody listens to is dropped; no press, no call.
        got.Clear();
        wall.Layer = WorldLayers.Map;
        Press(env, new Vector2(640f, 360f), 0);
        env.Driver.Step(2);
        Assert.Empty(got);
        wall.Layer = WorldLayers.Wall;
        Press(env, new Vector2(640f, 360f), 0);
        Assert.Equal([("wall", 1, wall.Transform)], got);
    }

    [Fact]
    public void A_listener_that_removes_itself_does_not_make_the_next_one_miss_the_press()
    {
        using var env = new WorldTestEnv();
        env.RayCasts();
        Wall(WorldLayers.Avatar);
        var got = new List<string>();
        // Declared before it is assigned because the lambda has to name itself in order to be
        // removed.
        EVENT_ELEMENT_HIT once = null!;
        once = (_, _) => { got.Add("once"); CRayCastManager.RemoveListener("Avatar", once); };
        CRayCastManager.AddListener("Avatar", once);
        CRayCastManager.AddListener("Avatar", (_, _) => got.Add("second"));
        CRayCastManager.AddListener("Avatar", (_, _) => got.Add("third"));
        // The list shrinks while this press is being handed out. Walking it live by index would
        // slide "second" into the freed place and skip it.
        Press(env, new Vector2(640f, 360f), 0);
        Assert.Equal(["once", "second", "third"], got);
        got.Clear();
        Press(env, new Vector2(640f, 360f), 0);
        Assert.Equal(["second", "third"], got);
    }

    [Fact]
    public void On_a_phone_a_touch_that_began_is_the_press_also_at_the_corner()
    {
        using var env = new WorldTestEnv();
        Platform.Current = RuntimePlatform.Android;
        var rays = env.RayCasts();
        Wall(WorldLayers.Avatar);
        var touches = new List<int>();
        CRayCastManager.AddListener(WorldLayers.Avatar, (t, _) => touches.Add(t));
        InputFeed.SetTouch(0, TouchPhase.Began, new Vector2(0f, 0f));
        env.Driver.Step();
        Assert.True(CRayCastManager.TryTouchDown(0, out var p));
        // A touch at the corner has the position zero, so the return value, not the position, must
        // tell whether there was a touch.
        Assert.Equal(Vector3.Zero, p);
        // The finger stays down but no longer began in this frame, so it is not a press.
        InputFeed.SetTouch(0, TouchPhase.Stationary, new Vector2(0f, 0f));
        env.Driver.Step();
        Assert.False(CRayCastManager.TryTouchDown(0, out _));
        InputFeed.SetTouch(0, TouchPhase.Ended, new Vector2(0f, 0f));
        env.Driver.Step(2);
        // One call for the whole touch, with finger 0 numbered 1 like mouse button 0.
        Assert.Equal([1], touches);
    }

    [Fact]
    public void Without_the_scene_skeleton_there_is_no_dispatcher_and_listening_does_nothing()
    {
        using var env = new WorldTestEnv();
        Client.Core.Cameras.CCamera.m_inst = null;
        Assert.Null(CRayCastManager.getInstance());
        CRayCastManager.AddListener("Avatar", (_, _) => { });
        var rays = env.RayCasts();
        // The listener added while there was no dispatcher was dropped, not kept for the one
        // created afterwards.
        Assert.Equal(0, rays.ListenerCount("Avatar"));
    }
}
