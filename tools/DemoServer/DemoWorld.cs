/*
 * Keeps the state of the demo's scene and tells the logged-in connections what changes in it.
 * Connections act through Login, PlayerMove, Attack and Logout, while Step advances the clock and
 * lets monsters and bots act; both routes meet in Hit for damage and in Broadcast for sending. The
 * public instance methods take one lock, and the private instance helpers rely on their caller
 * holding it, or on running in the constructor. Deadlines such as removal, respawn and the next
 * hit are readings of the world clock, so they pass only when Step is called.
 */
namespace DemoServer;

/// <summary>The demo game's one scene: accounts by name, players, wandering monsters that fight back,
/// and walking bots. Time moves only through <see cref="Step"/> (a timer in the server, the test
/// itself in tests); every call is safe from any thread.</summary>
public sealed class DemoWorld
{
    public const int MonsterUidBase = 1000, BotUidBase = 2000;
    public const int PlayerMaxHp = 100, MonsterMaxHp = 60, BotMaxHp = 80;
    public const int MaxNameLength = 16;

    /// <summary>Homes of the first monsters (cell x, z), on both sides of the wall.</summary>
    static readonly (int X, int Z)[] MonsterHomes = [(8, 10), (15, 24), (26, 8), (30, 20), (10, 30), (25, 27), (4, 4), (34, 6)];

    /// <summary>
    /// Messages are sent while this is held, so peers are handed them in the order in which the
    /// world changed.
    /// </summary>
    readonly object m_gate = new();
    readonly WorldOptions m_options;
    readonly Random m_random;
    /// <summary>
    /// Entries outlive a logout, so a name that returns gets its old uid back. Names that differ in
    /// case are different accounts.
    /// </summary>
    readonly Dictionary<string, int> m_accounts = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds the same units as m_order, which gives the fixed order of a step; add to and remove
    /// from both together.
    /// </summary>
    readonly Dictionary<int, WorldUnit> m_units = [];
    readonly List<WorldUnit> m_order = [];
    readonly Dictionary<IWorldPeer, WorldUnit> m_players = [];
    readonly Action<string> m_log;
    double m_now;
    int m_nextPlayerUid = 1;

    public DemoWorld(WorldOptions? options = null, Action<string>? log = null)
    {
        m_options = options ?? new WorldOptions();
        // One generator serves all chance, so the same seed and the same calls repeat a run; an
        // added or removed draw shifts every later one.
        m_random = new Random(m_options.Seed);
        m_log = log ?? (_ => { });
        for (int i = 0; i < m_options.Monsters; i++)
        {
            var (x, z) = i < MonsterHomes.Length ? MonsterHomes[i] : RandomCell();
            Add(new WorldUnit { Uid = MonsterUidBase + i, Kind = Wire.KIND_MONSTER, Name = "怪物" + (i + 1) }, x, z, MonsterMaxHp);
        }
        for (int i = 0; i < m_options.Bots; i++)
        {
            var (x, z) = RandomCell();
            Add(new WorldUnit { Uid = BotUidBase + i, Kind = Wire.KIND_BOT, Name = "机器人" + (i + 1) }, x, z, BotMaxHp);
        }
    }

    public double Now { get { lock (m_gate) return m_now; } }

    /// <summary>The units present (not gone), for tests and the log.</summary>
    public WorldUnit[] Units() { lock (m_gate) return m_order.Where(u => !u.Gone).ToArray(); }

    /// <summary>
    /// Returns the live unit, not a copy, and it may be dead or gone: a killed monster or bot stays
    /// listed so that it can respawn.
    /// </summary>
    public WorldUnit? Find(int uid) { lock (m_gate) return m_units.GetValueOrDefault(uid); }

    void Add(WorldUnit unit, int cellX, int cellZ, int maxHp)
    {
        // Half a cell is added to stand the unit in the middle: cell 8 becomes 8.5.
        unit.X = unit.HomeX = cellX + 0.5f;
        unit.Z = unit.HomeZ = cellZ + 0.5f;
        unit.Hp = unit.MaxHp = maxHp;
        // Spreads the first moves over two seconds, so that the units do not all set off in the
        // same step.
        unit.NextThink = m_random.NextDouble() * 2;
        m_units[unit.Uid] = unit;
        m_order.Add(unit);
    }

