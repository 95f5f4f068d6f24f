// One stored cell of a scene's walk grid: walkable value, floor height, region. Saved with the
// scene inside its SceneGridDrawer.
namespace Engine;

[Serializable]
/// <summary>One stored walk cell of a scene's grid.</summary>
public sealed class SceneGridNode
{
    /// <summary>0: blocked (a static wall); any other value: walkable.</summary>
    public int walkable;
    /// <summary>Floor height; 0 and 1 mean "not configured" to the ground queries.</summary>
    public float height;
    public int region;

    public SceneGridNode() { }

    public SceneGridNode(int walkable) { this.walkable = walkable; }

    public void SetHeight(float height) { this.height = height; }

    public void SetRegion(int region) { this.region = region; }
}
