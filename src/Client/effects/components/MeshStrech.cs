// A full-screen quad: makes its camera orthographic with half the screen height (times the
// interface root's scale for a quad in the interface) and scales its object to the camera's pixel
// size, each time it is enabled and every frame after.
using System.Numerics;
using Engine;

namespace Client.Effects;

[ComponentType]
public class MeshStrech : Behaviour
{
    public Camera? camera;
    public Transform? rootTrans;
    public SceneType sceneType = SceneType.OnUI;

    protected override void OnEnable()
    {
        rootTrans = GameObject.Find("UI Root")?.Transform;
        Size();
    }

    protected override void Update() => Size();

    void Size()
    {
        if (camera == null) return;
        camera.Orthographic = true;
        float size = Screen.Height / 2;
        if (sceneType == SceneType.OnUI) size *= rootTrans != null ? rootTrans.LocalScale.X : 1f;
        camera.OrthographicSize = size;
        Transform.LocalScale = new Vector3(camera.PixelWidth, camera.PixelHeight, 1f);
    }
}
