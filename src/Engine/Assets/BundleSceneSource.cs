// Scenes of the open bundles (entries of type Scene); registered with SceneManager when a bundle
// opens.
namespace Engine;

/// <summary>Scenes of the open bundles (entries of type Scene); registered with SceneManager when a bundle opens.</summary>
public sealed class BundleSceneSource : ISceneSource
{
    public static BundleSceneSource Instance { get; } = new();
    static bool s_registered;

    internal static void EnsureRegistered()
    {
        if (s_registered || !MainThreadQueue.IsMainThread) return;
        s_registered = true;
        SceneManager.AddSource(Instance);
    }

    public bool HasScene(string name) => Find(name) != null;

    public bool TryBuild(string name, Scene scene) => Find(name)?.BuildScene(name) ?? false;

    static BundleFile? Find(string name)
    {
        foreach (var b in BundleFile.OpenBundles)
            if (!b.IsUnloaded && b.FindEntry(name, AssetType.Scene) != null) return b;
        return null;
    }
}
