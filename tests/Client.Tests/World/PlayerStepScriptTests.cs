/*
 * Runs the player stepper against a real script runtime instead of a recording double, to check
 * what a Lua function sees in a movement report. The script function formats both points into a
 * string during the call and compares the table with the first one it was given. The strings are
 * read back once two moves have been sent.
 */
using System.Numerics;
using Client.Tests.Startup;
using Client.World;
using Engine;
using Scripting;

namespace Client.Tests.World;

/// <summary>The stepper's reports as a script receives them: one table, reused, with the point
/// in hundredths and as it is.</summary>
[Collection("Engine")]
public sealed class PlayerStepScriptTests
{
    /// <summary>
    /// Its NewTable hands out a real script table, so the report arrives as something Lua can
    /// index.
    /// </summary>
    sealed class RuntimeScripts(ScriptRuntime rt) : IWorldScripts
    {
        public void Call(string name, object?[] args) => rt.CallNamed(name, args);
        public ScriptTable? NewTable() => rt.NewTable();
        public int MemoryKB => 0;
        public void CollectAll() { }
    }

    [Fact]
    public void Scripts_get_the_report_table_with_the_point_in_hundredths_and_as_it_is()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        WorldLayers.Define();
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        rt.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(rt);
        WorldServices.Scripts = new RuntimeScripts(rt);
        try
        {
            // Formatting during the call matters: the table is reused, so a kept reference would
            // show the last report's values for both moves. The rawequal check proves that reuse
            // by identity, not by content.
            rt.DoString("""
                ava_move = { got = {} }
                function ava_move.send(data)
                  ava_move.table = ava_move.table or data
                  ava_move.same = rawequal(ava_move.table, data)
                  local p, o = data.pos_send, data.pos_org
                  ava_move.got[#ava_move.got + 1] = string.format("%.0f,%.0f|%.2f,%.2f", p.X, p.Z, o.X, o.Z)
                end
                """);
            CPlayerStep.g_instance = null;
            var step = CPlayerStep.getInstance();
            step.sendMove(new Vector3(1.5f, 0f, 2.25f), true);
            // Not forced, but 2.0 away from the previous point, so it is still reported: 3.5
            // becomes 350 in hundredths.
            step.sendMove(new Vector3(3.5f, 0f, 2.25f), false);
            Assert.True(errors.Count == 0, string.Join("\n", errors));
            var r = rt.DoString("return ava_move.got[1], ava_move.got[2], ava_move.same");
            Assert.Equal(new object?[] { "150,225|1.50,2.25", "350,225|3.50,2.25", true }, r);
        }
        finally { WorldServices.Reset(); }
    }
}
