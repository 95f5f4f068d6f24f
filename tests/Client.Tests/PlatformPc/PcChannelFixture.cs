using Client.PlatformServices;
using Client.Tests.Startup;
using DemoHall;
using DemoWeb;
using Engine;

namespace Client.Tests.PlatformPc;

/// <summary>A Windows-edition client with the demo hall's websocket and the demo PC channel
/// service on loopback, the hosts and the certificate pin set as a deployment would, the
/// scripts a recording fake, and the PC channel initialised with the hall's start parameters.</summary>
sealed class PcChannelFixture : IDisposable
{
    public const string OpenId = HallClientLauncher.DemoOpenId;
    public const string OpenKey = HallClientLauncher.DemoOpenKey;
    public const string PfKey = HallClientLauncher.DemoPfKey;

    public readonly StartupEnv Env = new(RuntimePlatform.Windows);
    public readonly HallWebSocketServer Hall = new();
    public readonly PcChannelService Web = new(_ => { });
    public readonly ScriptGateFake Scripts = new();
    public readonly int WebPort;
    public PCChannalAPI Api = null!;

    public PcChannelFixture(string key = OpenKey, string? pin = null, string? host = null)
    {
        WebPort = Web.Start();
        string h = host ?? "127.0.0.1:" + WebPort;
        DeploymentSettings.Set(DeploymentSettings.KeyPcScheme, "https://");
        foreach (var k in new[] { DeploymentSettings.KeyPcPackageHost, DeploymentSettings.KeyPcPayHost, DeploymentSettings.KeyPcCdnHost, DeploymentSettings.KeyPcReportHost })
            DeploymentSettings.Set(k, h);
        DeploymentSettings.Set(DeploymentSettings.KeyPcCertPin, pin ?? Web.Fingerprint);
        ClientServices.Current.Scripts = Scripts;
        Env.LoadSkeleton();
        int hallPort = Hall.Start();
        Api = PCChannalAPI.GetInstance();
        var args = HallClientLauncher.Arguments(["/opt/game/GameClient"], hallPort, OpenId, key, PfKey).ToArray();
        Api.Init(string.Join(" ", args), args);
    }

    /// <summary>Steps frames until <paramref name="done"/> (bounded: a real loopback peer answers).</summary>
    public bool Until(Func<bool> done)
    {
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!done() && DateTime.UtcNow < until) Env.Driver.Step();
        return done();
    }

    public object?[]? Call(string name) => Scripts.Calls.LastOrDefault(c => c.Name == name).Args;

    public void Dispose()
    {
        Api.msghander?.finalize();
        Hall.Dispose();
        Web.Dispose();
        Env.Dispose();
    }
}
