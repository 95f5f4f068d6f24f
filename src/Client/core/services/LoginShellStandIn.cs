// The login shell's stand-in, for a client without a first scene: there is nothing to start.
using Client.Core.Logging;

namespace Client.Core.Services;

public sealed class LoginShellStandIn : ILoginShell
{
    public void Begin() => DB.Log("start-up: no login shell to start; going on");
}
