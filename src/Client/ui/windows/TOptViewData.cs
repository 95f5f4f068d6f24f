// One view-creation request, carried through the asset loader as the load's parameter.

namespace Client.UI;

public class TOptViewData
{
    /// <summary>Asset name of the view template.</summary>
    public string m_strAssestName = "";
    /// <summary>The name the new view object takes.</summary>
    public string m_strViewName = "";
    /// <summary>Object to place the view under; empty means the main container.</summary>
    public string m_strParentName = "";
    /// <summary>Event sent once the view is shown; empty for none.</summary>
    public string m_strEventID = "";
    /// <summary>Pool that registers the view's "ui_" objects.</summary>
    public string m_strPoolName = "";

    public TOptViewData() { }

    public TOptViewData(string? asset, string? view, string? parent, string? eventId, string? pool)
    {
        m_strAssestName = asset ?? "";
        m_strViewName = view ?? "";
        m_strParentName = parent ?? "";
        m_strEventID = eventId ?? "";
        m_strPoolName = pool ?? "";
    }
}
