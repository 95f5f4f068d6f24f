namespace DemoServer;

/// <summary>One unit of the demo world.</summary>
public sealed class WorldUnit
{
    public required int Uid { get; init; }
    public required int Kind { get; init; }
    public required string Name { get; init; }
    public float X, Z;
    public int Hp, MaxHp;
    public float HomeX, HomeZ;
    public bool Dead, Gone;
    /// <summary>World time of the next decision, of the disappearance and of the return.</summary>
    public double NextThink, RemoveAt, RespawnAt;
    /// <summary>The player a monster fights back against (0: none) and until when.</summary>
    public int AggroUid;
    public double AggroUntil, NextHit;
    /// <summary>The connection of a player.</summary>
    public IWorldPeer? Owner;

    public byte[] AppearBody() => new Wire.Writer().Int(Uid).Int(Kind).Text(Name)
        .Int(Wire.Hundredths(X)).Int(Wire.Hundredths(Z)).Int(Hp).Int(MaxHp).ToArray();

    public byte[] MoveBody() => new Wire.Writer().Int(Uid).Int(Wire.Hundredths(X)).Int(Wire.Hundredths(Z)).ToArray();

    public float DistanceTo(WorldUnit other) => MathF.Sqrt((X - other.X) * (X - other.X) + (Z - other.Z) * (Z - other.Z));
}
