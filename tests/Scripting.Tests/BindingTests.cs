/*
 * Checks the bridge between C# and Lua scripts in both directions: registered types used from
 * scripts, C# exceptions turned into script errors, and script functions wrapped as C# delegates.
 * Every test gets its own runtime, with the fixture types registered in the constructor and error
 * messages gathered in a list. Errors that no script catches go to that list instead of being
 * thrown, so tests check its contents as well as the results.
 */
using Scripting;

namespace Scripting.Tests;

public sealed class BindingTests : IDisposable
{
    readonly ScriptRuntime _rt = new();
    readonly List<string> _errors = [];

    public BindingTests()
    {
        _rt.OnError += (m, t) => _errors.Add(m);
        new ScriptRegistry(
            [ScriptRegistry.Type<FixtureBase>(), ScriptRegistry.Type<FixtureMain>()],
            [ScriptRegistry.Type<FixtureKind>(), ScriptRegistry.Type(typeof(FixtureStatic)), ScriptRegistry.Type<FixtureLoader.CPoolFixture>(),
             ScriptRegistry.Bridge<EVENT_LOAD>(), ScriptRegistry.Bridge<Comparison<int>>()]).RegisterAll(_rt);
    }

    public void Dispose() => _rt.Dispose();

    [Fact]
    public void RegisteredTypesAreVisibleToScripts()
    {
        // 9007199254740993 is 2^53 + 1, which a double cannot hold, so its return unchanged shows
        // that integers do not pass through floating point. The string with an embedded zero must
        // keep its length of 4.
        var r = _rt.DoString("""
            local m = FixtureMain.getInstance()
            local n = FixtureMain()
            n.field = 10
            n.Big = 9007199254740993
            return FixtureMain.StaticCount, m:Add(1), n:Add(1), n.Big, math.type(n.Big), n:BaseName(),
                   FixtureKind.Big, FixtureMain.PACKAGE_TYPE.WIN, FixtureMain.Inner.V,
                   FixtureLoader.CPoolFixture.Name(), FixtureStatic.Hello(),
                   FixtureMain.Describe(-1, 4294967295, 1 << 62), FixtureMain.Length('ab\0c')
            """);
        Assert.Empty(_errors);
        Assert.Equal(new object?[] { 5L, "sum3", "sum11", 9007199254740993L, "integer", "base",
            7L, 7L, 9L, "pool", "hi", "-1|4294967295|4611686018427387904", 4L }, r);
        FixtureMain.StaticCount = 5;
        Assert.Equal(6L, _rt.DoString("FixtureMain.StaticCount = 6 return FixtureMain.StaticCount")[0]);
        // The field is static and outlives this runtime, so the value the first script expects is
        // put back.
        FixtureMain.StaticCount = 5;
        Assert.Equal(3L, _rt.DoString("local b = FixtureMain.MakeBytes() return b.Length")[0]);
    }

    [Fact]
    public void CSharpExceptionsBecomeCatchableScriptErrors()
    {
        var r = _rt.DoString("local ok, e = pcall(FixtureMain.Boom) return ok, e");
        Assert.Equal(false, r[0]);
        Assert.Equal("FixtureMain.Boom: InvalidOperationException: boom from C#", r[1]);
        // Without pcall the same exception ends the script: DoString returns an empty result and
        // the message goes to OnError. The single entry below also shows that the caught error was
        // not reported.
        Assert.Empty(_rt.DoString("FixtureMain.Boom()", "caller"));
        Assert.Contains("boom from C#", _errors.Single());
    }

    [Fact]
    public void ScriptFunctionsPassedAsCallbacksBecomeProtectedBridges()
    {
        // The callback compares obj with nil inside the script, so the third value is true when C#
        // passed null.
        Assert.Equal(new object?[] { 1L, "asset", true, 9L },
            _rt.DoString("local a, o, p local r = FixtureMain.RunLoad(function(n, obj, param) a, o, p = n, obj == nil, param end) return r, a, o, p"));
        // an error inside the callback reaches OnError and the C# caller goes on
        Assert.Equal(1L, _rt.DoString("return FixtureMain.RunLoad(function() error('in callback') end)")[0]);
        Assert.Contains("in callback", _errors.Single());
        // a failing comparison yields 0 (equal)
        Assert.Equal(-1L, _rt.DoString("return FixtureMain.Compare(function(a, b) return a - b end)")[0]);
        Assert.Equal(0L, _rt.DoString("return FixtureMain.Compare(function(a, b) error('cmp') end)")[0]);
        Assert.Equal(2, _errors.Count);
    }

    [Fact]
    public void DelegatesBuiltFromScriptFunctionsConvertByType()
    {
        // record joins its arguments into one string, appends it to seen and returns the new
        // count. Using select('#') keeps nil arguments, which the length of a table could miss.
        _rt.DoString("seen = {} function record(...) local parts = {} for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end seen[#seen + 1] = table.concat(parts, ',') return #seen end function fail() error('x') end");
        var record = _rt.GetFunction("record")!;
        ScriptDelegates.Create<EVENT_LOAD>(record)("a", null, 3);
        ScriptDelegates.Create<Action<FixtureKind, uint>>(record)(FixtureKind.Big, 4294967295u);
        ScriptDelegates.Create<Action<int, int, int, int, int>>(record)(1, 2, 3, 4, 5);
        // This is the fourth call, so the count returned is 4; the next call returns 5, which
        // becomes the enum value.
        Assert.Equal(4, ScriptDelegates.Create<Func<int>>(record)());
        Assert.Equal((FixtureKind)5, ScriptDelegates.Create<Func<FixtureKind>>(record)()); // integer value, member or not
        var seen = _rt.GetTable("seen")!;
        Assert.Equal(["a,nil,3", "7,4294967295", "1,2,3,4,5", "", ""], seen.ToList<string>().Take(5));

        var fail = _rt.GetFunction("fail")!;
        // Multiplying by 0 drops record's count, so only the failing comparison's default of 0
        // decides the result.
        Assert.Equal(0, record.ToDelegate<Comparison<int>>()(1, 1) * 0 + fail.ToDelegate<Comparison<int>>()(1, 2));
        Assert.False(fail.ToDelegate<Predicate<int>>()(1));
        Assert.Equal('\0', fail.ToDelegate<Func<string, int, char, char>>()("a", 1, 'c'));
        fail.ToDelegate<Action<int, int, int, int, int>>()(1, 2, 3, 4, 5);
        // One error for each of the four calls to fail; each returned its type's default and did
        // not throw.
        Assert.Equal(4, _errors.Count);
        // The Lua stack must be empty again after both successful and failed calls, or repeated
        // calls would make it grow.
        Assert.Equal(0, _rt.State.GetTop());
    }
}
