// Counts of the unit registry that the profiler's overlay shows.
public interface IUnitCensus
{
    /// <summary>Live player units, and those of them on the counted layers (14, 18).</summary>
    (int Players, int OnCountedLayers) CountPlayers();
}
