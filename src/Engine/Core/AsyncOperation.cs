// Something that finishes later (a scene load, a bundle read). A routine that yields it waits
// until IsDone. Subclasses call Complete() once, on the main thread.
namespace Engine;

public abstract class AsyncOperation
{
    Action<AsyncOperation>? _completed;
    bool _done;

    public bool IsDone => _done;

    /// <summary>0..1; 1 once done.</summary>
    public virtual float Progress => _done ? 1f : 0f;

    /// <summary>Relative order among operations of the same kind (higher first where it matters).</summary>
    public int Priority { get; set; }

    /// <summary>Raised once on completion. A handler added after completion runs at once.</summary>
    public event Action<AsyncOperation> Completed
    {
        add
        {
            if (_done)
            {
                try { value(this); }
                catch (Exception e) { Debug.LogException(e); }
            }
            else _completed += value;
        }
        remove => _completed -= value;
    }

    /// <summary>Marks the operation done and raises Completed (once).</summary>
    protected void Complete()
    {
        if (_done) return;
        _done = true;
        var handlers = _completed;
        _completed = null;
        if (handlers is null) return;
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<AsyncOperation>)h)(this); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }
}
