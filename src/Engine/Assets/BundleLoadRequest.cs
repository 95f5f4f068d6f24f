// An asynchronous bundle load from a file: the file is read and checked on a worker thread;
// Progress rises from 0 to 1 and IsDone turns true when Bundle holds the result (null on failure).
namespace Engine;

public sealed class BundleLoadRequest
{
    volatile bool _done;
    float _progress;
    BundleFile? _bundle;
    readonly Task _task;

    internal BundleLoadRequest(string path)
    {
        _task = Task.Run(() =>
        {
            try
            {
                _bundle = BundleFile.ReadFileChecked(path, p => Volatile.Write(ref _progress, p * 0.9f));
            }
            catch (Exception e)
            {
                Debug.LogError($"Bundle '{path}': load failed: {e.Message}");
            }
            Volatile.Write(ref _progress, 1f);
            _done = true;
        });
    }

    public bool IsDone => _done;
    public float Progress => Volatile.Read(ref _progress);

    /// <summary>The loaded bundle once done; null while loading or when the load failed.</summary>
    public BundleFile? Bundle => _done ? _bundle : null;

    /// <summary>Blocks until the load is done (for tools and tests; frame code waits on IsDone).</summary>
    public BundleFile? WaitForCompletion()
    {
        _task.Wait();
        return _bundle;
    }
}
