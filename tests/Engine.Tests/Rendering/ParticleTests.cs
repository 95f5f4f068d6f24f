/*
 * Checks particle counts, playback states, scaling and the generated mesh, frame by frame. Make
 * builds a system that starts playing when its object is activated, and Counts steps the driver
 * and notes the live particles after each frame. A frame lasts 0.1 s, and the default rate of 10 a
 * second gives one new particle a frame. The lifetimes end between two frames, so rounding cannot
 * move a death into the next one.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class ParticleTests : RenderTestBase
{
    ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var go = new GameObject("fx");
        // Kept inactive until setup has run, because the system plays on awake and would otherwise
        // start with the wrong settings.
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartLifetime = 0.95f;
        ps.EmissionRate = 10f;
        ps.StartSpeed = 1f;
        // A fixed seed keeps runs repeatable.
        ps.RandomSeed = 3;
        setup(ps);
        go.SetActive(true); // plays on awake
        return ps;
    }

    /// <summary>
    /// Steps first and counts afterwards, so entry 0 is the state after one frame. Each call
    /// carries on from where the last one left the system.
    /// </summary>
    int[] Counts(ParticleSystem ps, int frames)
    {
        var counts = new int[frames];
        for (int i = 0; i < frames; i++) { Driver.Step(); counts[i] = ps.ParticleCount; }
        return counts;
    }

    [Fact]
    public void RateAndLifetimeGiveASteadyCount()
    {
        // 10 a second at 0.1 s a frame: one a frame, each living 0.95 s, so at most 10 at once.
        var ps = Make(_ => { });
        Assert.True(ps.IsPlaying);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 10, 10, 10], Counts(ps, 13));
    }

    [Fact]
    public void BurstsMaxParticlesAndSimulationSpeed()
    {
        var burst = Make(p =>
        {
            p.EmissionRate = 0f; p.StartLifetime = 0.55f; p.MaxParticles = 28; p.Duration = 1f;
            // The later burst is listed first, so the 25 in the first frame show that time
            // decides, not place in the array.
            p.Bursts = [new ParticleBurst(0.3f, 5), new ParticleBurst(0f, 25)];
        });
        // 25 at once, 3 of the 5 at 0.3 s (the rest over the maximum), each living 0.55 s; the
        // second cycle starts after 1 s with the first burst again.
        Assert.Equal([25, 25, 28, 28, 28, 28, 3, 3, 0, 0, 25], Counts(burst, 11));

        Driver.Step(1);
        // At double speed a 0.1 s frame simulates 0.2 s, so two particles appear per frame.
        var fast = Make(p => p.SimulationSpeed = 2f);
        Assert.Equal([2, 4, 6], Counts(fast, 3));
    }

    [Fact]
    public void StopLetsParticlesDieOutClearRemovesThemAndPlayStartsAgain()
    {
        var ps = Make(_ => { });
        Counts(ps, 5);
        ps.Stop();
        // False at once, although five particles are still alive; IsStopped is checked only after
        // the last has gone.
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        // The first particle is counted in frames 1 to 10. Five frames passed before the stop, so
        // the count holds for five more and then falls by one a frame.
        Assert.Equal([5, 5, 5, 5, 5, 4, 3, 2, 1, 0], Counts(ps, 10));
        Assert.True(ps.IsStopped);

        ps.Play();
        Counts(ps, 3);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
        // Clear removed the particles without stopping the system, so the next frame emits one as
        // usual.
        Assert.Equal([1], Counts(ps, 1));

        ps.Pause();
        // While paused, the particle neither ages away nor is joined by new ones.
        Assert.Equal([1, 1], Counts(ps, 2));
        ps.Play();
        Assert.Equal([2], Counts(ps, 1));
        ps.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void ANonLoopingSystemPlaysUntilItsDurationAndItsLastParticleAreOver()
    {
        // Emission lasts five frames, and 0.25 s keeps each particle for three counts. That gives
        // 1, 2, 3, 3, 3, then 2, 1, 0 as the last ones die.
        var ps = Make(p => { p.Loop = false; p.Duration = 0.5f; p.StartLifetime = 0.25f; });
        var counts = Counts(ps, 8);
        Assert.Equal([1, 2, 3, 3, 3, 2, 1, 0], counts);
        Assert.False(ps.IsPlaying);
        Assert.True(ps.IsStopped);
    }

    [Fact]
    public void ScalingModeDecidesWhichScaleSizesTheParticles()
    {
        var parent = new GameObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        ParticleSystem Child(ParticleSystemScalingMode mode)
        {
            var ps = Make(p => { p.ScalingMode = mode; p.StartSize = 1.5f; });
            // Parented before the first step, so the first particle is already emitted under the
            // parent's scale of 2.
            ps.Transform.SetParent(parent.Transform, false);
            return ps;
        }
        var hierarchy = Child(ParticleSystemScalingMode.Hierarchy);
        var local = Child(ParticleSystemScalingMode.Local);
        var shape = Child(ParticleSystemScalingMode.Shape);
        Driver.Step();
        var buf = new Particle[4];
        // Hierarchy mode multiplies in the parent's scale, 1.5 * 2 = 3; the other two modes leave
        // it out and stay at 1.5.
        Assert.Equal(1, hierarchy.GetParticles(buf)); Assert.Equal(3f, buf[0].StartSize, 4);
        Assert.Equal(1, local.GetParticles(buf)); Assert.Equal(1.5f, buf[0].StartSize, 4);
        Assert.Equal(1, shape.GetParticles(buf)); Assert.Equal(1.5f, buf[0].StartSize, 4);
    }

    [Fact]
    public void GravityOverLifeCurvesAndCameraFacingQuads()
    {
        var ps = Make(p =>
        {
            // Without start speed, and with a shape radius of 0, gravity alone moves the
            // particles.
            p.StartSpeed = 0f;
            p.GravityModifier = 1f;
            p.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.StartColor = Color.White;
            p.ColorOverLifetime = new Gradient(Color.White, new Color(1, 1, 1, 0));
            p.SizeOverLifetime = new AnimationCurve(new Keyframe(0, 1), new Keyframe(1, 0));
            p.Shape = ParticleSystemShapeType.Sphere;
            p.ShapeRadius = 0f;
        });
        ps.GetComponent<ParticleSystemRenderer>()!.SharedMaterial = new Material("Particles/Alpha Blended");
        var cam = MakeCamera(new Vector3(0, 0, -10));
        Driver.Step(3);
        var buf = new Particle[8];
        ps.GetParticles(buf);
        Assert.True(buf[0].Velocity.Y < -1.9f && buf[0].Position.Y < 0f); // falling

        RenderPipeline.Render();
        var d = Assert.Single(cam.LastDrawList);
        Assert.Equal(3000, d.Queue);
        // The span belongs to the mesh that is rebuilt below, so it is checked before the next
        // render.
        var v = d.Mesh.VertexSpan;
        Assert.Equal(v[0].Z, v[2].Z, 4);   // the quad lies in a plane facing the camera
        // Vertices 0 and 2 are opposite corners; the check shows that the quad has size and is not
        // mirrored.
        Assert.True(v[2].X > v[0].X && v[2].Y > v[0].Y);
        // The gradient fades alpha from 1 to 0, so a particle that has aged is below 1.
        Assert.True(d.Mesh.ColorSpan[0].A < 1f);

        int before = Device.MeshUploads;
        Driver.Step();
        RenderPipeline.Render();
        // The mesh object is reused, so only a raised version tells the device to upload it again;
        // the count below proves that it did.
        Assert.Same(d.Mesh, cam.LastDrawList[0].Mesh); // rebuilt in place
        Assert.True(Device.MeshUploads > before);      // uploaded again after the change
    }
}
