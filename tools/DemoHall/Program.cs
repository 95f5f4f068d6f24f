// The demo game hall: serves the client's hall pipe under the name given by --pipe (default
// "demo") with the pipe key of the deployment settings, answering each command message.
using DemoHall;
using DIVavuMsg;

string name = "demo";
for (int i = 0; i + 1 < args.Length; i++) if (args[i] == "--pipe") name = args[i + 1];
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
