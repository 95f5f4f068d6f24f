// The start-up's dependency table through the dependency manager.
public sealed class DependencyTableLoader : IDependencyTable
{
    public void Load(Action done) => CDependenceManager.getInstance().Init(() => done());
}
