using System.Diagnostics;
using Xunit.Abstractions;

namespace Engine.Tests.PlatformLayer;

/// <summary>Runs the built client as a child process (raylib opens one window per process).</summary>
public class AppRunTests(ITestOutputHelper output)
{
    // tests/Engine.Tests/bin/<Configuration>/net10.0 → src/App/bin/<Configuration>/net10.0
    static string AppDll()
    {
        var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "App", "bin", config, tfm, "GameClient.dll");
    }

    (int Code, string Out, string Err) RunApp(params string[] args)
    {
        var dll = AppDll();
        Assert.True(File.Exists(dll), "the client is not built at " + dll);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the client did not end within two minutes");
        }
        var result = (p.ExitCode, stdout.Result, stderr.Result);
        output.WriteLine($"exit {result.ExitCode}\n{result.Item2}\n{result.Item3}");
        return result;
    }

    [Fact]
    public void HeadlessRunStopsAfterTheFramesAsked()
    {
        using var data = new TempFolder();
        var (code, stdout, _) = RunApp("--headless", "--frames", "12", "--data", data.Path, "--platform", "android");
        Assert.Equal(0, code);
        Assert.Contains("ran 12 frames", stdout);
    }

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

    [Fact]
    public unsafe void TheWindowDrawsARealFrame()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            output.WriteLine("DISPLAY is not set; the window test runs only with a display (for example under Xvfb).");
            return;
        }
        using var dir = new TempFolder();
        var png = Path.Combine(dir.Path, "frame.png");
        var (code, _, _) = RunApp("--frames", "30", "--screenshot", png, "--data", Path.Combine(dir.Path, "data"));
        Assert.Equal(0, code);
        Assert.True(File.Exists(png), "no screenshot was saved");
        Assert.Equal([png], Directory.GetFiles(dir.Path)); // no temporary file left beside it

        var image = Raylib_cs.Raylib.LoadImage(png);
        try
        {
            Assert.True(image.Width >= 320 && image.Height >= 200, $"screenshot is {image.Width}x{image.Height}");
            var colours = new HashSet<(byte, byte, byte)>();
            for (int y = 0; y < image.Height; y += 7)
                for (int x = 0; x < image.Width; x += 7)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    colours.Add((c.R, c.G, c.B));
                }
            Assert.True(colours.Count > 8, $"the frame has only {colours.Count} colours");
        }
        finally { Raylib_cs.Raylib.UnloadImage(image); }
    }
}
