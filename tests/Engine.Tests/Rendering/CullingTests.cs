/*
 * Checks which cubes a camera draws as its layer mask, per-layer distances and view volume change.
 * Each test puts a camera at z = -10 looking along +Z, places named cubes with the inherited
 * helpers and compares the names RenderNames returns. The camera's settings are read afresh on
 * each call, so one scene can serve several masks.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class CullingTests : RenderTestBase
{
    [Fact]
    public void CullingMaskSelectsLayers()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var mat = new Material("Mobile/Diffuse");
        MakeCube("default", Vector3.Zero, mat, layer: 0);
        MakeCube("ui", new Vector3(0, 0, 1), mat, layer: 5);
        MakeCube("units", new Vector3(0, 0, 2), mat, layer: 8);
        // Bits 0 and 8 are set, so the cube on layer 5 drops out although it stands between the
        // other two.
        cam.CullingMask = (1 << 0) | (1 << 8);
        Assert.Equal(["default", "units"], RenderNames(cam));
        cam.CullingMask = 1 << 5;
        Assert.Equal(["ui"], RenderNames(cam));
        cam.CullingMask = LayerMask.Nothing;
        Assert.Empty(RenderNames(cam));
    }

    [Theory]
    // layer, distance in front of the camera, drawn?
    [InlineData(9, 15f, true)]
    [InlineData(9, 25f, false)]     // beyond the layer's 20
    [InlineData(0, 25f, true)]      // layer 0 uses the far plane
    [InlineData(0, 120f, false)]    // beyond the far plane (100)
    [InlineData(0, -5f, false)]     // behind the camera
    public void LayerCullDistancesAndTheViewVolume(int layer, float distance, bool drawn)
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        cam.FarClipPlane = 100f;
        var d = new float[32];
        // The 31 entries left at 0 set no limit of their own: layer 0 is still drawn at 25.
        d[9] = 20f;
        cam.LayerCullDistances = d;
        MakeCube("c", new Vector3(0, 0, -10 + distance), new Material("Mobile/Diffuse"), layer);
        Assert.Equal(drawn, RenderNames(cam).Length == 1);
    }

    [Fact]
    public void ObjectsOutsideTheSidesOfTheViewAreCulled()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var mat = new Material("Mobile/Diffuse");
        MakeCube("inside", new Vector3(3, 0, 0), mat);        // tan(30)*10*4/3 = 7.7 is the edge
        // Its near side is at 8.1 - 0.5 = 7.6, just within 7.7.
        MakeCube("edge", new Vector3(8.1f, 0, 0), mat);       // overlaps the edge by its half size
        MakeCube("outside", new Vector3(12, 0, 0), mat);
        MakeCube("above", new Vector3(0, 8, 0), mat);         // tan(30)*10 = 5.8
        // Sorted by name, so the check does not depend on draw order.
        Assert.Equal(["edge", "inside"], RenderNames(cam).Order());
    }
}
