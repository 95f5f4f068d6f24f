// Delayed and repeating method calls by name (Behaviour.Invoke). Methods are looked up once per
// type and name; each scheduled call keeps a bound delegate, so repeating calls allocate nothing.
using System.Reflection;

namespace Engine;

/// <summary>
/// Keeps pending calls in the first s_count slots of one array, in the order they were scheduled.
/// Schedule appends an entry, CancelAll only flags entries, and Process, which FrameLoop runs once
/// a frame after Update, makes the due calls and is where flagged or finished entries leave the
/// array. Times are game time, so delays follow Time.GameTimeAsDouble.
/// </summary>
internal static class InvokeScheduler
{
    sealed class Entry
    {
        public required Behaviour Owner;
        public required string Name;
        public required Action Call;
        public double Due;
        /// <summary>
        /// Seconds between repeats; zero or less makes the call a one-shot.
        /// </summary>
        public double Rate;
        public bool Cancelled;
    }

    static Entry?[] s_items = new Entry?[16];
    static int s_count;
    /// <summary>
    /// Failed lookups are stored as null too, so a missing name is searched for only once per type.
    /// </summary>
    static readonly Dictionary<(Type, string), MethodInfo?> s_methods = new();

    static MethodInfo? Lookup(Type type, string name)
    {
        if (s_methods.TryGetValue((type, name), out var m)) return m;
        // Walks from the most derived type down to its bases with DeclaredOnly, because reflection
        // on a derived type does not return private methods of its base classes.
        for (var t = type; t is not null && m is null; t = t.BaseType)
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                null, Type.EmptyTypes, null);
        s_methods[(type, name)] = m;
        return m;
    }

    internal static void Schedule(Behaviour owner, string name, float seconds, float rate)
    {
        if (owner._destroyed) return;
        var m = Lookup(owner.GetType(), name);
        if (m is null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{name} couldn't be called.");
            return;
        }
        Action call;
        // A method that returns a value goes through reflection, which drops the result and wraps
        // exceptions in TargetInvocationException; Process unwraps those before logging.
        if (m.ReturnType == typeof(void)) call = (Action)Delegate.CreateDelegate(typeof(Action), owner, m);
        else call = () => m.Invoke(owner, null);
        if (s_count == s_items.Length) Array.Resize(ref s_items, s_items.Length * 2);
        s_items[s_count++] = new Entry
        {
            Owner = owner,
            Name = name,
            Call = call,
            Due = Time.GameTimeAsDouble + MathF.Max(0f, seconds),
            Rate = rate,
        };
    }

    /// <summary>
    /// Only flags, since a running call may cancel others while Process is walking the array; a
    /// null name matches every call of the owner.
    /// </summary>
    internal static void CancelAll(Behaviour owner, string? name)
    {
        for (int i = 0; i < s_count; i++)
        {
            var e = s_items[i]!;
            if (ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) e.Cancelled = true;
        }
    }

    internal static bool IsInvoking(Behaviour owner, string? name)
    {
        for (int i = 0; i < s_count; i++)
        {
            var e = s_items[i]!;
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (name is null || e.Name == name)) return true;
        }
        return false;
    }

    /// <summary>Runs the calls that are due; calls scheduled meanwhile wait for the next pass.</summary>
    internal static void Process()
    {
        int n = s_count;
        if (n == 0) return;
        double now = Time.GameTimeAsDouble;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var e = s_items[i]!;
            if (e.Cancelled || e.Owner._destroyed) continue;
            if (now < e.Due - Time.Tolerance)
            {
                s_items[w++] = e;
                continue;
            }
            bool repeating = e.Rate > 0;
            if (!repeating) e.Cancelled = true; // IsInvoking is false inside a one-shot call
            try { e.Call(); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex); }
            catch (Exception ex) { Debug.LogException(ex); }
            if (repeating && !e.Cancelled && !e.Owner._destroyed)
            {
                // Counts from the due time, not from now, so lateness does not add up: due 1.0
                // with rate 0.5, run at 1.02, is next due at 1.5.
                e.Due += e.Rate;
                s_items[w++] = e;
            }
        }
        // Entries added by the calls sit from n on and slide down to w: with n = 3, w = 2 and one
        // added, slot 3 moves to 2 and s_count becomes 3.
        int appended = s_count - n;
        if (appended > 0) Array.Copy(s_items, n, s_items, w, appended);
        int newCount = w + appended;
        Array.Clear(s_items, newCount, s_count - newCount);
        s_count = newCount;
    }

    internal static void Reset()
    {
        Array.Clear(s_items, 0, s_count);
        s_count = 0;
    }
}
