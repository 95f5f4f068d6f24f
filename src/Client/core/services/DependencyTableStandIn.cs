// The dependency table of a client without the asset side: there is none to load.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class DependencyTableStandIn : IDependencyTable
{
    public void Load(Action done)
    {
        DB.Log("start-up: the dependency table is not available; going on");
        done();
    }
}
