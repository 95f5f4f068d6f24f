// The hot update's stand-in: it may not run, and a start logs that there is none and reports the
// update finished at once.
using Client.Core.Logging;
using Client.Core.Utilities;

namespace Client.Core.Services;

public sealed class HotUpdateStandIn : IHotUpdate
{
    public bool IsCanHotfix => false;

    public void Begin(EVENT_ELEMENT_HOTFIX_PROGRESS progress, EVENT_ELEMENT_HOTFIX_ERROR error)
    {
        DB.Log("start-up: the hot update is not available; going on");
        progress(1f, 0f, 0, 0);
    }
}
