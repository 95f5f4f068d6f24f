/*
 * Checks how Lua's require obtains modules from a C# callback registered with AddSearcher. The
 * callback serves source text from _files as UTF-8 bytes, returns null for an unknown name and
 * throws for "throws", while _asked records each name it is given. Failures are observed twice: as
 * values caught by pcall and as entries in _errors.
 */
using System.Text;
using Scripting;

namespace Scripting.Tests;

public sealed class SearcherTests : IDisposable
{
    readonly ScriptRuntime _rt = new();
    readonly List<string> _errors = [];
    readonly Dictionary<string, string> _files = new()
    {
        ["ui.login"] = "local modname = ... local M = {} function M.name() return 'login:' .. modname end return M",
        ["broken"] = "return {",
        ["raises"] = "error('module failed')",
    };
    readonly List<string> _asked = [];

    public SearcherTests()
    {
        _rt.OnError += (m, t) => _errors.Add(m + "\n" + t);
        _rt.AddSearcher(name =>
        {
            _asked.Add(name);
            if (name == "throws") throw new IOException("disk gone");
            return _files.TryGetValue(name, out var s) ? Encoding.UTF8.GetBytes(s) : null;
        });
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void RequireGoesThroughTheLoaderOnce()
    {
        Assert.Equal("login:ui.login", _rt.DoString("return require('ui.login').name()")[0]);
        Assert.Equal(true, _rt.DoString("return require('ui.login') == require('ui.login')")[0]);
        // Three require calls over two scripts led to one request, because a loaded module is
        // cached by name.
        Assert.Equal(["ui.login"], _asked);
        Assert.Equal("table", _rt.DoString("return type(require('string'))")[0]); // preload still first
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("missing", "no module 'missing' in the script loader")]
    [InlineData("broken", "error loading module 'broken'")]
    [InlineData("raises", "module failed")]
    [InlineData("throws", "disk gone")]
    public void RequireFailuresAreScriptErrors(string module, string expected)
    {
        var r = _rt.DoString($"local ok, e = pcall(require, '{module}') return ok, e");
        Assert.Equal(false, r[0]);
        Assert.Contains(expected, (string)r[1]!);
        // The same failure without pcall ends the script. Single on the next line also proves that
        // the caught attempt above reported nothing.
        Assert.Empty(_rt.DoString($"require('{module}')", "caller"));
        Assert.Contains(expected, _errors.Single());
    }

    [Fact]
    public void ChunksAreNamedByModuleAndBytecodeIsRefused()
    {
        // The callback reads _files when require runs, so modules added here are found.
        _files["where"] = "error('here')";
        Assert.Contains("where:1: here", (string)_rt.DoString("return select(2, pcall(require, 'where'))")[0]!);
        // These four characters encode to the signature that opens precompiled Lua chunks, the
        // same bytes given to LoadChunk below.
        _files["binary"] = "\u001bLua";
        Assert.Equal(false, _rt.DoString("return (pcall(require, 'binary'))")[0]);
        Assert.Null(_rt.LoadChunk([0x1b, (byte)'L', (byte)'u', (byte)'a'], "bin"));
    }
}
