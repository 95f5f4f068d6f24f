using System.Diagnostics;
using System.Text;
using TestSupport;
using Xunit.Abstractions;

namespace Client.Tests;

/// <summary>The built client running in its window while the test drives it with real X input
/// (xdotool, on the display of DISPLAY): waits for log lines with a bounded poll, raises the
/// client's own window before every action, and at the end waits for the client to finish its
/// frames and save its screenshot.</summary>
sealed class ClientWindowSession : IAsyncDisposable
{
    readonly Process _process;
    readonly StringBuilder _log = new();
    readonly ITestOutputHelper _output;
    // Released on every log line and when the client ends, so the waits wake on news, not on a timer.
    readonly SemaphoreSlim _changed = new(0);
    string? _window;

    ClientWindowSession(Process process, ITestOutputHelper output)
    {
        _process = process;
        _output = output;
    }

    public static ClientWindowSession Start(ITestOutputHelper output, IEnumerable<string> args)
    {
        var dll = BuiltPrograms.Client;
        Assert.True(File.Exists(dll), "the client is not built at " + dll);
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        var session = new ClientWindowSession(Process.Start(psi)!, output);
        session._process.EnableRaisingEvents = true;
        session._process.Exited += (_, _) => session._changed.Release();
        session._process.OutputDataReceived += (_, e) => session.Append(e.Data);
        session._process.ErrorDataReceived += (_, e) => session.Append(e.Data);
        session._process.BeginOutputReadLine();
        session._process.BeginErrorReadLine();
        return session;
    }

    void Append(string? line)
    {
        if (line is null) return;
        lock (_log) _log.AppendLine(line);
        _changed.Release();
    }

    // Waits for the next log line or the client's end; false once the deadline has passed.
    async Task<bool> NextChangeAsync(DateTime until)
    {
        var left = until - DateTime.UtcNow;
        return left > TimeSpan.Zero && await _changed.WaitAsync(left);
    }

    public string Log
    {
        get { lock (_log) return _log.ToString(); }
    }

    /// <summary>Waits up to <paramref name="seconds"/> for <paramref name="text"/> in the log; false
    /// when it did not come.</summary>
    public async Task<bool> TryWaitForLogAsync(string text, double seconds)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!Log.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || !await NextChangeAsync(until)) return Log.Contains(text, StringComparison.Ordinal);
        }
        return true;
    }

    /// <summary>Waits (bounded) until the client's log holds <paramref name="text"/>
    /// <paramref name="times"/> times.</summary>
    public async Task WaitForLogAsync(string text, int times = 1, int seconds = 90)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (Count(Log, text) < times)
        {
            if ((_process.HasExited || !await NextChangeAsync(until)) && Count(Log, text) < times)
                Assert.Fail($"the client's log never showed \"{text}\":\n{Log}");
        }
    }

    static int Count(string log, string text)
    {
        int n = 0;
        for (int i = log.IndexOf(text, StringComparison.Ordinal); i >= 0; i = log.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Runs xdotool with the client's window raised and given the keyboard first; "WINDOW" in the arguments
    /// stands for the client's window id.</summary>
    public async Task XdotoolAsync(params string[] args)
    {
        _window ??= await FindWindowAsync();
        var all = new List<string> { "windowraise", _window, "windowfocus", _window };
        foreach (var a in args) all.Add(a == "WINDOW" ? _window : a);
        var (code, text) = await RunXdotoolAsync(all);
        Assert.True(code == 0, "xdotool " + string.Join(' ', all) + ": " + text);
    }

    // xdotool's --sync waits until the window is there (bounded by the run's time-out).
    async Task<string> FindWindowAsync()
    {
        var (code, text) = await RunXdotoolAsync(["search", "--sync", "--onlyvisible", "--pid", _process.Id.ToString()], seconds: 60);
        var first = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
        if (code != 0 || first is null || !first.All(char.IsAsciiDigit)) Assert.Fail("the client's window was not found:\n" + Log);
        return first;
    }

    static async Task<(int, string)> RunXdotoolAsync(List<string> args, int seconds = 30)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(seconds));
        try { await p.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { p.Kill(); return (-1, "timed out"); }
        return (p.ExitCode, await so + await se);
    }

    /// <summary>Waits (bounded) for the client to end its frames; asserts exit code 0.</summary>
    public async Task<string> FinishAsync()
    {
        using var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3));
        try { await _process.WaitForExitAsync(cts.Token); }
        catch (OperationCanceledException) { Assert.Fail("the client did not end within three minutes"); }
        _process.WaitForExit(); // the output readers are done
        _output.WriteLine($"exit {_process.ExitCode}\n{Log}");
        Assert.Equal(0, _process.ExitCode);
        return Log;
    }

    public ValueTask DisposeAsync()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
        return ValueTask.CompletedTask;
    }
}
