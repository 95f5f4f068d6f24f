// The hot update of the content: whether it may run, and its start with progress and error
// callbacks (progress 1 means finished).
using Client.Core.Utilities;

namespace Client.Core.Services;

public interface IHotUpdate
{
    /// <summary>Whether the hot update may run (`CHotfixManagerNew.isCanHotfix`).</summary>
    bool IsCanHotfix { get; }
    /// <summary>Starts the update (`CHotfixManagerNew.BeginHotfix`).</summary>
    void Begin(EVENT_ELEMENT_HOTFIX_PROGRESS progress, EVENT_ELEMENT_HOTFIX_ERROR error);
}
