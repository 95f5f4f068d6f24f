/*
 * Tests ScriptRuntime as C# code uses it: running chunks, reading and setting globals by dotted
 * name, holding functions and tables, calling by name and measuring memory. Each test has its own
 * runtime, whose OnError handler fills _errors. Failures in scripts do not surface as exceptions
 * here; the caller gets an empty array, a default value, false or a status, and the message
 * arrives in _errors. Several tests end by checking that the Lua stack top is 0, because a value
 * left behind by one call would pile up over later ones.
 */
using System.Text;
using Scripting;

namespace Scripting.Tests;

public sealed class RuntimeTests : IDisposable
{
    readonly ScriptRuntime _rt = new();
    readonly List<(string Message, string Trace)> _errors = [];

    public RuntimeTests() => _rt.OnError += (m, t) => _errors.Add((m, t));
    public void Dispose() => _rt.Dispose();

    [Fact]
    public void DoStringReturnsResultsAndFailuresReachOnErrorWithTraceback()
    {
        // 1 + 2 stays an integer and comes back as a long, while '/' gives a float in Lua even for
        // integers. The nil at the end is kept as a null entry.
        Assert.Equal(new object?[] { 3L, 2.5, "x", true, null }, _rt.DoString("return 1 + 2, 5 / 2, 'x', true, nil"));

        // The body indexes a nil local, so each call fails when it runs, not when the chunk is
        // loaded.
        _rt.DoString("function fail(v) local t = nil; return t.field end", "failing");
        var fn = _rt.GetFunction("fail")!;
        // The three ways to call report the same failure differently: an empty array, the default
        // of the result type, and false. Each adds one entry to _errors.
        Assert.Empty(fn.Call([1]));
        Assert.Equal(0, fn.Invoke<int, int>(1));
        Assert.False(fn.Call(1));
        Assert.Equal(3, _errors.Count);
        Assert.Contains("attempt to index a nil value", _errors[0].Message);
        Assert.Contains("stack traceback:", _errors[0].Trace);
        Assert.Contains("failing", _errors[0].Trace);

        // the runtime goes on and the stack is balanced
        Assert.Equal(new object?[] { 42L }, _rt.DoString("return 42"));
        Assert.Equal(0, _rt.State.GetTop());

        // Text that does not compile is reported the same way, and the message names the chunk.
        Assert.Empty(_rt.DoString("this is not lua", "bad"));
        Assert.Contains("bad", _errors[^1].Message);
    }

    [Fact]
    public void GlobalsByDottedName()
    {
        // Creates the missing tables a and a.b on the way to c.
        Assert.True(_rt.SetGlobal("a.b.c", 5));
        Assert.Equal(5L, _rt["a.b.c"]);
        Assert.Equal(5L, _rt.DoString("return a.b.c")[0]);
        // Reading through a missing table gives null without a report, so the single error counted
        // below is that of the refused SetGlobal.
        Assert.Null(_rt["a.missing.c"]);
        _rt.DoString("x = 1");
        Assert.False(_rt.SetGlobal("x.y", 1)); // x is not a table
        Assert.Single(_errors);
    }

    [Fact]
    public void GetFunctionHoldsTheFunctionOfItsTimeAndDiesWithItsRuntime()
    {
        _rt.DoString("m = { f = function(a, b) return a + b end }");
        var f = _rt.GetFunction("m.f")!;
        Assert.Null(_rt.GetFunction("m.g"));
        _rt.DoString("m.g = function() return 7 end");
        // The name was looked up just before without success, so that miss must not be remembered
        // once m.g exists.
        Assert.Equal(7L, _rt.GetFunction("m.g")!.Invoke<long>());

        _rt.DoString("m.f = function(a, b) return a * b end");
        Assert.Equal(5, f.Invoke<int, int, int>(2, 3));     // the reference holds the old function
        Assert.Equal(6, _rt.GetFunction("m.f")!.Invoke<int, int, int>(2, 3));
        f.Dispose();
        Assert.False(f.IsValid);

        // Once its runtime is disposed, a function reference turns invalid and its calls return
        // defaults instead of throwing; lookups on the runtime find nothing.
        var other = new ScriptRuntime();
        other.DoString("function h() return 1 end");
        var h = other.GetFunction("h")!;
        other.Dispose();
        Assert.False(h.IsValid);
        Assert.Equal(0, h.Invoke<int>());
        Assert.False(h.Call());
        Assert.Null(other.GetFunction("h"));
        Assert.Equal(ScriptCallStatus.Missing, other.CallNamed("h"));
        // A new runtime finds its own h, although the name was last used with a disposed one.
        using var fresh = new ScriptRuntime();
        fresh.DoString("function h() return 2 end");
        Assert.Equal(2, fresh.GetFunction("h")!.Invoke<int>());
    }

