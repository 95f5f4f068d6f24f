// Which folder of a project uses which other folder, with one example of each use, and the
// cycles among the folders (strongly connected groups of more than one folder).
namespace TestSupport;

public sealed class FolderGraph
{
    readonly SortedDictionary<string, SortedSet<string>> _edges = new(StringComparer.Ordinal);
    readonly Dictionary<(string, string), string> _examples = [];

    readonly Dictionary<string, SortedDictionary<string, string>> _external = [];

    public IEnumerable<string> Nodes => _edges.Keys;

    /// <summary>The other assemblies whose types <paramref name="folder"/> names, each with one example.</summary>
    public IReadOnlyDictionary<string, string> External(string folder) =>
        _external.TryGetValue(folder, out var e) ? e : new SortedDictionary<string, string>();

    public void AddExternal(string folder, string assembly, string example)
    {
        AddNode(folder);
        if (!_external.TryGetValue(folder, out var e)) _external[folder] = e = new(StringComparer.Ordinal);
        e.TryAdd(assembly, example);
    }

    public IReadOnlySet<string> Uses(string folder) => _edges.TryGetValue(folder, out var to) ? to : new SortedSet<string>();

    /// <summary>One place where <paramref name="from"/> names a type of <paramref name="to"/>.</summary>
    public string? Example(string from, string to) => _examples.GetValueOrDefault((from, to));

    public void AddNode(string folder)
    {
        if (!_edges.ContainsKey(folder)) _edges[folder] = new SortedSet<string>(StringComparer.Ordinal);
    }

    public void AddEdge(string from, string to, string example)
    {
        AddNode(from);
        AddNode(to);
        if (_edges[from].Add(to)) _examples[(from, to)] = example;
    }

    /// <summary>Groups of folders that reach each other (Tarjan's algorithm), each sorted.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Cycles()
    {
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var stack = new Stack<string>();
        var onStack = new HashSet<string>();
        var result = new List<IReadOnlyList<string>>();
        int next = 0;
        void Visit(string v)
        {
            index[v] = low[v] = next++;
            stack.Push(v);
            onStack.Add(v);
            foreach (var w in _edges[v])
            {
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) result.Add([.. group.Order(StringComparer.Ordinal)]);
        }
        foreach (var v in _edges.Keys)
            if (!index.ContainsKey(v)) Visit(v);
        return result;
    }

    /// <summary>Every edge that is not allowed by <paramref name="allowed"/>, with its example.</summary>
    public IReadOnlyList<string> Violations(Func<string, string, bool> allowed) =>
        [.. from e in _edges from to in e.Value where !allowed(e.Key, to) select $"{e.Key} → {to} ({_examples[(e.Key, to)]})"];

    public override string ToString() =>
        string.Join("\n", _edges.Select(e => $"{(e.Key == "" ? "(root)" : e.Key)} → {string.Join(", ", e.Value)}"));
}
