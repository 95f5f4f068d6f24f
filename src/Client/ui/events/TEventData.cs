// The value of an interface event as the scripts receive it in "HandleEvent"(id, value).

namespace Client.UI;

public class TEventData
{
    /// <summary>The object that raised the event, or null.</summary>
    public object? m_objTarget;
    /// <summary>The phase or sub-key of the event.</summary>
    public string? m_strTargetKey;
    /// <summary>The name of the view or object that raised it.</summary>
    public string? m_strViewName;

    public TEventData() { }

    public TEventData(object? target, string? targetKey, string? viewName)
    {
        m_objTarget = target;
        m_strTargetKey = targetKey;
        m_strViewName = viewName;
    }
}
