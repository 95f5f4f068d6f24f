// The login shell of the first scene, as the first-start graphics benchmark starts it.

namespace Client.Core.Services;

public interface ILoginShell
{
    /// <summary>Enables the login shell (`CLogin` on "Login_Init"), which goes on to "Main".</summary>
    void Begin();
}
