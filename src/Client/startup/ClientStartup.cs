// What the program does before its first frame: registers the built-in scenes and loads the
// first one, whose login shell then loads "Main" and the start-up chain.
using Engine;

namespace Client.Startup;

public static class ClientStartup
{
    public static void Start()
    {
        BuiltInScenes.Register();
        SceneManager.LoadScene(BuiltInScenes.FirstScene);
    }
}
