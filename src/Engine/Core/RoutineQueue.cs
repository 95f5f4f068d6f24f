// Routines waiting in one phase. Entries added while a pass runs wait for the next pass.
namespace Engine;

/// <summary>Routines waiting in one phase. Entries added while a pass runs wait for the next pass.</summary>
internal sealed class RoutineQueue(bool checkConditions)
{
    Routine?[] _items = new Routine?[32];
    int _count;

    public int Count => _count;

    public void Add(Routine r)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = r;
    }

    public void Process()
    {
        int n = _count;
        if (n == 0) return;
        int w = 0;
        for (int i = 0; i < n; i++)
        {
            var r = _items[i]!;
            if (r._done) continue;
            bool ready;
            try { ready = !checkConditions || RoutineScheduler.IsReady(r); }
            catch (Exception e)
            {
                Debug.LogException(e);
                RoutineScheduler.Finish(r);
                continue;
            }
            if (!ready)
            {
                _items[w++] = r;
                continue;
            }
            r._wait = WaitKind.None;
            r._waitObject = null;
            RoutineScheduler.Step(r);
        }
        int appended = _count - n;
        if (appended > 0) Array.Copy(_items, n, _items, w, appended);
        int newCount = w + appended;
        Array.Clear(_items, newCount, _count - newCount);
        _count = newCount;
    }

    public void Clear()
    {
        Array.Clear(_items, 0, _count);
        _count = 0;
    }
}
