// The managers' object of the client: the main camera's object of the scene skeleton; without a
// skeleton, an object named "Main Camera"; without one, the kept "CoreManagers" object.
using Engine;
using Client.Core.Services;

namespace Client.Core.Cameras;

public sealed class SkeletonManagerHost : IManagerHost
{
    public GameObject Host()
    {
        var skeleton = CCamera.m_inst;
        if (skeleton != null && skeleton && skeleton.mainCameraObject != null) return skeleton.mainCameraObject;
        return GameObject.Find("Main Camera") ?? KeptManagerHost.Find();
    }
}
