// Where the game world meets the script host and asset delivery: the world's two service
// interfaces answered by the script gate, the loader facade, the default-asset check and the pools.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Client.Script;
using Client.World;
using Engine;
using Scripting;

namespace Client.Composition;

public sealed class WorldScriptsBridge : IWorldScripts
{
    public void Call(string name, object?[] args) => ClientServices.Current.Scripts.CallFunction(name, args);
    public ScriptTable? NewTable() => ClientServices.Current.Scripts.Runtime?.NewTable();
    public int MemoryKB => CLuaManager.g_instance?.GetMemory() ?? 0;
    public void CollectAll() => CLuaManager.g_instance?.GCAll();
}
