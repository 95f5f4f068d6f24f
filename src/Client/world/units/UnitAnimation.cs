// One clip of a unit's animator as the animation player tables it (name and length for now;
// loop counting, clip events and rates come with the full animation player).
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

public class UnitAnimation
{
    public string m_strNames;
    public float m_fLength;

    public UnitAnimation(string name, float length)
    {
        m_strNames = name;
        m_fLength = length;
    }

    public string name => m_strNames;
}
