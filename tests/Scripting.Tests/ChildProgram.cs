// The test assembly doubles as a small program so that a test can run a scenario that might end
// the process (a fault in native callbacks) in a child process: the child's exit tells the test
// what happened without taking the test run down with it.
using Scripting;

namespace Scripting.Tests;

public static class ChildProgram
{
    public static int Main(string[] args)
    {
        if (args.Length != 2 || args[0] != "--scenario") return 2;
        switch (args[1])
        {
            case "nlua-wrong-argument": return NLuaWrongArgument();
            case "dispatch-stress": return DispatchStress();
            default: return 2;
        }
    }

    // NLua's own reflection path: the first call checks the argument, the later ones do not.
    static int NLuaWrongArgument()
    {
        using var lua = new NLua.Lua();
        lua["o"] = new FixtureDispatch();
        lua.DoString("assert(o:TakeInt(1) == 2)");
        var r = lua.DoString("return pcall(function() return o:TakeInt({}) end)");
        Console.WriteLine("survived " + r[0]);
        return 0;
    }

    // Every kind of refused call, many times over, outside and inside coroutines, with errors
    // raised through nested callbacks; the state must stay usable and balanced throughout.
    static int DispatchStress()
    {
        // A long run by design: on a busy machine it may take longer than the default call budget.
        using var rt = new ScriptRuntime { CallBudget = TimeSpan.Zero };
        var errors = 0;
        rt.OnError += (_, _) => errors++;
        rt.RegisterType(typeof(FixtureDispatch));
        var r = rt.DoString("""
            local o = FixtureDispatch()
            local bad = { {}, function() end, '12', 2.5, 1 << 40, true }
            local refused = 0
            local function try(f, ...) if not pcall(f, ...) then refused = refused + 1 end end
            for round = 1, 20000 do
              local v = bad[round % #bad + 1]
              try(o.TakeInt, o, v)
              try(o.TakeInt, o, round)               -- a good call between the bad ones
              try(FixtureDispatch.Throw)
              try(FixtureDispatch.CallBack, function(x) return o:ThrowIfNegative(-x) end, round)
              local co = coroutine.create(function(x)
                local ok = pcall(o.TakeInt, o, x)
                coroutine.yield(ok)
                return o:ThrowIfNegative(-1)
              end)
              local _, first = coroutine.resume(co, v)
              local done, msg = coroutine.resume(co)
              if first or done or not msg:find('negative', 1, true) then error('coroutine went on: ' .. tostring(msg)) end
              try(o.TakeInt, o)
              try(o.TakeInt)
            end
            return refused
            """, "stress");
        // the failing callbacks reported through OnError; each of them returned 0 to C#
        Console.WriteLine("refused " + (r.Length > 0 ? r[0] : "none") + " reported " + errors + " top " + rt.State.GetTop());
        return 0;
    }
}
