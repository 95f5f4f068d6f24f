// A small game server for the demo, on loopback. It speaks the client's framing:
//   client frame: u32 serial, u32 message id, i16 body length, body
//   server frame: u32 serial, u32 message id, u32 body length, body   (all little-endian)
// The messages and their bodies are listed in Wire.cs; the world they play in is DemoWorld.cs.
//
//   dotnet run --project tools/DemoServer -- [--port N] [--greeting TEXT] [--monsters N] [--bots N]
//                                            [--bots-fight] [--seed N]
using System.Net;

namespace DemoServer;

public static class Program
{
    public const int DEFAULT_PORT = 9100;

    public static async Task<int> Main(string[] args)
    {
        int port = DEFAULT_PORT;
        string greeting = "欢迎来到演示服务器";
        var world = new WorldOptions();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--port" when i + 1 < args.Length && int.TryParse(args[i + 1], out var p) && p is >= 0 and <= 65535:
                    port = p; i++; break;
                case "--greeting" when i + 1 < args.Length:
                    greeting = args[++i]; break;
                case "--monsters" when i + 1 < args.Length && int.TryParse(args[i + 1], out var m) && m is >= 0 and <= 1000:
                    world = world with { Monsters = m }; i++; break;
                case "--bots" when i + 1 < args.Length && int.TryParse(args[i + 1], out var b) && b is >= 0 and <= 1000:
                    world = world with { Bots = b }; i++; break;
                case "--bots-fight":
                    world = world with { BotsFight = true }; break;
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var seed):
                    world = world with { Seed = seed }; i++; break;
                case "--help" or "-h":
                    Console.WriteLine("DemoServer [--port N] [--greeting TEXT] [--monsters N] [--bots N] [--bots-fight] [--seed N]");
                    return 0;
                default:
                    Console.Error.WriteLine("unknown or incomplete option: " + args[i]);
                    return 2;
            }
        }
        using var cts = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; cts.Cancel(); };
        var server = new GameServer(greeting, new DemoWorld(world, Console.WriteLine));
        int bound = server.Start(IPAddress.Loopback, port);
        Console.WriteLine("DemoServer listening on 127.0.0.1:" + bound);
        try { await server.RunAsync(cts.Token); }
        catch (OperationCanceledException) { }
        return 0;
    }
}
