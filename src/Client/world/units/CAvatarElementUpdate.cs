// The part updater on a unit's model, in the part the registry and the unit component use now:
// its uid, its model, and the requests handed to it. Loading and merging the parts comes with the
// body-part work.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using Engine;

namespace Client.World;

[ComponentType]
public class CAvatarElementUpdate : Behaviour
{
    public uint uid;
    public GameObject? m_avatar;
    public readonly List<CAvatarElementData> pending = new();

    public void SetAvatar(GameObject? go) => m_avatar = go;

    public void SetData(CAvatarElementData data) => pending.Add(data);

    public void MergePart() { }
}
