// An asynchronous load of one asset from an open bundle (see BundleFile.LoadAssetAsync).
namespace Engine;

/// <summary>An asynchronous load of one asset from an open bundle (see BundleFile.LoadAssetAsync).</summary>
public sealed class AssetLoadRequest : AsyncOperation
{
    float _progress;
    object? _asset;

    internal AssetLoadRequest(string name, Type type)
    {
        AssetName = name;
        AssetType = type;
    }

    public string AssetName { get; }
    public Type AssetType { get; }

    public override float Progress => IsDone ? 1f : Volatile.Read(ref _progress);

    /// <summary>The asset once done; null while loading or when it could not be loaded.</summary>
    public object? Asset => IsDone ? _asset : null;

    /// <summary>The asset as a one-element array once done (empty when it could not be loaded).</summary>
    public object[] AllAssets => Asset is { } a ? [a] : [];

    internal void SetProgress(float p) => Volatile.Write(ref _progress, Math.Clamp(p, 0f, 0.9f));

    internal void Finish(object? asset)
    {
        if (IsDone) return;
        _asset = asset;
        Complete();
    }
}
