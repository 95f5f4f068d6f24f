// Where the game world meets the script host: the world's script service answered by the script gate.
using Client.Core.Services;
using Client.Script;
using Client.World;
using Scripting;

namespace Client.Composition;

public sealed class WorldScriptsBridge : IWorldScripts
{
    public void Call(string name, object?[] args) => ClientServices.Current.Scripts.CallFunction(name, args);
    public ScriptTable? NewTable() => ClientServices.Current.Scripts.Runtime?.NewTable();
    public int MemoryKB => CLuaManager.g_instance?.GetMemory() ?? 0;
    public void CollectAll() => CLuaManager.g_instance?.GCAll();
}
