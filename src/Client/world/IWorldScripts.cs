// What the game world asks of the script host: calls by dotted name, new script tables, and
// the script heap's size and collection. The composition root plugs the script host in.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Scripting;

namespace Client.World;

public interface IWorldScripts
{
    /// <summary>Calls a script function by dotted name; results are dropped, failures logged by the host.</summary>
    void Call(string name, object?[] args);
    /// <summary>A new table in the script state, or null without a state.</summary>
    ScriptTable? NewTable();
    /// <summary>The script heap in KB.</summary>
    int MemoryKB { get; }
    /// <summary>A full collection of the script heap.</summary>
    void CollectAll();
}
