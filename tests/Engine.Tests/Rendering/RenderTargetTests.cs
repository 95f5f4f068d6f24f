/*
 * Covers render textures in three roles: as pooled temporaries, as the links between a camera's
 * image effects, and as a camera's own target. The pool tests read the static counters of
 * `RenderTexture`, where a released target moves from the in-use count to the pooled count. The
 * effect test records the source and destination handed to each effect, so that the chain can be
 * compared link by link and frame by frame.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

[Collection("Engine")]
public class RenderTargetTests : RenderTestBase
{
    [Fact]
    public void TemporaryTargetsAreReusedByDescriptionAndFreedWhenUnused()
    {
        var a = RenderTexture.GetTemporary(64, 32);
        Assert.Equal(1, RenderTexture.TemporaryInUseCount);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(a);                 // twice is harmless
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
        Assert.Equal(1, RenderTexture.PooledCount);
        Assert.Same(a, RenderTexture.GetTemporary(64, 32));
        var b = RenderTexture.GetTemporary(64, 32);        // a is in use: a new one
        var c = RenderTexture.GetTemporary(64, 32, 24);    // another description
        Assert.NotSame(a, b);
        Assert.NotSame(a, c);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
        RenderTexture.ReleaseTemporary(c);
        Assert.Equal(3, RenderTexture.PooledCount);

        using (var warnings = new MessageCapture(LogType.Warning))
        {
            // This target was made with `new` and never came from the pool, so its release gives
            // one warning and the pooled count stays at 3.
            RenderTexture.ReleaseTemporary(new RenderTexture(8, 8));
            Assert.Single(warnings.Messages);
        }
        Assert.Equal(3, RenderTexture.PooledCount);

        // Nobody asks for a temporary during these 20 frames, so the pool must let go of all three
        // by itself.
        for (int i = 0; i < 20; i++) { Driver.Step(); RenderPipeline.Render(); }
        Assert.Equal(0, RenderTexture.PooledCount);
    }

    /// <summary>
    /// Records its arguments and then blits. The blit is needed: the next effect reads this
    /// destination as its source. With a null `Material` the blit is given no material of its own.
    /// </summary>
    sealed class Effect : Behaviour, IImageEffect
    {
        public List<(RenderTexture Src, RenderTexture? Dst)> Calls { get; } = [];
        public Material? Material;
        public void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Calls.Add((source, destination));
            Graphics.Blit(source, destination, Material);
        }
    }

    [Fact]
    public void ImageEffectsChainThroughPooledTargetsFrameAfterFrame()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        cam.BackgroundColor = Color.Red;
        var first = cam.GameObject.AddComponent<Effect>();
        var grey = new Material("Custom/CameraGrey");
        grey.SetFloat("_LuminosityAmount", 1f);
        var second = cam.GameObject.AddComponent<Effect>();
        second.Material = grey;
        var disabled = cam.GameObject.AddComponent<Effect>();
        disabled.Enabled = false;

        RenderPipeline.Render();
        var (src1, dst1) = Assert.Single(first.Calls);
        var (src2, dst2) = Assert.Single(second.Calls);
        Assert.Empty(disabled.Calls);
        Assert.Equal((800, 600), (src1.Width, src1.Height));
        Assert.Same(dst1, src2);
        Assert.Null(dst2);                                   // the last one writes the screen
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
        Assert.Same(grey, Device.LastMaterial);
        // One full-screen draw for each of the two enabled effects; the disabled one costs none.
        Assert.Equal(2, Device.FullScreenDraws);

        RenderPipeline.Render();
        // `Calls` grows over both renders, so index 1 is the second frame.
        Assert.Same(src1, first.Calls[1].Src);               // the pool hands the same targets back
        Assert.Same(dst1, first.Calls[1].Dst);
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
    }

    [Fact]
    public void CamerasDrawIntoTheirTargetTexture()
    {
        var target = new RenderTexture(128, 64);
        var cam = MakeCamera(new Vector3(0, 0, -10));
        cam.TargetTexture = target;
        cam.BackgroundColor = Color.Green;
        MakeCube("c", Vector3.Zero, new Material("Mobile/Diffuse"));
        RenderPipeline.Render();
        Assert.Single(cam.LastDrawList);
        // The pixels are read from the bound target, so it is bound first and the screen is
        // restored afterwards.
        Device.SetRenderTarget(target);
        var px = new Color32[4];
        Assert.True(Device.ReadPixels(0, 0, 2, 2, px));
        // The block read is the 2 x 2 corner at (0, 0), clear of the cube in the middle of the
        // view, so it shows the camera's clear colour.
        Assert.Equal((Color32)Color.Green, px[3]);
        Device.SetRenderTarget(null);
    }
}
