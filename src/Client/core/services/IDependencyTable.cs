// The bundles' dependency table, loaded by the start-up chain before the managers are made.

namespace Client.Core.Services;

public interface IDependencyTable
{
    /// <summary>Loads the table (`CDependenceManager.Init`); calls back when done.</summary>
    void Load(Action done);
}
