/*
 * Tests effects inside the interface: CEfxOnUISet loading, scaling and queueing them, the finish
 * and tap events, clipping at a panel, and the preview replay. The toolkit scene supplies the
 * root, the frame driver and the event probe, while the constructor adds effect templates and a
 * camera that sees the whole root. Most checks follow one path: set up a holder, assign assetName,
 * step the driver and look at the installed object or the recorded events. The tests share static
 * engine state, so they stay in the Engine collection, which xUnit does not run in parallel with
 * itself.
 */
using System.Numerics;
using Client.Effects;
using Client.Tests.UI;
using Engine;
using Toolkit;

namespace Client.Tests.Effects;

/// <summary>Effects shown inside the interface (CEfxOnUISet) and cut at a panel (ParticleClip),
/// on the window manager's toolkit scene: a 1280 × 720 root at scale 2/720, a camera of its own
/// for taps, effect templates by name.</summary>
[Collection("Engine")]
public sealed class InterfaceEffectTests : IDisposable
{
    readonly ToolkitUIScene _t = new();
    readonly EffectLoader _loader = new();
    readonly Camera _camera;

    public InterfaceEffectTests()
    {
        WorldLayers.Define();
        new GameObject("TimeManager").AddComponent<TimeManager>();
        // The toolkit scene is a field and so exists before this body runs; only its loader is
        // replaced here, and the other services stay as the scene made them.
        ClientServices.Current.Assets = _loader;
        Effect("efx_star", 2f);
        Effect("efx_loop", 2f, loop: true);
        // A mesh in place of particles, so the effect has something to draw in each frame and can
        // be found in the camera's draw list.
        _loader.Templates["efx_quad"] = () =>
        {
            var root = new GameObject("efx_quad");
            root.AddComponent<FXControllerData>().IsLoop = true;
            var quad = new GameObject("quad");
            quad.Transform.SetParent(root.Transform, false);
            quad.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
            quad.AddComponent<MeshRenderer>().SharedMaterial = new Material("Particles/Additive");
            return root;
        };
        var cam = new GameObject("ui camera");
        cam.Transform.Position = new Vector3(0, 0, -10);
        _camera = cam.AddComponent<Camera>();
        _camera.Orthographic = true;
        // Half the visible height. Two world units are 720 interface units at the root's scale of
        // 2/720, so the view covers the root exactly and a screen pixel of 1280 × 720 is one unit.
        _camera.OrthographicSize = 1f;
        _camera.CullingMask = -1;
        _camera.Depth = 50;
        CCamera.m_inst!.uiCamera = _camera;
    }

    public void Dispose()
    {
        // The tap test switches this static value, so it is put back for the tests that follow.
        Platform.Current = RuntimePlatform.Windows;
        _t.Dispose();
    }

    void Effect(string name, float duration, bool loop = false, string shader = "Mobile/Particles/Additive")
    {
        _loader.Templates[name] = () =>
        {
            var root = new GameObject(name);
            var data = root.AddComponent<FXControllerData>();
            data.duration = duration;
            data.IsLoop = loop;
            var sparks = new GameObject("sparks");
            sparks.Transform.SetParent(root.Transform, false);
            sparks.AddComponent<ParticleSystem>();
            sparks.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = new Material(shader);
            return root;
        };
    }

