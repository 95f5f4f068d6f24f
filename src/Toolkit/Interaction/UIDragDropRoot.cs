// Dragged items hang under the object with this while they are dragged (so that they draw above
// the lists they come from).
using Engine;

namespace Toolkit;

/// <summary>Dragged items hang under the object with this while they are dragged (so that they
/// draw above the lists they come from).</summary>
public class UIDragDropRoot : Behaviour
{
    public static Transform? root;

    protected override void OnEnable() => root = Transform;

    protected override void OnDisable()
    {
        if (ReferenceEquals(root, Transform)) root = null;
    }
}
