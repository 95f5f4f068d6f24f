/*
 * Checks the camera's conversions between world, viewport and screen space, and its screen rays,
 * against values worked out by hand. Viewport coordinates run from 0 to 1 and screen ones in
 * pixels, both from the bottom left, and their Z is the distance ahead of the camera in world
 * units. The expected values assume an 800 by 600 screen. Several tests convert a point there and
 * back, so an error in either direction shows.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class CameraMathTests : RenderTestBase
{
    /// <summary>
    /// The tangent of half the 60 degree field of view: at distance d the view reaches d * Tan30
    /// above its centre.
    /// </summary>
    static readonly float Tan30 = MathF.Tan(30f * MathF.PI / 180f);

    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    // world point -> viewport point, for a perspective camera at (0,0,-10) looking along +Z, 60 degrees, 4:3
    [InlineData(0f, 0f, 0f, 0.5f, 0.5f, 10f)]
    [InlineData(0f, 5.7735026f, 0f, 0.5f, 1f, 10f)]        // top edge: tan(30) * 10
    [InlineData(-7.698004f, 0f, 0f, 0f, 0.5f, 10f)]        // left edge: tan(30) * 10 * 4/3
    [InlineData(2f, -1f, 10f, 0.5649519f, 0.4566987f, 20f)]
    public void PerspectiveWorldToViewport(float x, float y, float z, float vx, float vy, float vz)
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var v = cam.WorldToViewportPoint(new Vector3(x, y, z));
        // In the last row the depth is 20, so half the view is 11.547 high and 15.396 wide. X is
        // 0.5 + 2 / 15.396 / 2 = 0.56495 and Y is 0.5 - 1 / 11.547 / 2 = 0.4567.
        Near(new Vector3(vx, vy, vz), v);
        Near(new Vector3(x, y, z), cam.ViewportToWorldPoint(v));
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // Pixel values run into the hundreds, where floats are coarser, hence the wider tolerance.
        Near(new Vector3(vx * 800f, vy * 600f, vz), s, 1e-2f);
        Near(new Vector3(x, y, z), cam.ScreenToWorldPoint(s), 1e-2f);
    }

    [Fact]
    public void LeftHandedTurnsAndViewportRects()
    {
        var cam = MakeCamera(Vector3.Zero);
        cam.Transform.Rotation = MathUtil.Euler(0f, 90f, 0f); // now looking along +X; its right is -Z
        Near(new Vector3(0.5f, 0.5f, 5f), cam.WorldToViewportPoint(new Vector3(5, 0, 0)));
        Assert.True(cam.WorldToViewportPoint(new Vector3(5, 0, -1)).X > 0.5f);
        Assert.True(cam.WorldToViewportPoint(new Vector3(5, 1, 0)).Y > 0.5f);

        cam.Rect = new Rect(0.5f, 0f, 0.5f, 1f);            // the right half of the screen: 400 x 600
        Assert.Equal(400f / 600f, cam.Aspect, 4);
        Assert.Equal(new Rect(400, 0, 400, 600), cam.PixelRect);
        // The point is straight ahead, so it falls in the middle of the right half: 400 + 400 / 2
        // = 600. Going back to viewport space must take the 400 off again.
        var s = cam.WorldToScreenPoint(new Vector3(5, 0, 0));
        Near(new Vector3(600f, 300f, 5f), s, 1e-2f);
        Near(new Vector3(0.5f, 0.5f, 7f), cam.ScreenToViewportPoint(new Vector3(600f, 300f, 7f)));
    }

    [Fact]
    public void PerspectiveScreenRaysStartOnTheNearPlaneAndPassThroughThePoint()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        // The ray starts at the near plane, not at the camera's own position.
        var centre = cam.ScreenPointToRay(new Vector2(400, 300));
        Near(new Vector3(0, 0, -10 + cam.NearClipPlane), centre.Origin);
        Near(Vector3.UnitZ, centre.Direction);

        var corner = cam.ScreenPointToRay(new Vector2(800, 600));
        var target = new Vector3(Tan30 * 10f * 4f / 3f, Tan30 * 10f, 0f); // the top right corner 10 ahead
        // The direction is measured from the ray's origin; that origin and the target lie on one
        // line through the camera, so the result is the same as from the camera itself.
        var toTarget = Vector3.Normalize(target - corner.Origin);
        Near(toTarget, corner.Direction);
        Near(cam.ScreenToWorldPoint(new Vector3(800, 600, 10)), target, 1e-2f);
    }

    [Fact]
    public void OrthographicConversionsAndParallelRays()
    {
        var cam = MakeCamera(new Vector3(0, 10, 0));
        cam.Transform.Rotation = MathUtil.Euler(90f, 0f, 0f);  // looking straight down; up on screen is +Z
        cam.Orthographic = true;
        // The size is half the view's height, so the view reaches 5 up and 5 * 4/3 = 6.667 to the
        // side, at any depth.
        cam.OrthographicSize = 5f;
        Near(new Vector3(0.5f, 0.5f, 10f), cam.WorldToViewportPoint(Vector3.Zero));
        Near(new Vector3(0.5f, 1f, 10f), cam.WorldToViewportPoint(new Vector3(0, 0, 5)));
        // The camera is at height 10 looking down, so a point at height 6 has depth 4; likewise
        // depth 3 below means height 7.
        Near(new Vector3(1f, 0.5f, 4f), cam.WorldToViewportPoint(new Vector3(5f * 4f / 3f, 6, 0)));
        Near(new Vector3(-5f * 4f / 3f, 7f, -5f), cam.ViewportToWorldPoint(new Vector3(0f, 0f, 3f)));

        var a = cam.ScreenPointToRay(new Vector2(0, 0));
        var b = cam.ScreenPointToRay(new Vector2(800, 600));
        // Orthographic rays share one direction, and only their origins move with the pixel.
        Near(-Vector3.UnitY, a.Direction);
        Near(-Vector3.UnitY, b.Direction);
        Near(new Vector3(-5f * 4f / 3f, 10f - cam.NearClipPlane, -5f), a.Origin);
        Near(new Vector3(5f * 4f / 3f, 10f - cam.NearClipPlane, 5f), b.Origin);
    }

    [Fact]
    public void TargetTextureSetsThePixelSize()
    {
        var cam = MakeCamera(Vector3.Zero);
        // The texture's size takes the place of the screen's: the aspect is 256 / 128 = 2 and the
        // centre is pixel (128, 64).
        cam.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(new Rect(0, 0, 256, 128), cam.PixelRect);
        Assert.Equal(2f, cam.Aspect);
        Near(new Vector3(128f, 64f, 3f), cam.WorldToScreenPoint(new Vector3(0, 0, 3)), 1e-2f);
        RenderPipeline.Render();
        Assert.Null(Device.Target);      // the screen again after the frame
        // Nothing here creates the texture explicitly; rendering to it must do so.
        Assert.True(cam.TargetTexture.IsCreated);
    }
}
