// Runs a built .NET program as a child process (raylib opens one window per process), with a
// time-out, and hands back its exit code and output; the output also goes to the test log.
using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace TestSupport;

public static class ChildRun
{
    /// <summary>What a finished child process left.</summary>
    public readonly record struct Result(int ExitCode, string Stdout, string Stderr)
    {
        /// <summary>Standard output followed by standard error.</summary>
        public string Log => Stdout + Stderr;
    }

    /// <summary>Runs <c>dotnet dll args</c> with the given environment overrides; fails the test
    /// when the program is not built or does not end within <paramref name="timeout"/>
    /// (three minutes unless given: several programs may start at once on a loaded machine).</summary>
    public static async Task<Result> RunAsync(ITestOutputHelper? output, string dll, IEnumerable<string> args,
        IDictionary<string, string>? env = null, TimeSpan? timeout = null)
    {
        Assert.True(File.Exists(dll), "the program is not built at " + dll);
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
        var limit = timeout ?? TimeSpan.FromMinutes(3);
        using var cts = new CancellationTokenSource(limit);
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{Path.GetFileName(dll)} did not end within {limit.TotalSeconds:0} s");
        }
        var result = new Result(p.ExitCode, await so, await se);
        output?.WriteLine($"exit {result.ExitCode}\n{result.Stdout}\n{result.Stderr}");
        return result;
    }
}
