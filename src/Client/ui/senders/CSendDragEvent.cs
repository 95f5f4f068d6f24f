// Queues the drag movement (a 2D vector) while its object is dragged, and the zero vector on release.
using System.Numerics;
using Engine;

namespace Client.UI;

[ComponentType]
public class CSendDragEvent : Behaviour
{
    /// <summary>Not used.</summary>
    public string targetKey = "";
    public string eventID = "";
    public bool triggerByThis = true;

    bool Sends => triggerByThis && !string.IsNullOrEmpty(eventID);

    void OnDrag(Vector2 delta)
    {
        if (Sends) UISend.Queue(eventID, delta);
    }

    void OnPress(bool pressed)
    {
        if (!pressed && Sends) UISend.Queue(eventID, Vector2.Zero);
    }
}
