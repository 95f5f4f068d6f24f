// The unit registry's stand-in for the profiler: no units.

namespace Client.Core.Services;

public sealed class UnitCensusStandIn : IUnitCensus
{
    public (int Players, int OnCountedLayers) CountPlayers() => (0, 0);
}
