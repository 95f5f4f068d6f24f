// The demo game hall: its websocket service on loopback (--port, default a free one; the port is
// printed as "listening on 127.0.0.1:N"), and its pipe under the name given by --pipe (default
// "demo") with the pipe key of the deployment settings, answering each command message.
using DemoHall;
using DIVavuMsg;

string name = "demo";
int wsPort = 0;
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--pipe") name = args[i + 1];
    if (args[i] == "--port" && !int.TryParse(args[i + 1], out wsPort)) { Console.Error.WriteLine("DemoHall: --port needs a number"); return 2; }
}
using var hall = new HallWebSocketServer();
Console.WriteLine("DemoHall: websocket listening on 127.0.0.1:" + hall.Start(wsPort));
using var stop = new CancellationTokenSource();
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Cancel(); };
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
return 0;
