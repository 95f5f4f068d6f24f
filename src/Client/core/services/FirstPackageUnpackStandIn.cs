// The first-package unpack's stand-in: logs that there is none and calls back at once.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class FirstPackageUnpackStandIn : IFirstPackageUnpack
{
    public void Start(Action<object?> done)
    {
        DB.Log("start-up: the first-package unpack is not available; going on");
        done(null);
    }
}