    (int, int) RandomCell()
    {
        while (true)
        {
            int x = m_random.Next(LevelGrid.Size), z = m_random.Next(LevelGrid.Size);
            if (LevelGrid.IsWalkable(x, z)) return (x, z);
        }
    }

    /// <summary>A name may log in when it is 1 to 16 characters after trimming, with no control
    /// characters; an account that is online on another connection is refused.</summary>
    public static string? CheckName(string name)
    {
        var n = name.Trim();
        if (n.Length == 0 || n.Length > MaxNameLength || n.Any(char.IsControl)) return null;
        return n;
    }

    /// <summary>Logs a connection in under a name: the answer, then every unit present.</summary>
    public void Login(IWorldPeer peer, string rawName)
    {
        lock (m_gate)
        {
            var name = CheckName(rawName);
            if (name == null) { Refuse(peer, "名字不合法"); return; }
            if (m_players.ContainsKey(peer)) { Refuse(peer, "已经登录"); return; }
            // Logout takes the unit out of m_units, so a known account counts as online only while
            // its unit is still found there.
            if (m_accounts.TryGetValue(name, out int known) && m_units.TryGetValue(known, out var online) && !online.Gone)
            {
                Refuse(peer, "该角色已在线");
                return;
            }
            if (!m_accounts.TryGetValue(name, out int uid)) m_accounts[name] = uid = m_nextPlayerUid++;
            m_units.Remove(uid);
            m_order.RemoveAll(u => u.Uid == uid);
            var me = new WorldUnit { Uid = uid, Kind = Wire.KIND_PLAYER, Name = name, Owner = peer };
            Add(me, (int)m_options.StartX, (int)m_options.StartZ, PlayerMaxHp);
            // Add has put the player in the middle of the start cell; this restores the exact
            // start point, so a start of 12.25 is not left at 12.5.
            me.X = m_options.StartX; me.Z = m_options.StartZ;
            m_players[peer] = me;
            // The answer goes out before the units, so the client knows its own uid first. It also
            // carries the player's own state, which is why the loop below leaves that unit out.
            peer.Send(Wire.LOGIN_ANSWER, new Wire.Writer().Int(uid).Text(name)
                .Int(Wire.Hundredths(me.X)).Int(Wire.Hundredths(me.Z)).Int(me.Hp).Int(me.MaxHp).ToArray());
            foreach (var u in m_order)
                if (u != me && !u.Gone) peer.Send(Wire.APPEAR, u.AppearBody());
            Broadcast(Wire.APPEAR, me.AppearBody(), except: peer);
            m_log($"login: {name} as {uid}");
        }
    }

    /// <summary>
    /// Uid 0 marks the refusal, as player uids start at 1. The reason takes the place of the name,
    /// and the zeros keep the fields in the same layout as a successful answer.
    /// </summary>
    static void Refuse(IWorldPeer peer, string reason) =>
        peer.Send(Wire.LOGIN_ANSWER, new Wire.Writer().Int(0).Text(reason).Int(0).Int(0).Int(0).Int(0).ToArray());

    /// <summary>Takes a connection's player out of the world (log-out or a closed link).</summary>
    public void Logout(IWorldPeer peer, bool answer)
    {
        lock (m_gate)
        {
            // A connection that never logged in, or has already left, changes nothing here but
            // still gets its answer if one is asked for.
            if (m_players.Remove(peer, out var me))
            {
                me.Gone = true;
                me.Owner = null;
                m_order.Remove(me);
                m_units.Remove(me.Uid);
                foreach (var u in m_order) if (u.AggroUid == me.Uid) u.AggroUid = 0;
                Broadcast(Wire.DISAPPEAR, new Wire.Writer().Int(me.Uid).ToArray(), except: peer);
                m_log($"logout: {me.Name}");
            }
            if (answer) peer.Send(Wire.LOGOUT_ANSWER, []);
        }
    }

