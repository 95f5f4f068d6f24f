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
        while (!registry.IsDone) { for (int i = 0; i < CLuaManager.RegistrationsPerFrame; i++) registry.RegisterNext(rt); frames++; }
        Assert.Empty(errors);
        Assert.True(frames > 1, "registration should spread over several frames");
        var r = rt.DoString("""
            local host = CLuaManager.getInstance()
            -- members of the engine bases (Behaviour, EngineObject) through the derived class
            return Vector3.One.X, GlobalPath.Extension_Lua, host.Enabled, host.GameObject.Name, host:GetMemory()
            """);
        Assert.Empty(errors);
        Assert.Equal(new object?[] { 1.0, ".lua", true, "CoreManagers", 0L }, r);
    }
}
