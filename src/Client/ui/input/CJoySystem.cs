// The virtual joystick as the world sees it: whether a held stick orders the own unit's next step.
// The stick itself comes with the joystick work; until then there is no instance.
namespace Client.UI;

public class CJoySystem
{
    public static CJoySystem? g_instance;

    public static CJoySystem? getInstance() => g_instance;

    public int direction;
    public bool m_isPress;

    public virtual bool HasNextTarget() => false;
}
