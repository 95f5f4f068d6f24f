/*
 * Registers the bridge list of LuaDelegation and the class list of BindCustom in a fresh runtime,
 * then drives the shared callback types from Lua. The constructor does the registration for each
 * test and collects what is raised through OnError in _errors, which the tests then inspect.
 * Dispose ends the runtime after each test.
 */
using Scripting;

namespace Scripting.Tests;

public sealed class ClientListTests : IDisposable
{
    readonly ScriptRuntime _rt = new();
    readonly List<string> _errors = [];

    public ClientListTests()
    {
        // Subscribed before RegisterAll, so that an error reported during registration also lands
        // in _errors.
        _rt.OnError += (m, t) => _errors.Add(m);
        new ScriptRegistry(LuaDelegation.GetBridgeList(), BindCustom.GetBindList(),
            [ScriptRegistry.Type(typeof(FixtureCallbacks)), ScriptRegistry.Type<HotfixError>()]).RegisterAll(_rt);
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void EveryListedBridgeAndClassRegisters()
    {
        Assert.Empty(_errors);
        Assert.Equal("function", _rt.DoString("return type(DB.IsActive ~= nil and DB.Log)")[0]);
        Assert.Equal(2L, _rt.DoString("return HotfixError.HotfixDataError")[0]);
    }

    [Fact]
    public void SharedCallbacksArriveConvertedAndErrorsStayInTheScripts()
    {
        var r = _rt.DoString("""
            local got = {}
            FixtureCallbacks.Load(function(name, obj, param) got[#got + 1] = name .. ':' .. tostring(obj) .. ':' .. param end)
            FixtureCallbacks.HotfixFailed(function(code) got[#got + 1] = math.type(code) .. code end)
            FixtureCallbacks.Progress(function(p, s, has, total) got[#got + 1] = p .. '/' .. s .. '/' .. has .. '/' .. total end)
            FixtureCallbacks.Effect(function(e, e2, e3, e4) got[#got + 1] = e .. tostring(e2) .. e3 .. e4 end)
            FixtureCallbacks.Schedule(function(p) got[#got + 1] = p end)
            FixtureCallbacks.Load(function() error('load callback failed') end)
            return table.concat(got, ' '), FixtureCallbacks.Sort(function() error('cmp') end)
            """);
        // Floats keep their decimal part (1024.0), 1L << 33 arrives whole as 8589934592, and the
        // failed comparer gives C# a 0.
        Assert.Equal(new object?[] { "ui_login:nil:3 integer2 0.5/1024.0/8589934592/17179869184 fxnil73 p", 0L }, r);
        Assert.Equal(2, _errors.Count);
        Assert.Contains("load callback failed", _errors[0]);
        // The second Load logs too, because its callback's error goes to OnError and does not
        // unwind the C# method.
        Assert.Equal(2, FixtureCallbacks.Log.Count(l => l == "load done"));
    }
}
