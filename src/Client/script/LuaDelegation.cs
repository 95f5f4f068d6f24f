// The delegate bridges: one entry per callback type that a script-visible member accepts, so a
// script function passed for it becomes a protected delegate. A subsystem whose classes take a
// callback type of their own adds that type here.
using Scripting;
using Client.Core.Scheduling;
using Client.Core.Utilities;

namespace Client.Script;

public static class LuaDelegation
{
    static readonly Action<ScriptRuntime>[] s_bridges =
    [
        ScriptRegistry.Bridge<EVENT_VOID>(),
        ScriptRegistry.Bridge<EVENT_ELEMENT>(),
        ScriptRegistry.Bridge<EVENT_TWO_ELEMENT>(),
        ScriptRegistry.Bridge<EVENT_ELEMENT_LOAD>(),
        ScriptRegistry.Bridge<EVENT_ELEMENT_HOTFIX_PROGRESS>(),
        ScriptRegistry.Bridge<EVENT_ELEMENT_HOTFIX_ERROR>(),
        ScriptRegistry.Bridge<EVENT_ELEMENT_ASSETS_PROGRESS>(),
        ScriptRegistry.Bridge<EVENT_ELEMENT_ASSETS_ERROR>(),
        ScriptRegistry.Bridge<EVENT_EFX_ELEMENT>(),
        ScriptRegistry.Bridge<ScheduleCallback>(),
        ScriptRegistry.Bridge<Client.UI.UISkillButtonSystem.sDelegate>(),
        // system delegates
        ScriptRegistry.Bridge<Action>(),
        ScriptRegistry.Bridge<Action<object>>(),
        ScriptRegistry.Bridge<Action<Engine.GameObject>>(),
        ScriptRegistry.Bridge<Action<int>>(),
        ScriptRegistry.Bridge<Action<int, Dictionary<int, object>>>(),
        ScriptRegistry.Bridge<Action<int, string>>(),
        ScriptRegistry.Bridge<Comparison<int>>(),
        ScriptRegistry.Bridge<Func<int>>(),
        ScriptRegistry.Bridge<Predicate<int>>(),
        // engine callbacks
        ScriptRegistry.Bridge<Engine.LogCallback>(),
    ];

    /// <summary>The bridge registrations, run with the registration lists.</summary>
    public static Action<ScriptRuntime>[] GetBridgeList() => s_bridges;
}
