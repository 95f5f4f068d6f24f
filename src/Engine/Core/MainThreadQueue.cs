// Work posted from any thread to run on the main thread, once per frame right after input.
namespace Engine;

public static class MainThreadQueue
{
    static readonly object s_gate = new();
    static List<Action> s_incoming = new();
    static List<Action> s_running = new();
    static volatile int s_pending;
    static int s_mainThreadId = Environment.CurrentManagedThreadId;

    /// <summary>Queues an action; safe from any thread. It runs during the next frame.</summary>
    public static void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        lock (s_gate)
        {
            s_incoming.Add(action);
            s_pending = s_incoming.Count;
        }
    }

    /// <summary>True on the thread that runs the frames.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == s_mainThreadId;

    /// <summary>Actions waiting to run.</summary>
    public static int PendingCount => s_pending;

    /// <summary>Runs what was posted before this call (actions posted meanwhile wait for the
    /// next pump). Exceptions are logged. Allocates nothing when the queue is empty.</summary>
    public static void Pump()
    {
        if (s_pending == 0) return;
        List<Action> batch;
        lock (s_gate)
        {
            batch = s_incoming;
            s_incoming = s_running;
            s_running = batch;
            s_pending = 0;
        }
        foreach (var action in batch)
        {
            try { action(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        batch.Clear();
    }

    internal static void MarkMainThread() => s_mainThreadId = Environment.CurrentManagedThreadId;

    internal static void Reset()
    {
        lock (s_gate)
        {
            s_incoming.Clear();
            s_running.Clear();
            s_pending = 0;
        }
        MarkMainThread();
    }
}
