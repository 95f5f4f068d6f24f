// A drag-and-drop item that queues [surface name, own name] when it is dropped.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CMonDragDropItem : UIDragDropItem
{
    public string m_strEventID = "";

    protected override void OnDragDropRelease(GameObject? surface)
    {
        if (m_strEventID != "")
            UISend.Queue(m_strEventID, new List<string> { surface != null && surface ? surface.Name : "", GameObject.Name });
        base.OnDragDropRelease(surface);
    }
}
