// The bundle request a load routine waits on: it yields the request and resumes once IsDone.
// The file request reads and checks the bundle on a worker thread (or fetches the file's raw
// bytes); the queue's RequestFactory can be replaced, for tests and other sources of bundles.
using Engine;

namespace CLoader;

public abstract class BundleRequest : CustomYieldInstruction
{
    public abstract bool IsDone { get; }
    /// <summary>The request's error text once done, or null.</summary>
    public abstract string? Error { get; }
    /// <summary>The bundle once done (null for a raw-bytes request or on failure).</summary>
    public abstract BundleFile? Bundle { get; }
    /// <summary>The file's bytes once done, for a raw-bytes request.</summary>
    public abstract byte[]? Bytes { get; }
    public virtual void Release() { }
    public sealed override bool KeepWaiting => !IsDone;
}

