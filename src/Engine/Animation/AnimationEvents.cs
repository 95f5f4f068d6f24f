// Delivers clip events to the behaviours of an object.
using System.Reflection;

namespace Engine;

/// <summary>Delivers clip events to the behaviours of an object.</summary>
internal static class AnimationEvents
{
    /// <summary>
    /// Calls the first method found under the event's name on each live behaviour; an empty name or
    /// inactive object returns without a warning.
    /// </summary>
    public static void Deliver(GameObject go, AnimationEvent e, AnimationClip clip)
    {
        if (string.IsNullOrEmpty(e.functionName) || !go.ActiveInHierarchy) return;
        bool any = false;
        // Loops over a copy, since a called method may add or remove components.
        foreach (var c in go._components.ToArray())
        {
            if (c is not Behaviour b || b._destroyed) continue;
            var methods = Messages.Lookup(b.GetType(), e.functionName);
            if (methods.Length == 0) continue;
            any = true;
            var m = methods[0];
            var ps = m.GetParameters();
            object?[]? args = null;
            if (ps.Length == 1)
            {
                var t = ps[0].ParameterType;
                // The parameter's type picks the argument; an unlisted value type gets its
                // default, an unlisted reference type null.
                args = [t == typeof(AnimationEvent) ? e
                    : t == typeof(string) ? e.stringParameter
                    : t == typeof(float) ? e.floatParameter
                    : t == typeof(int) ? e.intParameter
                    : t == typeof(AnimationClip) || t == typeof(EngineObject) || t == typeof(object) ? clip
                    : t.IsValueType ? Activator.CreateInstance(t) : null];
            }
            // Invoke wraps what the method threw; logging the inner exception lets the remaining
            // behaviours still get the event.
            try { m.Invoke(b, args); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
        }
        // A receiver that threw still counts, as the flag is set before the call.
        if (!any) Debug.LogWarning($"'{go.Name}' AnimationEvent '{e.functionName}' on clip '{clip.Name}' has no receiver.");
    }
}
