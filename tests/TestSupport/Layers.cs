// Allowed dependencies as a layered order: a folder (or project) may use only those listed
// before it.
namespace TestSupport;

public static class Layers
{
    /// <summary>A rule for FolderGraph.Violations: <c>from</c> may use <c>to</c> when
    /// <c>to</c> comes earlier in <paramref name="order"/>. A folder missing from the order is
    /// allowed nothing, and nothing may use it.</summary>
    public static Func<string, string, bool> Below(IReadOnlyList<string> order) => (from, to) =>
    {
        int f = IndexOf(order, from), t = IndexOf(order, to);
        return f >= 0 && t >= 0 && t < f;
    };

    static int IndexOf(IReadOnlyList<string> order, string name)
    {
        for (int i = 0; i < order.Count; i++) if (order[i] == name) return i;
        return -1;
    }
}
