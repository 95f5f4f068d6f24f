// The script registry of the client: the delegate bridges, then the engine's, the toolkit's and
// the client's registration lists, in that order.
using Scripting;

namespace Client.Script;

/// <summary>The lists in the order a new runtime takes them: the delegate bridges, the engine
/// list, the toolkit's list, then the client's list.</summary>
public static class LuaBinder
{
    public static ScriptRegistry CreateRegistry() =>
        new(LuaDelegation.GetBridgeList(), BindDalko.GetBindList(), BindToolkit.GetBindList(), BindCustom.GetBindList());
}
