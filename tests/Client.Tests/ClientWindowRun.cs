// Runs the built client in its window as a child process for the window tests, uncapped (each
// frame one step of the target frame rate in game time, drawn as fast as the machine allows).
namespace Client.Tests;

static class ClientWindowRun
{
    /// <summary>Runs the client with <paramref name="args"/> and the given environment overrides,
    /// asserts exit code 0 and returns standard output followed by standard error. The data
    /// folder is that of a device that ran the first-start benchmark before, and the intro movie
    /// is off unless the environment names one.</summary>
    public static async Task<string> RunAsync(Xunit.Abstractions.ITestOutputHelper output, IEnumerable<string> args, IDictionary<string, string>? env = null)
    {
        var list = args.ToList();
        ClientData.MarkBenchmarked(list);
        args = list;
        var environment = new Dictionary<string, string>(env ?? new Dictionary<string, string>());
        environment.TryAdd("GAMECLIENT_INTROMOVIE", "none");
        // No content service unless the test starts one: the hot update then ends at once.
        foreach (var host in new[] { "GAMECLIENT_TESTHOST", "GAMECLIENT_SERVICEHOST", "GAMECLIENT_CDNHOST" }) environment.TryAdd(host, "");
        env = environment;
        var run = await ChildRun.RunAsync(output, BuiltPrograms.Client, ["--uncapped", .. args], env);
        Assert.Equal(0, run.ExitCode);
        return run.Log;
    }
}