    /// <summary>
    /// Without a parent the holder sits directly under the interface root, whose scale it then
    /// inherits.
    /// </summary>
    CEfxOnUISet Holder(string name = "holder", Transform? parent = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent ?? _t.S.UiRoot.Transform, false);
        return go.AddComponent<CEfxOnUISet>();
    }

    /// <summary>
    /// Includes inactive parts, so it also works on an effect that is not showing.
    /// </summary>
    static Material Mat(GameObject efx) => efx.GetComponentInChildren<ParticleSystemRenderer>(true)!.SharedMaterial!;

    [Fact]
    public void ALoadByNameInstallsTheEffectScaledToInterfaceUnitsOnItsLayer()
    {
        var set = Holder();
        set.exfScale = 0.5f;
        set.assetName = "efx_star";
        var efx = set.efxObj!;
        Assert.Equal(("ui_efxObj", set.Transform), (efx.Name, efx.Transform.Parent));
        // The root shrinks its children by 2/720, so the effect is enlarged by the inverse, 360,
        // times exfScale: 360 × 0.5 = 180.
        Assert.Equal(new Vector3(180, 180, 180), efx.Transform.LocalScale);
        Assert.Equal(LayerMask.NameToLayer("avatarUI"), efx.GetComponentInChildren<ParticleSystem>()!.GameObject.Layer);
        Assert.Equal(ParticleSystemScalingMode.Hierarchy, efx.GetComponentInChildren<ParticleSystem>()!.ScalingMode);
        Assert.Equal(3500, Mat(efx).RenderQueue);                    // no widget: its own queue at once
        Assert.True(set.efxObj!.GetComponent<FXController>()!.dontRecycle);

        // a second object through SetEfx takes the same scale and queue
        var other = _loader.LoadSync<GameObject>("efx_loop")!;
        set.SetEfx(other);
        // The replaced effect is destroyed at the end of a frame, hence the step before checking
        // that it is gone. A destroyed engine object compares equal to null although the C#
        // reference is still there.
        _t.Driver.Step();
        Assert.True(efx == null);
        Assert.Equal((new Vector3(180, 180, 180), 3500), (other.Transform.LocalScale, Mat(other).RenderQueue));

        set.IsUIEffect = true;
        set.assetName = "efx_star";
        // An effect marked as made for the interface is not enlarged, and exfScale of 0.5 does not
        // touch it either.
        Assert.Equal(Vector3.One, set.efxObj!.Transform.LocalScale);
        set.ForceScaleEfx(2f);
        // A forced scale applies even with IsUIEffect set, and replaces exfScale: 360 × 2 = 720.
        Assert.Equal(new Vector3(720, 720, 720), set.efxObj!.Transform.LocalScale);

        set.assetName = "";
        Assert.Null(set.efxObj);
        Assert.False(set.isOnLoadExf);
    }

    [Fact]
    public void OnlyTheLastOfTwoQuickLoadsIsInstalledTheFirstIsDestroyedOnArrival()
    {
        var set = Holder();
        // Both loads are left waiting, so the second name is set before the first object exists.
        _loader.Hold = true;
        set.assetName = "efx_star";
        set.assetName = "efx_loop";
        Assert.True(set.isLoading);
        var delivered = new List<GameObject>();
        _loader.Release();
        // Release delivers both objects in the order requested. The step lets a pending
        // destruction take effect before the controllers under the holder are counted.
        _t.Driver.Step();
        Assert.Equal("efx_loop", set.assetName);
        Assert.NotNull(set.efxObj);
        Assert.Single(set.GetComponentsInChildren<FXController>(true));
        Assert.False(set.isLoading);
    }

    [Fact]
    public void TheFinishEventIsRaisedOnceAfterTheEffectEndsAndAgainAfterAReplay()
    {
        var set = Holder();
        set.finshEventID = "EV_DONE";
        set.targetKey = "k";
        set.assetName = "efx_star";
        // The scene's frame is 1/30 s and the effect lasts 2 s. 30 frames are 1 s; the 40 that
        // follow bring it to about 2.33 s, past the end.
        _t.Driver.Step(30);                                        // 1 s: still playing
        Assert.DoesNotContain("EV_DONE", _t.S.Ids);
        _t.Driver.Step(40);
        var done = Assert.Single(UIEventProbe.Events, e => e.Id == "EV_DONE");
        Assert.Equal(("k", set.GameObject.Name), (done.Data!.m_strTargetKey, done.Data.m_strViewName));
        // Another second with the effect finished must not raise the event again.
        _t.Driver.Step(30);
        Assert.Single(UIEventProbe.Events, e => e.Id == "EV_DONE");

        // Showing the effect again restarts it and rearms the event; 70 frames are again about
        // 2.33 s.
        set.setEfxActive(true, false);
        _t.Driver.Step(70);
        Assert.Equal(2, UIEventProbe.Events.Count(e => e.Id == "EV_DONE"));
    }

    [Fact]
    public void AHeldTapOnTheEffectSendsOneEventAndAMissSendsNone()
    {
        // The tap is fed as touches, so the test runs as a touch platform.
        Platform.Current = RuntimePlatform.Android;
        var set = Holder();
        set.GameObject.Layer = LayerMask.NameToLayer("Back2d");
        // The collider covers 50 units to each side of the root's centre, which is screen point
        // (640, 360).
        set.GameObject.AddComponent<BoxCollider>().Size = new Vector3(100, 100, 10);
        set.canClick = true;
        set.eventID = "EV_TAP";
        set.assetName = "efx_loop";
        _t.Driver.Step();

        InputFeed.SetTouch(1, TouchPhase.Began, new Vector2(640, 360));
        for (int i = 0; i < 10; i++)
        {
            _t.Driver.Step();
            // Set after the step, so Began is seen for a single frame and the finger then rests
            // for the others.
            InputFeed.SetTouch(1, TouchPhase.Stationary, new Vector2(640, 360));
        }
        Assert.Single(UIEventProbe.Events, e => e.Id == "EV_TAP");
        InputFeed.SetTouch(1, TouchPhase.Ended, new Vector2(640, 360));
        _t.Driver.Step(2);

        // The release above must have ended the first tap, or this one would not count as new.
        InputFeed.SetTouch(2, TouchPhase.Began, new Vector2(640, 360));   // a second tap
        _t.Driver.Step();
        InputFeed.SetTouch(2, TouchPhase.Ended, new Vector2(640, 360));
        _t.Driver.Step(2);
        // This point is 540 to the side of the centre and 260 above or below it, well outside the
        // collider, so the total stays at 2.
        InputFeed.SetTouch(3, TouchPhase.Began, new Vector2(100, 100));   // beside it
        _t.Driver.Step();
        InputFeed.SetTouch(3, TouchPhase.Ended, new Vector2(100, 100));
        _t.Driver.Step(2);
        Assert.Equal(2, UIEventProbe.Events.Count(e => e.Id == "EV_TAP"));
    }

    [Fact]
    public void WithAWidgetTheEffectDrawsInTheQueueOfTheWidgetsDrawCallAmongTheInterfaceDrawCalls()
    {
        var atlas = new Texture2D(4, 4) { Name = "a" };
        // Each widget gets a texture of its own, which keeps the three from sharing a draw call
        // and so gives each its own render queue.
        UITexture Quad(string name, int depth, Texture2D tex, float x)
        {
            var w = _t.Widget<UITexture>(name, _t.S.UiRoot.Transform, new Vector2(x, 0), 100, 100);
            w.mainTexture = tex;
            w.depth = depth;
            return w;
        }
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;   // the headless device: state kept, nothing drawn
        var back = Quad("back", 1, atlas, -200);
        var mid = Quad("mid", 2, new Texture2D(4, 4) { Name = "b" }, 0);
        var front = Quad("front", 3, new Texture2D(4, 4) { Name = "c" }, 200);
        _t.Driver.Step();
        Assert.NotNull(mid.drawCall);
        // Read only after a step, since the draw call does not exist until the interface has been
        // built.
        int q = mid.drawCall!.renderQueue;

        var set = Holder();
        set.widget = mid;
        // With a widget set, the queue is taken over when the widget renders. That is why the
        // material still differs right after the load and matches two frames later.
        set.isByWidgetRefresh = true;
        set.exfScale = 0.1f;
        set.assetName = "efx_quad";
        var mat = set.efxObj!.GetComponentInChildren<MeshRenderer>()!.SharedMaterial!;
        Assert.NotEqual(q, mat.RenderQueue);
        _t.Driver.Step(2);
        Assert.Equal(q, mat.RenderQueue);
        Assert.Equal(q, set.renderQueue);

        // Applying the settings again must not subscribe to onRender a second time, or each repeat
        // would add another call per frame.
        for (int i = 0; i < 3; i++) set.setEfxActive(true, true);  // the settings again: one hook only
        Assert.Single(mid.onRender!.GetInvocationList());

        _t.Driver.Step(4);
        int effect = _camera.LastDrawList.ToList().FindIndex(d => ReferenceEquals(d.Material, mat));
        Assert.True(effect >= 0, string.Join(", ", _camera.LastDrawList));
        // The draw list is in drawing order. Draws in a lower queue come before the effect and
        // draws in a higher one after it, so it sits between the back and front widgets.
        Assert.All(_camera.LastDrawList.Take(effect), d => Assert.True(d.Queue <= q));
        Assert.Contains(_camera.LastDrawList.Skip(effect + 1), d => d.Queue > q);
        Assert.Contains(_camera.LastDrawList.Take(effect), d => d.Queue < q);

        // the middle widget goes above the front one: its draw call moves up a queue, the hook follows
        mid.depth = 5;
        _t.Driver.Step(2);
        int moved = mid.drawCall!.renderQueue;
        // Depth 5 puts the widget above the front one at 3. The order becomes back, front, mid, so
        // the two upper draw calls trade places and mid goes from q to q + 1.
        Assert.Equal(q + 1, moved);
        _t.Driver.Step(4);
        Assert.Equal(moved, mat.RenderQueue);
    }

    [Fact]
    public void TheSnapshotCameraAndItsTextureGoWithTheComponent()
    {
        var set = Holder();
        var tex = _t.Widget<UITexture>("shot", _t.S.UiRoot.Transform);
        set.ShowToUITex(tex, 256, new Vector3(0, 0, -5), true);
        var cam = set.cameraShot!.GetComponent<Camera>()!;
        // The render texture is a square of the given size, and the camera sees nothing but the
        // Effect layer.
        Assert.Equal((256, 256, true, LayerMask.GetMask("Effect")), (set.renderTex!.Width, set.renderTex.Height, cam.Orthographic, cam.CullingMask));
        Assert.Same(set.renderTex, cam.TargetTexture);
        Assert.Same(set.renderTex, tex.mainTexture);
        var first = set.cameraShot;
        set.ShowToUITex(tex, 128, Vector3.Zero, false);               // one camera only
        Assert.Same(first, set.cameraShot);

        // Fetched after the second call, so it is the texture in use when the component goes.
        var rt = set.renderTex;
        // Only the component is destroyed and its object stays, so the camera and texture can
        // disappear only if the component releases them itself.
        EngineObject.Destroy(set);
        _t.Driver.Step();
        Assert.True(first == null);
        Assert.True(rt == null);
    }

    // ---- clipping ---------------------------------------------------------------------------

    (ParticleClip Clip, UIPanel Panel) ClipPanel()
    {
        var go = new GameObject("list");
        go.Transform.SetParent(_t.S.UiRoot.Transform, false);
        var panel = go.AddComponent<UIPanel>();
        panel.clipping = UIDrawCall.Clipping.SoftClip;
        // Centre x and y, then width and height. The softness of zero below keeps the edge exactly
        // on this rectangle.
        panel.BaseClipRegion = new Vector4(0, 0, 400, 200);
        panel.clipSoftness = Vector2.Zero;
        return (go.AddComponent<ParticleClip>(), panel);
    }

    [Fact]
    public void TheClipAreaIsThePanelsRectangleInRootUnits()
    {
        var (clip, _) = ClipPanel();
        clip.InitComp();
        var a = clip.CalcClipArea();
        // The result is left, bottom, right, top. Half the width is 200 units, 200 × 2 / 720 =
        // 0.556, and half the height is 100 units, 0.278.
        Assert.Equal(-0.556f, a.X, 3);
        Assert.Equal(-0.278f, a.Y, 3);
        Assert.Equal(0.556f, a.Z, 3);
        Assert.Equal(0.278f, a.W, 3);
    }

    [Fact]
    public void ClippingTakesTheTwinShaderOnTheInstancesOwnMaterialsOnly()
    {
        var shared = new Material("Legacy Shaders/Particles/Alpha Blended");
        var diffuse = new Material("Mobile/Diffuse");
        var monster = new Material("HX/MonsterShader");              // listed, with a diffuse twin
        // Trees are built from the same three materials, so a change made to a shared material
        // instead of a copy would show in the other trees.
        GameObject Tree(string name)
        {
            var root = new GameObject(name);
            foreach (var (n, m) in new[] { ("a", shared), ("b", diffuse), ("c", monster) })
            {
                var child = new GameObject(n);
                child.Transform.SetParent(root.Transform, false);
                child.AddComponent<MeshRenderer>().SharedMaterial = m;
            }
            // The third child is the one with the monster shader, so its twin below also proves
            // that inactive renderers are reached.
            root.Transform.GetChild(2).GameObject.SetActive(false);   // inactive parts too
            return root;
        }
        var (clip, panel) = ClipPanel();
        var set = Holder("efx", panel.Transform);
        // The queue is set on the holder, and DoClip on a tree below it has to pick it up from
        // there.
        set.renderQueue = 3100;
        var inside = Tree("inside");
        inside.Transform.SetParent(set.Transform, false);
        var outside = Tree("outside");

        clip.DoClip(inside.Transform);
        var own = inside.Transform.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(("Particles/Alpha Blended_Clip", 3100), (own.ShaderName, own.RenderQueue));
        Assert.Equal(clip.area, own.GetVector(Shader.ClipAreaProperty));
        Assert.Equal(-0.556f, clip.area.X, 3);
        // This shader has no twin to change to, so the renderer keeps it and is not clipped.
        Assert.Equal("Mobile/Diffuse", inside.Transform.GetChild(1).GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName);
        Assert.Equal("HX/MonsterShader_Clip", inside.Transform.GetChild(2).GetComponent<MeshRenderer>()!.SharedMaterial!.ShaderName);
        // the copy outside the panel and the shared material keep their shader
        Assert.Equal("Legacy Shaders/Particles/Alpha Blended", shared.ShaderName);
        Assert.Same(shared, outside.Transform.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial);

        // without a CEfxOnUISet above, the queue is 3000; an object without a panel clips nothing
        var loose = Tree("loose");
        // Placed directly under the panel, so that no holder lies above it.
        loose.Transform.SetParent(panel.Transform, false);
        clip.DoClip(loose.Transform);
        Assert.Equal(3000, loose.Transform.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial!.RenderQueue);
        var noPanel = new GameObject("plain").AddComponent<ParticleClip>();
        var untouched = Tree("untouched");
        noPanel.DoClip(untouched.Transform);
        // With no panel above the clip component there is no area to cut at, and not even a copy
        // of the material is made.
        Assert.Same(shared, untouched.Transform.GetChild(0).GetComponent<MeshRenderer>()!.SharedMaterial);
    }

    [Fact]
    public void TheVerticalRangeGoesToTheSharedMaterialsOfTheActiveRenderersEveryStep()
    {
        var (_, panel) = ClipPanel();
        // Unlike ParticleClip, this component writes into the shared material itself, so the
        // values can be read from it directly.
        var clip = panel.GameObject.AddComponent<ClipParticle>();
        var shared = new Material("Particles/Additive");
        var child = new GameObject("sparks");
        child.Transform.SetParent(panel.Transform, false);
        child.AddComponent<MeshRenderer>().SharedMaterial = shared;
        _t.Driver.Step(2);
        // the 200-high clip area about the panel's centre, in root-relative world units (2 / 720 a unit)
        Assert.Equal(-100f * 2f / 720f, shared.GetFloat("_MinY"), 4);
        Assert.Equal(100f * 2f / 720f, shared.GetFloat("_MaxY"), 4);
        panel.Transform.LocalPosition = new System.Numerics.Vector3(0, 360, 0);
        _t.Driver.Step(2);
        // The range follows the panel, which moved up by 360 units: 360 - 100 = 260 for the lower
        // edge.
        Assert.Equal(260f * 2f / 720f, shared.GetFloat("_MinY"), 4);
    }

    [Fact]
    public void ThePreviewReplaysInTheFrameAfterItsTimeIsReached()
    {
        var target = new GameObject("target");
        var replays = 0;
        var fx = target.AddComponent<FXController>();
        var control = new GameObject("control").AddComponent<FXplay_control>();
        control.taget = target;
        control.isloop = true;
        control.replaytime = 0.5f;
        // A replay switches the target off and on again, so counting OnEnable calls counts
        // replays.
        var probe = target.AddComponent<EnableProbe>();
        probe.OnEnabled = () => replays++;
        replays = 0;
        // 15 frames of 1/30 s reach the 0.5 s, but the replay itself waits for frame 16, which
        // also puts temptime back to 0.
        _t.Driver.Step(15);                      // 15 × 1/30: the time is reached
        Assert.Equal(0, replays);
        _t.Driver.Step();
        Assert.Equal(1, replays);
        Assert.Equal(0f, control.temptime);
        // The second round takes the same 15 + 1 frames, so no time is carried over from the
        // first.
        _t.Driver.Step(15);
        Assert.Equal(1, replays);
        _t.Driver.Step();
        Assert.Equal(2, replays);
    }
}

public sealed class EnableProbe : Behaviour
{
    public Action? OnEnabled;
    /// <summary>
    /// On an active object this runs inside AddComponent, before a test can set OnEnabled, so the
    /// null check is needed and the first enabling goes uncounted.
    /// </summary>
    protected override void OnEnable() => OnEnabled?.Invoke();
}
