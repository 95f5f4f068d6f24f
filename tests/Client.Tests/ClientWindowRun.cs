using System.Diagnostics;
using Engine;
using Xunit.Abstractions;

namespace Client.Tests;

/// <summary>Runs the built client as a child process (raylib opens one window per process) for
/// the window tests, and reads back the frame it saved.</summary>
static class ClientWindowRun
{
    /// <summary>False, with a note in the test log, where no display is set: the window tests
    /// then return early.</summary>
    public static bool HasDisplay(ITestOutputHelper output)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        output.WriteLine("DISPLAY is not set; the window test runs only with a display (for example under Xvfb).");
        return false;
    }

    // tests/Client.Tests/bin/<Configuration>/net10.0 → src/App/bin/<Configuration>/net10.0
    public static string AppDll()
    {
        var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        return Path.Combine(repo, "src", "App", "bin", config, tfm, "GameClient.dll");
    }

    /// <summary>Runs <c>dotnet GameClient.dll args</c> with the given environment overrides, writes
    /// its output to the test log, asserts exit code 0 and returns standard output followed by
    /// standard error.</summary>
    public static async Task<string> RunAsync(ITestOutputHelper output, IEnumerable<string> args, IDictionary<string, string>? env = null)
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
        if (env != null)
            foreach (var (key, value) in env) psi.Environment[key] = value;
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // Generous: several clients may start at once on a loaded machine.
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the client did not end within three minutes");
        }
        var log = await so + await se;
        output.WriteLine($"exit {p.ExitCode}\n{log}");
        Assert.Equal(0, p.ExitCode);
        return log;
    }
}

/// <summary>A saved frame, decoded; its rows are stored bottom first.</summary>
sealed class ClientFrame
{
    public readonly int Width, Height;
    readonly uint[] pixels;

    ClientFrame(int width, int height, uint[] pixels) { Width = width; Height = height; this.pixels = pixels; }

    /// <summary>Decodes the PNG at <paramref name="path"/> and asserts its size.</summary>
    public static ClientFrame Load(string path, int width, int height)
    {
        Assert.True(Png.TryDecode(File.ReadAllBytes(path), out int w, out int h, out var pixels, out var error), error);
        Assert.Equal((width, height), (w, h));
        return new ClientFrame(w, h, pixels);
    }

    /// <summary>The packed pixel (R in the low byte) at (x, y) from the top left.</summary>
    public uint At(int x, int y) => pixels[(Height - 1 - y) * Width + x];

    /// <summary>The pixel at interface units from the centre, y up (one unit a pixel).</summary>
    public (int R, int G, int B) FromCentre(int x, int y) => Rgb(pixels[(y + Height / 2) * Width + x + Width / 2]);

    /// <summary>How many pixels in [x0, x1) × [y0, y1), from the centre with y up, match.</summary>
    public int CountFromCentre(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(FromCentre(x, y))) n++;
        return n;
    }

    public static (int R, int G, int B) Rgb(uint p) => ((int)(p & 0xFF), (int)(p >> 8 & 0xFF), (int)(p >> 16 & 0xFF));
}
