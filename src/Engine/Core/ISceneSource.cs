// Somewhere scenes come from (built-in code, scene files, bundles).
namespace Engine;

/// <summary>Somewhere scenes come from (built-in code, scene files, bundles).</summary>
public interface ISceneSource
{
    /// <summary>True when this source knows a scene of that name.</summary>
    bool HasScene(string name);

    /// <summary>Creates the scene's root objects (they join `scene` as they are made). False when
    /// this source does not know the name.</summary>
    bool TryBuild(string name, Scene scene);
}
