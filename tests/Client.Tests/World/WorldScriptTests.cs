/*
 * Runs one Lua chunk against the bound world classes and compares all it returns with one expected
 * array. The C# side first prepares what the chunk depends on: the bindings, an 8 by 8 path grid,
 * a reset path cache and a named object carrying a CAvatar. The chunk finds that object by name,
 * so C# can check the same unit's movement afterwards.
 */
using System.Numerics;
using Client.Tests.Startup;
using Engine;
using Scripting;

namespace Client.Tests.World;

/// <summary>The world's classes as the scripts see them: records with their defaults, the registry
/// and a unit's movement driven from Lua (both setMovePath forms).</summary>
[Collection("Engine")]
public sealed class WorldScriptTests
{
    [Fact]
    public void Scripts_make_requests_and_walk_a_unit_along_a_cached_path()
    {
        using var env = new StartupEnv(RuntimePlatform.Android);
        WorldLayers.Define();
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        rt.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(rt);
        var walk = new int[8, 8];
        for (int x = 0; x < 8; x++) for (int z = 0; z < 8; z++) walk[x, z] = x == 3 && z < 6 ? 0 : 1;
        CAStar.CAPathGrid.GetInstance().InitGrid(8, 8, walk, new float[8, 8], new int[8, 8]);
        // The expected path ids 0 and 1 hold only when counting starts afresh here.
        CAPathUtil.Reset();
        var go = new GameObject("ava_m_lua");
        go.Transform.Position = new Vector3(1.5f, 0, 1.5f);
        var unit = go.AddComponent<CAvatar>();
        unit.SetCapsuleController(1);

        // firstGoal is read before the second setMovePath, so 5.5, the middle of goal cell 5, can
        // only come from the call that passes the path object.
        var r = rt.DoString("""
            local d = CAvatarData()
            local e = CAvatarElementData()
            e.avatarID = 9
            e:SetData("body", "body_01", "f1", 2)
            local id = CAPathUtil.CalculateAPath(1, 0, 1, 5, 0, 1, true)
            local path = CAPathUtil.GetCachePath(id)
            local unit = GameObject.Find("ava_m_lua"):GetComponent("CAvatar")
            unit.moveMotion:setMovePath(path, 0, 100)
            local firstGoal = unit.moveMotion.endPoint
            local again = CAPathUtil.CalculateAPath(1, 0, 1, 5, 0, 1, true)
            unit.moveMotion:setMovePath(again, 0, 100)
            return d.isInitCapsule, d.uid, d.assetPath == nil, e.avatarID, e.part, id, path.Count > 1, firstGoal.X, again,
              CAvatarManager.getInstance():IsHaveCAvatar(5)
            """);
        // Checked before the results so that a script error fails with its own message.
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        Assert.Equal(new object?[] { true, 0L, true, 9L, "body", 0L, true, 5.5, 1L, false }, r);
        Assert.False(unit.moveMotion.IsMoveStop);
    }
}
