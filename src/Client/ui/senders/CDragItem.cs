// A drag-and-drop item that names the surface it was dropped on in its standard event.
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CDragItem : UIDragDropItem
{
    public string dragEndBtnKey = "";
    public string dragEndEventID = "";

    protected override void OnDragDropRelease(GameObject? surface)
    {
        if (!string.IsNullOrEmpty(dragEndEventID))
        {
            dragEndBtnKey = surface != null && surface ? surface.Name : "";
            UISend.Standard(this, dragEndEventID, dragEndBtnKey);
        }
        base.OnDragDropRelease(surface);
    }
}
