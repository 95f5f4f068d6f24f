// The once-only end callback of the cutscene controllers: cleared before it is called, with none.
using Client.Core.Utilities;

namespace CCutscenesCtrl;

static class CutsceneCallback
{
    public static void Fire(ref EVENT_ELEMENT? callback)
    {
        var cb = callback;
        if (cb == null) return;
        callback = null;
        cb(null);
    }
}
