// What the program does before its first frame: registers the built-in scenes and loads the
// first one, whose login shell then loads "Main" and the start-up chain.
using Client.PlatformServices;
using Engine;

public static class ClientStartup
{
    /// <summary>Adds the client's start-up step to the host's start-up hook.</summary>
    public static void Install()
    {
        ClientWiring.Install();
        PlatformWiring.InstallStartup();
        AppStartup.Add(Start);
    }

    public static void Start()
    {
        BuiltInScenes.Register();
        SceneManager.LoadScene(BuiltInScenes.FirstScene);
    }
}
