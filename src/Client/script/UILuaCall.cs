// One queued interface event for the script function "HandleEvent": the event id and its value.
// Records are made only by the script host and recycled through its free list.

namespace Client.Script;

public class UILuaCall
{
    public string strEventID = "";
    public object? oParams;

    internal UILuaCall() { }
}
