// The hot update as the start-up chain reaches it: the content manager's permission flag (true
// once the permission service has allowed it; without an answer the client does not count on
// updates) and its start.
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

public sealed class HotUpdateEntry : IHotUpdate
{
    public bool IsCanHotfix => CHotfixManagerNew.permissionAnswered && CHotfixManagerNew.isCanHotfix;

    public void Begin(EVENT_ELEMENT_HOTFIX_PROGRESS progress, EVENT_ELEMENT_HOTFIX_ERROR error) =>
        CHotfixManagerNew.getInstance().BeginHotfix(progress, error);
}
