namespace DemoServer;

/// <summary>How the demo world is populated and how it plays.</summary>
public sealed record WorldOptions
{
    /// <summary>Wandering monsters.</summary>
    public int Monsters { get; init; } = 5;
    /// <summary>Walking demo players run by the server.</summary>
    public int Bots { get; init; } = 2;
    /// <summary>Whether the bots attack monsters near them (the soak run's fighting).</summary>
    public bool BotsFight { get; init; }
    public int Seed { get; init; } = 7;
    /// <summary>Seconds from a death to the unit's disappearance, and to its return at home.</summary>
    public double RemoveAfter { get; init; } = 1.5;
    public double RespawnAfter { get; init; } = 6;
    /// <summary>How far (world units) a player's attack reaches.</summary>
    public float AttackRange { get; init; } = 30f;
    /// <summary>Where a player appears (cell centre of the demo's start).</summary>
    public float StartX { get; init; } = 12.5f;
    public float StartZ { get; init; } = 14.5f;
}
