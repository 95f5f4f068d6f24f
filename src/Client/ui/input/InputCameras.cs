// The cameras the stick and the tap input measure with: the scene skeleton's, or once the
// skeleton component is gone (a level load does not keep it, its cameras stay) the first
// interface camera of the toolkit and the engine's main camera.
using Client.Core.Cameras;
using Engine;
using Toolkit;

namespace Client.UI;

static class InputCameras
{
    /// <summary>The interface camera, or null.</summary>
    public static Camera? Interface
    {
        get
        {
            var cam = CCamera.m_inst?.uiCamera;
            if (cam != null && cam) return cam;
            foreach (var ui in UICamera.list)
                if (ui != null && ui && ui.cachedCamera is { } c && c) return c;
            return null;
        }
    }

    /// <summary>The main (world) camera, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var cam = CCamera.m_inst?.mainCamera;
            if (cam != null && cam) return cam;
            cam = Camera.Main;
            return cam != null && cam ? cam : null;
        }
    }
}
