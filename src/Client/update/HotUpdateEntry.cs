// The hot update as the start-up chain reaches it: the content manager's permission flag and its start.
namespace Client.Update;

public sealed class HotUpdateEntry : IHotUpdate
{
    public bool IsCanHotfix => CHotfixManagerNew.isCanHotfix;

    public void Begin(EVENT_ELEMENT_HOTFIX_PROGRESS progress, EVENT_ELEMENT_HOTFIX_ERROR error) =>
        CHotfixManagerNew.getInstance().BeginHotfix(progress, error);
}
