// Counts of the unit registry that the profiler's overlay shows.

namespace Client.Core.Services;

public interface IUnitCensus
{
    /// <summary>Live player units, and those of them on the counted layers (14, 18).</summary>
    (int Players, int OnCountedLayers) CountPlayers();
}
