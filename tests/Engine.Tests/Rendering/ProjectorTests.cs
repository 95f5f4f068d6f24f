/*
 * Checks that a projector draws the renderers inside its volume a second time with its own
 * material. The one test places a camera, three cubes and a projector turned to face down,
 * renders, and reads the camera's draw list. It then disables the projector and renders again, so
 * the extra draw must go while the three ordinary ones stay.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class ProjectorTests : RenderTestBase
{
    [Fact]
    public void ReceiversInsideTheVolumeAreDrawnAgainWithTheProjectorMaterial()
    {
        var cam = MakeCamera(new Vector3(0, 10, -10), Vector3.Zero);
        var ground = new Material("Mobile/Diffuse") { Name = "ground" };
        MakeCube("under", Vector3.Zero, ground);
        MakeCube("aside", new Vector3(6, 0, 0), ground);
        MakeCube("ignored", new Vector3(0, 0, 1), ground, layer: 8);

        var go = new GameObject("blob");
        go.Transform.Position = new Vector3(0, 5, 0);
        go.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);  // looking down
        var projector = go.AddComponent<Projector>();
        projector.Orthographic = true;
        projector.OrthographicSize = 2f;
        projector.FarClipPlane = 10f;
        // Bit 8 of the mask matches the layer of "ignored". That cube is only one unit off the
        // projector's axis, so its layer and not its place keeps it out.
        projector.IgnoreLayers = 1 << 8;
        var decal = new Material("Projector/Multiply") { Name = "decal" };
        projector.Material = decal;

        RenderPipeline.Render();
        var list = cam.LastDrawList;
        // Three ordinary cube draws plus one projector draw, for "under" alone.
        Assert.Equal(4, list.Count);
        var last = list[^1];
        Assert.Same(decal, last.Material);
        Assert.Equal("under", last.Renderer!.Name);
        Assert.Equal(3000, last.Queue);
        // the projector's matrix maps the point below it to the middle of its view
        var clip = Vector4.Transform(new Vector4(0, 0, 0, 1), decal.GetMatrix("_Projector"));
        Assert.Equal(0f, clip.X / clip.W, 4);
        Assert.Equal(0f, clip.Y / clip.W, 4);

        projector.Enabled = false;
        RenderPipeline.Render();
        Assert.Equal(3, cam.LastDrawList.Count);
    }
}
