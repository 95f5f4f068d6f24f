// Marks an object that takes dropped items (they move under reparentTarget or it).
using Engine;

namespace Toolkit;

/// <summary>Marks an object that takes dropped items (they move under reparentTarget or it).</summary>
public class UIDragDropContainer : Behaviour
{
    public Transform? reparentTarget;
}
