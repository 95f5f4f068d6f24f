/*
 * Registers the classes of LuaBinder's list in a bare ScriptRuntime and runs scripts that use
 * them. The first test registers in batches, as the per-frame constant sets them, and looks at
 * inherited members and nested names; the second registers all at once and builds a small physics
 * scene. Script errors arrive through OnError instead of as exceptions, so both tests collect them
 * and assert that there are none.
 */
using Client.Tests.Startup;
using Engine;
using Scripting;

namespace Client.Tests.Script;

[Collection("Engine")]
public sealed class RegistrationListTests
{
    [Fact]
    public void Every_listed_class_registers_and_derived_classes_see_their_base_members()
    {
        using var env = new StartupEnv(RuntimePlatform.Android);
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        rt.OnError += (m, _) => errors.Add(m);
        var registry = LuaBinder.CreateRegistry();
        int frames = 0;
        // A batch does not look at IsDone between its calls, so the last one can run past the end
        // of the list; RegisterNext has to tolerate that.
        while (!registry.IsDone) { for (int i = 0; i < CLuaManager.RegistrationsPerFrame; i++) registry.RegisterNext(rt); frames++; }
        Assert.Empty(errors);
        Assert.True(frames > 1, "registration should spread over several frames");
        var r = rt.DoString("""
            local host = CLuaManager.getInstance()
            -- members of the engine bases (Behaviour, EngineObject) through the derived class
            return Vector3.One.X, GlobalPath.Extension_Lua, host.Enabled, host.GameObject.Name, host:GetMemory()
            """);
        Assert.Empty(errors);
        // Script floats come back as double and integers as long. GetMemory gives 0 because rt is
        // a separate runtime and the host has started none.
        Assert.Equal(new object?[] { 1.0, ".lua", true, "CoreManagers", 0L }, r);

        // the event record under its owner's name; the classes of the list that exist
        var names = rt.DoString("""
            local ev = CMonUIManager.TEventData()
            return tostring(CMonUIManager.TEventData), ev.m_strViewName == nil, type(CMonUIManager.getInstance),
              TEventData == nil, CAPathGrid ~= nil, UILoadProgress ~= nil, CAvatarElementData ~= nil,
              CByteBufferPool ~= nil
            """);
        Assert.Empty(errors);
        // The record is reachable only through its owner: the global TEventData is nil, while
        // tostring shows the .NET name.
        Assert.Equal(new object?[] { "Client.UI.TEventData", true, "function", true, true, true, true, true }, names);
    }

    [Fact]
    public void Scripts_build_a_rendered_box_and_hit_it_with_a_ray()
    {
        using var env = new StartupEnv(RuntimePlatform.Android);
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        rt.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(rt);
        var r = rt.DoString("""
            local go = GameObject("box")
            go.Transform.Position = Vector3(0, 0, 5)
            local mr = go:AddComponent("MeshRenderer")
            mr.SharedMaterial = Material("HX/MonsterShader")
            mr.Material.Color = Color(1, 0, 0, 1)
            local box = go:AddComponent("BoxCollider")
            box.Size = Vector3(2, 2, 2)
            RenderSettings.Fog = true
            local ok, hit = Physics.Raycast(Vector3(0, 0, 0), Vector3(0, 0, 1), 100)
            local missed = Physics.Raycast(Vector3(0, 0, 0), Vector3(0, 1, 0), 100)
            return mr.Material.Color.G, mr.Material.Name, mr.SharedMaterial.Shader.Name, ok, hit.Distance,
              hit.Collider == box, hit.Transform.Name, missed, go:AddComponent("NoSuchThing") == nil
            """);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // The box is centred at z = 5 and 2 deep, so its near face, and the hit, lie at distance
        // 4. The upward ray misses. Reading Material gives the renderer its own copy, marked by
        // the suffix, and an unknown component name gives nil.
        Assert.Equal(new object?[] { 0.0, " (Instance)", "HX/MonsterShader", true, 4.0, true, "box", false, true }, r);
        Assert.True(RenderSettings.Fog);
        // The fog switch is static and would carry over into later tests.
        RenderSettings.Reset();
    }
}
