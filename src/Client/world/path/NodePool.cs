// The path finder's pool of node items, reused between grids.
using System.Collections.Generic;
using System.Numerics;
using Client.Core.Services;

namespace CAStar;

/// <summary>First-in-first-out store of spare nodes.</summary>
public sealed class NodePool
{
    public const int InitialSize = 30000;
    private static NodePool? g_Instance { get => ClientState.Current.Get<NodePool>(); set => ClientState.Current.Set(value); }
    private readonly Queue<NodeItem> _spare;

    public NodePool(int initialSize = InitialSize)
    {
        _spare = new Queue<NodeItem>(initialSize);
        for (int i = 0; i < initialSize; i++) _spare.Enqueue(new NodeItem());
    }

    public static NodePool GetInstance() => g_Instance ??= new NodePool();

    public int SpareCount => _spare.Count;

    /// <summary>
    /// An empty queue is no failure: a new node is made, and once pushed back it stays, so the pool
    /// can grow past its first size.
    /// </summary>
    public NodeItem Pop() => _spare.Count > 0 ? _spare.Dequeue() : new NodeItem();

    public void Push(NodeItem? node)
    {
        // Null is ignored. Resetting first drops the links to parent, neighbours and grid; push a
        // node only once, as duplicates are not detected.
        if (node == null) return;
        node.Reset();
        _spare.Enqueue(node);
    }
}
