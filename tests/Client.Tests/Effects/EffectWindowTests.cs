/*
 * Compares saved frames of a rendering program to see what the screen effects, fog and the
 * projected shadow do to real pixels. EffectShots runs that program once as a child process, reads
 * the named probe positions it prints and loads the saved pictures on demand. The tests get a
 * baseline and an effect frame through Pair and compare brightness or colour at the probes,
 * counted from the bottom left. Most limits are differences between the two frames, so the
 * baseline also shows that the scene is as expected.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Client.Tests.Effects;

/// <summary>One run of the effects' fixture in a real window (a child process: raylib opens one
/// window per process), shared by the tests of this class: one saved frame per shot.</summary>
public sealed class EffectShots
{
    public const int Width = 640, Height = 400;
    /// <summary>
    /// Lets one caller at a time into Get, which guards the child run and both dictionaries.
    /// </summary>
    readonly SemaphoreSlim _gate = new(1, 1);
    /// <summary>
    /// Stays null until the child run has succeeded and its output has been read, so after a failed
    /// run the next caller tries again.
    /// </summary>
    string? _dir;
    readonly Dictionary<string, (float X, float Y)> _probes = [];
    readonly Dictionary<string, SavedFrame> _frames = [];

    /// <summary>
    /// Returns the frame for a shot and a function that turns a probe name into whole pixels. The
    /// first call starts the program; later calls reuse its folder, and a frame already loaded
    /// comes from the dictionary. An unknown probe name throws.
    /// </summary>
    public async Task<(SavedFrame Frame, Func<string, (int X, int Y)> Probe)> Get(ITestOutputHelper output, string shot)
    {
        await _gate.WaitAsync();
        try
        {
            if (_dir is null)
            {
                var dir = Path.Combine(Path.GetTempPath(), "effect-shots-" + Guid.NewGuid().ToString("N")[..8]);
                var run = await ChildRun.RunAsync(output, BuiltPrograms.Dll("tests/Client.RenderFixture", "Client.RenderFixture.dll"),
                    ["--out", dir, "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)],
                    timeout: TimeSpan.FromMinutes(2));
                Assert.Equal(0, run.ExitCode);
                Assert.DoesNotContain("[Error]", run.Stderr);
                foreach (var line in run.Stdout.Split('\n'))
                {
                    var parts = line.Trim().Split(' ');
                    // A line such as "probe edge 120.5 200" has four parts and is stored under
                    // "edge"; other output is ignored. The invariant culture keeps the decimal
                    // point readable on machines that use a comma.
                    if (parts.Length == 4 && parts[0] == "probe")
                        _probes[parts[1]] = (float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture));
                }
                _dir = dir;
            }
            output.WriteLine("frames: " + _dir);
            if (!_frames.TryGetValue(shot, out var frame))
            {
                var png = Path.Combine(_dir, shot + ".png");
                Assert.True(File.Exists(png), shot + " was not saved");
                _frames[shot] = frame = SavedFrame.Load(png, Width, Height);
            }
            return (frame, name => ((int)MathF.Round(_probes[name].X), (int)MathF.Round(_probes[name].Y)));
        }
        finally { _gate.Release(); }
    }
}

public class EffectWindowTests(EffectShots shots, ITestOutputHelper output) : IClassFixture<EffectShots>
{
    /// <summary>
    /// Weighted brightness from 0 to 255. The weights add up to 1000, so equal channels keep their
    /// value: (200, 200, 200) gives 200.
    /// </summary>
    static int Lum((int R, int G, int B) c) => (c.R * 299 + c.G * 587 + c.B * 114) / 1000;

    /// <summary>
    /// The probe function of the first call serves both frames, since they come from the same run.
    /// </summary>
    async Task<(SavedFrame Plain, SavedFrame Shot, Func<string, (int X, int Y)> Probe)> Pair(string shot, string plain = "plain")
    {
        var (p, probe) = await shots.Get(output, plain);
        var (s, _) = await shots.Get(output, shot);
        return (p, s, probe);
    }

    // pixels of one row near the edge that are neither the block's white nor the background
    static int Soft(SavedFrame f, int edgeX, int y)
    {
        int n = 0;
        // Looks at 49 columns centred on the edge. A sharp edge has hardly any mid-tones there,
        // while a blurred one has a run of them.
        for (int x = edgeX - 24; x <= edgeX + 24; x++)
        {
            int l = Lum(f.FromBottomLeft(x, y));
            if (l > 60 && l < 200) n++;
        }
        return n;
    }

    [WindowFact]
    public async Task The_blur_widens_the_block_s_edge()
    {
        var (plain, blur, probe) = await Pair("blur");
        var (x, y) = probe("edge");
        output.WriteLine($"soft pixels: plain {Soft(plain, x, y)}, blur {Soft(blur, x, y)}");
        // The sharp baseline comes first: without it, soft pixels in the blurred frame would prove
        // nothing.
        Assert.True(Soft(plain, x, y) <= 2);
        Assert.True(Soft(blur, x, y) >= 4);
    }

    [WindowFact]
    public async Task The_bloom_gives_the_bright_square_a_halo()
    {
        var (plain, bloom, probe) = await Pair("bloom");
        var (x, y) = probe("spot");
        // Thirteen pixels to the right of the probe, beside the square; the glow has to raise the
        // brightness there while the square's centre stays almost white.
        var p = plain.FromBottomLeft(x + 13, y);
        var b = bloom.FromBottomLeft(x + 13, y);
        output.WriteLine($"beside the spot: plain {p}, bloom {b}");
        Assert.True(Lum(b) >= Lum(p) + 10, "no halo beside the bright square");
        Assert.True(Lum(bloom.FromBottomLeft(x, y)) >= 250);
    }

    [WindowFact]
    public async Task The_grey_camera_leaves_every_pixel_with_equal_channels()
    {
        var (plain, grey, probe) = await Pair("grey");
        var red = probe("red");
        var p = plain.FromBottomLeft(red.X, red.Y);
        // Makes sure the scene has a strongly red spot to begin with, or equal channels in the
        // grey frame could come from a colourless scene.
        Assert.True(p.R > p.G + 150, $"the plain frame's red square is {p}");
        // Samples every seventh pixel in both directions and allows a difference of 3 between
        // neighbouring channels for rounding.
        for (int y = 2; y < EffectShots.Height; y += 7)
            for (int x = 2; x < EffectShots.Width; x += 7)
            {
                var c = grey.FromBottomLeft(x, y);
                Assert.True(Math.Abs(c.R - c.G) <= 3 && Math.Abs(c.G - c.B) <= 3, $"({x}, {y}) is {c}");
            }
    }

    [WindowFact]
    public async Task The_radial_blur_smears_the_square_along_the_line_through_the_middle()
    {
        var (plain, radial, probe) = await Pair("radial");
        var spot = probe("spot");
        var mid = probe("middle");
        // (ux, uy) is the unit vector from the spot to the middle, and (-uy, ux) is at right
        // angles to it. With the spot at (100, 100) and the middle at (200, 100), the points
        // compared are (130, 100) along the line and (100, 130) across it.
        float dx = mid.X - spot.X, dy = mid.Y - spot.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        (float ux, float uy) = (dx / len, dy / len);
        const float d = 30f;
        (int X, int Y) along = ((int)(spot.X + ux * d), (int)(spot.Y + uy * d));
        (int X, int Y) across = ((int)(spot.X - uy * d), (int)(spot.Y + ux * d));
        int gainAlong = Lum(radial.FromBottomLeft(along.X, along.Y)) - Lum(plain.FromBottomLeft(along.X, along.Y));
        int gainAcross = Lum(radial.FromBottomLeft(across.X, across.Y)) - Lum(plain.FromBottomLeft(across.X, across.Y));
        output.WriteLine($"gain along the line {gainAlong}, across it {gainAcross}");
        // The gain must be visible along the line and clearly larger than across it, because an
        // even blur would brighten both points alike.
        Assert.True(gainAlong >= 8 && gainAlong > gainAcross + 5);
    }

    // the first column from the left where a row leaves the white block
    static int EdgeOf(SavedFrame f, int y)
    {
        for (int x = 100; x < 300; x++)
            if (Lum(f.FromBottomLeft(x, y)) < 128) return x;
        // No column from 100 to 299 was darker than half brightness.
        return -1;
    }

    [WindowFact]
    public async Task The_ripple_bends_the_straight_edge()
    {
        var (plain, ripple, _) = await Pair("ripple");
        // Ninety rows from 20 to 376, four apart, which covers nearly the full height of 400.
        var rows = Enumerable.Range(0, 90).Select(i => 20 + i * 4).ToArray();
        var straight = rows.Select(y => EdgeOf(plain, y)).ToArray();
        var bent = rows.Select(y => EdgeOf(ripple, y)).ToArray();
        output.WriteLine("edge columns with the ripple: " + string.Join(' ', bent));
        // The edge must be straight without the ripple, so that the spread of at least 4 columns
        // below comes from the effect.
        Assert.True(straight.Max() - straight.Min() <= 1);
        Assert.True(bent.Max() - bent.Min() >= 4, "the edge stays straight");
    }

    [WindowFact]
    public async Task Exponential_fog_blends_the_distant_tile_far_more_than_linear_fog_at_the_same_settings()
    {
        // The linear fog frame takes the baseline's place in Pair, so the frame without fog is
        // fetched separately.
        var (linear, exp, probe) = await Pair("fog_exp", "fog_linear");
        var (plain, _) = await shots.Get(output, "plain");
        var (x, y) = probe("tile");
        (int R, int G, int B) fog = (179, 191, 204);
        static int Dist((int R, int G, int B) a, (int R, int G, int B) b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
        var l = linear.FromBottomLeft(x, y);
        var e = exp.FromBottomLeft(x, y);
        var p = plain.FromBottomLeft(x, y);
        output.WriteLine($"tile: plain {p}, linear {l}, exp {e}");
        // Exponential fog with density 0.05 leaves e^-1.5, about 22 percent, of the tile's colour
        // at 30 units. Its distance to the fog colour, summed over three channels, must be more
        // than 100 smaller than with linear fog.
        Assert.True(Dist(e, fog) + 100 < Dist(l, fog), "exp fog should be much thicker at 30 units with density 0.05");
        Assert.True(Dist(l, p) < Dist(l, fog), "linear fog to 300 units barely touches a tile at 30");
    }

    [WindowFact]
    public async Task The_projected_shadow_darkens_the_ground_beside_the_followed_unit()
    {
        var (off, on, probe) = await Pair("shadow", "shadow_off");
        var shadow = probe("shadow");
        var lit = probe("lit");
        int before = Lum(off.FromBottomLeft(shadow.X, shadow.Y)), after = Lum(on.FromBottomLeft(shadow.X, shadow.Y));
        output.WriteLine($"under the shadow {before} -> {after}");
        // A ground brightness of 200 has to fall below 170. The lit point checked next may change
        // by 4 at most, which rules out a frame that is darker as a whole.
        Assert.True(after < before * 0.85, "the ground in the shadow is not darker");
        Assert.True(Math.Abs(Lum(on.FromBottomLeft(lit.X, lit.Y)) - Lum(off.FromBottomLeft(lit.X, lit.Y))) <= 4);
    }
}