    [Fact]
    public void A_dictionary_handed_to_a_function_reads_its_entries()
    {
        // its members include types nested in a generic type (the key and value collections)
        _rt.DoString("function seen(d) local ok, v = d:TryGetValue('point') got = v .. ' ' .. d.Count end");
        var data = new Dictionary<string, object> { ["point"] = "here" };
        var status = _rt.CallNamed("seen", [data]);
        Assert.Empty(_errors);
        Assert.Equal(ScriptCallStatus.Done, status);
        Assert.Equal("here 1", _rt.DoString("return got")[0]);
    }

    /// <summary>
    /// CallNamed must find the function that the name stands for at the time of the call, so a
    /// replaced function takes effect at once and a removed one gives Missing.
    /// </summary>
    [Fact]
    public void CallsByNameSeeReassignedAndRemovedFunctions()
    {
        _rt.DoString("""
            seen = {}
            mod = { sub = {} }
            function mod.sub.f(a, b) seen[#seen + 1] = "old" .. a .. b end
            function HandleEvent(id, v) seen[#seen + 1] = "h1:" .. id end
            """);
        Assert.Equal(ScriptCallStatus.Done, _rt.CallNamed("mod.sub.f", 1, 2));
        Assert.Equal(ScriptCallStatus.Done, _rt.CallNamed("HandleEvent", "a", 0));
        _rt.DoString("""
            function mod.sub.f(a, b) seen[#seen + 1] = "new" .. a .. tostring(b) end
            function HandleEvent(id, v) seen[#seen + 1] = "h2:" .. id end
            """);
        Assert.Equal(ScriptCallStatus.Done, _rt.CallNamed("mod.sub.f", 3, 4));
        Assert.Equal(ScriptCallStatus.Done, _rt.CallNamed("HandleEvent", "b", 0));
        // Passes one argument, so b is nil in the script and the entry reads "new5nil".
        Assert.Equal(ScriptCallStatus.Done, _rt.InvokeNamed("mod.sub.f", 5, out _));
        _rt.DoString("mod.sub.f = nil HandleEvent = nil");
        Assert.Equal(ScriptCallStatus.Missing, _rt.CallNamed("mod.sub.f", 1, 2));
        Assert.Equal(ScriptCallStatus.Missing, _rt.CallNamed("HandleEvent", "c", 0));
        Assert.Equal("old12,h1:a,new34,h2:b,new5nil", _rt.DoString("return table.concat(seen, ',')")[0]);

        // Intermediate values that are not tables, a non-function at the end, an empty name,
        // and a metatable's __index (not followed: the walk takes raw fields only).
        _rt.DoString("num = 5 tbl = { x = 1 } proxy = setmetatable({}, { __index = { f = print } })");
        foreach (var name in new[] { "num.f", "tbl.x", "tbl.x.y", "", ".", "proxy.f", "nothing.at.all" })
            Assert.Equal(ScriptCallStatus.Missing, _rt.CallNamed(name, 1, 2));
        _rt.DoString("function boom() error('bad') end");
        // The cast selects the overload that takes an argument array; a null array still leads to
        // the call. Failed means that the function was found and raised an error, whereas the
        // Missing results above added nothing to _errors.
        Assert.Equal(ScriptCallStatus.Failed, _rt.CallNamed("boom", (object?[]?)null));
        Assert.Contains("bad", _errors.Single().Message);
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so the case fails if integers pass
    /// through floating point on the way.
    /// </summary>
    [Theory]
    [InlineData("return 4294967295", 4294967295L)]
    [InlineData("return 9007199254740993", 9007199254740993L)]
    [InlineData("return math.maxinteger", long.MaxValue)]
    [InlineData("return math.mininteger", long.MinValue)]
    public void IntegersAre64Bit(string code, long expected) => Assert.Equal(expected, _rt.DoString(code)[0]);

    [Fact]
    public void NumbersCrossByType()
    {
        // echo returns its arguments unchanged, so a difference comes from the conversion in or
        // out; kind shows which Lua number type the argument became.
        _rt.DoString("function echo(...) return ... end function kind(v) return math.type(v) end");
        var echo = _rt.GetFunction("echo")!;
        var kind = _rt.GetFunction("kind")!;
        Assert.Equal(4294967295u, echo.Invoke<uint, uint>(4294967295u));
        Assert.Equal("integer", kind.Invoke<uint, string>(4294967295u));
        Assert.Equal(4294967295L, echo.Invoke<uint, long>(uint.MaxValue));
        Assert.Equal(long.MinValue + 1, echo.Invoke<long, long>(long.MinValue + 1));
        Assert.Equal("integer", kind.Invoke<long, string>(1L << 62));
        Assert.Equal("float", kind.Invoke<float, string>(1.5f));
        Assert.Equal(2, echo.Invoke<double, int>(2.9)); // truncated
        // A result that does not fit the requested type gives that type's default without a
        // report, which the empty _errors at the end confirms.
        Assert.Equal(0, echo.Invoke<string, int>("5"));  // text is not a number
        Assert.False(echo.Invoke<int, bool>(1));         // nor is a number a boolean
        Assert.Equal('A', echo.Invoke<int, char>(65));
        Assert.Equal(7L, echo.Call([FixtureKind.Big])[0]); // enumerations as integers
        // The value is above long.MaxValue, so it crosses as decimal text instead of turning
        // negative.
        Assert.Equal("18446744073709551615", echo.Call([ulong.MaxValue])[0]);
        Assert.Equal("-12", ScriptValue.Int64ToText(-12));
        Assert.True(ScriptValue.TryParseInt64("-9223372036854775808", out long min) && min == long.MinValue);
        Assert.False(ScriptValue.TryParseInt64("12x", out _));
        Assert.False(ScriptValue.TryParseUInt64("-1", out _));
        Assert.Equal("héllo", echo.Invoke<string, string>("héllo"));
        // A zero byte must not end the string: both bytes have to come back, and the 255 is
        // appended here in C#.
        Assert.Equal(new byte[] { 0, 1, 255 }, echo.Invoke<string, byte[]>("\0\u0001") is { } b ? [.. b, 255] : null);
        Assert.Empty(_errors);
    }

    [Fact]
    public void TablesReadWriteAndEnumerate()
    {
        var t = (ScriptTable)_rt.DoString("return { 10, 20, 30, name = 'n', sub = { x = 1 } }")[0]!;
        Assert.Equal(3, t.Length);
        Assert.Equal(20, t.Get<int>(2));
        Assert.Equal("n", t["name"]);
        Assert.Equal(1L, ((ScriptTable)t["sub"]!)["x"]);
        t.Set("extra", 5);
        t[4] = 40L;
        var d = t.ToDictionary();
        // Seven entries: the three initial numbers, name, sub, and the added extra and index 4.
        // Integer keys come back as long, hence 4L in the next lookup.
        Assert.Equal(7, d.Count);
        Assert.Equal(40L, d[4L]);
        Assert.Equal([10, 20, 30, 40], t.ToList<int>());
        // The script sees the entry added from C#, since the global refers to the same table and
        // not to one built from the initial text.
        _rt.SetGlobal("shared", t);
        Assert.Equal(5L, _rt.DoString("return shared.extra")[0]);
        var made = _rt.NewTable()!;
        made["k"] = "v";
        _rt.GetFunction("print"); // unrelated lookups keep the stack balanced
        Assert.Equal(0, _rt.State.GetTop());
    }

    [Fact]
    public void MemoryAndCollection()
    {
        _rt.DoString("junk = {} for i = 1, 20000 do junk[i] = { i } end");
        // Taken while the global still holds the 20000 tables, so the collection after junk is
        // cleared must bring the figure down.
        int before = _rt.MemoryKB;
        Assert.True(before > 100);
        _rt.DoString("junk = nil");
        _rt.FullGC();
        Assert.True(_rt.MemoryKB < before);
        // Disposed here and again by the test class, so a second Dispose has to be harmless; the
        // size then reads 0 and FullGC returns without throwing.
        _rt.Dispose();
        Assert.Equal(0, _rt.MemoryKB);
        _rt.FullGC();
    }

    [Fact]
    public void CoroutinesResumeAcrossCSharpCalls()
    {
        _rt.RegisterType(typeof(FixtureMain));
        // The first resume passes 1 and receives the yielded 2. The second makes yield return 10,
        // and the coroutine then calls into C# from its own Lua thread, so Describe must take its
        // arguments from that thread's stack.
        var r = _rt.DoString("""
            local co = coroutine.create(function(a)
              local b = coroutine.yield(a + 1)
              return FixtureMain.Describe(b, 4294967295, 1 << 40)
            end)
            local _, x = coroutine.resume(co, 1)
            local _, y = coroutine.resume(co, 10)
            return x, y
            """);
        Assert.Equal(new object?[] { 2L, "10|4294967295|1099511627776" }, r);
    }
}
