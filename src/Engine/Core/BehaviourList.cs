// The behaviours that take one kind of frame call (Update, LateUpdate, FixedUpdate), in order;
// removals during a pass leave a gap that the next pass closes.
namespace Engine;

internal sealed class BehaviourList(DispatchKind kind)
{
    Behaviour?[] _items = new Behaviour?[64];
    int _count;
    int _holes;
    int _iterating;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        ref int slot = ref b.Slot(kind);
        if (slot >= 0) return;
        if (_count == _items.Length)
        {
            if (_holes > _count / 4 && _iterating == 0) Compact();
            else Array.Resize(ref _items, _items.Length * 2);
        }
        _items[_count] = b;
        slot = _count++;
    }

    public void Remove(Behaviour b)
    {
        ref int slot = ref b.Slot(kind);
        if (slot < 0) return;
        _items[slot] = null;
        slot = -1;
        _holes++;
    }

    /// <summary>Calls every member present when the pass starts (members added during the pass
    /// wait for the next one; members removed during it are skipped).</summary>
    public void Run()
    {
        int n = _count;
        _iterating++;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b is null) continue;
                try
                {
                    switch (kind)
                    {
                        case DispatchKind.Update: b.RunUpdate(); break;
                        case DispatchKind.LateUpdate: b.RunLateUpdate(); break;
                        default: b.RunFixedUpdate(); break;
                    }
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }
        }
        finally
        {
            _iterating--;
        }
        if (_iterating == 0 && _holes > 0) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            var b = _items[i];
            if (b is null) continue;
            _items[w] = b;
            b.Slot(kind) = w;
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) b.Slot(kind) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
