/*
 * Tests the two renderers that build strip meshes from points. The line test renders and inspects
 * the generated vertices and colours, while the trail test steps the frame driver and follows the
 * number of points it holds. The base class's step of 0.1 s fixes the trail's expected counts.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class StripTests : RenderTestBase
{
    [Fact]
    public void LineRendererBuildsAStripFacingTheCameraWithItsWidthsAndColours()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SharedMaterial = new Material("Unlit/Transparent");
        line.SetPositions([new Vector3(-2, 0, 0), new Vector3(0, 0, 0), new Vector3(2, 0, 0)]);
        line.StartWidth = 1f;
        line.EndWidth = 0.5f;
        line.StartColor = Color.Red;
        line.EndColor = Color.Blue;
        RenderPipeline.Render();
        var d = Assert.Single(cam.LastDrawList);
        var v = d.Mesh.VertexSpan;
        Assert.Equal(1f, MathF.Abs(v[1].Y - v[0].Y), 4);       // start: full width across the view
        // Three points give two quads of four vertices, so 4 to 7 belong to the second and 6 and 7
        // are its far edge.
        Assert.Equal(0.5f, MathF.Abs(v[6].Y - v[7].Y), 4);     // end of the second quad: half width
        Assert.Equal(0f, v[0].Z, 4);
        Assert.Equal(Color.Red, d.Mesh.ColorSpan[0]);
        Assert.Equal(Color.Blue, d.Mesh.ColorSpan[6]);
        // A single point spans no segment, so nothing may reach the draw list.
        line.PositionCount = 1;
        RenderPipeline.Render();
        Assert.Empty(cam.LastDrawList);
    }

    [Fact]
    public void TrailKeepsThePointsOfItsTimeAndClears()
    {
        var go = new GameObject("mover");
        var trail = go.AddComponent<TrailRenderer>();
        // With 0.1 s frames, points aged 0, 0.1, 0.2 and 0.3 s survive; with the current position
        // that makes the limit of 5. Each move of one unit exceeds the minimum distance, so every
        // frame adds a point.
        trail.Time = 0.35f;
        trail.MinVertexDistance = 0.1f;
        trail.SharedMaterial = new Material("Particles/Additive");
        var counts = new List<int>();
        for (int i = 0; i < 8; i++)
        {
            go.Transform.Position = new Vector3(i, 0, 0);
            Driver.Step();
            counts.Add(trail.PositionCount);
        }
        // points older than 0.35 s drop out; the current position leads the trail
        Assert.Equal([2, 3, 4, 5, 5, 5, 5, 5], counts);
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        go.Transform.Position = new Vector3(20, 0, 0);
        Driver.Step();
        // Back to the count of a first step: the trail restarts at the new place and keeps no link
        // to the old one.
        Assert.Equal(2, trail.PositionCount);
    }
}
