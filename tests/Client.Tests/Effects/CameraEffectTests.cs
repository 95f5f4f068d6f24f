/*
 * Renders frames through the full-screen camera effects and checks the recorded draws: their
 * passes, target sizes, textures and where the last one goes. A test typically adds an effect to
 * the environment's camera, sets its fields, steps the driver and reads the last frame's draws
 * with Blits. A null target means the screen. Several tests also expect zero temporary textures in
 * use, because a target that an effect does not release stays taken after the frame.
 */
using Engine;

namespace Client.Tests.Effects;

public class CameraEffectTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts from a reset
    /// engine with a 320x200 screen.
    /// </summary>
    readonly CameraEffectEnv _env = new();

    public void Dispose() => _env.Dispose();

    /// <summary>
    /// Attribute arguments must be constants, so the theory rows name effects by string; a new
    /// effect in the rows needs a case here too, or it throws.
    /// </summary>
    static Behaviour Add(GameObject go, string effect) => effect switch
    {
        nameof(GaosiBlur) => go.AddComponent<GaosiBlur>(),
        nameof(RadialBlurEffect) => go.AddComponent<RadialBlurEffect>(),
        nameof(WaterWaveEffect) => go.AddComponent<WaterWaveEffect>(),
        nameof(CCameraGrey) => go.AddComponent<CCameraGrey>(),
        nameof(PartBloom) => go.AddComponent<PartBloom>(),
        _ => throw new ArgumentException(effect),
    };

    [Fact]
    public void The_bloom_filters_at_half_blurs_down_and_gathers_at_a_quarter_then_composites_to_the_screen()
    {
        var bloom = _env.Camera.GameObject.AddComponent<PartBloom>();
        bloom.blurNum = 3;
        _env.Driver.Step();
        var passes = _env.Blits(PartBloom.ShaderName);
        // For 3 blurs: pass 0 filters, the first pass 1 shrinks to a quarter, each further blur is
        // a pass 1 and a gathering pass 3, and pass 2 composites.
        Assert.Equal([0, 1, 1, 3, 1, 3, 2], passes.Select(p => p.Pass));
        Assert.Equal((160, 100), (passes[0].Target!.Width, passes[0].Target!.Height));          // bright filter at a half
        Assert.Equal([80, 40, 20], passes.Where(p => p.Pass == 1).Select(p => p.Target!.Width)); // 1/4, 1/8, 1/16
        Assert.Null(passes[^1].Target);                                                         // the composite goes to the screen
        Assert.Equal(80, passes[^1].Textures["_BlurTex"]!.Width);
        // The target the camera drew into is let go within the frame: neither the bloom nor the
        // camera still refers to it.
        Assert.Null(bloom.cameraRenderTex);
        Assert.Null(_env.Camera.TargetTexture);
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
        Assert.False(_env.Camera.AllowMsaa);
    }

    [Fact]
    public void A_bloom_without_blur_passes_composites_this_frame_and_no_older_gathering()
    {
        var bloom = _env.Camera.GameObject.AddComponent<PartBloom>();
        // The first frame gathers a real blur, so a reused quarter-size target could carry that
        // image into the second frame, which blurs nothing.
        bloom.blurNum = 2;
        _env.Driver.Step();
        bloom.blurNum = 0;
        _env.Driver.Step();
        var composite = Assert.Single(_env.Blits(PartBloom.ShaderName), p => p.Pass == 2);
        var gathered = (RenderTexture)composite.Textures["_BlurTex"]!;
        Assert.Equal((80, 50), (gathered.Width, gathered.Height));
        Assert.Contains(gathered, _env.Device.FrameClears); // cleared this frame, not last frame's content
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
    }

    [Fact]
    public void A_bloom_switched_off_still_renders_into_its_target_and_copies_it_to_the_screen()
    {
        var bloom = _env.Camera.GameObject.AddComponent<PartBloom>();
        bloom.UseBloom = false;
        _env.Driver.Step();
        Assert.Empty(_env.Blits(PartBloom.ShaderName));
        var copy = Assert.Single(_env.Device.FrameBlits);
        Assert.Null(copy.Target);
        // The copy's source has the full screen size, which shows that the camera still drew
        // off-screen with the bloom off.
        Assert.Equal((320, 200), (copy.Source!.Width, copy.Source.Height));
    }

    [Theory]
    [InlineData(8, 3)]    // 320x200 of a 6x4 screen at an eighth: zero, so one pixel
    [InlineData(0, 2)]    // a script's 0 would divide by zero
    [InlineData(2, 0)]    // no iterations: a copy down and up
    public void The_gaussian_blur_keeps_every_target_at_least_one_pixel(int downSample, int iterations)
    {
        Screen.Feed(6, 4, 96f, false);
        var blur = _env.Camera.GameObject.AddComponent<GaosiBlur>();
        (blur.downSample, blur.iterations) = (downSample, iterations);
        _env.Driver.Step();
        Assert.Empty(_env.Log.Errors);
        var passes = _env.Blits(GaosiBlur.ShaderName);
        Assert.Equal(iterations * 2, passes.Count);
        // In numbers: 6 / 8 = 0 becomes 1 pixel, a downSample of 0 counts as 1 and keeps 6, and 2
        // gives 3. The third row has no blur passes, so its width check runs over an empty list.
        int expected = Math.Max(1, 6 / Math.Max(1, downSample));
        Assert.All(passes, p => Assert.Equal(expected, p.Target!.Width));
        Assert.Null(_env.Device.FrameBlits[^1].Target); // the last copy writes the screen
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
    }

    [Fact]
    public void A_tiny_screen_bloom_with_many_passes_stops_at_one_pixel()
    {
        // 8 pixels halve to 4, 2 and 1; one more halving would ask for a target of 0 pixels, long
        // before 40 passes are done.
        Screen.Feed(8, 8, 96f, false);
        _env.Camera.GameObject.AddComponent<PartBloom>().blurNum = 40;
        _env.Driver.Step();
        Assert.Empty(_env.Log.Errors);
        Assert.All(_env.Blits(PartBloom.ShaderName), p => Assert.True(p.Target is null || p.Target.Width >= 1));
        Assert.Equal(0, RenderTexture.TemporaryInUseCount);
    }

    [Theory]
    [InlineData(nameof(GaosiBlur), GaosiBlur.ShaderName)]
    [InlineData(nameof(RadialBlurEffect), RadialBlurEffect.ShaderName)]
    [InlineData(nameof(WaterWaveEffect), WaterWaveEffect.ShaderName)]
    [InlineData(nameof(PartBloom), PartBloom.ShaderName)]
    public void A_missing_shader_switches_the_effect_off_with_a_log_and_the_frame_still_shows(string effect, string shader)
    {
        // The shader is taken out before the effect is added and put back in the finally, because
        // the registry is static and other tests need it.
        var entry = Shader.Unregister(shader)!;
        try
        {
            var fx = Add(_env.Camera.GameObject, effect);
            _env.Driver.Step();
            Assert.False(fx.Enabled);
            Assert.Contains(_env.Log.Errors, e => e.Contains(effect) && e.Contains(shader));
            Assert.Contains(_env.Device.FrameClears, t => t is null); // the camera drew to the screen itself
        }
        finally { Shader.Register(entry); }
    }

    /// <summary>
    /// Unlike the effects in the theory above, this one stays enabled and copies the image with the
    /// plain blit shader.
    /// </summary>
    [Fact]
    public void The_grey_camera_without_its_shader_stays_on_and_passes_the_image()
    {
        var entry = Shader.Unregister(CCameraGrey.ShaderName)!;
        try
        {
            var grey = _env.Camera.GameObject.AddComponent<CCameraGrey>();
            _env.Driver.Step();
            Assert.True(grey.Enabled);
            Assert.Equal("Hidden/BlitCopy", Assert.Single(_env.Device.FrameBlits).Shader);
        }
        finally { Shader.Register(entry); }
    }

    [Fact]
    public void A_device_without_image_effects_switches_the_blurs_and_the_grey_camera_off()
    {
        Graphics.SupportsImageEffects = false;
        var go = _env.Camera.GameObject;
        Behaviour[] fx = [go.AddComponent<GaosiBlur>(), go.AddComponent<RadialBlurEffect>(), go.AddComponent<CCameraGrey>()];
        // No frame is stepped first: the effects check for support as they are added, so they are
        // off at once.
        Assert.All(fx, f => Assert.False(f.Enabled));
    }

    [Fact]
    public void The_radial_blur_makes_its_material_again_when_it_is_enabled_again()
    {
        var radial = _env.Camera.GameObject.AddComponent<RadialBlurEffect>();
        _env.Driver.Step();
        Assert.Equal([0, 1], _env.Blits(RadialBlurEffect.ShaderName).Select(p => p.Pass));
        radial.Enabled = false;
        radial.Enabled = true;
        _env.Driver.Step();
        var passes = _env.Blits(RadialBlurEffect.ShaderName);
        Assert.Equal([0, 1], passes.Select(p => p.Pass));
        Assert.Equal((40, 25), (passes[0].Target!.Width, passes[0].Target!.Height)); // an eighth
        // With a sample distance of 0 there is nothing to blur, so the effect skips both of its
        // passes.
        radial.SampleDist = 0f;
        _env.Driver.Step();
        Assert.Empty(_env.Blits(RadialBlurEffect.ShaderName)); // passed through unchanged
    }

    [Fact]
    public void The_grey_camera_clamps_its_amount_and_makes_a_new_material_after_a_disable()
    {
        var grey = _env.Camera.GameObject.AddComponent<CCameraGrey>();
        var first = grey.material;
        grey.grayScaleAmount = 3f;
        _env.Driver.Step();
        // The amount is clamped by the time the frame is drawn: 3 becomes 1 in the field as well
        // as in the material.
        Assert.Equal(1f, grey.grayScaleAmount);
        Assert.Equal(1f, first!.GetFloat("_LuminosityAmount"));
        grey.Enabled = false;
        // The variable still holds its reference; Material's == reports the destroyed object as
        // equal to null, which Assert.Null, testing the reference, would not see.
        Assert.True(first == null);
        grey.Enabled = true;
        Assert.NotSame(first, grey.material);
        Assert.True(grey.material != null);
    }

    [Fact]
    public void The_ripple_restarts_at_distance_zero_each_time_it_is_enabled()
    {
        var wave = _env.Camera.GameObject.AddComponent<WaterWaveEffect>();
        wave.waveSpeed = 0.5f;
        _env.Driver.Step(4);
        Assert.Equal(0.5f * 0.4f, wave._Material!.GetFloat("_curWaveDis"), 3); // four steps of 0.1 s after it started
        wave.Enabled = false;
        wave.Enabled = true;
        _env.Driver.Step();
        // Counted from the new start this is 0.05; without the reset, five steps would give 0.25.
        Assert.Equal(0.5f * 0.1f, wave._Material!.GetFloat("_curWaveDis"), 3);
        Assert.Single(_env.Blits(WaterWaveEffect.ShaderName));
    }
}
