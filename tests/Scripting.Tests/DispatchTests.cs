/*
 * Exercises how Lua calls reach C# members: argument checks, overload choice, member access,
 * struct values, object lifetime and exceptions. Each test gets its own runtime with three fixture
 * types registered, runs a Lua chunk through Run and compares the returned values or error texts.
 * Errors caught by pcall or coroutine.resume come back as values, and only uncaught ones reach
 * OnError and thus _errors. Scenarios that may end the process go through RunChild, which starts
 * ChildProgram in this same assembly and hands back its exit code and output.
 */
using Scripting;

namespace Scripting.Tests;

public sealed class DispatchTests : IDisposable
{
    readonly ScriptRuntime _rt = new();
    readonly List<(string Message, string Trace)> _errors = [];

    public DispatchTests()
    {
        _rt.OnError += (m, t) => _errors.Add((m, t));
        // Other types have to be registered by the test that needs them, as the identity test does
        // with FixtureMain.
        new ScriptRegistry([ScriptRegistry.Type<FixtureKind>(), ScriptRegistry.Type<FixtureDispatch>(), ScriptRegistry.Type<FixturePoint>()]).RegisterAll(_rt);
    }

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The leading '=' makes Lua use the rest of the chunk name as it stands, so positions in
    /// messages read "test:2:". The expected line numbers count from the first line of the script
    /// text, so adding a line to a script shifts them.
    /// </summary>
    object?[] Run(string code) => _rt.DoString(code, "=test");

    /// <summary>
    /// Blocks until the child ends, with a limit of two minutes. The scenario name must be one that
    /// ChildProgram.Main knows; for another name it returns 2, which a test expecting just a
    /// nonzero exit would accept.
    /// </summary>
    static (int Exit, string Output) RunChild(string scenario)
    {
        var run = ChildRun.RunAsync(null, typeof(ChildProgram).Assembly.Location, ["--scenario", scenario], timeout: TimeSpan.FromMinutes(2))
            .GetAwaiter().GetResult();
        return (run.ExitCode, run.Log);
    }

