// Runs the built client in its window as a child process for the window tests, uncapped (each
// frame one step of the target frame rate in game time, drawn as fast as the machine allows).
namespace Client.Tests;

static class ClientWindowRun
{
    /// <summary>Runs the client with <paramref name="args"/> and the given environment overrides,
    /// asserts exit code 0 and returns standard output followed by standard error.</summary>
    public static async Task<string> RunAsync(Xunit.Abstractions.ITestOutputHelper output, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var run = await ChildRun.RunAsync(output, BuiltPrograms.Client, ["--uncapped", .. args], env);
        Assert.Equal(0, run.ExitCode);
        return run.Log;
    }
}
