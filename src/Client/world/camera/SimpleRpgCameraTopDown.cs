// A fixed camera over its target: a set distance back, tilted a set angle about the world x axis,
// looking a little above the target. Placed with its target on a camera object in scene data.
using System.Numerics;
using Engine;

namespace Client.World;

[ComponentType]
public class SimpleRpgCameraTopDown : Behaviour
{
    public Transform? targetTransform;
    public float distance = 17f;
    public float rotationX = 34f;
    public float targetDisUp = 1f;
    public Vector3 tmpPos = new(1f, 0f, 0f);

    protected override void Update()
    {
        if (targetTransform == null || !targetTransform) return;
        var at = targetTransform.Position;
        Transform.Position = at - Vector3.UnitZ * distance;
        Transform.RotateAround(at, tmpPos, rotationX);
        Transform.LookAt(at + Vector3.UnitY * targetDisUp);
    }
}
