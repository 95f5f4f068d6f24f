// Sends its standard event on every drag notification.
using System.Numerics;
using Engine;

namespace Client.UI;

[ComponentType]
public class CScrollEvent : Behaviour
{
    public string btnKey = "";
    public string eventID = "";

    void OnDrag(Vector2 delta) => UISend.Standard(this, eventID, btnKey);
}
