// An asynchronous bundle load: the bundle is read and checked on a worker thread; Progress rises
// toward 1 meanwhile. The request completes on the main thread (during the next frame after the
// worker is done), so a routine can yield it and Completed handlers run on the main thread.
// WaitForCompletion blocks and completes it at once.
namespace Engine;

public sealed class BundleLoadRequest : AsyncOperation
{
    float _progress;
    BundleFile? _bundle;
    readonly Task _task;

    internal BundleLoadRequest(Func<Action<float>, BundleFile?> load, string source)
    {
        _task = Task.Run(() =>
        {
            try
            {
                _bundle = load(p => Volatile.Write(ref _progress, p * 0.9f));
            }
            catch (Exception e)
            {
                Debug.LogError($"Bundle '{source}': load failed: {e.Message}");
            }
            Volatile.Write(ref _progress, 0.9f);
            MainThreadQueue.Post(Finish);
        });
    }

    public override float Progress => IsDone ? 1f : Volatile.Read(ref _progress);

    /// <summary>The loaded bundle once done; null while loading or when the load failed.</summary>
    public BundleFile? Bundle => IsDone ? _bundle : null;

    /// <summary>Blocks until the load is done and completes the request (for tools, tests and
    /// loads that must finish now; frame code yields the request instead).</summary>
    public BundleFile? WaitForCompletion()
    {
        _task.Wait();
        Finish();
        return _bundle;
    }

    void Finish()
    {
        BundleSceneSource.EnsureRegistered();
        Complete();
    }
}