    /// <summary>
    /// Covers a bad argument, an unknown member, a write to a read-only property and a static call.
    /// The last call, o:TakeInt(4) giving 8, shows that the object still works after the refusals.
    /// </summary>
    [Fact]
    public void FailedCallsAndAccessesRaiseAtTheScriptsPosition()
    {
        var r = Run("""
            local o = FixtureDispatch()
            local ok1, e1 = pcall(function() return o:TakeInt('x') end)
            local ok2, e2 = pcall(function() return o.nothing end)
            local ok3, e3 = pcall(function() o.ReadOnly = 4 end)
            local ok4, e4 = pcall(FixtureDispatch.TakeUInt, {})
            return ok1, e1, ok2, e2, ok3, e3, ok4, e4, o:TakeInt(4)
            """);
        Assert.Equal(false, r[0]);
        Assert.StartsWith("test:2: bad argument #1 to 'FixtureDispatch.TakeInt'", (string)r[1]!);
        Assert.Equal(false, r[2]);
        Assert.StartsWith("test:3: 'nothing' is not a member", (string)r[3]!);
        Assert.Equal(false, r[4]);
        Assert.Contains("read-only", (string)r[5]!);
        Assert.Equal(false, r[6]);
        // Here pcall calls the C# function directly, with no script line in between, so the text
        // is searched for rather than expected after a position.
        Assert.Contains("bad argument #1 to 'FixtureDispatch.TakeUInt'", (string)r[7]!);
        Assert.Equal(8L, r[8]);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The child prints "survived" just after the second, wrong call has returned to C#, so a
    /// nonzero exit without that word means the process ended during the scenario.
    /// </summary>
    [Fact]
    public void NLuasOwnPathEndsTheProcessOnALaterWrongArgument()
    {
        var (exit, output) = RunChild("nlua-wrong-argument");
        Assert.NotEqual(0, exit);
        Assert.DoesNotContain("survived", output);
    }

    [Fact]
    public void RefusedCallsUnderStressLeaveTheProcessAndStateIntact()
    {
        var (exit, output) = RunChild("dispatch-stress");
        Assert.True(exit == 0, output);
        // Four of the calls made through try are refused in each of the 20000 rounds: the bad
        // value, Throw, and TakeInt without its argument and without its object, which makes
        // 80000. The failing callback is not among them, since CallBack receives 0 and returns
        // normally; it is reported once a round, which makes 20000. A top of 0 means that nothing
        // was left on the Lua stack.
        Assert.Contains("refused 80000 reported 20000 top 0", output);
    }

    /// <summary>
    /// Each case runs bad, good, bad, bad, so the check must hold on later calls and after a
    /// successful one, not just on the first. 1 &lt;&lt; 31 is 2147483648, one more than an int can
    /// hold.
    /// </summary>
    [Theory]
    [InlineData("{}", "int expected, got table")]
    [InlineData("function() end", "int expected, got function")]
    [InlineData("nil", "int expected, got nil")]
    [InlineData("'12'", "int expected, got string")]
    [InlineData("true", "int expected, got boolean")]
    [InlineData("2.5", "int expected, got number with no integer representation")]
    [InlineData("1 << 31", "int expected, got integer 2147483648 out of range")]
    [InlineData("FixtureDispatch.Nested()", "int expected, got FixtureDispatch.Nested")]
    public void WrongArgumentKindsAreScriptErrorsOnEveryCall(string arg, string expected)
    {
        // With two dollar signs, {{arg}} is filled in by C# while single braces stay Lua tables. A
        // refused call raises before the 'or' is reached, so TakeInt(21) runs just for the 'good'
        // entry and yields 42.
        var r = Run($$"""
            local o = FixtureDispatch()
            local out = {}
            for i, v in ipairs({ 'bad', 'good', 'bad', 'bad' }) do
              local ok, e = pcall(function() local r = v == 'bad' and o:TakeInt({{arg}}) or o:TakeInt(21) return r end)
              out[i] = tostring(ok) .. '=' .. tostring(e)
            end
            return table.concat(out, '|')
            """);
        var msg = "false=test:4: bad argument #1 to 'FixtureDispatch.TakeInt' (" + expected + ")";
        Assert.Equal(string.Join("|", msg, "true=42", msg, msg), r.Single());
        Assert.Empty(_errors);
    }

    /// <summary>
    /// An expected text that starts with '!' means the call must fail with a message containing the
    /// rest; other values must equal the result exactly, including its type, so 2.0 is a double and
    /// 3L a long. An unsigned 64-bit value above the signed range crosses as text, and an out
    /// parameter comes back as an extra result: TryHalf(8) gives true and 4.
    /// </summary>
    [Theory]
    [InlineData("FixtureDispatch.TakeUInt(4294967295)", "4294967295")]
    [InlineData("FixtureDispatch.TakeUInt(-1)", "!bad argument #1 to 'FixtureDispatch.TakeUInt' (uint expected, got integer -1 out of range)")]
    [InlineData("FixtureDispatch.TakeUInt(4294967296)", "!uint expected, got integer 4294967296 out of range")]
    [InlineData("FixtureDispatch.TakeLong(math.maxinteger)", 9223372036854775807L)]
    [InlineData("FixtureDispatch.TakeLong(math.mininteger)", -9223372036854775808L)]
    [InlineData("FixtureDispatch.TakeLong(3.0)", 3L)]
    [InlineData("FixtureDispatch.TakeULong('18446744073709551615')", "18446744073709551615")]
    [InlineData("FixtureDispatch.TakeULong(-1)", "!ulong expected, got integer -1 out of range")]
    [InlineData("FixtureDispatch.BigULong()", "18446744073709551615")]
    [InlineData("math.type(FixtureDispatch.MaxUid()) .. FixtureDispatch.MaxUid()", "integer4294967295")]
    [InlineData("FixtureDispatch.TakeDouble(2)", 2.0)]
    [InlineData("FixtureDispatch.TakeDouble('2')", "!double expected, got string")]
    [InlineData("FixtureDispatch.TakeBool(false)", true)]
    [InlineData("FixtureDispatch.TakeBool(nil)", "!bool expected, got nil")]
    [InlineData("FixtureDispatch.TakeBool(0)", "!bool expected, got number")]
    [InlineData("FixtureDispatch.TakeText(nil) .. FixtureDispatch.TakeText(12)", "null12")]
    [InlineData("FixtureDispatch.TakeText({})", "!string expected, got table")]
    [InlineData("FixtureDispatch.NextKind(FixtureKind.Big)", 0L)]
    [InlineData("FixtureDispatch.NextKind('None')", 7L)]
    [InlineData("FixtureDispatch.NextKind('Nope')", "!FixtureKind expected, got string")]
    [InlineData("FixtureDispatch.Optional(1) .. ' ' .. FixtureDispatch.Optional(1, 2)", "1,5 1,2")]
    [InlineData("FixtureDispatch.Optional()", "!'FixtureDispatch.Optional' takes 1 to 2 argument(s) (int, int), got 0")]
    [InlineData("FixtureDispatch.Sum() + FixtureDispatch.Sum(1, 2, 3)", 6L)]
    [InlineData("FixtureDispatch.Sum(1, 'x')", "!bad argument #2 to 'FixtureDispatch.Sum'")]
    [InlineData("table.concat({ tostring(FixtureDispatch.TryHalf(7)), select(2, FixtureDispatch.TryHalf(8)) }, ',')", "false,4")]
    [InlineData("FixtureDispatch.CallBack(function(x) return x + 1 end, 41)", 42L)]
    [InlineData("FixtureDispatch.CallBack(5, 41)", "!Func<int, int> expected, got number")]
    public void ArgumentsAndResultsCrossByType(string expr, object expected)
    {
        // Returning both values from pcall lets one script serve the cases that succeed and those
        // that fail.
        var r = Run("local ok, v = pcall(function() return " + expr + " end) return ok, v");
        if (expected is string s && s.StartsWith('!'))
        {
            Assert.Equal(false, r[0]);
            Assert.Contains(s[1..], (string)r[1]!);
        }
        else Assert.Equal(new object?[] { true, expected }, r);
    }

    /// <summary>
    /// Arguments of the same count are told apart by their kind: 1 picks int, 1.5 picks double. The
    /// constructors are chosen by count in the same way, so Count is 0 without an argument and 7
    /// with one.
    /// </summary>
    [Fact]
    public void OverloadsAreChosenByCountAndKind()
    {
        Assert.Equal("int double string object int,int string,int", Run("""
            local o = FixtureDispatch()
            return table.concat({ o:Pick(1), o:Pick(1.5), o:Pick('s'), o:Pick(o), o:Pick(1, 2), o:Pick('a', 2) }, ' ')
            """)[0]);
        // A table fits none of the one-argument overloads, and the message lists the kinds that
        // were passed.
        var r = Run("local o = FixtureDispatch() return pcall(o.Pick, o, {})");
        Assert.Equal(false, r[0]);
        Assert.StartsWith("no overload of 'FixtureDispatch.Pick' takes (table)", (string)r[1]!);
        Assert.Equal(new object?[] { 0L, 7L }, Run("return FixtureDispatch().Count, FixtureDispatch(7).Count"));
    }

    [Fact]
    public void FieldsPropertiesAndStatics()
    {
        // Writes each member before reading it back, with values that would show a loss:
        // 4294967295 needs all 32 bits and 1 << 60 is beyond the exact range of a double. Array
        // indexes are those of C#, from 0. An unknown name read on the type gives nil, whereas on
        // an object it raises an error.
        var r = Run("""
            local o = FixtureDispatch()
            o.Count = 4; o.Uid = 4294967295; o.Wide = 1 << 60; o.Text = 'hé'; o.Kind = FixtureKind.None
            FixtureDispatch.Shared = 8
            return o.Count, o.Uid, o.Wide, o.Text, o.Kind, o.ReadOnly, FixtureDispatch.Shared, FixtureDispatch.Limit,
                   o.Numbers[0], o.Numbers.Length, FixtureDispatch.Missing, FixtureDispatch.Nested():Where()
            """);
        Assert.Equal(new object?[] { 4L, 4294967295L, 1L << 60, "hé", 0L, 3L, 8L, 99L, 10L, 3L, null, "nested" }, r);
        Assert.Equal(8, FixtureDispatch.Shared);
        // Shared is static and outlives this runtime, so it goes back to its initial value for
        // other tests.
        FixtureDispatch.Shared = 1;

        // Each row is a function body and a part of the text that tostring(e) must give. The last
        // row raises nothing: an instance method read through the type is nil, so e is nil as
        // well. In o.TakeInt(5) the dot passes 5 where the object belongs.
        foreach (var (code, expected) in new[]
        {
            ("o.ReadOnly = 1", "'FixtureDispatch.ReadOnly' is read-only"),
            ("o.Count = 'x'", "bad value for 'FixtureDispatch.Count' (int expected, got string)"),
            ("o.Uid = -1", "bad value for 'FixtureDispatch.Uid' (uint expected, got integer -1 out of range)"),
            ("return o.Nope", "'Nope' is not a member of FixtureDispatch"),
            ("o.Nope = 1", "'Nope' is not a field or property of FixtureDispatch"),
            ("FixtureDispatch.Limit = 1", "'FixtureDispatch.Limit' is read-only"),
            ("FixtureDispatch.Nope = 1", "'Nope' is not a static field or property of FixtureDispatch"),
            ("return o.Numbers[3]", "index 3 is outside the array (0..2)"),
            ("return o.TakeInt(5)", "calling 'FixtureDispatch.TakeInt' needs an object of type FixtureDispatch before ':' (got number)"),
            ("return FixtureDispatch.TakeInt", "nil"),
        })
        {
            var res = Run("local o = FixtureDispatch() local ok, e = pcall(function() " + code + " end) return tostring(e)");
            Assert.Contains(expected, (string)res[0]!);
        }
        Assert.Empty(_errors);
    }

    [Fact]
    public void StructsAreValuesWithTheirOperators()
    {
        // p becomes (3, 5), so p + (1, 1) is (4, 6), and 3 * 3 + 4 * 4 gives the 25. The float
        // fields arrive in C# as doubles. The final comparison is true for two separately built
        // points with equal fields.
        Assert.Equal(new object?[] { 3.0, 5.0, 25.0, "(4, 6)", "(-1, -1)", 1.0, true }, Run("""
            local p = FixturePoint(1, 2)
            p.X = 3; p.Y = 5                      -- sets the boxed value the script holds
            local q = p + FixturePoint(1, 1)
            local unit = FixturePoint.Unit
            unit.X = 9                            -- a copy: the static stays as it was
            return p.X, p.Y, FixturePoint(3, 4):Length2(), tostring(q), tostring(-FixturePoint.Unit),
                   FixturePoint.Unit.X, FixturePoint(1, 2) == FixturePoint(1, 2)
            """));
    }

    [Fact]
    public void ObjectsKeepTheirIdentityAndAreReleasedByTheCollector()
    {
        // Clears the static instance so that getInstance creates one within this test; it is
        // cleared again at the end.
        FixtureMain.s_inst = null;
        _rt.RegisterType(typeof(FixtureMain));
        Assert.Equal(new object?[] { true, "same", "different" }, Run("""
            local a, b = FixtureMain.getInstance(), FixtureMain.getInstance()
            local d = FixtureDispatch()
            return rawequal(a, b), FixtureDispatch.Same(d, d), FixtureDispatch.Same(d, FixtureDispatch())
            """));
        // Collects what the first script left behind, so that the baseline does not count objects
        // about to be released.
        _rt.FullGC();
        int before = _rt.LiveObjects;
        Run("local keep = {} for i = 1, 1000 do keep[i] = FixtureDispatch(i) end");
        // The table is unreachable once the chunk has returned, but its 1000 objects stay counted
        // until a collection releases them.
        Assert.True(_rt.LiveObjects >= before + 1000);
        _rt.FullGC();
        _rt.FullGC();
        // The count may end below the baseline, since objects that were still held at that point
        // can be released too.
        Assert.True(_rt.LiveObjects <= before, $"{_rt.LiveObjects} objects still held, {before} before");
        FixtureMain.s_inst = null;
    }

    [Fact]
    public void CSharpExceptionsInsideCoroutinesAreErrorsOfThatCoroutine()
    {
        // The first resume stops at yield(1) and gives 1; the second makes yield return -5, which
        // ThrowIfNegative refuses, so the coroutine dies. In co3 the pcall is inside the
        // coroutine, so resume itself succeeds and passes on false and the message.
        var r = Run("""
            local o = FixtureDispatch()
            local co = coroutine.create(function()
              local x = o:ThrowIfNegative(coroutine.yield(1))
              return 'went on with ' .. tostring(x)
            end)
            local _, first = coroutine.resume(co)
            local ok, e = coroutine.resume(co, -5)
            local wrapped = coroutine.wrap(function() FixtureDispatch.Throw() return 'junk' end)
            local ok2, e2 = pcall(wrapped)
            local co3 = coroutine.create(function() return pcall(o.TakeInt, o, {}) end)
            local _, ok3, e3 = coroutine.resume(co3)
            return first, ok, e, coroutine.status(co), ok2, e2, ok3, e3
            """);
        Assert.Equal(1L, r[0]);
        Assert.Equal(false, r[1]);
        Assert.Equal("test:3: FixtureDispatch.ThrowIfNegative: ArgumentOutOfRangeException: negative (Parameter 'v')", r[2]);
        Assert.Equal("dead", r[3]);
        Assert.Equal(false, r[4]);
        Assert.Equal("test:8: FixtureDispatch.Throw: InvalidOperationException: thrown in C#", r[5]);
        Assert.Equal(false, r[6]);
        Assert.Contains("bad argument #1 to 'FixtureDispatch.TakeInt'", (string)r[7]!);

        // uncaught, it reaches the runtime's error handler with a traceback
        Assert.Empty(_rt.DoString("local co = coroutine.wrap(function() FixtureDispatch.Throw() end) co()", "=uncaught"));
        // Single also proves that the failures caught in the first script were not reported.
        var (message, trace) = _errors.Single();
        // Searched for rather than compared, because coroutine.wrap puts the position of its
        // caller in front of an error text that already carries one.
        Assert.Contains("uncaught:1: FixtureDispatch.Throw: InvalidOperationException: thrown in C#", message);
        Assert.Contains("stack traceback:", trace);
        Assert.Equal(0, _rt.State.GetTop());
    }
}
