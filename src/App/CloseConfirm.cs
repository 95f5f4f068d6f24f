// The window's close button asks the scripts first ("sdk_callback.OnQuitRequest"): they keep the
// window open only by answering false, and quit themselves once the player confirms. A second
// press while their question is shown closes the window. Started by the game hall, the PC
// channel asks instead (it hooks the same request).
using Client.Core.Services;
using Client.PlatformServices;
using Client.UI;
using Engine;

namespace App;

static class CloseConfirm
{
    public const string QuitQuestion = PCChannalAPI.QuitQuestion;

    public static void Install()
    {
        if (PCChannalAPI.StartedByHall()) return;
        Application.WantsToQuit += Ask;
    }

    static bool Ask()
    {
        var shown = CMonUIManager.getInstance().getGameObject(Walkthrough.AlertView, Walkthrough.AlertView);
        if (shown != null && shown.ActiveInHierarchy) return true;
        if (ClientServices.Current.Scripts.CallFunctionByName(QuitQuestion, null) is false)
        {
            Debug.Log("close: the scripts ask the player first");
            return false;
        }
        return true;
    }
}
