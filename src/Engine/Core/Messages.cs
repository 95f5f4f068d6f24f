// Named-method calls (SendMessage) through a per-type, per-name method cache.
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Engine;

/// <summary>Named-method calls (SendMessage) through a per-type, per-name method cache.</summary>
static class Messages
{
    /// <summary>
    /// The value holds one method or none. An empty array records a failed search, so a type
    /// without the method is searched by reflection only once.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo[]> s_cache = new();

    /// <summary>
    /// Walks from the concrete type up towards Behaviour and stops at the first level with a match.
    /// A derived Hit() therefore hides a base Hit(int), even though the one-parameter form wins
    /// within a single level.
    /// </summary>
    internal static MethodInfo[] Lookup(Type type, string name)
    {
        lock (s_cache)
        {
            if (s_cache.TryGetValue((type, name), out var found)) return found;
            var list = new List<MethodInfo>();
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != name || m.IsGenericMethodDefinition || m.GetParameters().Length > 1) continue;
                    if (list.Exists(x => x.GetBaseDefinition() == m.GetBaseDefinition())) continue;
                    list.Add(m);
                }
                if (list.Count > 0) break; // the most derived declaration wins
            }
            // Prefer the one-parameter form when both exist.
            list.Sort((a, b) => b.GetParameters().Length - a.GetParameters().Length);
            // The sort is descending by parameter count: with Hit() and Hit(int) on one level,
            // Hit(int) comes first and is the one cached.
            var arr = list.Count > 0 ? new[] { list[0] } : [];
            s_cache[(type, name)] = arr;
            return arr;
        }
    }

    internal static bool Send(GameObject go, string name, object? value)
    {
        bool any = false;
        // Iterates over a snapshot because an invoked method may add or remove components; the
        // _destroyed test then skips those destroyed by an earlier receiver.
        foreach (var c in go._components.ToArray())
        {
            if (c is not Behaviour b || b._destroyed) continue;
            var methods = Lookup(b.GetType(), name);
            if (methods.Length == 0) continue;
            // Set before the argument is converted, so the result says that a method was found,
            // not that it ran.
            any = true;
            var m = methods[0];
            var ps = m.GetParameters();
            object?[]? args = null;
            if (ps.Length == 1)
            {
                object? arg = value;
                // An int 3 sent to a float parameter is converted to 3f, and null sent to a value
                // type becomes its default, such as 0.
                if (arg is not null && !ps[0].ParameterType.IsInstanceOfType(arg))
                {
                    try { arg = Convert.ChangeType(arg, ps[0].ParameterType, System.Globalization.CultureInfo.InvariantCulture); }
                    catch (Exception) { Debug.LogError($"SendMessage {name}: argument of type {value!.GetType().Name} does not fit {b.GetType().Name}.{name}."); continue; }
                }
                else if (arg is null && ps[0].ParameterType.IsValueType) arg = Activator.CreateInstance(ps[0].ParameterType);
                args = [arg];
            }
            // Reflection wraps what the method throws, so the inner exception is logged, and the
            // remaining components still get the message.
            try { m.Invoke(b, args); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e); }
        }
        return any;
    }
}
