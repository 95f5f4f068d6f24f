// A small game server for the demo, on loopback. It speaks the client's framing:
//   client frame: u32 serial, u32 message id, i16 body length, body
//   server frame: u32 serial, u32 message id, u32 body length, body   (all little-endian)
// Each client that connects gets a greeting (GREETING_ID, body: a length-prefixed UTF-8 text as
// the client's ReadString reads it). A heartbeat (id 10099, empty body) is answered with a
// heartbeat; any other message is echoed back with its id and body. Once a second the server walks
// the demo's other units (WALKERS) back and forth: a move message (MOVE_ID, body: i32 uid, i32 x,
// i32 z, the position in hundredths of a world unit).
//
//   dotnet run --project tools/DemoServer -- [--port N] [--greeting TEXT]
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace DemoServer;

public static class Program
{
    public const int DEFAULT_PORT = 9100;

    public static async Task<int> Main(string[] args)
    {
        int port = DEFAULT_PORT;
        string greeting = "欢迎来到演示服务器";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535:
                    port = p; i++; break;
                case "--greeting" when i + 1 < args.Length:
                    greeting = args[++i]; break;
                case "--help" or "-h":
                    Console.WriteLine("DemoServer [--port N] [--greeting TEXT]");
                    return 0;
                default:
                    Console.Error.WriteLine("unknown or incomplete option: " + args[i]);
                    return 2;
            }
        }
        using var cts = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cts.Cancel(); };
        var server = new GameServer(greeting);
        int bound = server.Start(IPAddress.Loopback, port);
        Console.WriteLine("DemoServer listening on 127.0.0.1:" + bound);
        try { await server.RunAsync(cts.Token); }
        catch (OperationCanceledException) { }
        return 0;
    }
}

public sealed class GameServer(string greeting)
{
    public const uint GREETING_ID = 1000;
    public const uint HEARTBEAT_ID = 10099;
    public const uint MOVE_ID = 2001;
    /// <summary>The units the server walks: uid and the two ends of its beat, in world units (x, z).</summary>
    public static readonly (int Uid, float X0, float Z0, float X1, float Z1)[] WALKERS =
    [
        (2, 6.5f, 8.5f, 14.5f, 8.5f),
        (3, 26.5f, 10.5f, 26.5f, 24.5f),
        (4, 8.5f, 20.5f, 16.5f, 26.5f),
    ];
    const int ClientHeader = 10;

    TcpListener? m_listener;
    uint m_serial;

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

    async Task ServeAsync(TcpClient client, CancellationToken ct)
    {
        var who = client.Client.RemoteEndPoint?.ToString() ?? "?";
        Console.WriteLine("client connected: " + who);
        using var connection = client;
        var stream = client.GetStream();
        var write = new SemaphoreSlim(1, 1);
        try
        {
            await SendAsync(stream, write, GREETING_ID, StringBody(greeting), ct);
            using var stop = CancellationTokenSource.CreateLinkedTokenSource(ct);
            _ = Task.Run(() => WalkAsync(stream, write, stop.Token), stop.Token);
            var head = new byte[ClientHeader];
            while (true)
            {
                if (!await ReadExactlyAsync(stream, head, ct)) break;
                uint id = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(4));
                short len = BinaryPrimitives.ReadInt16LittleEndian(head.AsSpan(8));
                if (len < 0) { Console.Error.WriteLine(who + ": negative body length, closing"); break; }
                var body = new byte[len];
                if (!await ReadExactlyAsync(stream, body, ct)) break;
                await SendAsync(stream, write, id, id == HEARTBEAT_ID ? [] : body, ct);
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException) { }
        Console.WriteLine("client gone: " + who);
    }

    /// <summary>Sends each walker to the other end of its beat every few seconds (staggered).</summary>
    async Task WalkAsync(NetworkStream stream, SemaphoreSlim write, CancellationToken ct)
    {
        try
        {
            for (int tick = 0; !ct.IsCancellationRequested; tick++)
            {
                await Task.Delay(1000, ct);
                for (int i = 0; i < WALKERS.Length; i++)
                {
                    var (uid, x0, z0, x1, z1) = WALKERS[i];
                    if ((tick + i) % 4 != 0) continue;
                    bool far = (tick + i) / 4 % 2 == 0;
                    await SendAsync(stream, write, MOVE_ID, MoveBody(uid, far ? x1 : x0, far ? z1 : z0), ct);
                }
            }
        }
        catch (Exception e) when (e is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
    }

    /// <summary>A move body: uid, x and z in hundredths of a world unit.</summary>
    public static byte[] MoveBody(int uid, float x, float z)
    {
        var body = new byte[12];
        BinaryPrimitives.WriteInt32LittleEndian(body, uid);
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(4), (int)MathF.Round(x * 100f));
        BinaryPrimitives.WriteInt32LittleEndian(body.AsSpan(8), (int)MathF.Round(z * 100f));
        return body;
    }

    static async Task<bool> ReadExactlyAsync(NetworkStream s, byte[] buf, CancellationToken ct)
    {
        try { await s.ReadExactlyAsync(buf, ct); return true; }
        catch (EndOfStreamException) { return false; }
    }

    async Task SendAsync(NetworkStream s, SemaphoreSlim gate, uint id, byte[] body, CancellationToken ct)
    {
        var frame = new byte[12 + body.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(frame, Interlocked.Increment(ref m_serial) - 1);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(4), id);
        BinaryPrimitives.WriteUInt32LittleEndian(frame.AsSpan(8), (uint)body.Length);
        body.CopyTo(frame, 12);
        await gate.WaitAsync(ct);
        try { await s.WriteAsync(frame, ct); }
        finally { gate.Release(); }
    }

    /// <summary>A text as the client's WriteString writes it (1- or 3-byte length prefix).</summary>
    public static byte[] StringBody(string text)
    {
        var utf8 = Encoding.UTF8.GetBytes(text);
        if (utf8.Length > ushort.MaxValue) throw new ArgumentException("text too long", nameof(text));
        if (utf8.Length <= 254) return [(byte)utf8.Length, .. utf8];
        return [0xFF, (byte)utf8.Length, (byte)(utf8.Length >> 8), .. utf8];
    }
}
