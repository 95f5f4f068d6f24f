/*
 * Checks the lines that GizmosTools adds to DebugLines for circles, cylinders and capsules, and
 * their way to the graphics device. The shape tests pick lines by index, so they fix the order of
 * drawing as well as the geometry. DebugLines is a static buffer: the constructor empties it and
 * switches it on, and Dispose switches it off and empties it again.
 */
using System.Numerics;

namespace Client.Tests.Periphery;

[Collection("PeripheryEngineStatics")]
public class GizmosToolsTests : IDisposable
{
    static readonly Vector3 C = new(1, 2, 3);

    public GizmosToolsTests() { DebugLines.EndFrame(); DebugLines.enabled = true; }
    public void Dispose() { DebugLines.enabled = false; DebugLines.EndFrame(); }

    static void Near(Vector3 e, Vector3 a) => Assert.True(Vector3.Distance(e, a) < 1e-4f, $"expected {e}, got {a}");

    [Fact]
    public void CircleIsAClosedHorizontalRingOfOneDegreeSteps()
    {
        GizmosTools.DrawCircle(C, 2);
        var lines = DebugLines.Lines;
        Assert.Equal(361, lines.Count);
        Near(C + new Vector3(0, 0, 2), lines[0].From);
        Near(C + new Vector3(MathF.Sin(0.017453292f) * 2, 0, MathF.Cos(0.017453292f) * 2), lines[1].To);
        Near(C + new Vector3(2, 0, 0), lines[90].To);
        Near(lines[0].From, lines[^1].To);
        // Compared exactly and without a tolerance, because each line must start at the very point
        // where the previous one ended.
        for (int i = 1; i < lines.Count; i++) Assert.Equal(lines[i - 1].To, lines[i].From);
        Assert.All(lines, l => Assert.Equal(C.Y, l.To.Y, 5));
        Assert.All(lines, l => Assert.Equal(2f, Vector3.Distance(C, l.To), 4));
    }

    [Fact]
    public void CylinderJoinsItsCirclesWithFourSides()
    {
        GizmosTools.DrawCylinder(C, 1, 4);
        var lines = DebugLines.Lines;
        Assert.Equal(2 * 361 + 4, lines.Count);
        Assert.Equal(C.Y + 2, lines[0].To.Y, 5);
        Assert.Equal(C.Y - 2, lines[361].To.Y, 5);
        Near(C + new Vector3(0, 2, 1), lines[722].From);
        Near(C + new Vector3(0, -2, 1), lines[722].To);
        Near(C + new Vector3(-1, -2, 0), lines[725].To);
    }

    [Fact]
    public void CapsuleOutlinesAreHalfCirclesJoinedBySides()
    {
        GizmosTools.DrawCapsule(C, 1, 6);       // straight part 4: top y+2, bottom y-2
        var lines = DebugLines.Lines;
        // Two circles come first, then two outlines of 362 lines each. An outline has one line
        // more than a circle because a separate side line closes it.
        Assert.Equal(2 * 361 + 2 * 362, lines.Count);
        Vector3 top = C + new Vector3(0, 2, 0), bottom = C - new Vector3(0, 2, 0);
        var outline = lines.Skip(722).Take(362).ToList();
        Near(top + new Vector3(0, 0, 1), outline[0].From);
        Near(top + new Vector3(0, 1, 0), outline[90].To);              // top of the upper half
        Near(bottom + new Vector3(0, -1, 0), outline[270].To);         // bottom of the lower half
        Assert.True(outline[181].From.Y > C.Y && outline[181].To.Y < C.Y);   // a side line
        Assert.True(outline[361].From.Y < C.Y && outline[361].To.Y > C.Y);   // the other side
        Assert.All(outline, l => Assert.Equal(C.X, l.To.X, 5));
        // The second outline starts at index 1084 and lies in the plane of constant Z, at right
        // angles to the first.
        var second = lines.Skip(722 + 362).ToList();
        Near(top + new Vector3(1, 0, 0), second[0].From);
        Assert.All(second, l => Assert.Equal(C.Z, l.To.Z, 5));
    }

    [Fact]
    public void LinesLastOneFrame()
    {
        var driver = new Engine.FrameDriver();
        GizmosTools.DrawCircle(C, 1);
        Assert.Equal(361, DebugLines.Lines.Count);
        driver.Step();
        Assert.Empty(DebugLines.Lines);
    }

    [Fact]
    public void OutlinesReachTheMainCamerasDrawOfTheFrame()
    {
        var driver = new Engine.FrameDriver();
        var device = new Engine.HeadlessGraphicsDevice();
        Engine.Graphics.Device = device;
        // With this hook a step also renders, so the lines take the whole way from a component's
        // Update to the device.
        Engine.FrameLoop.RenderHook = Engine.RenderPipeline.RenderFrame;
        try
        {
            var cam = new Engine.GameObject("Main Camera") { Tag = Engine.Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Engine.Camera>();
            new Engine.GameObject("area").AddComponent<CylinderDrawer>();
            driver.Step();
            // The device holds all 726 lines after the step although DebugLines is already empty,
            // so rendering must come before the buffer is cleared.
            Assert.Equal(2 * 361 + 4, device.DebugLines.Count);
            Assert.Equal(C + new Vector3(0, -1, 1), device.DebugLines[361].From); // the bottom circle
            Assert.Empty(DebugLines.Lines);
        }
        finally
        {
            // The hook and the device are static and would otherwise stay in place for later
            // tests.
            Engine.FrameLoop.RenderHook = null;
            Engine.Graphics.Device = new Engine.HeadlessGraphicsDevice();
            _ = new Engine.FrameDriver();
        }
    }

    sealed class CylinderDrawer : Engine.Behaviour
    {
        /// <summary>
        /// Draws during the frame itself, since lines last only until the frame ends.
        /// </summary>
        protected override void Update() => GizmosTools.DrawCylinder(C, 1, 2);
    }

    [Fact]
    public void NothingIsKeptWhileDebugDrawingIsOff()
    {
        DebugLines.enabled = false;
        GizmosTools.DrawCapsule(C, 1, 3);
        // A direct call is tried as well, so the switch is shown to work in DebugLines and not
        // only for the shapes.
        DebugLines.DrawLine(C, C);
        Assert.Empty(DebugLines.Lines);
    }
}
