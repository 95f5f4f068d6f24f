/*
 * Runs Lua snippets through a ScriptRuntime and checks both what they return and what reaches its
 * OnError event. DoString hands back an array with one entry per Lua return value; a script
 * stopped by an uncaught error yields an empty one and leaves a message and trace in _errors.
 * xUnit builds a new instance for each test case, so globals, budget settings and recorded errors
 * do not carry over between tests, though they do accumulate within one.
 */
using Scripting;

namespace Scripting.Tests;

/// <summary>What a downloaded script cannot reach, the time budget of one call, and errors whose
/// values fail to describe themselves.</summary>
public sealed class SandboxTests : IDisposable
{
    readonly ScriptRuntime _rt = new();
    readonly List<(string Message, string Trace)> _errors = [];

    public SandboxTests() => _rt.OnError += (m, t) => _errors.Add((m, t));
    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// A missing field reads as nil and arrives as null, while indexing a missing table would raise
    /// an error and leave no entry 0. The cases therefore also require the os, package and debug
    /// tables themselves to exist. Going through package.loaded checks that clearing a global did
    /// not leave the same library reachable there.
    /// </summary>
    [Theory]
    [InlineData("return io")]
    [InlineData("return package.loaded.io")]
    [InlineData("return os.execute")]
    [InlineData("return os.exit")]
    [InlineData("return os.remove")]
    [InlineData("return os.getenv")]
    [InlineData("return package.loadlib")]
    [InlineData("return package.cpath")]
    [InlineData("return package.searchpath")]
    [InlineData("return dofile")]
    [InlineData("return loadfile")]
    [InlineData("return debug.sethook")]
    [InlineData("return debug.getinfo")]
    [InlineData("return debug.getregistry")]
    [InlineData("return package.loaded.debug.setupvalue")]
    [InlineData("return package.loaded.os.execute")]
    public void RemovedFunctionsAreGone(string code) => Assert.Null(_rt.DoString(code)[0]);

    [Fact]
    public void WhatScriptsNeedStaysAndEscapesFail()
    {
        var r = _rt.DoString("""
            return type(os.time()), type(os.clock()), os.date("!%Y", 0), os.difftime(5, 2),
              string.format("%d", 3), table.concat({ 1, 2 }, ","), math.floor(2.5), utf8.char(72),
              type(coroutine.wrap(function() end)), type(debug.traceback("x")), select("#", load("return 1")())
            """);
        // The number types are part of the check: Lua integers arrive as long and floats as
        // double, so math.floor(2.5) must give 2L but os.difftime(5, 2) gives 3.0.
        Assert.Equal(new object?[] { "number", "number", "1970", 3.0, "3", "1,2", 2L, "H", "function", "string", 1L }, r);

        // A binary chunk through load, as a string and through a reader function, is refused.
        var bin = _rt.DoString("""
            local dumped = string.dump(function() return 1 end)
            local f1, e1 = load(dumped)
            local parts = { dumped }
            local f2, e2 = load(function() return table.remove(parts) end, "r", "b")
            return f1, e1, f2, e2
            """);
        // load reports refusal as nil plus a message, so entries 0 and 2 are the functions and 1
        // and 3 the messages. The second load asks for mode "b" explicitly and must still be
        // refused.
        Assert.Null(bin[0]);
        Assert.Contains("binary", (string)bin[1]!);
        Assert.Null(bin[2]);
        Assert.Contains("binary", (string)bin[3]!);
        // load keeps its environment argument, and an absent one means the globals.
        Assert.Equal(7L, _rt.DoString("return load('return x', 'c', 't', { x = 7 })()")[0]);
        Assert.Equal(8L, _rt.DoString("y = 8 return load('return y')()")[0]);

        // require goes only through the runtime's searchers: no file on package.path is read.
        Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "sandbox-mod"));
        var modFile = Path.Combine(Path.GetTempPath(), "sandbox-mod", "escape.lua");
        File.WriteAllText(modFile, "return 'read from disk'");
        // With ? replaced by the module name, this path leads exactly to escape.lua, so a searcher
        // that honoured package.path would succeed and pcall would return true.
        var req = _rt.DoString($"package.path = '{Path.GetDirectoryName(modFile)}/?.lua' return pcall(require, 'escape')");
        Assert.Equal(false, req[0]);
        Assert.DoesNotContain("read from disk", (string)req[1]!);
    }

    [Fact]
    public void ALoopingCallIsStoppedByTheBudgetAndTheRuntimeGoesOn()
    {
        var now = TimeSpan.Zero;
        // Simulated time makes the test independent of machine speed: at 1 ms a look, the 200 ms
        // budget is spent after about 200 looks.
        _rt.BudgetClock = () => now += TimeSpan.FromMilliseconds(1);   // time moves on each look
        _rt.CallBudget = TimeSpan.FromMilliseconds(200);
        _rt.DoString("function spin() while true do end end function guarded() return pcall(spin) end");

        Assert.Equal(ScriptCallStatus.Failed, _rt.CallNamed("spin"));
        Assert.Equal(ScriptRuntime.BudgetExceeded, _errors.Single().Message);
        // A script that catches the error cannot go on running either.
        Assert.Equal(ScriptCallStatus.Failed, _rt.CallNamed("guarded"));
        Assert.Equal(2, _errors.Count);
        // The next call has its own budget again; so do loops inside coroutines.
        Assert.Equal(3L, _rt.DoString("return 1 + 2")[0]);
        // An ordinary error would make coroutine.resume return false and a message; the empty
        // result shows that running out of budget ends the calling script as well.
        Assert.Empty(_rt.DoString("local co = coroutine.create(spin) return coroutine.resume(co)"));
        Assert.Equal(3, _errors.Count);
        Assert.Equal("ok", _rt.DoString("local co = coroutine.wrap(function() coroutine.yield('ok') end) return co()")[0]);
        Assert.Equal(3, _errors.Count);
    }

    [Fact]
    public void AnErrorValueWhoseToStringFailsIsStillReported()
    {
        _rt.DoString("error(setmetatable({}, { __tostring = function() error('tostring broke') end }))");
        var (message, trace) = _errors.Single();
        Assert.Contains("__tostring failed", message);
        Assert.Contains("tostring broke", message);
        Assert.Contains("stack traceback", trace);

        _rt.DoString("error(setmetatable({}, { __tostring = function() return 'described' end }))");
        Assert.Equal("described", _errors[1].Message);
        // Here the error raised inside __tostring is itself a table whose __tostring fails, so
        // describing the failure fails too, and a report must still arrive.
        _rt.DoString("error(setmetatable({}, { __tostring = function() error(setmetatable({}, { __tostring = function() error('again') end })) end }))");
        Assert.Contains("__tostring failed", _errors[2].Message);
    }
}
