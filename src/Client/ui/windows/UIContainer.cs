// The names of the five containers under the interface root; the containers themselves are
// objects of the main scene.

namespace Client.UI;

public static class UIContainer
{
    public const string GAME = "Container_Game";
    public const string MAIN = "Container_Main";
    public const string ALERT = "Container_Alert";
    public const string FLOAT = "Container_Float";
    public const string MASK = "Container_Mask";
}
