using Engine;
using Toolkit;

namespace Client.Tests.Startup;

/// <summary>The start-up views as the tests look at them: through the window manager, their
/// texts from the toolkit labels.</summary>
static class Views
{
    public static GameObject? Find(string view) => CMonUIManager.getInstance().getGameObject(view, view);
    public static bool Exists(string view) => Find(view) != null;
    public static GameObject? Child(string view, string child) => CMonUIManager.getInstance().getGameObject(child, view);
    public static string? GetText(GameObject? go) => go == null ? null : go.GetComponent<UILabel>()?.text;
    public static void Destroy(string view) => CMonUIManager.getInstance().destoryUI(view, null, null);

    /// <summary>Clicks a button as the toolkit's event dispatcher does.</summary>
    public static void Click(GameObject button) => button.SendMessage("OnClick", null, SendMessageOptions.RequireReceiver);
}
