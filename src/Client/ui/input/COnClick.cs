// Tap input: the unit last clicked, and whether a tap has ordered the own unit's next step. This
// is the part the world needs (the movement asks it before the own unit stops, units hand it a
// click, level loads switch it off and on); taps on the map complete it with the tap-to-move work.
using Engine;

namespace Client.UI;

[ComponentType]
public class COnClick : Behaviour
{
    public static COnClick? g_Instance;

    /// <summary>uid of the unit last clicked (0: none).</summary>
    public uint m_clickAvatarUid;

    /// <summary>The current press of pointer 0 or 1 began over the interface.</summary>
    public bool m_clickUI;

    protected override void Awake() => g_Instance = this;

    protected override void OnDestroy()
    {
        if (g_Instance == this) g_Instance = null;
    }

    /// <summary>Whether a further step was ordered for the own unit; none without the tap-to-move work.</summary>
    public bool HasNextTarget() => false;
}
