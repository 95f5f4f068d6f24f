/*
 * Runs the demo scripts up to the main stage, initialises the PC channel with the hall's
 * parameters and closes the window twice. The first close is refused and the alert view appears
 * after one frame; the second is granted.
 */
using Client.PlatformServices;
using Client.Tests.Startup;
using DemoHall;
using Engine;

namespace Client.Tests.PlatformPc;

/// <summary>Closing the window with the demo scripts running: they ask the player first, and a
/// second close goes through.</summary>
[Collection("Engine")]
public sealed class QuitQuestionScriptTests
{
    [Fact]
    public void The_demo_scripts_ask_before_the_window_closes()
    {
        using var env = new StartupEnv(RuntimePlatform.Windows);
        using var hall = new HallWebSocketServer();
        // The scripts must be running before the close, since they supply the answer.
        Assert.True(env.RunToMain());
        var args = HallClientLauncher.Arguments(["/opt/game/GameClient"], hall.Start(), HallClientLauncher.DemoOpenId,
            HallClientLauncher.DemoOpenKey, HallClientLauncher.DemoPfKey).ToArray();
        var api = PCChannalAPI.GetInstance();
        api.Init(string.Join(" ", args), args);
        try
        {
            // Shows that the alert found later was opened by the close request.
            Assert.False(Views.Exists(CLoginManager.AlertView));
            Assert.False(Application.RequestClose());
            env.Driver.Step();
            Assert.True(Views.Exists(CLoginManager.AlertView), "the scripts did not ask the player");
            Assert.False(Application.IsQuitRequested);
            Assert.True(Application.RequestClose());
        }
        finally { api.msghander?.finalize(); }
    }
}
