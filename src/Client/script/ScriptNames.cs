// The global names the scripts know the client's classes by: a class of one of the client's own
// namespaces is registered under its bare name (with its declaring classes, "CSendPoint.POINT_TYPE"),
// as the scripts were written against; every other class under the runtime's default name
// ("CLoader.CPoolManager", "GameObject").
using Scripting;

namespace Client.Script;

public static class ScriptNames
{
    /// <summary>The global name of <paramref name="type"/> for the scripts.</summary>
    public static string Of(Type type)
    {
        var ns = type.Namespace;
        if (ns is null || (ns != "Client" && !ns.StartsWith("Client.", StringComparison.Ordinal)))
            return ScriptRuntime.DefaultGlobalName(type);
        string name = type.Name;
        for (var t = type.DeclaringType; t is not null; t = t.DeclaringType) name = t.Name + "." + name;
        return name;
    }

    /// <summary>A registration-list entry for <paramref name="type"/> under its global name.</summary>
    public static Action<ScriptRuntime> Entry(Type type, string? globalName = null) =>
        ScriptRegistry.Type(type, globalName ?? Of(type));
}
