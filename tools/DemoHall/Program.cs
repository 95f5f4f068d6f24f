// The demo game hall: its websocket service on loopback (--port, default a free one; the port is
// printed as "listening on 127.0.0.1:N"), and its pipe under the name given by --pipe (default
// "demo") with the pipe key of the deployment settings, answering each command message. After
// "--" comes the game's command line: the hall starts it with its start parameters (the demo
// player, or --id/--key/--pfkey) and ends when the game ends, with the game's exit code.
using DemoHall;
using DIVavuMsg;

string name = "demo";
int wsPort = 0;
string id = HallClientLauncher.DemoOpenId, key = HallClientLauncher.DemoOpenKey, pfkey = HallClientLauncher.DemoPfKey;
int split = Array.IndexOf(args, "--");
string[] own = split < 0 ? args : args[..split];
string[] game = split < 0 ? [] : args[(split + 1)..];
for (int i = 0; i + 1 < own.Length; i++)
{
    if (own[i] == "--pipe") name = own[i + 1];
    if (own[i] == "--id") id = own[i + 1];
    if (own[i] == "--key") key = own[i + 1];
    if (own[i] == "--pfkey") pfkey = own[i + 1];
    if (own[i] == "--port" && !int.TryParse(own[i + 1], out wsPort)) { Console.Error.WriteLine("DemoHall: --port needs a number"); return 2; }
}
using var hall = new HallWebSocketServer();
int port = hall.Start(wsPort);
Console.WriteLine("DemoHall: websocket listening on 127.0.0.1:" + port);
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
var pipe = Task.Run(async () =>
{
    while (!stop.IsCancellationRequested)
    {
        using var server = new HallPipeServer(name, HallPipeFrame.KeyFromSettings());
        Console.WriteLine("DemoHall: pipe DIVAVU" + name + " waiting");
        try
        {
            await server.AcceptAsync(stop.Token);
            Console.WriteLine("DemoHall: a client greeted the hall");
            await server.ServeAsync(stop.Token);
            Console.WriteLine("DemoHall: the client left");
        }
        catch (OperationCanceledException) { }
        catch (Exception e) when (e is IOException or InvalidDataException or PipeFailure or CrypterException)
        {
            Console.WriteLine("DemoHall: the link failed: " + e.Message);
        }
    }
});
if (game.Length == 0)
{
    await pipe;
    return 0;
}
using var client = HallClientLauncher.Start(game, port, id, key, pfkey);
Console.WriteLine("DemoHall: started the game for the demo player");
await client.WaitForExitAsync();
stop.Cancel();
Console.WriteLine("DemoHall: the game ended (" + client.ExitCode + "); received " + hall.Received.Count + " messages");
return client.ExitCode;
