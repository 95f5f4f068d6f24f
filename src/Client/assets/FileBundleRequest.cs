// A bundle request read from a local file on a worker thread.
using Engine;

namespace CLoader;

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
