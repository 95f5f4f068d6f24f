/*
 * Drives PelmoraGhostTrail on a one-bone skinned triangle and checks when snapshots appear, fade
 * and are released. Frame steps the driver and then renders, so ghostList can be compared with
 * what the camera drew. Frame lengths are chosen so that the counts can be worked out by hand. The
 * engine world is static, so it is reset both before and after each test.
 */
using System.Numerics;
using Client.Effects;
using Engine;

namespace Client.Tests.Effects;

public sealed class GhostTrailTests : IDisposable
{
    readonly FrameDriver _driver;
    readonly Camera _camera;

    public GhostTrailTests()
    {
        EngineWorld.Reset();
        _driver = new FrameDriver(0.1f);
        var cam = new GameObject("cam");
        cam.Transform.Position = new Vector3(0, 1, -10);
        _camera = cam.AddComponent<Camera>();
    }

    public void Dispose() => EngineWorld.Reset();

    // A one-bone skinned triangle that the trail bakes.
    static PelmoraGhostTrail Trail(float interval = 0.2f, float life = 0.5f, float fade = 0.3f)
    {
        var go = new GameObject("runner");
        var bone = new GameObject("bone").Transform;
        bone.SetParent(go.Transform, false);
        var mesh = new Mesh("tri")
        {
            Vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)],
            BoneWeights = [new BoneWeight(0, 1f), new BoneWeight(0, 1f), new BoneWeight(0, 1f)],
            BindPoses = [Matrix4x4.Identity],
        };
        mesh.Triangles = [0, 1, 2];
        var r = go.AddComponent<SkinnedMeshRenderer>();
        r.SharedMesh = mesh;
        r.Bones = [bone];
        r.SharedMaterial = new Material("HX/PlayerShader");
        var t = go.AddComponent<PelmoraGhostTrail>();
        t.ghostMaterial = new Material("Particles/Additive") { Name = "ghost" };
        // Differs from 1, so a test can tell the copied opacity from the fade, which counts down
        // from 1.
        t.ghostMaterial.SetFloat("_Opacity", 0.9f);
        t.intervalTime = interval;
        t.lifeTime = life;
        t.fadeTime = fade;
        return t;
    }

    /// <summary>
    /// Finds the snapshots by material name, which works because their copies keep a name beginning
    /// with that of the ghost material.
    /// </summary>
    int GhostDraws() => _camera.LastDrawList.Count(d => d.Material.Name.StartsWith("ghost", StringComparison.Ordinal));

    void Frame()
    {
        _driver.Step();
        RenderPipeline.Render();
    }

    [Fact]
    public void With_the_defaults_a_snapshot_is_taken_every_interval_drawn_where_the_model_stood_and_gone_after_life_and_fade()
    {
        var trail = Trail();
        trail.openGhostTrail = true;
        var alive = new List<int>();
        PelmoraGhostItem? oldest = null;
        int oldestFrames = 0;
        for (int f = 0; f < 12; f++)
        {
            // The model moves 0.5 a frame, so the z of a snapshot tells in which frame it was
            // taken.
            trail.Transform.Position = new Vector3(0, 0, f * 0.5f);
            Frame();
            alive.Add(trail.ghostList.Count);
            Assert.Equal(trail.ghostList.Count, GhostDraws());
            oldest ??= trail.ghostList.FirstOrDefault();
            if (oldest != null && trail.ghostList.Contains(oldest)) oldestFrames++;
        }
        // Snapshots at frames 2, 4, 6 ...; each is drawn about 0.8 s (0.5 opaque, 0.3 fading).
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 4], alive.Take(8));
        // A life of 0.8 s at one snapshot every 0.2 s gives four at a time, or five when a new one
        // arrives before the oldest has gone.
        Assert.InRange(alive.Max(), 4, 5);
        Assert.InRange(oldestFrames, 8, 9);
        var first = trail.ghostList[0];
        Assert.Equal(0, first.Mesh.BoneWeightSpan.Length); // baked, not skinned
        Assert.Equal(first.Matrix.Translation.Z, 0.5f * Math.Round(first.Matrix.Translation.Z / 0.5f), 4); // where the model stood when taken
        Assert.True(first.Matrix.Translation.Z < trail.Transform.Position.Z);

        // Switched off, the living snapshots fade out and nothing new comes.
        trail.openGhostTrail = false;
        // Nine frames are 0.9 s, longer than the 0.8 s that even the newest snapshot has left.
        for (int f = 0; f < 9; f++) Frame();
        Assert.Empty(trail.ghostList);
        Assert.Equal(0, GhostDraws());
    }

    [Fact]
    public void A_snapshot_past_its_life_fades_its_own_opacity_to_zero_and_is_released()
    {
        // 0.125 is exact in binary, so the times add up without rounding and the opacities can be
        // compared exactly. The life is then 2 frames and each frame of the 0.5 s fade takes off
        // 0.25.
        _driver.Delta = 0.125f;
        var trail = Trail(life: 0.25f, fade: 0.5f);
        Frame(); // starts
        trail.CreateGhostItem();
        var item = trail.ghostList[0];
        var opacity = new List<float>();
        for (int f = 0; f < 7 && trail.ghostList.Count > 0; f++)
        {
            Frame();
            opacity.Add(item.Mat.GetFloat("_Opacity"));
        }
        // Three frames at its copy's own opacity, then 0.75 ... 0 (kept at exactly 1), gone in the next.
        Assert.Equal([0.9f, 0.9f, 0.9f, 0.75f, 0.5f, 0.25f, 0f], opacity);
        // At opacity 0 the snapshot is still listed; its release comes one frame later.
        Assert.Single(trail.ghostList);
        Frame();
        Assert.Empty(trail.ghostList);
        Assert.True(item.Mesh.IsDestroyed);
        Assert.True(item.Mat.IsDestroyed);
        // Only the snapshot's own copy may be destroyed, since the template serves the snapshots
        // still to come.
        Assert.False(trail.ghostMaterial!.IsDestroyed);
    }

    [Fact]
    public void The_interval_keeps_its_overshoot_so_slow_frames_keep_the_spacing()
    {
        _driver.Delta = 0.15f;
        var trail = Trail(life: 10f);
        trail.openGhostTrail = true;
        for (int f = 0; f < 20; f++) Frame();
        // Carrying the rest over gives three snapshots in four frames: 0.15, 0.30 (0.10 left),
        // 0.25 (0.05 left), 0.20. Starting from zero each time would need two frames for every one
        // and give only 10.
        Assert.Equal(15, trail.ghostList.Count); // 3 s at one snapshot every 0.2 s
    }

    [Fact]
    public void Snapshots_are_released_with_the_component()
    {
        var trail = Trail();
        trail.openGhostTrail = true;
        for (int f = 0; f < 6; f++) Frame();
        // Copied first, so the items can still be examined after the component is gone.
        var items = trail.ghostList.ToArray();
        Assert.NotEmpty(items);
        EngineObject.Destroy(trail.GameObject);
        Frame();
        Assert.All(items, i => Assert.True(i.Mesh.IsDestroyed && i.Mat.IsDestroyed));
        Assert.Equal(0, GhostDraws());
    }
}
