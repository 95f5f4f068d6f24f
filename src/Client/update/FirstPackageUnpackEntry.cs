// The first-package unpack as the start-up chain reaches it.
namespace Client.Update;

public sealed class FirstPackageUnpackEntry : IFirstPackageUnpack
{
    public void Start(Action<object?> done) => CCopyStreamingToLocal.GetInstance().StartCopy(p => done(p), null);
}
