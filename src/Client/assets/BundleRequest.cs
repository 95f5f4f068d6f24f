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

/// <summary>A request for the bundle file behind an address ("file://" addresses or plain paths).</summary>
public sealed class FileBundleRequest : BundleRequest
{
    readonly BundleLoadRequest? _load;
    readonly Task<byte[]>? _read;
    readonly string? _error;

    public FileBundleRequest(string address, bool rawBytes)
    {
        var file = CLoaderPath.ToFilePath(address);
        if (file.Length == 0 || !File.Exists(file)) { _error = "file not found: " + file; return; }
        if (!Engine.FileKind.IsRegularFile(file)) { _error = "not a regular file: " + file; return; }
        if (rawBytes) _read = File.ReadAllBytesAsync(file);
        else _load = BundleFile.LoadFromFileAsync(file);
    }

    public override bool IsDone => _error != null || (_load?.IsDone ?? _read!.IsCompleted);

    public override string? Error => _error ?? (_read is { IsFaulted: true } ? _read.Exception!.InnerException?.Message ?? "read failed" : null);

    public override BundleFile? Bundle => _load?.Bundle;

    public override byte[]? Bytes => _read is { IsCompletedSuccessfully: true } ? _read.Result : null;
}
