/*
 * Plays the demo server's world through recorded messages. Most tests call DemoWorld directly,
 * with a Peer collecting what the world sends and Step advancing its clock, so minutes of game
 * time pass without waiting. They pick messages by id and decode the leading integers with Ints or
 * a Wire.Reader. One test puts the world behind GameServer on a real socket, where Send and Read
 * build and take apart the frames, whose headers differ between the two directions.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using DemoServer;

namespace Client.Tests.DemoGame;

/// <summary>The demo game server's world on its own clock (tests step it), and once over loopback.</summary>
public sealed class DemoWorldTests
{
    sealed class Peer : IWorldPeer
    {
        public readonly List<(uint Id, byte[] Body)> Got = [];
        public void Send(uint id, byte[] body) { lock (Got) Got.Add((id, body)); }
        /// <summary>
        /// Copies the matches while holding the lock, so callers work on a snapshot that later
        /// sends cannot change.
        /// </summary>
        public IEnumerable<byte[]> Of(uint id) { lock (Got) return Got.Where(m => m.Id == id).Select(m => m.Body).ToArray(); }
        public void Clear() { lock (Got) Got.Clear(); }
    }

    /// <summary>
    /// Skips the first integers and returns up to count more. A shorter body ends the loop early,
    /// so the array can be smaller than asked for.
    /// </summary>
    static int[] Ints(byte[] body, int count, int skip = 0)
    {
        var r = new Wire.Reader(body);
        var all = new List<int>();
        while (all.Count < count + skip && r.TryInt(out int v)) all.Add(v);
        return all.Skip(skip).ToArray();
    }

    /// <summary>
    /// Reads the newest answer, because a peer may try to log in more than once. A refusal has uid
    /// 0 and carries the reason in place of the name.
    /// </summary>
    static (int Uid, string Name) Answer(Peer p)
    {
        var body = p.Of(Wire.LOGIN_ANSWER).Last();
        var r = new Wire.Reader(body);
        Assert.True(r.TryInt(out int uid));
        Assert.True(r.TryText(out var name));
        return (uid, name);
    }

    [Fact]
    public void Accounts_keep_their_uid_across_log_ins_and_each_player_sees_the_world_and_the_others()
    {
        var world = new DemoWorld(new WorldOptions { Monsters = 3, Bots = 2 });
        var a = new Peer();
        world.Login(a, " 阿明 ");
        Assert.Equal((1, "阿明"), Answer(a));
        // Monsters are numbered from 1000, bots from 2000 and players from 1. The player's own uid
        // is missing: it gets no APPEAR for itself.
        var seen = a.Of(Wire.APPEAR).Select(b => Ints(b, 1)[0]).ToArray();
        Assert.Equal([1000, 1001, 1002, 2000, 2001], seen);

        var b = new Peer();
        world.Login(b, "小红");
        Assert.Equal(2, Answer(b).Uid);
        Assert.Contains(a.Of(Wire.APPEAR), m => Ints(m, 1)[0] == 2);
        Assert.Contains(b.Of(Wire.APPEAR), m => Ints(m, 1)[0] == 1);

        // The same name cannot be online twice; after logging out it comes back as the same uid.
        var c = new Peer();
        world.Login(c, "阿明");
        // The refusal does not use up the peer: the same one logs in below once the name is free,
        // and gets the account's old uid 1.
        Assert.Equal(0, Answer(c).Uid);
        world.Logout(a, answer: true);
        Assert.Single(a.Of(Wire.LOGOUT_ANSWER));
        Assert.Contains(b.Of(Wire.DISAPPEAR), m => Ints(m, 1)[0] == 1);
        world.Login(c, "阿明");
        Assert.Equal((1, "阿明"), Answer(c));
    }

    /// <summary>
    /// Covers an empty name, blanks only, an overlong name and a line break inside the name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("名字名字名字名字名字名字名字名字x")]
    [InlineData("a\nb")]
    public void Bad_names_are_refused_with_a_reason(string name)
    {
        var world = new DemoWorld();
        var p = new Peer();
        world.Login(p, name);
        var (uid, reason) = Answer(p);
        Assert.Equal(0, uid);
        Assert.Equal("名字不合法", reason);
        Assert.Empty(p.Of(Wire.APPEAR));
    }

    [Fact]
    public void Attacks_damage_kill_remove_and_bring_back_a_monster_and_ignore_what_they_may_not_hit()
    {
        var world = new DemoWorld(new WorldOptions { Monsters = 1, Bots = 0 });
        var p = new Peer();
        world.Login(p, "甲");
        // The arguments are the attacker's peer, the target's uid and the skill. Uid 1 is the
        // attacker itself.
        world.Attack(p, 1, 3);           // a player is no target
        world.Attack(p, 4242, 1);        // nobody
        Assert.Empty(p.Of(Wire.DAMAGE));

        int hp = DemoWorld.MonsterMaxHp;
        int hits = 0;
        while (!p.Of(Wire.DEATH).Any())
        {
            world.Attack(p, DemoWorld.MonsterUidBase, 2);
            // The fields begin with attacker, target, damage and hp left. Only hits by player 1
            // are wanted, hence the filter.
            var d = Ints(p.Of(Wire.DAMAGE).Last(x => Ints(x, 1)[0] == 1), 5);
            Assert.Equal(DemoWorld.MonsterUidBase, d[1]);
            // With skill 2 that makes 8 + 8 = 16 up to 20.
            Assert.InRange(d[2], 16, 20);  // 8 + 4 x skill + 0..4
            Assert.Equal(Math.Max(0, hp - d[2]), d[3]);
            hp = d[3];
            // Ends the test with a failure if the monster never dies, where the loop would
            // otherwise run on.
            Assert.True(++hits < 10);
        }
        Assert.Equal(0, hp);
        Assert.Equal([DemoWorld.MonsterUidBase, 1], Ints(p.Of(Wire.DEATH).Single(), 2));
        int damages = p.Of(Wire.DAMAGE).Count();
        world.Attack(p, DemoWorld.MonsterUidBase, 2); // the dead take no more hits
        Assert.Equal(damages, p.Of(Wire.DAMAGE).Count());

        // The body still lies there 1.4 s after death and is gone at 1.6 s. The 4.5 s that follow
        // bring the monster back.
        world.Step(1.4);
        Assert.Empty(p.Of(Wire.DISAPPEAR));
        world.Step(0.2);
        Assert.Equal([DemoWorld.MonsterUidBase], Ints(p.Of(Wire.DISAPPEAR).Single(), 1));
        p.Clear();
        world.Step(4.5);
        var back = p.Of(Wire.APPEAR).Single();
        var r = new Wire.Reader(back);
        // The reads have to follow the order of the fields on the wire. Positions travel in
        // hundredths of a cell, so the home at (8.5, 10.5) arrives as 850 and 1050.
        r.TryInt(out int uid); r.TryInt(out int kind); r.TryText(out _);
        r.TryInt(out int x); r.TryInt(out int z); r.TryInt(out int newHp);
        Assert.Equal((DemoWorld.MonsterUidBase, Wire.KIND_MONSTER, 850, 1050, DemoWorld.MonsterMaxHp), (uid, kind, x, z, newHp));
    }

    [Fact]
    public void Walkers_stay_on_walkable_cells_and_never_walk_through_the_wall()
    {
        // The fixed seed makes the walks repeatable; 6000 steps of 0.1 s are ten minutes of world
        // time.
        var world = new DemoWorld(new WorldOptions { Monsters = 8, Bots = 6, Seed = 3 });
        var p = new Peer();
        world.Login(p, "观察者");
        // Holds the last known place of every unit. It is updated after each move, so the wall
        // check always covers the one leg just walked.
        var at = world.Units().ToDictionary(u => u.Uid, u => (u.X, u.Z));
        for (int i = 0; i < 6000; i++) world.Step(0.1);
        var moves = p.Of(Wire.MOVE).Select(b => Ints(b, 3)).ToArray();
        Assert.True(moves.Length > 200, "the walkers moved " + moves.Length + " times");
        foreach (var m in moves)
        {
            int cx = (int)Math.Floor(m[1] / 100.0), cz = (int)Math.Floor(m[2] / 100.0);
            Assert.True(LevelGrid.IsWalkable(cx, cz), $"unit {m[0]} walked onto ({cx}, {cz})");
            var (px, pz) = at[m[0]];
            Assert.True(LevelGrid.IsClearLine((int)px, (int)pz, cx, cz), $"unit {m[0]} crossed a wall from ({px}, {pz}) to ({cx}, {cz})");
            at[m[0]] = (m[1] / 100f, m[2] / 100f);
        }
    }

    [Fact]
    public void A_hit_monster_closes_in_and_fights_back_but_a_player_keeps_1_hp()
    {
        var world = new DemoWorld(new WorldOptions { Monsters = 1, Bots = 0 });
        var p = new Peer();
        world.Login(p, "乙");
        world.PlayerMove(p, 9.5f, 12.5f);    // two cells from the monster's home (8.5, 10.5)
        world.Attack(p, DemoWorld.MonsterUidBase, 1);
        // Nine seconds leave the monster time to close the gap and strike.
        for (int i = 0; i < 90; i++) world.Step(0.1);
        var back = p.Of(Wire.DAMAGE).Select(b => Ints(b, 4)).Where(d => d[0] == DemoWorld.MonsterUidBase).ToArray();
        Assert.NotEmpty(back);
        Assert.All(back, d => Assert.Equal(1, d[1]));
        var me = world.Find(1)!;
        // Hp is set straight to 2 so that the next blow would be deadly; the last damage message
        // must still report 1 hp left.
        me.Hp = 2;
        world.Attack(p, DemoWorld.MonsterUidBase, 1);
        for (int i = 0; i < 40; i++) world.Step(0.1);
        Assert.Equal(1, p.Of(Wire.DAMAGE).Select(b => Ints(b, 4)).Last(d => d[1] == 1)[3]);
    }

    [Fact]
    public void Over_loopback_a_client_logs_in_sees_the_monsters_and_its_attack_is_answered()
    {
        var server = new GameServer("hi", new DemoWorld(new WorldOptions { Monsters = 2, Bots = 0 }));
        // Port 0 lets the system choose a free port, and Start returns the one it got.
        int port = server.Start(IPAddress.Loopback, 0);
        using var stop = new CancellationTokenSource();
        _ = Task.Run(() => server.RunAsync(stop.Token));
        try
        {
            using var tcp = new TcpClient();
            tcp.Connect(IPAddress.Loopback, port);
            var s = tcp.GetStream();
            // Turns a missing answer into a failure after ten seconds instead of a test that
            // hangs.
            s.ReadTimeout = 10_000;
            Send(s, Wire.LOGIN, Wire.StringBody("丙"));
            // Sent without waiting for the log-in answer. The stream keeps the order, so the
            // server reads the log-in first.
            Send(s, Wire.ATTACK, new Wire.Writer().Int(DemoWorld.MonsterUidBase + 1).Int(1).ToArray());
            var seen = new List<uint>();
            while (!seen.Contains(Wire.DAMAGE))
            {
                var (id, body) = Read(s);
                seen.Add(id);
                if (id == Wire.LOGIN_ANSWER) Assert.Equal(1, BinaryPrimitives.ReadInt32LittleEndian(body));
            }
            // The server runs on its own clock here, so monsters may wander at any moment; moves
            // are left out before the order is compared.
            Assert.Equal([Wire.GREETING, Wire.LOGIN_ANSWER, Wire.APPEAR, Wire.APPEAR, Wire.DAMAGE], seen.Where(i => i != Wire.MOVE));
        }
        finally { stop.Cancel(); }
    }

    /// <summary>
    /// Frame toward the server: four bytes left at zero, the id at 4, a 16-bit length at 8 and the
    /// body from 10. The length field limits a body to 32,767 bytes.
    /// </summary>
    static void Send(NetworkStream s, uint id, byte[] body)
    {
        var frame = new byte[10 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(4), id);
        BinaryPrimitives.WriteInt16LittleEndian(frame.AsSpan(8), (short)body.Length);
        body.CopyTo(frame, 10);
        s.Write(frame);
    }

    /// <summary>
    /// Frame from the server: the id at 4, but a 32-bit length at 8 and the body from 12.
    /// ReadExactly waits for all the bytes, since TCP may deliver a frame in pieces.
    /// </summary>
    static (uint, byte[]) Read(NetworkStream s)
    {
        var head = new byte[12];
        s.ReadExactly(head);
        var body = new byte[BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(8))];
        s.ReadExactly(body);
        return (BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4)), body);
    }
}
