// Starts the login shell of the first scene: enables `CLogin` on "Login_Init".
using Client.Core.Logging;
using Client.Core.Services;
using Engine;

namespace Client.Startup;

public sealed class FirstSceneLoginShell : ILoginShell
{
    public void Begin()
    {
        var shell = GameObject.Find("Login_Init");
        var login = shell == null ? null : shell.GetComponent<CLogin>();
        if (login != null) login.Enabled = true;
        else DB.LogError("start-up: no login shell on \"Login_Init\" to start");
    }
}
