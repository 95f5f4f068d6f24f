// The one operation that a unit's movement and animation player share: back to their rest state.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;

namespace Client.World;

public interface IBehaviour
{
    void reset();
}
