/*
 * Judges a real rendered picture by sampling single pixels. The child process prints a "probe"
 * line with a name and a screen position for each part of the scene, and saves a screenshot. The
 * test reads those lines into a table, loads the picture and compares the colour at each probe
 * with loose limits. The positions come from the fixture, so the test holds no coordinates of its
 * own.
 */
using System.Globalization;
using Xunit.Abstractions;

namespace Engine.Tests.Rendering;

/// <summary>Renders the fixture scene in a real window (a child process; raylib opens one window
/// per process) and checks the screenshot where each part of the scene must show.</summary>
public class WindowRenderTests(ITestOutputHelper output)
{
    [WindowFact]
    public async Task TheFixtureSceneShowsEveryPartWhereItMust()
    {
        // The random part of the name keeps parallel runs apart and rules out finding a picture
        // left by an earlier run.
        var png = Path.Combine(Path.GetTempPath(), "render-fixture-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        var run = await ChildRun.RunAsync(output, BuiltPrograms.Dll("tests/Engine.RenderFixture", "Engine.RenderFixture.dll"),
            ["--frames", "20", "--screenshot", png, "--width", "640", "--height", "360"], timeout: TimeSpan.FromMinutes(2));
        string stdout = run.Stdout, stderr = run.Stderr;
        output.WriteLine("screenshot: " + png);
        // Exit code, file and error log are checked before the pixels, so a failed run is reported
        // as such and not as a wrong colour.
        Assert.Equal(0, run.ExitCode);
        Assert.True(File.Exists(png), "no screenshot was saved");
        Assert.DoesNotContain("[Error]", stderr);

        var probes = new Dictionary<string, (float X, float Y)>();
        foreach (var line in stdout.Split('\n'))
        {
            var parts = line.Trim().Split(' ');
            // A line such as "probe cube 320 180" has four parts; other output is skipped. Numbers
            // are read in the invariant culture, so a decimal point works under any locale.
            if (parts.Length == 4 && parts[0] == "probe")
                probes[parts[1]] = (float.Parse(parts[2], CultureInfo.InvariantCulture), float.Parse(parts[3], CultureInfo.InvariantCulture));
        }

        var image = SavedFrame.Load(png, 640, 360);
        (int R, int G, int B) At(string name)
        {
            // A probe that the fixture did not print makes this lookup throw.
            var (x, y) = probes[name]; // probes are from the bottom left
            return image.FromBottomLeft((int)MathF.Round(x), (int)MathF.Round(y));
        }
        // Writes the sampled colour to the test output before asserting, so the values of passing
        // probes can be read as well.
        void Check(string name, Func<(int R, int G, int B), bool> test, string what)
        {
            var c = At(name);
            output.WriteLine($"{name}: {c.R} {c.G} {c.B}");
            Assert.True(test(c), $"{name} should be {what}, is ({c.R}, {c.G}, {c.B})");
        }
        // The limits compare channels with a margin instead of naming exact colours, which leaves
        // room for lighting and driver differences.
        Check("ground", c => c.G > c.R + 60 && c.G > c.B + 60, "green (the lit ground)");
        Check("cube", c => c.R > c.G + 80 && c.R > c.B + 80, "red (the opaque cube)");
        Check("glass", c => c.B > 90 && c.R > 60 && c.G < 80, "purple (blue glass over the red cube)");
        Check("unitA", c => c.R > 120 && c.G > 90 && c.B < 80, "yellow (a skinned unit)");
        Check("unitB", c => c.R > 120 && c.G > 90 && c.B < 80, "yellow (a skinned unit)");
        Check("particles", c => c.R > 180 && c.G > 60 && c.G < 200 && c.B < 90, "orange (the particles)");
        Check("sky", c => c.B > c.R && c.B > 150, "sky blue");
        Check("decal", c => c.R > 150 && c.B > 150 && c.G < 100, "magenta (the projected decal on the ground)");
        Check("debugLines", c => c.G > 200 && c.B > 200 && c.R < 60, "cyan (the debug lines)");
        // Allows a difference of up to 5 between neighbouring channels, for rounding.
        static bool Grey((int R, int G, int B) c) => Math.Abs(c.R - c.G) < 6 && Math.Abs(c.G - c.B) < 6;
        Check("cornerCube", c => Grey(c) && c.R > 20 && c.R < 140, "dark grey (the red cube through the grey effect)");
        Check("cornerBack", c => Grey(c) && c.R > 100, "light grey (the corner camera's blue background through the grey effect)");
    }
}
