// One mesh filter of a level whose mesh the level bundle leaves out: the filter, and where its
// mesh comes from ("asset|mesh": an asset whose descendants carry a mesh of that name).
using Engine;

namespace Client.World;

[Serializable]
public class MeshRef
{
    public MeshFilter? filter;
    public string meshName = "";
    /// <summary>Carried in the level data; not read.</summary>
    public string matName = "";
}
