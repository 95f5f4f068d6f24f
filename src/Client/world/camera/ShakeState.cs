// The stepping of a camera shake, shared by the game camera's queue and the cutscene camera: each
// axis steps every N frames (N its "times"), through the factors of the step table in turn; one
// displacement, shared by every shake of a camera, is taken off the camera and the new one put on.
using System.Numerics;
using Engine;

namespace Client.World;

internal struct ShakeState
{
    public float shakeTimes;
    public ShakeAxis x, y, z;

    /// <summary>One shake step on <paramref name="camera"/>'s local position. Unless
    /// <paramref name="fresh"/>, the displacement of the previous step is taken off first; a fresh
    /// step starts from no displacement (what an ended shake left is not on the camera any more).</summary>
    public void Step(Transform camera, ref Vector3 deltaPos, int[] factors, float deltaTime, bool fresh)
    {
        shakeTimes -= deltaTime;
        var p = camera.LocalPosition;
        if (fresh) deltaPos = Vector3.Zero;
        else p -= deltaPos;
        deltaPos.X = x.Step(deltaPos.X, factors);
        deltaPos.Y = y.Step(deltaPos.Y, factors);
        deltaPos.Z = z.Step(deltaPos.Z, factors);
        camera.LocalPosition = p + deltaPos;
    }
}