    /// <summary>The own player's walk as its client reports it: the others see it walk there.</summary>
    public void PlayerMove(IWorldPeer peer, float x, float z)
    {
        lock (m_gate)
        {
            if (!m_players.TryGetValue(peer, out var me)) return;
            // Must come before the clamp, which would let NaN through.
            if (!float.IsFinite(x) || !float.IsFinite(z)) return;
            me.X = Math.Clamp(x, 0f, LevelGrid.Size);
            me.Z = Math.Clamp(z, 0f, LevelGrid.Size);
            Broadcast(Wire.MOVE, me.MoveBody(), except: peer);
        }
    }

    /// <summary>A player's attack on a monster or bot: damage to everyone, death at 0.</summary>
    public void Attack(IWorldPeer peer, int targetUid, int skill)
    {
        lock (m_gate)
        {
            if (!m_players.TryGetValue(peer, out var me)) return;
            if (!m_units.TryGetValue(targetUid, out var target) || target.Dead || target.Gone || target.Kind == Wire.KIND_PLAYER) return;
            if (me.DistanceTo(target) > m_options.AttackRange) return;
            // The clamped skill sets the damage and is also what clients are told: skill 1 does 12
            // to 16, skill 3 does 20 to 24, and a 9 counts as 3.
            skill = Math.Clamp(skill, 1, 3);
            Hit(me, target, 8 + 4 * skill + m_random.Next(5), skill);
            if (target.Kind == Wire.KIND_MONSTER && !target.Dead)
            {
                // Each hit turns the monster on its latest attacker and renews the ten seconds.
                // Bots that are hit do not fight back.
                target.AggroUid = me.Uid;
                target.AggroUntil = m_now + 10;
            }
        }
    }

    /// <summary>
    /// Callers must pass a living target; a dead one would be announced dead again and have its
    /// timers restarted.
    /// </summary>
    void Hit(WorldUnit attacker, WorldUnit target, int damage, int skill)
    {
        // Players are never knocked out in the demo: they keep 1.
        int floor = target.Kind == Wire.KIND_PLAYER ? 1 : 0;
        target.Hp = Math.Max(floor, target.Hp - damage);
        // Sends the full damage even when less health was left: 14 against 5 is sent as 14 with 0
        // remaining.
        Broadcast(Wire.DAMAGE, new Wire.Writer().Int(attacker.Uid).Int(target.Uid).Int(damage).Int(target.Hp).Int(skill).ToArray());
        if (target.Hp > 0) return;
        target.Dead = true;
        target.AggroUid = 0;
        // Both times count from the death, not from each other.
        target.RemoveAt = m_now + m_options.RemoveAfter;
        target.RespawnAt = m_now + m_options.RespawnAfter;
        Broadcast(Wire.DEATH, new Wire.Writer().Int(target.Uid).Int(attacker.Uid).ToArray());
    }

    /// <summary>Moves the world on by <paramref name="seconds"/>.</summary>
    public void Step(double seconds)
    {
        lock (m_gate)
        {
            m_now += seconds;
            // Nothing called from this loop may add to or remove from m_order, since that would
            // break the enumeration; deaths and respawns therefore only set flags.
            foreach (var u in m_order)
            {
                if (u.Kind == Wire.KIND_PLAYER)
                {
                    // The chance is per step, not per second, so the healing rate follows how
                    // often Step is called. No message is sent for it.
                    if (u.Hp < u.MaxHp && m_random.Next(4) == 0) u.Hp++;
                    continue;
                }
                if (u.Dead)
                {
                    if (!u.Gone && m_now >= u.RemoveAt)
                    {
                        u.Gone = true;
                        Broadcast(Wire.DISAPPEAR, new Wire.Writer().Int(u.Uid).ToArray());
                    }
                    // Not an else: one long step can pass both times, and then the unit disappears
                    // and reappears within it.
                    if (u.Gone && m_now >= u.RespawnAt)
                    {
                        u.Dead = u.Gone = false;
                        u.Hp = u.MaxHp;
                        u.X = u.HomeX; u.Z = u.HomeZ;
                        u.NextThink = m_now + 1;
                        Broadcast(Wire.APPEAR, u.AppearBody());
                    }
                    continue;
                }
                if (u.Kind == Wire.KIND_MONSTER && u.AggroUid != 0) FightBack(u);
                else if (m_now >= u.NextThink) Wander(u);
            }
        }
    }

