namespace Client.Tests;

/// <summary>Unit counts of the test's choosing.</summary>
sealed class UnitCensusFake(int players, int onCountedLayers) : IUnitCensus
{
    public (int Players, int OnCountedLayers) CountPlayers() => (players, onCountedLayers);
}
