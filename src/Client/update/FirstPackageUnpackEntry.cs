// The first-package unpack as the start-up chain reaches it.
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

public sealed class FirstPackageUnpackEntry : IFirstPackageUnpack
{
    public void Start(Action<object?> done) => CCopyStreamingToLocal.GetInstance().StartCopy(p => done(p), null);
}