    void FightBack(WorldUnit monster)
    {
        // The chase ends when its time runs out or the foe has left; the monster goes back to
        // wandering from a later step.
        if (m_now > monster.AggroUntil || !m_units.TryGetValue(monster.AggroUid, out var foe) || foe.Gone)
        {
            monster.AggroUid = 0;
            return;
        }
        float d = monster.DistanceTo(foe);
        if (d > 2.5f && m_now >= monster.NextThink)
        {
            // Close in: the walkable cell next to the foe on the monster's side, when the way is clear.
            float k = (d - 1.5f) / d;
            // Aims 1.5 short of the foe. With the monster at x 10.5, the foe at 16.5 and d 6, k is
            // 0.75, the point is 15 and the monster stands at 15.5.
            int tx = (int)MathF.Floor(monster.X + (foe.X - monster.X) * k), tz = (int)MathF.Floor(monster.Z + (foe.Z - monster.Z) * k);
            if (LevelGrid.IsWalkable(tx, tz) && LevelGrid.IsClearLine((int)monster.X, (int)monster.Z, tx, tz))
            {
                monster.X = tx + 0.5f; monster.Z = tz + 0.5f;
                Broadcast(Wire.MOVE, monster.MoveBody());
            }
            // Set even when the way was blocked, so a stuck monster tries once a second and not in
            // every step.
            monster.NextThink = m_now + 1;
        }
        else if (d <= 3f && m_now >= monster.NextHit)
        {
            // Hits are at least 1.5 seconds apart and do 3 to 6. Between 2.5 and 3 away, a monster
            // closes in if its move is due and otherwise hits.
            monster.NextHit = m_now + 1.5;
            Hit(monster, foe, 3 + m_random.Next(4), 1);
        }
    }

    void Wander(WorldUnit u)
    {
        bool bot = u.Kind == Wire.KIND_BOT;
        // Set before anything is tried, so a unit that finds no target or cell also waits: 3 to 6
        // seconds for a bot, 2 to 5 for a monster.
        u.NextThink = m_now + (bot ? 3 : 2) + m_random.NextDouble() * 3;
        if (bot && m_options.BotsFight && BotAttack(u)) return;
        int reach = bot ? 8 : 4;
        // Monsters pick cells around their home and so stay near it; bots pick around where they
        // stand and can roam the level.
        float cx = bot ? u.X : u.HomeX, cz = bot ? u.Z : u.HomeZ;
        for (int attempt = 0; attempt < 8; attempt++)
        {
            int tx = (int)MathF.Floor(cx) + m_random.Next(-reach, reach + 1);
            int tz = (int)MathF.Floor(cz) + m_random.Next(-reach, reach + 1);
            if (!LevelGrid.IsWalkable(tx, tz) || !LevelGrid.IsClearLine((int)u.X, (int)u.Z, tx, tz)) continue;
            // The unit is at its goal at once for distance checks; clients get just the one move
            // message.
            u.X = tx + 0.5f; u.Z = tz + 0.5f;
            Broadcast(Wire.MOVE, u.MoveBody());
            return;
        }
    }

    // A fighting bot hits the nearest live monster within 8 units.
    bool BotAttack(WorldUnit bot)
    {
        WorldUnit? best = null;
        float bestD = 8f;
        foreach (var m in m_order)
        {
            if (m.Kind != Wire.KIND_MONSTER || m.Dead || m.Gone) continue;
            float d = bot.DistanceTo(m);
            // A monster at exactly 8 still counts, and of two equally near the later in m_order
            // wins.
            if (d <= bestD) { best = m; bestD = d; }
        }
        if (best == null) return false;
        // Does 6 to 11. No aggro is set, so the monster does not turn on the bot.
        Hit(bot, best, 6 + m_random.Next(6), 1);
        return true;
    }

    /// <summary>
    /// Reaches logged-in connections only. Send must not call back into Login on the same thread:
    /// the lock would let it in, and it would change the dictionary during this loop.
    /// </summary>
    void Broadcast(uint id, byte[] body, IWorldPeer? except = null)
    {
        foreach (var peer in m_players.Keys)
            if (peer != except) peer.Send(id, body);
    }
}
