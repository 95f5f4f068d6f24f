// Scenes stored as JSON documents in the built-in store, under Folder.
namespace Engine;

/// <summary>Scenes stored as JSON documents in the built-in store, under <see cref="Folder"/>.</summary>
public sealed class BuiltinSceneSource : ISceneSource
{
    public static BuiltinSceneSource Instance { get; } = new();

    /// <summary>The store folder of scene documents ("scene").</summary>
    public string Folder { get; set; } = "scene";

    string EntryPath(string name) => Folder.Length == 0 ? name : Folder + "/" + name;

    public bool HasScene(string name) =>
        !string.IsNullOrEmpty(name) && Resources.Locate(EntryPath(name) + ".json") != null;

    public bool TryBuild(string name, Scene scene)
    {
        if (!HasScene(name)) return false;
        var doc = Resources.Load<TemplateDocument>(EntryPath(name));
        if (doc == null) return false;
        TemplateInstantiator.InstantiateAll(doc, TemplateInstantiator.ResolveFromResources);
        return true;
    }
}
