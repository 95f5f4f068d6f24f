// The client's registration list: one entry per class the scripts see, in the order they are
// registered (base classes before derived ones). Each subsystem appends its classes here.
using Scripting;

public static class BindCustom
{
    static readonly Action<ScriptRuntime>[] s_list =
    [
        ScriptRegistry.Type(typeof(DB)),
    ];

    public static Action<ScriptRuntime>[] GetBindList() => s_list;
}
