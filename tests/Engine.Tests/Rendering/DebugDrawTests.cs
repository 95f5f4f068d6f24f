/*
 * Checks when queued debug lines reach the device, through which camera and into which target.
 * Lines collect in the static DebugDraw, are drawn for the main camera during a render and are
 * then dropped. The first test renders through the frame loop's hook, while the others call
 * RenderPipeline.Render themselves. The recording Device keeps the last lines, view and target for
 * the checks.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class DebugDrawTests : RenderTestBase
{
    /// <summary>
    /// The switch is static and the last test turns it off, so it is set again for each test; xUnit
    /// builds a new instance per test.
    /// </summary>
    public DebugDrawTests() => DebugDraw.Enabled = true;

    sealed class Drawer : Behaviour
    {
        public int Frames;
        protected override void Update()
        {
            // With Frames = 1 the first update sees 1 and draws; the next sees 0 and does not.
            if (Frames-- > 0) DebugDraw.DrawLine(Vector3.Zero, Vector3.UnitX, Color.Red);
        }
    }

    sealed class Effect : Behaviour, IImageEffect
    {
        public void OnRenderImage(RenderTexture source, RenderTexture? destination) => Graphics.Blit(source, destination);
    }

    [Fact]
    public void LinesDrawnInAFrameAreDrawnByTheMainCameraOfThatFrameOnly()
    {
        // With this hook set, Driver.Step renders as part of the frame, after Update has queued
        // the line.
        FrameLoop.RenderHook = RenderPipeline.RenderFrame;
        var main = MakeCamera(new Vector3(0, 0, -10));
        var other = MakeCamera(new Vector3(5, 5, -10));
        other.GameObject.Tag = "Untagged";
        // Being last, this camera would leave its own view in DebugLinesView if it drew the lines
        // too.
        other.Depth = 5; // renders after the main camera
        var drawer = new GameObject("drawer").AddComponent<Drawer>();
        drawer.Frames = 1;

        Driver.Step();
        var line = Assert.Single(Device.DebugLines);
        Assert.Equal(new DebugLine(Vector3.Zero, Vector3.UnitX, Color.Red), line);
        Assert.Equal(main.WorldToCameraMatrix, Device.DebugLinesView);
        Assert.Empty(DebugDraw.Lines);                      // forgotten at the end of the frame

        int frame = Device.Frames;
        Driver.Step();                                      // nothing drawn this frame
        // The frame was really rendered, so the unchanged line below is not due to a skipped
        // render.
        Assert.Equal(frame + 1, Device.Frames);
        Assert.Single(Device.DebugLines);                   // the device still holds the last lines drawn
        RenderPipeline.Render();
        Assert.Empty(DebugDraw.Lines);
    }

    [Fact]
    public void LinesGoOverTheImageEffectsIntoTheMainCamerasTarget()
    {
        var main = MakeCamera(new Vector3(0, 0, -10));
        var target = new RenderTexture(64, 64);
        main.TargetTexture = target;
        main.GameObject.AddComponent<Effect>();
        DebugDraw.DrawLine(Vector3.Zero, Vector3.UnitY);
        DebugDraw.DrawLine(Vector3.UnitY, Vector3.UnitZ);

        RenderPipeline.Render();

        Assert.Equal(2, Device.DebugLines.Count);
        Assert.Equal(Color.White, Device.DebugLines[0].Color);
        // The lines go into the camera's final target, not into the source texture the effect
        // reads.
        Assert.Same(target, Device.DebugLinesTarget);
    }

    [Fact]
    public void NothingIsKeptOrDrawnWhileOffOrWithoutAMainCamera()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        cam.GameObject.Tag = "Untagged";
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One);
        RenderPipeline.Render();
        Assert.Empty(Device.DebugLines);                    // no main camera

        // Empties the queue, so the check below depends on the switch alone.
        DebugDraw.Clear();
        DebugDraw.Enabled = false;
        cam.GameObject.Tag = Camera.MainCameraTag;
        DebugDraw.DrawLine(Vector3.Zero, Vector3.One);
        Assert.Empty(DebugDraw.Lines);
        RenderPipeline.Render();
        Assert.Empty(Device.DebugLines);
    }
}
