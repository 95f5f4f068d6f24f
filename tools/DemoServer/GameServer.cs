using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace DemoServer;

/// <summary>The demo game server. Every connection gets a greeting; a heartbeat is answered with a
/// heartbeat; log-in, log-out, moves and attacks go to the world (<see cref="DemoWorld"/>); any other
/// message is echoed back with its id and body. Until a connection logs in, the server walks the
/// demo's three fixed units (<see cref="WALKERS"/>) for it with move messages, as the plain demo level
/// expects.</summary>
public sealed class GameServer(string greeting, DemoWorld? world = null)
{
    public const uint GREETING_ID = Wire.GREETING;
    public const uint HEARTBEAT_ID = Wire.HEARTBEAT;
    public const uint MOVE_ID = Wire.MOVE;
    /// <summary>The units walked for a connection that has not logged in: uid and the two ends of its
    /// beat, in world units (x, z).</summary>
    public static readonly (int Uid, float X0, float Z0, float X1, float Z1)[] WALKERS =
    [
        (2, 6.5f, 8.5f, 14.5f, 8.5f),
        (3, 26.5f, 10.5f, 26.5f, 24.5f),
        (4, 8.5f, 20.5f, 16.5f, 26.5f),
    ];
    const int ClientHeader = 10;

    readonly DemoWorld m_world = world ?? new DemoWorld();
    TcpListener? m_listener;
    uint m_serial;

    public DemoWorld World => m_world;

    /// <summary>Binds the listener (port 0: any free port) and returns the bound port.</summary>
    public int Start(IPAddress address, int port)
    {
        m_listener = new TcpListener(address, port);
        m_listener.Start();
        return ((IPEndPoint)m_listener.LocalEndpoint).Port;
    }

    public async Task RunAsync(CancellationToken ct)
    {
        var listener = m_listener ?? throw new InvalidOperationException("Start first");
        _ = Task.Run(() => TickAsync(ct), ct);
        try
        {
            while (!ct.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(ct);
                _ = Task.Run(() => ServeAsync(client, ct), ct);
            }
        }
        finally { listener.Stop(); }
    }

    // The world's clock: real time, in steps of about a tenth of a second.
    async Task TickAsync(CancellationToken ct)
    {
        using var timer = new PeriodicTimer(TimeSpan.FromMilliseconds(100));
        var clock = Stopwatch.StartNew();
        double last = 0;
        try
        {
            while (await timer.WaitForNextTickAsync(ct))
            {
                double now = clock.Elapsed.TotalSeconds;
                m_world.Step(now - last);
                last = now;
            }
        }
        catch (OperationCanceledException) { }
    }

    uint NextSerial() => Interlocked.Increment(ref m_serial) - 1;

    async Task ServeAsync(TcpClient client, CancellationToken ct)
    {
        var who = client.Client.RemoteEndPoint?.ToString() ?? "?";
        Console.WriteLine("client connected: " + who);
        using var connection = client;
        var stream = client.GetStream();
        var session = new Session(NextSerial);
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var writer = Task.Run(() => session.WriteAllAsync(stream, stop.Token), stop.Token);
        try
        {
            session.Send(GREETING_ID, Wire.StringBody(greeting));
            _ = Task.Run(() => WalkAsync(session, stop.Token), stop.Token);
            var head = new byte[ClientHeader];
            while (true)
            {
                if (!await ReadExactlyAsync(stream, head, stop.Token)) break;
                uint id = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4));
                short len = BinaryPrimitives.ReadInt16LittleEndian(head.AsSpan(8));
                if (len < 0) { Console.Error.WriteLine(who + ": negative body length, closing"); break; }
                var body = new byte[len];
                if (!await ReadExactlyAsync(stream, body, stop.Token)) break;
                if (writer.IsCompleted) break;
                Handle(session, id, body, who);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException) { }
        m_world.Logout(session, answer: false);
        session.Close();
        stop.Cancel();
        Console.WriteLine("client gone: " + who);
    }

    void Handle(Session session, uint id, byte[] body, string who)
    {
        var r = new Wire.Reader(body);
        switch (id)
        {
            case HEARTBEAT_ID:
                session.Send(HEARTBEAT_ID, []);
                break;
            case Wire.LOGIN:
                if (!r.TryText(out var name)) { Console.Error.WriteLine(who + ": a log-in without a name"); break; }
                m_world.Login(session, name);
                session.LoggedIn = true;
                break;
            case Wire.LOGOUT:
                m_world.Logout(session, answer: true);
                break;
            case Wire.MOVE when session.LoggedIn:
                // x, z (or uid, x, z) in hundredths.
                if (body.Length >= 12) r.TryInt(out _);
                if (r.TryInt(out int x) && r.TryInt(out int z)) m_world.PlayerMove(session, x / 100f, z / 100f);
                break;
            case Wire.ATTACK when session.LoggedIn:
                if (r.TryInt(out int target) && r.TryInt(out int skill)) m_world.Attack(session, target, skill);
                break;
            default:
                session.Send(id, body);
                break;
        }
    }

    /// <summary>Sends each fixed walker to the other end of its beat every few seconds (staggered),
    /// until the connection logs in.</summary>
    static async Task WalkAsync(Session session, CancellationToken ct)
    {
        try
        {
            for (int tick = 0; !ct.IsCancellationRequested && !session.LoggedIn; tick++)
            {
                await Task.Delay(1000, ct);
                for (int i = 0; i < WALKERS.Length && !session.LoggedIn; i++)
                {
                    var (uid, x0, z0, x1, z1) = WALKERS[i];
                    if ((tick + i) % 4 != 0) continue;
                    bool far = (tick + i) / 4 % 2 == 0;
                    session.Send(MOVE_ID, MoveBody(uid, far ? x1 : x0, far ? z1 : z0));
                }
            }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>A move body: uid, x and z in hundredths of a world unit.</summary>
    public static byte[] MoveBody(int uid, float x, float z) =>
        new Wire.Writer().Int(uid).Int(Wire.Hundredths(x)).Int(Wire.Hundredths(z)).ToArray();

    static async Task<bool> ReadExactlyAsync(NetworkStream s, byte[] buf, CancellationToken ct)
    {
        try { await s.ReadExactlyAsync(buf, ct); return true; }
        catch (EndOfStreamException) { return false; }
    }

    /// <summary>A text as the client's WriteString writes it (1- or 3-byte length prefix).</summary>
    public static byte[] StringBody(string text) => Wire.StringBody(text);
}
