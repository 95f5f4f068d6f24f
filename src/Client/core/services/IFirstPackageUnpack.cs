// The first-package unpack: copies the shipped content into the persistent folder on first start.

namespace Client.Core.Services;

public interface IFirstPackageUnpack
{
    /// <summary>Starts the unpack (`CCopyStreamingToLocal.StartCopy`); calls back when done.</summary>
    void Start(Action<object?> done);
}
