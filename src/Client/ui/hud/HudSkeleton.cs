// The scene skeleton's cameras and game container as the head-up displays find them: through
// the skeleton component while it exists (the start-up scene), else by the kept objects' names
// (a level loaded later keeps the cameras and the interface root, not the skeleton component).
using Engine;
using Client.Core.Cameras;

namespace Client.UI;

public static class HudSkeleton
{
    public static Camera? MainCamera => Alive(CCamera.m_inst?.mainCamera) ?? CCamera.CameraOf(GameObject.Find("Main Camera"));
    public static Camera? HeadCamera => Alive(CCamera.m_inst?.headCamera) ?? CCamera.CameraOf(GameObject.Find("Head Camera"));
    public static Camera? UICamera => Alive(CCamera.m_inst?.uiCamera) ?? CCamera.CameraOf(GameObject.Find("Camera"));

    public static GameObject? GameContainer
    {
        get
        {
            var g = CCamera.m_inst?.uiGame;
            return g != null && g ? g : GameObject.Find("Container_Game");
        }
    }

    static Camera? Alive(Camera? c) => c != null && c ? c : null;
}
