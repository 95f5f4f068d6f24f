// The profiler's count of live player units, and of those on layers 14 and 18.
using Client.World;
using Client.Core.Services;

namespace Client.Composition;

/// <summary>The profiler's count of live player units, and of those on layers 14 and 18.</summary>
public sealed class AvatarCensus : IUnitCensus
{
    public (int Players, int OnCountedLayers) CountPlayers()
    {
        var reg = CAvatarManager.g_instance;
        if (reg == null) return (0, 0);
        int players = 0, counted = 0;
        foreach (var a in reg.m_dicAvatar.Values)
        {
            if (a == null || !a || a.uType != (int)AvatarType.PLAYER) continue;
            players++;
            if (a.GameObject.Layer is 14 or 18) counted++;
        }
        return (players, counted);
    }
}
