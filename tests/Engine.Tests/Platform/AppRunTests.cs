/*
 * Starts the built client with command-line arguments and judges it from outside, by exit code,
 * printed text and the files it writes. One helper launches the process and waits for it; the
 * tests differ in their arguments. Runs that write data get a temporary folder, which is removed
 * when the test ends.
 */
using Xunit.Abstractions;

namespace Engine.Tests.PlatformLayer;

/// <summary>Runs the built client as a child process (raylib opens one window per process).</summary>
public class AppRunTests(ITestOutputHelper output)
{
    (int Code, string Out, string Err) RunApp(params string[] args)
    {
        // Blocks until the child ends, with a limit of two minutes, so the tests can stay
        // synchronous.
        var run = ChildRun.RunAsync(output, BuiltPrograms.Client, args, timeout: TimeSpan.FromMinutes(2)).GetAwaiter().GetResult();
        return (run.ExitCode, run.Stdout, run.Stderr);
    }

    [Fact]
    public void HeadlessRunStopsAfterTheFramesAsked()
    {
        using var data = new TempFolder();
        var (code, stdout, _) = RunApp("--headless", "--frames", "12", "--data", data.Path, "--platform", "android");
        Assert.Equal(0, code);
        Assert.Contains("ran 12 frames", stdout);
    }

    /// <summary>
    /// Bad input must end with code 2 and the usage on the error stream. The --headless row also
    /// covers a clash: a screenshot needs a window.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--platform", "amiga")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--click", "ui_login@5")]            // no object named
    [InlineData("--click", "ui_login/ui_start@0")]   // frames count from 1
    [InlineData("--click", "ui_login/ui_start")]
    public void BadArgumentsEndWithAnErrorAndTheUsage(params string[] args)
    {
        var (code, _, stderr) = RunApp(args);
        Assert.Equal(2, code);
        Assert.Contains("Usage: GameClient", stderr);
    }

    [WindowFact]
    public void TheWindowDrawsARealFrame()
    {
        using var dir = new TempFolder();
        var png = Path.Combine(dir.Path, "frame.png");
        // Must come before the launch and name the same data folder that is passed to the client.
        ClientData.MarkBenchmarked(Path.Combine(dir.Path, "data"));
        var (code, _, _) = RunApp("--uncapped", "--frames", "30", "--screenshot", png, "--data", Path.Combine(dir.Path, "data"));
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot was saved");
        // GetFiles does not list subfolders, so the data folder does not count here.
        Assert.Equal([png], Directory.GetFiles(dir.Path)); // no temporary file left beside it

        var frame = SavedFrame.Load(png);
        Assert.True(frame.Width >= 320 && frame.Height >= 200, $"screenshot is {frame.Width}x{frame.Height}");
        var colours = new HashSet<(int, int, int)>();
        // Sampling every seventh pixel is enough: even 320 by 200 gives 46 * 29 = 1334 samples.
        for (int y = 0; y < frame.Height; y += 7)
            for (int x = 0; x < frame.Width; x += 7)
                colours.Add(frame.RgbAt(x, y));
        // A blank or nearly uniform window has few colours, so this separates a drawn scene from a
        // mere clear.
        Assert.True(colours.Count > 8, $"the frame has only {colours.Count} colours");
    }

    [Fact]
    public void TheHelpNamesTheUncappedOption()
    {
        var (code, stdout, _) = RunApp("--help");
        Assert.Equal(0, code);
        Assert.Contains("--uncapped", stdout);
    }
}
