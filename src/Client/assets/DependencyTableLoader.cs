// The start-up's dependency table through the dependency manager.
using Client.Core.Services;

namespace Client.Assets;

public sealed class DependencyTableLoader : IDependencyTable
{
    public void Load(Action done) => CDependenceManager.getInstance().Init(() => done());
}
