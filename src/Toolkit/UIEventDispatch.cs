// Delivers the interface notifications (OnHover, OnPress, OnClick...) by name to the behaviours
// of an object, like a named message, but through open delegates cached per behaviour type, so
// that a delivery allocates nothing. A behaviour receives a notification when it declares a
// method of that name (any visibility, inherited ones included) taking the notification's
// argument type, or no argument.
using System.Numerics;
using System.Reflection;
using Engine;

namespace Toolkit;

public enum UIEvent
{
    Hover,
    Press,
    Select,
    Click,
    DoubleClick,
    DragStart,
    Drag,
    DragOver,
    DragOut,
    DragEnd,
    Drop,
    Scroll,
    Key,
    Tooltip,
}

public static class UIEventDispatch
{
    static readonly string[] s_names =
    [
        "OnHover", "OnPress", "OnSelect", "OnClick", "OnDoubleClick", "OnDragStart", "OnDrag",
        "OnDragOver", "OnDragOut", "OnDragEnd", "OnDrop", "OnScroll", "OnKey", "OnTooltip",
    ];

    static readonly Type?[] s_argTypes =
    [
        typeof(bool), typeof(bool), typeof(bool), null, null, null, typeof(Vector2),
        typeof(GameObject), typeof(GameObject), null, typeof(GameObject), typeof(float), typeof(KeyCode), typeof(bool),
    ];

    /// <summary>Per behaviour type: one handler slot per notification (null when it has none).</summary>
    sealed class Handlers
    {
        public readonly Delegate?[] slots = new Delegate?[s_names.Length];
        public bool any;
    }

    static readonly Dictionary<Type, Handlers> s_cache = new();
    [ThreadStatic] static List<Behaviour>? t_behaviours;

    public static string NameOf(UIEvent e) => s_names[(int)e];

    static Handlers For(Type type)
    {
        if (s_cache.TryGetValue(type, out var h)) return h;
        h = new Handlers();
        for (int i = 0; i < s_names.Length; i++)
        {
            var m = FindMethod(type, s_names[i], s_argTypes[i]);
            if (m is null) continue;
            h.slots[i] = Bind(type, m, m.GetParameters().Length == 0 ? null : s_argTypes[i]);
            h.any = true;
        }
        s_cache[type] = h;
        return h;
    }

    static MethodInfo? FindMethod(Type type, string name, Type? arg)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? noArg = null;
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition || m.ReturnType != typeof(void)) continue;
                var ps = m.GetParameters();
                if (arg is not null && ps.Length == 1 && ps[0].ParameterType == arg) return m;
                if (ps.Length == 0) noArg = m;
            }
            if (noArg is not null) return noArg;
        }
        return null;
    }

    static Delegate Bind(Type type, MethodInfo m, Type? arg)
    {
        var helper = typeof(UIEventDispatch).GetMethod(arg is null ? nameof(Wrap0) : nameof(Wrap1), BindingFlags.NonPublic | BindingFlags.Static)!;
        var generic = arg is null ? helper.MakeGenericMethod(type) : helper.MakeGenericMethod(type, arg);
        return (Delegate)generic.Invoke(null, [m])!;
    }

    static Action<Behaviour> Wrap0<T>(MethodInfo m) where T : Behaviour
    {
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), null, m);
        return b => d((T)b);
    }

    static Delegate Wrap1<T, TArg>(MethodInfo m) where T : Behaviour
    {
        var d = (Action<T, TArg>)Delegate.CreateDelegate(typeof(Action<T, TArg>), null, m);
        return new Action<Behaviour, TArg>((b, v) => d((T)b, v));
    }

    /// <summary>True when some behaviour of `go` takes notification `e`.</summary>
    public static bool HasReceiver(GameObject? go, UIEvent e)
    {
        if (go is null || !go) return false;
        var list = t_behaviours ??= new List<Behaviour>(8);
        go.GetComponents(list);
        bool found = false;
        foreach (var b in list)
            if (For(b.GetType()).slots[(int)e] is not null) { found = true; break; }
        list.Clear();
        return found;
    }

    /// <summary>Delivers `e` with no argument to every behaviour of the (active) object.</summary>
    public static void Send(GameObject? go, UIEvent e) => Send(go, e, 0);

    /// <summary>Delivers `e` with `value` (ignored by handlers that take no argument).</summary>
    public static void Send<TArg>(GameObject? go, UIEvent e, TArg value)
    {
        if (go is null || !go || !go.ActiveInHierarchy) return;
        // handlers may add or remove components: walk a snapshot kept in a reusable list
        var outer = t_behaviours;
        var list = outer is { Count: 0 } ? outer : new List<Behaviour>(8);
        t_behaviours = null;
        try
        {
            go.GetComponents(list);
            int slot = (int)e;
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.IsDestroyed) continue;
                var h = For(b.GetType());
                if (!h.any) continue;
                var d = h.slots[slot];
                if (d is null) continue;
                try
                {
                    if (d is Action<Behaviour> a0) a0(b);
                    else if (d is Action<Behaviour, TArg> a1) a1(b, value);
                    else InvokeConverted(d, b, value);
                }
                catch (Exception ex) { Debug.LogException(ex); }
            }
        }
        finally
        {
            list.Clear();
            t_behaviours = list;
        }
    }

    static void InvokeConverted<TArg>(Delegate d, Behaviour b, TArg value)
    {
        // argument of another type than the handler's (a float sent to a bool handler, say)
        var arg = d.Method.GetParameters()[^1].ParameterType;
        object? v = value;
        if (v is not null && !arg.IsInstanceOfType(v))
        {
            try { v = Convert.ChangeType(v, arg, System.Globalization.CultureInfo.InvariantCulture); }
            catch (Exception) { return; }
        }
        d.DynamicInvoke(b, v);
    }
}
